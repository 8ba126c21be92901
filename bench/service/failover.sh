#!/usr/bin/env bash
# Rounds of losing the PostgreSQL primary under mixed load, with a promotion of the synchronous
# standby each time; times the first acknowledged save after each promotion and reads every
# acknowledged write back at the end. Two clusters of its own, fsync on; figures in
# docs/service/failover.md.
# usage: failover.sh [ROUNDS] [SECONDS_BETWEEN]   (default 10 rounds, 20 s apart)
set -uo pipefail
cd "$(dirname "$0")/../.."
rounds="${1:-10}"; between="${2:-20}"
rec="${VORLIX_BENCH_RECORDINGS:-/tmp/vorlix-bench-recordings}"
out="${VORLIX_FAILOVER_OUT:-/tmp/vorlix-failover}"
mkdir -p "$out"
if ! ls /usr/lib/postgresql/*/bin/pg_basebackup >/dev/null 2>&1; then
  echo "PostgreSQL's programs are missing: run 'source .ci/setup-postgres' once to install them" >&2; exit 2
fi
pg_bin="$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)"
dotnet build src/Vorlix.ScoreService.Host -c Release -v q -nologo >/dev/null || exit 1
if [ ! -f "$rec/game-0.vrx" ]; then
  VORLIX_BENCH_RECORDINGS="$rec" dotnet test tests/Vorlix.ScoreService.Tests --filter "FullyQualifiedName~BenchRecordings" -v q >/dev/null || exit 1
fi
rm -rf "$out/host" && cp -r src/Vorlix.ScoreService.Host/bin/Release/net10.0 "$out/host"
python3 bench/service/failover.py "$pg_bin" "$out/host/Vorlix.ScoreService.Host.dll" "$rec" "$rounds" "$between" "$out/report.json"
