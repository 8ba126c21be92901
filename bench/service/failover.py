"""Rounds of losing the primary under mixed load: two PostgreSQL clusters of our own (a primary
and a synchronous standby), the service given both; each round kills the primary's postgres
with SIGKILL, waits, promotes the standby (what the operator's tool does), times the first
acknowledged save, then rebuilds the dead node as the new primary's synchronous standby.
At the end every acknowledged save and claim is read back through the service. Started by
failover.sh.

usage: failover.py PG_BIN HOST_DLL RECORDINGS ROUNDS SECONDS_BETWEEN OUT.json
"""
import json
import os
import shutil
import signal
import socket
import subprocess
import sys
import tempfile
import threading
import time
import urllib.request

import mixload

pg_bin, host_dll, recordings, rounds, between, out = sys.argv[1:7]
rounds, between = int(rounds), float(between)
as_root = os.geteuid() == 0
folder = tempfile.mkdtemp(prefix="vorlix-failover.")
if as_root:
    shutil.chown(folder, "postgres")


def free_port():
    with socket.socket() as s:
        s.bind(("127.0.0.1", 0))
        return s.getsockname()[1]


def pg(command):
    line = f"'{pg_bin}'/{command}"
    argv = ["runuser", "-u", "postgres", "--", "/bin/sh", "-c", line] if as_root else ["/bin/sh", "-c", line]
    done = subprocess.run(argv, capture_output=True, text=True)
    if done.returncode != 0:
        raise RuntimeError(f"{command}: {done.stdout}{done.stderr}")


def psql(port, sql):
    done = subprocess.run([f"{pg_bin}/psql", "-h", "127.0.0.1", "-p", str(port), "-U", "postgres", "-At", "-c", sql],
                          capture_output=True, text=True)
    return done.stdout.strip()


nodes = [{"name": f"node{i}", "port": free_port(), "data": f"{folder}/node{i}"} for i in range(2)]


def start(node, standby_of=None):
    # Each node, once primary, commits only when the other has the change on disk; a node
    # started as a standby waits for nobody until it is promoted and given a standby again.
    other = nodes[1 - nodes.index(node)]["name"]
    sync = "" if standby_of else f" -c synchronous_standby_names={other}"
    pg(f"pg_ctl -D '{node['data']}' -l '{node['data']}.log' -w -o \"-p {node['port']} -k '{folder}' "
       f"-c listen_addresses=127.0.0.1 -c cluster_name={node['name']}{sync}\" start")


def clone(node, primary):
    shutil.rmtree(node["data"], ignore_errors=True)
    pg(f"pg_basebackup -h 127.0.0.1 -p {primary['port']} -U postgres -D '{node['data']}' -R -X stream")
    auto = f"{node['data']}/postgresql.auto.conf"
    with open(auto, encoding="utf-8") as f:
        kept = [line for line in f if not line.startswith("synchronous_standby_names")]
    with open(auto, "w", encoding="utf-8") as f:
        f.writelines(kept)
    start(node, standby_of=primary)


def wait_sync(primary, deadline=60):
    end = time.monotonic() + deadline
    while psql(primary["port"], "SELECT count(*) FROM pg_stat_replication WHERE sync_state = 'sync'") != "1":
        if time.monotonic() > end:
            raise RuntimeError("the standby never became synchronous")
        time.sleep(0.1)


def kill_machine(node):
    with open(f"{node['data']}/postmaster.pid", encoding="ascii") as f:
        postmaster = int(f.readline())
    children = []
    for entry in os.listdir("/proc"):
        if entry.isdigit():
            try:
                with open(f"/proc/{entry}/stat", encoding="ascii", errors="replace") as f:
                    stat = f.read()
                if int(stat[stat.rindex(")") + 2:].split()[1]) == postmaster:
                    children.append(int(entry))
            except (OSError, ValueError):
                pass
    for pid in [postmaster, *children]:
        try:
            os.kill(pid, signal.SIGKILL)
        except ProcessLookupError:
            pass


primary, standby = nodes
pg(f"initdb -A trust -U postgres -E UTF8 --locale=C.UTF-8 -D '{primary['data']}'")
start(primary)
clone(standby, primary)
wait_sync(primary)

port = free_port()
target = (f"Host=127.0.0.1:{primary['port']},127.0.0.1:{standby['port']};Username=postgres;Database=postgres;"
          "Target Session Attributes=primary")
service = subprocess.Popen(["dotnet", host_dll, "--urls", f"http://127.0.0.1:{port}", "--db", target,
                            "--trust-proxy", "127.0.0.1", "--log-level", "Error"], stdout=subprocess.DEVNULL)
for _ in range(200):
    try:
        urllib.request.urlopen(f"http://127.0.0.1:{port}/healthz", timeout=1)
        break
    except OSError:
        time.sleep(0.1)

tally = mixload.Tally()
stop = threading.Event()
games, _ = mixload.load_games(recordings)
players = [f"전환{i}" for i in range(200)]
mix = mixload.Mix(port, tally, players, games, [], stop, seed=7)
# The games' claims spread over every round.
mix.run(savers=8, readers=4, genuine=1, hostile=0, genuine_pause=max(0.2, rounds * (between + 4) / max(1, len(games))))

results = []
kills = []
try:
    for round_ in range(rounds):
        time.sleep(between)
        acknowledged_before = sum(v[1] for v in tally.saves.values())
        kill_machine(primary)
        killed = time.monotonic()
        kills.append(killed)
        # The operator's tool notices and decides: a pause with no primary at all.
        time.sleep(2)
        tally.set_mark()
        promoted_at = time.monotonic()
        pg(f"pg_ctl -D '{standby['data']}' -w promote")
        promote_took = time.monotonic() - promoted_at
        while tally.first_ack_after is None and time.monotonic() - promoted_at < 60:
            time.sleep(0.005)
        results.append({
            "round": round_ + 1,
            "acknowledged_before_kill": acknowledged_before,
            "promote_command_s": round(promote_took, 3),
            "promotion_to_first_acknowledged_save_s": None if tally.first_ack_after is None else round(tally.first_ack_after, 3),
            "kill_to_first_acknowledged_save_s": None if tally.first_ack_after is None else round(promoted_at - killed + tally.first_ack_after, 3),
        })
        print(json.dumps(results[-1]), flush=True)
        # The dead machine comes back as the new primary's synchronous standby.
        clone(primary, standby)
        psql(standby["port"], f"ALTER SYSTEM SET synchronous_standby_names = '{primary['name']}'")
        psql(standby["port"], "SELECT pg_reload_conf()")
        wait_sync(standby)
        primary, standby = standby, primary
    time.sleep(between)
finally:
    stop.set()
    mix.join()

missing = mixload.check_writes(port, tally)
report = {
    "rounds": results,
    "statuses": {f"{k} {s}": n for (k, s), n in sorted(tally.statuses.items())},
    "faults": {f"{k} {s}": n for (k, s), n in sorted(tally.faults.items())},
    "transport_errors": dict(mix.transport_errors),
    "acknowledged_saves": sum(v[1] for v in tally.saves.values()),
    "claims": len(tally.claims),
    "claims_after_the_first_kill": sum(1 for _, at in tally.claims.values() if kills and at > kills[0]),
    "missing": missing,
}
service.terminate()
service.wait()
for node in nodes:
    subprocess.run(["runuser", "-u", "postgres", "--", f"{pg_bin}/pg_ctl", "-D", node["data"], "-m", "immediate", "stop"] if as_root
                   else [f"{pg_bin}/pg_ctl", "-D", node["data"], "-m", "immediate", "stop"], capture_output=True)
shutil.rmtree(folder, ignore_errors=True)
with open(out, "w", encoding="utf-8") as f:
    json.dump(report, f, ensure_ascii=False, indent=1)
print(json.dumps({k: v for k, v in report.items() if k != "rounds"}, ensure_ascii=False, indent=1))
sys.exit(1 if report["faults"] or missing or any(r["promotion_to_first_acknowledged_save_s"] is None for r in results) else 0)
