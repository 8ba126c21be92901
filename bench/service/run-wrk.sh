#!/usr/bin/env bash
# Load runs of the stand-alone service with wrk: a constant-body endpoint (same pipeline, fixed
# answer; only with the hidden --bench-constant), the list and the save, over SQLite and, when a
# PostgreSQL URL is given, over PostgreSQL; then saves with --durability full on SQLite.
# usage: run-wrk.sh [postgres://user@host:port/database]   (needs wrk: apt-get install wrk)
set -euo pipefail
cd "$(dirname "$0")/../.."
postgres="${1:-}"
dotnet build src/Vorlix.ScoreService.Host -c Release -v q -nologo >/dev/null
dll=src/Vorlix.ScoreService.Host/bin/Release/net10.0/Vorlix.ScoreService.Host.dll
work="$(mktemp -d)"
trap 'kill "$pid" 2>/dev/null || true; rm -rf "$work"' EXIT
port=5181
list='/game_vorlix/jumsu_list.php?USER_ID=p7'
load() { wrk -t4 -c64 -d10s --latency "$@" | grep -E 'Requests/sec|^ +(50|99)%|Non-2xx|Socket errors'; }

run() {
  local name="$1"; shift
  dotnet "$dll" --urls "http://127.0.0.1:$port" --writes-per-second 0 --log-level Warning --bench-constant "$@" >"$work/$name.log" 2>&1 &
  pid=$!
  for _ in $(seq 100); do curl -sf "http://127.0.0.1:$port/healthz" >/dev/null && break; sleep 0.1; done
  echo "== $name: save"; load -s bench/service/save.lua "http://127.0.0.1:$port"
  echo "== $name: constant"; load "http://127.0.0.1:$port/bench/constant"
  echo "== $name: list"; load "http://127.0.0.1:$port$list"
  kill "$pid"; wait "$pid" || true
}

run sqlite --db "$work/bench.db"
if [ -n "$postgres" ]; then
  psql -q "$postgres" -c 'DROP TABLE IF EXISTS scores, schema_version'
  run postgres --db "$postgres"
fi
rm -f "$work"/full.db*
dotnet "$dll" --urls "http://127.0.0.1:$port" --writes-per-second 0 --log-level Warning --durability full --db "$work/full.db" >"$work/full.log" 2>&1 &
pid=$!
for _ in $(seq 100); do curl -sf "http://127.0.0.1:$port/healthz" >/dev/null && break; sleep 0.1; done
echo "== sqlite --durability full: save"; load -s bench/service/save.lua "http://127.0.0.1:$port"
