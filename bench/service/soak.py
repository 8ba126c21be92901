"""A long mixed load on one running service: per-minute resident memory and p99, every answer's
status, and every acknowledged write read back at the end. Started by soak.sh.

usage: soak.py PORT PID DB HOST_DLL RECORDINGS MINUTES OUT.json
"""
import json
import os
import subprocess
import sys
import threading
import time

import mixload

port, pid, db, host_dll, recordings, minutes, out = sys.argv[1:8]
port, pid, minutes = int(port), int(pid), float(minutes)

tally = mixload.Tally()
stop = threading.Event()
games, hostile = mixload.load_games(recordings)
players = [f"소크{i}" for i in range(400)]
mix = mixload.Mix(port, tally, players, games, hostile, stop)
mix.run(savers=8, readers=8, genuine=2, hostile=2, genuine_pause=1.0, hostile_pause=1.0)

operator_faults = []
operator_done = 0


def operator():
    """Every 20 s a player of its own is saved, then reset or deleted with the service's own commands."""
    global operator_done
    k = 0
    while not stop.wait(20):
        player, command = f"지움{k}", ("reset", "delete")[k % 2]
        # Each from an address of its own: one address may create only so many players an hour.
        client = mixload.Client(port, f"192.168.{k // 250}.{k % 250 + 1}")
        k += 1
        status, _, _ = mixload.retry(client, mixload.save_path(player, 777))
        if status != 200:
            operator_faults.append(f"{player}: save answered {status}")
            continue
        done = subprocess.run(["dotnet", host_dll, command, player, "--db", db], capture_output=True, text=True)
        status, data, _ = mixload.retry(client, mixload.list_path(player))
        text = data.decode("utf-8")
        gone = text == "" if command == "delete" else text.split("|")[2:5] == ["0", "0", "0"]
        if done.returncode != 0 or status != 200 or not gone:
            operator_faults.append(f"{player}: {command} exit {done.returncode} {done.stderr.strip()}; list {status} {text!r}")
        operator_done += 1


threading.Thread(target=operator, daemon=True).start()

def family_rss_kb(root):
    """The service and every process under it: its verifier workers hold the verification memory."""
    total, pending = 0, [root]
    while pending:
        process = pending.pop()
        try:
            total += mixload.rss_kb(process)
            for task in os.listdir(f"/proc/{process}/task"):
                with open(f"/proc/{process}/task/{task}/children", encoding="ascii") as f:
                    pending += [int(child) for child in f.read().split()]
        except (FileNotFoundError, ProcessLookupError):
            pass  # a worker replaced between two reads
    return total


samples = []  # (minute, service rss kB, service and workers rss kB)
end = time.monotonic() + minutes * 60
while time.monotonic() < end:
    time.sleep(5)
    samples.append((tally.minute(), mixload.rss_kb(pid), family_rss_kb(pid)))
stop.set()
mix.join()
missing = mixload.check_writes(port, tally)

per_minute = []
for minute in range(int(minutes)):
    rss = [kb for m, kb, _ in samples if m == minute]
    family = [kb for m, _, kb in samples if m == minute]
    row = {"minute": minute, "rss_mb": round(sum(rss) / len(rss) / 1024, 1) if rss else None,
           "rss_with_workers_mb": round(sum(family) / len(family) / 1024, 1) if family else None}
    everything = []
    for kind in mixload.ALLOWED:
        values = tally.latencies.get((minute, kind), [])
        everything += values
        row[f"{kind}_p99_ms"] = round(mixload.percentile(values, 0.99), 2)
        row[f"{kind}_n"] = len(values)
    row["all_p99_ms"] = round(mixload.percentile(everything, 0.99), 2)
    row["read_p99_ms"] = round(mixload.percentile(
        [v for k in ("list", "board", "around", "page") for v in tally.latencies.get((minute, k), [])], 0.99), 2)
    per_minute.append(row)


def spread(key, first=5):
    values = [r[key] for r in per_minute[first:] if r[key] is not None and r[key] == r[key]]
    return (round(min(values), 2), round(max(values), 2), round(max(values) / min(values), 3)) if values else None


def windows(key, first=5, width=5):
    """The mean of each 5-minute window from minute 5, and the last window over the first: the trend."""
    means = []
    for start in range(first, len(per_minute), width):
        values = [r[key] for r in per_minute[start:start + width] if r[key] is not None and r[key] == r[key]]
        if len(values) == width:
            means.append(round(sum(values) / width, 2))
    return {"means": means, "last_over_first": round(means[-1] / means[0], 3) if len(means) > 1 else None}


report = {
    "minutes": minutes,
    "statuses": {f"{k} {s}": n for (k, s), n in sorted(tally.statuses.items())},
    "faults": {f"{k} {s}": n for (k, s), n in sorted(tally.faults.items())},
    "transport_errors": dict(mix.transport_errors),
    "acknowledged_saves": sum(v[1] for v in tally.saves.values()),
    "claims": len(tally.claims),
    "operator_changes": operator_done,
    "operator_faults": operator_faults,
    "missing": missing,
    "rss_mb_min_max_ratio_from_minute_5": spread("rss_mb"),
    "read_p99_min_max_ratio_from_minute_5": spread("read_p99_ms"),
    "save_p99_min_max_ratio_from_minute_5": spread("save_p99_ms"),
    "rss_mb_5_minute_windows": windows("rss_mb"),
    "rss_with_workers_mb_min_max_ratio_from_minute_5": spread("rss_with_workers_mb"),
    "rss_with_workers_mb_5_minute_windows": windows("rss_with_workers_mb"),
    "read_p99_5_minute_windows": windows("read_p99_ms"),
    "save_p99_5_minute_windows": windows("save_p99_ms"),
    "per_minute": per_minute,
}
with open(out, "w", encoding="utf-8") as f:
    json.dump(report, f, ensure_ascii=False, indent=1)
print(json.dumps({k: v for k, v in report.items() if k != "per_minute"}, ensure_ascii=False, indent=1))
sys.exit(1 if report["faults"] or missing or operator_faults else 0)
