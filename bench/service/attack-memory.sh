#!/usr/bin/env bash
# Resident memory under hostile recordings posted at once: for each kind, a fresh service idle
# (verifiers warm), then rounds of N posts at the same moment; the peak (VmHWM, reset before each
# kind) and the resident size 1, 3 and 10 s after the last answer. Then every kind at once into
# one service, several rounds. Limits off, so every post reaches the verifiers' admission.
# usage: attack-memory.sh [AT_ONCE [ROUNDS [SERVICE OPTIONS...]]]   (default 15 at once, 2 rounds; needs curl)
set -uo pipefail
cd "$(dirname "$0")/../.."
rec="${VORLIX_BENCH_RECORDINGS:-/tmp/vorlix-bench-recordings}"
at_once="${1:-15}"; rounds="${2:-2}"
dotnet build src/Vorlix.ScoreService.Host -c Release -v q -nologo >/dev/null
if [ ! -f "$rec/long.vrx" ]; then
  VORLIX_BENCH_RECORDINGS="$rec" dotnet test tests/Vorlix.ScoreService.Tests --filter "FullyQualifiedName~BenchRecordings" -v q >/dev/null
fi
dll=src/Vorlix.ScoreService.Host/bin/Release/net10.0/Vorlix.ScoreService.Host.dll
port=5192
url="http://127.0.0.1:$port/game_vorlix/replay_save.php?USER_ID=%EA%B0%80%EB%82%98%EB%8B%A4"
kinds=(events-flood marks-flood endless-frames a-game-past-two-hours compressed-bomb a-length-claimed-and-not-sent padding idle true long)
# VORLIX_BENCH_ONLY_ALL=1 runs only the last part, every kind at once.
[ -n "${VORLIX_BENCH_ONLY_ALL:-}" ] && only_all=1 || only_all=""
rss() { awk '/VmRSS/ {print $2}' "/proc/$pid/status"; }
hwm() { awk '/VmHWM/ {print $2}' "/proc/$pid/status"; }
ratio() { python3 -c "print(f'{$1/$2:.2f}x')"; }
start() {
  work=$(mktemp -d)
  dotnet "$dll" --urls "http://127.0.0.1:$port" --db "$work/m.db" --writes-per-second 0 --log-level Warning "${@}" >"$work/log" 2>&1 &
  pid=$!
  for _ in $(seq 100); do curl -sf "http://127.0.0.1:$port/healthz" >/dev/null && break; sleep 0.1; done
  curl -s -o /dev/null -X POST --data-binary "@$rec/true.vrx" "$url"; sleep 3
  idle=$(rss); echo 5 >"/proc/$pid/clear_refs"
}
stop() { kill "$pid"; wait "$pid" 2>/dev/null; rm -rf "$work"; }
# One round: every file named posted at_once times, all at the same moment; the answers' codes counted.
post_round() {
  for f in "$@"; do for _ in $(seq "$at_once"); do echo "$f"; done; done |
    xargs -P 1000 -I{} curl -s -o /dev/null -w '%{http_code}\n' -X POST --data-binary "@$rec/{}.vrx" "$url" >>"$work/codes"
}
after() {
  sleep 1; local a1; a1=$(rss); sleep 2; local a3; a3=$(rss); sleep 7; local a10; a10=$(rss)
  echo "idle $idle kB, peak $(hwm) kB $(ratio "$(hwm)" "$idle"), after 1 s $(ratio "$a1" "$idle"), 3 s $(ratio "$a3" "$idle"), 10 s $(ratio "$a10" "$idle"); answers: $(sort "$work/codes" | uniq -c | awk '{printf "%s x %s ", $2, $1}')"
}
for f in "${kinds[@]}"; do
  [ -n "$only_all" ] && break
  start "${@:3}"
  for _ in $(seq "$rounds"); do post_round "$f"; done
  echo "$f, $at_once at once x $rounds: $(after)"
  stop
done
start "${@:3}"
for _ in $(seq 5); do post_round "${kinds[@]}"; done
echo "every kind, $at_once of each at once x 5: $(after)"
stop
