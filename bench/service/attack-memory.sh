#!/usr/bin/env bash
# Resident memory under hostile recordings posted at once: for each kind, a fresh service idle
# (every verifier's worker started and warm), then rounds of N posts at the same moment; the peak
# and the resident size 1, 3 and 10 s after the last answer, each of the service's own process
# and of the service with its verifier workers (against the same sum when idle). Then every
# kind at once into one service, several rounds, where the genuine games' answers are counted
# apart: a memory limit must not starve players. Limits off, so every post reaches the
# verifiers' admission.
# VORLIX_BENCH_DB=postgres://... uses that database (its tables dropped before each service)
# instead of a fresh SQLite file.
# usage: attack-memory.sh [AT_ONCE [ROUNDS [SERVICE OPTIONS...]]]   (default 15 at once, 2 rounds; needs curl, psql for PostgreSQL)
set -uo pipefail
cd "$(dirname "$0")/../.."
rec="${VORLIX_BENCH_RECORDINGS:-/tmp/vorlix-bench-recordings}"
at_once="${1:-15}"; rounds="${2:-2}"
verifiers=$(( $(nproc) / 2 )); args=("${@:3}"); threads=""
for i in "${!args[@]}"; do
  [ "${args[$i]}" = --verifiers ] && verifiers="${args[$((i + 1))]}"
  [ "${args[$i]}" = --verifier-threads ] && threads=1
done
dotnet build src/Vorlix.ScoreService.Host -c Release -v q -nologo >/dev/null
if [ ! -f "$rec/long.vrx" ]; then
  VORLIX_BENCH_RECORDINGS="$rec" dotnet test tests/Vorlix.ScoreService.Tests --filter "FullyQualifiedName~BenchRecordings" -v q >/dev/null
fi
dll=src/Vorlix.ScoreService.Host/bin/Release/net10.0/Vorlix.ScoreService.Host.dll
port="${VORLIX_BENCH_PORT:-5192}"
url="http://127.0.0.1:$port/game_vorlix/replay_save.php?USER_ID=%EA%B0%80%EB%82%98%EB%8B%A4"
kinds=(events-flood marks-flood endless-frames a-game-past-two-hours compressed-bomb a-length-claimed-and-not-sent padding idle true long)
# VORLIX_BENCH_KINDS="a b ..." posts only these kinds.
[ -n "${VORLIX_BENCH_KINDS:-}" ] && read -r -a kinds <<<"$VORLIX_BENCH_KINDS"
# VORLIX_BENCH_ONLY_ALL=1 runs only the last part, every kind at once.
[ -n "${VORLIX_BENCH_ONLY_ALL:-}" ] && only_all=1 || only_all=""
family() { python3 bench/service/family-rss.py "$pid" -; }   # service kB, with workers kB, workers
ratio() { python3 -c "print(f'{$1/$2:.2f}x')"; }
start() {
  work=$(mktemp -d)
  local db="$work/m.db"
  if [ -n "${VORLIX_BENCH_DB:-}" ]; then
    db="$VORLIX_BENCH_DB"
    psql -q "$db" -c 'DROP TABLE IF EXISTS scores, schema_version, replay_claims, board_entries, board_recordings, board_score_counts, board_band_counts, board_changes, board_schema_version CASCADE' 2>/dev/null
    psql -q "$db" -c 'DROP FUNCTION IF EXISTS board_entries_changed CASCADE' 2>/dev/null
  fi
  dotnet "$dll" --urls "http://127.0.0.1:$port" --db "$db" --writes-per-second 0 --log-level Warning "${@}" >"$work/log" 2>&1 &
  pid=$!
  for _ in $(seq 100); do curl -sf "http://127.0.0.1:$port/healthz" >/dev/null && break; sleep 0.1; done
  curl -s -o /dev/null -X POST --data-binary "@$rec/true.vrx" "$url"
  # Every verifier's worker started and warm, so the idle sum is the one a flood finds: a genuine
  # game under another name (422, never counted) is verified whole every time.
  for _ in $(seq 8); do
    [ -n "$threads" ] || [ "$(family | cut -d' ' -f3)" -ge "$verifiers" ] && break
    seq $((verifiers * 2)) | xargs -P 100 -I{} curl -s -o /dev/null -X POST --data-binary "@$rec/long.vrx" "$url"
  done
  sleep 3
  read -r idle idle_all workers < <(family); echo 5 >"/proc/$pid/clear_refs"
  : >"$work/codes"
}
stop() { kill "$pid"; wait "$pid" 2>/dev/null; rm -rf "$work"; }
# One round: every file named posted at_once times, all at the same moment; each answer's code noted by its kind.
post_round() {
  for f in "$@"; do for _ in $(seq "$at_once"); do echo "$f"; done; done |
    xargs -P 1000 -I{} curl -s -o /dev/null -w '{} %{http_code}\n' -X POST --data-binary "@$rec/{}.vrx" "$url" >>"$work/codes"
}
sample() {
  rm -f "$work/stop" "$work/stop.ready"; python3 bench/service/family-rss.py "$pid" "$work/stop" >"$work/peaks" & sampler=$!
  while [ ! -e "$work/stop.ready" ]; do sleep 0.05; done
}
codes() { awk -v only="${1:-}" 'only == "" || $1 == only {print $2}' "$work/codes" | sort | uniq -c | awk '{printf "%s x %s, ", $2, $1}' | sed 's/, $//'; }
after() {
  touch "$work/stop"; wait "$sampler"
  local hwm; hwm=$(awk '/VmHWM/ {print $2}' "/proc/$pid/status")
  local peak_all; peak_all=$(cut -d' ' -f2 "$work/peaks")
  sleep 1; local a1; read -r -a a1 < <(family); sleep 2; local a3; read -r -a a3 < <(family); sleep 7; local a10; read -r -a a10 < <(family)
  echo "  service: idle $idle kB, peak $(ratio "$hwm" "$idle"), after 1 s $(ratio "${a1[0]}" "$idle"), 3 s $(ratio "${a3[0]}" "$idle"), 10 s $(ratio "${a10[0]}" "$idle")"
  [ -n "$threads" ] || echo "  with $workers workers: idle $idle_all kB, peak $(ratio "$peak_all" "$idle_all"), after 1 s $(ratio "${a1[1]}" "$idle_all"), 3 s $(ratio "${a3[1]}" "$idle_all"), 10 s $(ratio "${a10[1]}" "$idle_all") (${a10[2]} workers then)"
  echo "  answers: $(codes); load average $(cut -d' ' -f1 /proc/loadavg)"
}
for f in "${kinds[@]}"; do
  [ -n "$only_all" ] && break
  start "${@:3}"
  sample
  for _ in $(seq "$rounds"); do post_round "$f"; done
  echo "$f, $at_once at once x $rounds:"; after
  stop
done
start "${@:3}"
sample
began=$(date +%s.%N)
for _ in $(seq 5); do post_round "${kinds[@]}"; done
took=$(python3 -c "print(f'{$(date +%s.%N) - $began:.1f}')")
echo "every kind, $at_once of each at once x 5 ($took s):"; after
echo "  genuine 139 s game (another name, 422 when judged): $(codes long); true 11 s game: $(codes true)"
stop
