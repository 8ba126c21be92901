#!/usr/bin/env bash
# Load runs of the stand-alone service with wrk: a constant-body endpoint (same pipeline, fixed
# answer; only with the hidden --bench-constant), the list and the save, over SQLite and, when a
# PostgreSQL URL is given, over PostgreSQL; then saves with --durability full on SQLite.
# usage: run-wrk.sh [postgres://user@host:port/database]   (needs wrk: apt-get install wrk)
set -euo pipefail
cd "$(dirname "$0")/../.."
postgres="${1:-}"
port=5181
source bench/service/host.sh
list='/game_vorlix/jumsu_list.php?USER_ID=p7'

run() {
  local name="$1"; shift
  host_start "$name.log" --bench-constant "$@"
  echo "== $name: save"; load -s bench/service/save.lua "http://127.0.0.1:$port"
  echo "== $name: constant"; load "http://127.0.0.1:$port/bench/constant"
  echo "== $name: list"; load "http://127.0.0.1:$port$list"
  host_stop
}

run sqlite --db "$work/bench.db"
if [ -n "$postgres" ]; then
  psql -q "$postgres" -c 'DROP TABLE IF EXISTS scores, schema_version'
  run postgres --db "$postgres"
fi
host_start full.log --durability full --db "$work/full.db"
echo "== sqlite --durability full: save"; load -s bench/service/save.lua "http://127.0.0.1:$port"
