#!/usr/bin/env bash
# Thousands of genuine games posted while the service is killed with SIGKILL five times and
# started again; every game must end on the all-time board and its week's, counted once.
# usage: kill9-count.sh [GAMES]   (default 4000; PostgreSQL too when VORLIX_TEST_POSTGRES is set,
#        e.g. after `source .ci/setup-postgres`)
set -euo pipefail
cd "$(dirname "$0")/../.."
out=$(mktemp)
trap 'rm -f "$out"' EXIT
VORLIX_BENCH_KILL9_GAMES="${1:-4000}" VORLIX_BENCH_KILL9_OUT="$out" \
  dotnet test tests/Vorlix.ScoreService.Tests --filter "FullyQualifiedName~KillNineCountBench" -v q --nologo >/dev/null || status=$?
cat "$out"
exit "${status:-0}"
