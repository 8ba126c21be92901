#!/usr/bin/env bash
# list and save p99 with and without three client addresses posting recorded games at the default limits.
# usage: attack-p99.sh [RECORDING [SERVICE OPTIONS...]]   (default: a genuine 138 s game; needs wrk and curl)
set -uo pipefail
cd "$(dirname "$0")/../.."
rec="${VORLIX_BENCH_RECORDINGS:-/tmp/vorlix-bench-recordings}"
dotnet build src/Vorlix.ScoreService.Host -c Release -v q -nologo >/dev/null
if [ ! -f "$rec/long.vrx" ]; then
  VORLIX_BENCH_RECORDINGS="$rec" dotnet test tests/Vorlix.ScoreService.Tests --filter "FullyQualifiedName~BenchRecordings" -v q >/dev/null
fi
attack_file=${1:-$rec/long.vrx}
dll=src/Vorlix.ScoreService.Host/bin/Release/net10.0/Vorlix.ScoreService.Host.dll
work=$(mktemp -d); port=5193
dotnet "$dll" --urls "http://127.0.0.1:$port" --db "$work/p.db" --trust-proxy 127.0.0.1 --log-level Warning "${@:2}" >"$work/log" 2>&1 &
pid=$!
trap 'kill "${attackers[@]}" $pid 2>/dev/null; rm -rf "$work"' EXIT
attackers=()
for _ in $(seq 100); do curl -sf "http://127.0.0.1:$port/healthz" >/dev/null && break; sleep 0.1; done
curl -s -o /dev/null -X POST --data-binary @$rec/true.vrx "http://127.0.0.1:$port/game_vorlix/replay_save.php?USER_ID=%EA%B0%80%EB%82%98%EB%8B%A4"
curl -s -o /dev/null "http://127.0.0.1:$port/game_vorlix/jumsu_save.php?USER_ID=p7&LEVEL_TOP_SCORE=1&TOP_SCORE=1&LEVEL_CURRENT=1&SCORE=1"
load() { wrk -t4 -c64 -d10s --latency "$@" | grep -E 'Requests/sec|^ +(50|99)%|Non-2xx'; }
measure() {
  echo "-- list"; load "http://127.0.0.1:$port/game_vorlix/jumsu_list.php?USER_ID=p7"
  echo "-- save"; load -s bench/service/save-xff.lua "http://127.0.0.1:$port"
}
echo "== no attack"; measure
for a in 2 3 4; do
  for k in 1 2 3 4; do
    # As fast as the limits let them: a 429 waits its Retry-After.
    ( while :; do out=$(curl -s -o /dev/null -D - -w 'CODE %{http_code}\n' --interface 127.0.0.$a -X POST --data-binary @"$attack_file" \
        "http://127.0.0.1:$port/game_vorlix/replay_save.php?USER_ID=%EA%B8%B4%EA%B2%8C%EC%9E%84"); code=$(echo "$out" | awk '/^CODE/ {print $2}'); echo "$code";
        if [ "$code" = 429 ]; then sleep "$(echo "$out" | awk -F': ' 'tolower($1)=="retry-after" {print $2+0}')"; fi; done >>"$work/attack-$a.txt" ) &
    attackers+=($!)
  done
done
sleep 3
echo "== three addresses posting $(basename "$attack_file") at the default limits"; measure
kill "${attackers[@]}" 2>/dev/null; wait "${attackers[@]}" 2>/dev/null
echo "attack answers:"; cat "$work"/attack-*.txt | sort | uniq -c
echo "verifications: $(cat "$work"/attack-*.txt | grep -c -v 429) of $(cat "$work"/attack-*.txt | wc -l) posts"
