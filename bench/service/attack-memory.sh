#!/usr/bin/env bash
# Each kind in a fresh service: resident memory idle (verifiers warm) and after 30 posts of it.
# usage: attack-memory.sh   (needs curl)
set -uo pipefail
cd "$(dirname "$0")/../.."
rec="${VORLIX_BENCH_RECORDINGS:-/tmp/vorlix-bench-recordings}"
dotnet build src/Vorlix.ScoreService.Host -c Release -v q -nologo >/dev/null
if [ ! -f "$rec/long.vrx" ]; then
  VORLIX_BENCH_RECORDINGS="$rec" dotnet test tests/Vorlix.ScoreService.Tests --filter "FullyQualifiedName~BenchRecordings" -v q >/dev/null
fi
dll=src/Vorlix.ScoreService.Host/bin/Release/net10.0/Vorlix.ScoreService.Host.dll
port=5192
for f in events-flood marks-flood endless-frames a-game-past-two-hours compressed-bomb a-length-claimed-and-not-sent padding idle true long; do
  work=$(mktemp -d)
  dotnet "$dll" --urls "http://127.0.0.1:$port" --db "$work/m.db" --writes-per-second 0 --log-level Warning >"$work/log" 2>&1 &
  pid=$!
  for _ in $(seq 100); do curl -sf "http://127.0.0.1:$port/healthz" >/dev/null && break; sleep 0.1; done
  curl -s -o /dev/null -X POST --data-binary @$rec/true.vrx "http://127.0.0.1:$port/game_vorlix/replay_save.php?USER_ID=%EA%B0%80%EB%82%98%EB%8B%A4"; sleep 3
  idle=$(awk '/VmRSS/ {print $2}' /proc/$pid/status)
  for i in $(seq 30); do curl -s -o /dev/null -X POST --data-binary @$rec/$f.vrx "http://127.0.0.1:$port/game_vorlix/replay_save.php?USER_ID=%EA%B0%80%EB%82%98%EB%8B%A4"; done
  after=$(awk '/VmRSS/ {print $2}' /proc/$pid/status)
  echo "$f: idle $idle kB, after 30 posts $after kB, $(python3 -c "print(f'{$after/$idle:.2f}x')")"
  kill $pid; wait $pid 2>/dev/null; rm -rf "$work"
done
