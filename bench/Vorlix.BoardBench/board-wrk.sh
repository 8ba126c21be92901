#!/usr/bin/env bash
# Load runs of the boards with wrk against the constant endpoint in the same run: 100,000 entries
# on the all-time board and the current week's, then the page at /, the top 20 as JSON and a
# player's rank with neighbours (a different player each request), each right after a run of
# the constant endpoint, ROUNDS times (2).
# usage: [ROUNDS=n] bench/Vorlix.BoardBench/board-wrk.sh [postgres://user@host:port/database]   (needs wrk, sqlite3, psql, bc)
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
# One line per load: requests a second, p50, p99, and the share of the constant run just before it.
measure() {
  local name="$1"; shift
  local out rps
  out="$(wrk -t4 -c64 -d"${VORLIX_BENCH_SECONDS:-10}s" --latency "$@")"
  rps="$(awk '/Requests\/sec/ {print $2}' <<<"$out")"
  [ "$name" = constant ] && constant="$rps"
  printf '%-10s %10.0f req/s  p50 %8s  p99 %8s  %5.2fx  %s\n' "$name" "$rps" \
    "$(awk '$1 == "50%" {print $2}' <<<"$out")" "$(awk '$1 == "99%" {print $2}' <<<"$out")" \
    "$(bc -l <<<"$rps / $constant")" "$(grep -E 'Non-2xx|Socket errors' <<<"$out" | tr -s ' ' | tr '\n' ' ')"
}
# Each load right after a constant run of its own, ROUNDS times: the machine is shared, so a
# ratio is read against the constant as the machine was a moment before.
run() {
  echo "== $1 (load average $(cut -d' ' -f1-3 /proc/loadavg))"
  # Compiled and tiered up before anything is measured.
  for path in bench/constant "" game_vorlix/boards/all; do wrk -t4 -c64 -d2s "http://127.0.0.1:$port/$path" >/dev/null; done
  for _ in $(seq "${ROUNDS:-2}"); do
    measure constant "http://127.0.0.1:$port/bench/constant"; measure page "http://127.0.0.1:$port/"
    measure constant "http://127.0.0.1:$port/bench/constant"; measure "top 20" "http://127.0.0.1:$port/game_vorlix/boards/all"
    measure constant "http://127.0.0.1:$port/bench/constant"; measure around -s bench/Vorlix.BoardBench/around.lua "http://127.0.0.1:$port"
  done
  echo "page bytes $(curl -s "http://127.0.0.1:$port/" | wc -c), with Accept-Encoding: br $(curl -s -H 'Accept-Encoding: br' "http://127.0.0.1:$port/" | wc -c)"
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
