#!/usr/bin/env bash
# Readers' p99 while the verifiers run flat out, against the same with no verifications, runs
# interleaved (idle, flood, idle, flood, ...) so a machine shared with other work is seen in both:
# the list, the save (each from a client address of its own, through --trust-proxy), the top 20
# as JSON and the page at / (one verified game on the boards), each with wrk -t2 -c32 -d8s. The
# flood is twice the verifier count less two connections (the verifiers (half the cores) and
# their queue (as many) hold them all, so none is refused and no refusals flood the service)
# posting a genuine 139 s game as fast as they are answered (limits off, so only the verifiers'
# queue and memory refuse), under another player's name: played again in full and refused 422
# at the end, so it is never counted and every post costs a whole verification. Verifications
# per second come from the service's own metrics (its 422 answers) over each flood run.
# usage: readers-p99.sh [ROUNDS [postgres://user@host:port/database [SERVICE OPTIONS...]]]   (needs wrk, curl)
set -uo pipefail
cd "$(dirname "$0")/../.."
rec="${VORLIX_BENCH_RECORDINGS:-/tmp/vorlix-bench-recordings}"
rounds="${1:-2}"; postgres="${2:-}"
verifiers=$(( $(nproc) / 2 )); args=("${@:3}")
for i in "${!args[@]}"; do [ "${args[$i]}" = --verifiers ] && verifiers="${args[$((i + 1))]}"; done
flood_connections=$(( verifiers * 2 - 2 )); [ "$flood_connections" -lt 1 ] && flood_connections=1
dotnet build src/Vorlix.ScoreService.Host -c Release -v q -nologo >/dev/null
if [ ! -f "$rec/long.vrx" ]; then
  VORLIX_BENCH_RECORDINGS="$rec" dotnet test tests/Vorlix.ScoreService.Tests --filter "FullyQualifiedName~BenchRecordings" -v q >/dev/null
fi
dll=src/Vorlix.ScoreService.Host/bin/Release/net10.0/Vorlix.ScoreService.Host.dll
work=$(mktemp -d); port=5194; base="http://127.0.0.1:$port"
trap 'kill $flood $pid 2>/dev/null; rm -rf "$work"' EXIT
flood=""
load() { wrk -t2 -c32 -d8s --latency "$@" | awk '/Requests\/sec/ {r=$2} /^ +99%/ {p=$2} /Non-2xx/ {n=$NF} END {printf "%s req/s, p99 %s%s", r, p, (n ? ", non-2xx " n : "")}'; }
verified() { curl -s "$base/metrics" | awk '/^http_requests_received_total/ && /code="422"/ && /replay_save/ {s+=$NF} END {print s+0}'; }
measure() {
  echo "  list: $(load "$base/game_vorlix/jumsu_list.php?USER_ID=p7")"
  echo "  save: $(load -s bench/service/save-xff.lua "$base")"
  echo "  top 20: $(load "$base/game_vorlix/boards/all")"
  echo "  page: $(load "$base/")"
}
run() {
  local name="$1"; shift
  if [ -n "$postgres" ] && [ "$name" = postgres ]; then
    psql -q "$postgres" -c 'DROP TABLE IF EXISTS scores, schema_version, replay_claims, board_entries, board_recordings, board_score_counts, board_band_counts, board_changes, board_schema_version CASCADE' 2>/dev/null
    psql -q "$postgres" -c 'DROP FUNCTION IF EXISTS board_entries_changed CASCADE' 2>/dev/null
  fi
  dotnet "$dll" --urls "$base" --writes-per-second 0 --log-level Warning --trust-proxy 127.0.0.1 "$@" >"$work/$name.log" 2>&1 &
  pid=$!
  for _ in $(seq 100); do curl -sf "$base/healthz" >/dev/null && break; sleep 0.1; done
  curl -s -o /dev/null "$base/game_vorlix/jumsu_save.php?USER_ID=p7&LEVEL_TOP_SCORE=1&TOP_SCORE=1&LEVEL_CURRENT=1&SCORE=1"
  # One verified game on the boards, through the service as every game gets there.
  curl -s -o /dev/null -X POST --data-binary "@$rec/true.vrx" "$base/game_vorlix/replay_save.php?USER_ID=%EA%B0%80%EB%82%98%EB%8B%A4"
  for r in $(seq "$rounds"); do
    echo "== $name, round $r: idle"; measure
    wrk -t2 -c"$flood_connections" -d600s -s bench/service/post-recording.lua "$base" -- "$rec/long.vrx" "someone-else" >/dev/null 2>&1 &
    flood=$!
    sleep 3
    local before; before=$(verified); local started; started=$(date +%s.%N)
    echo "== $name, round $r: verifiers flat out"; measure
    local after; after=$(verified); local ended; ended=$(date +%s.%N)
    kill $flood; wait $flood 2>/dev/null; flood=""
    echo "  verifications: $(python3 -c "print(f'{($after-$before)/($ended-$started):.1f} a second')") over the four runs; load average $(cut -d' ' -f1 /proc/loadavg)"
    sleep 2
  done
  kill $pid; wait $pid 2>/dev/null
}
run sqlite --db "$work/r.db" "${@:3}"
if [ -n "$postgres" ]; then
  run postgres --db "$postgres" "${@:3}"
fi
