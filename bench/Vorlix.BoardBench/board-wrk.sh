#!/usr/bin/env bash
# Load runs of the boards with wrk against the constant endpoint in the same run: 100,000 entries
# on the all-time board and the current week's, then the constant endpoint, a player's rank with
# neighbours (a different player each request), the top 20 as JSON and the page at /.
# usage: bench/Vorlix.BoardBench/board-wrk.sh [postgres://user@host:port/database]   (needs wrk, sqlite3, psql)
set -euo pipefail
cd "$(dirname "$0")/../.."
postgres="${1:-}"
port=5182
source bench/service/host.sh
week="$(date -u +%G-W%V)"
seed="
INSERT INTO board_recordings (id, data, outline) VALUES (1, RECORDING, '0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ');
INSERT INTO board_entries (period, user_id, score, seconds, verified_ms, rules, recording_id)
  SELECT 'all', 'p' || i, (i * 7919) % 3001, 60.0, 1798000000000 + i * 1000, 'bench', 1 FROM SERIES;
INSERT INTO board_entries (period, user_id, score, seconds, verified_ms, rules, recording_id)
  SELECT '$week', user_id, score, seconds, verified_ms, rules, recording_id FROM board_entries WHERE period = 'all';
INSERT INTO board_score_counts (period, score, n) SELECT period, score, count(*) FROM board_entries GROUP BY period, score;
INSERT INTO board_band_counts (period, band, n) SELECT period, score / 256, count(*) FROM board_entries GROUP BY period, score / 256;
"
start() { host_start log --bench-constant "$@"; }
run() {
  local name="$1"
  echo "== $name: constant"; load "http://127.0.0.1:$port/bench/constant"
  echo "== $name: around"; load -s bench/Vorlix.BoardBench/around.lua "http://127.0.0.1:$port"
  echo "== $name: top 20"; load "http://127.0.0.1:$port/game_vorlix/boards/all"
  echo "== $name: page"; load "http://127.0.0.1:$port/"
  echo "page bytes $(curl -s "http://127.0.0.1:$port/" | wc -c), time to first byte $(curl -s -o /dev/null -w '%{time_starttransfer}' "http://127.0.0.1:$port/") s"
  host_stop
}

start --db "$work/bench.db"; host_stop
sqlite_seed="${seed//FROM SERIES/FROM (WITH RECURSIVE s(i) AS (SELECT 0 UNION ALL SELECT i + 1 FROM s WHERE i < 99999) SELECT i FROM s)}"
blob="X'00'"
sqlite3 "$work/bench.db" "${sqlite_seed//RECORDING/$blob}"
start --db "$work/bench.db"; run sqlite
if [ -n "$postgres" ]; then
  psql -q "$postgres" -c 'DROP TABLE IF EXISTS scores, schema_version, board_entries, board_recordings, board_score_counts, board_band_counts, board_changes, board_schema_version' -c 'DROP FUNCTION IF EXISTS board_entries_changed'
  start --db "$postgres"; host_stop
  pg_seed="${seed//FROM SERIES/FROM generate_series(0, 99999) AS i}"
  blob="decode('00', 'hex')"
  psql -q "$postgres" -c "${pg_seed//RECORDING/$blob}" -c 'VACUUM ANALYZE'
  start --db "$postgres"; run postgres
fi
