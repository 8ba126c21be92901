#!/usr/bin/env bash
# A counted genuine 139 s game posted again by 30 connections: answered from its claim, with no
# verification, so the answers run at the database's pace. usage: repost-known.sh (needs wrk, curl)
set -euo pipefail
cd "$(dirname "$0")/../.."
rec="${VORLIX_BENCH_RECORDINGS:-/tmp/vorlix-bench-recordings}"
dotnet build src/Vorlix.ScoreService.Host -c Release -v q -nologo >/dev/null
if [ ! -f "$rec/long.vrx" ]; then
  VORLIX_BENCH_RECORDINGS="$rec" dotnet test tests/Vorlix.ScoreService.Tests --filter "FullyQualifiedName~BenchRecordings" -v q >/dev/null
fi
dll=src/Vorlix.ScoreService.Host/bin/Release/net10.0/Vorlix.ScoreService.Host.dll
work=$(mktemp -d); port=5194
dotnet "$dll" --urls "http://127.0.0.1:$port" --db "$work/p.db" --writes-per-second 0 --log-level Warning >"$work/log" 2>&1 &
pid=$!
trap 'kill $pid 2>/dev/null; rm -rf "$work"' EXIT
for _ in $(seq 100); do curl -sf "http://127.0.0.1:$port/healthz" >/dev/null && break; sleep 0.1; done
url="http://127.0.0.1:$port/game_vorlix/replay_save.php?USER_ID=%EA%B8%B4%EA%B2%8C%EC%9E%84"
echo "first post (verified): $(curl -s -o /dev/null -w '%{http_code} in %{time_total} s' -X POST --data-binary @"$rec/long.vrx" -H 'Content-Type: application/octet-stream' "$url")"
VORLIX_BENCH_REPOST="$rec/long.vrx" wrk -t4 -c30 -d10s --latency -s bench/service/repost-known.lua "http://127.0.0.1:$port" \
  | grep -E 'Requests/sec|^ +(50|99)%|Non-2xx|requests in'
