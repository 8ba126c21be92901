#!/usr/bin/env bash
# A long mixed load against each backend in turn (saves, lists, boards, the page, genuine and
# hostile recordings, resets and deletes by the service's own commands): resident memory and p99
# per minute, every status counted, every acknowledged write read back at the end.
# usage: soak.sh [MINUTES] [sqlite|postgres ...]   (default 30 minutes, both backends;
#        PostgreSQL from .ci/setup-postgres). Figures: docs/service/soak.md.
set -uo pipefail
cd "$(dirname "$0")/../.."
minutes="${1:-30}"; shift || true
backends=("${@:-sqlite postgres}"); read -r -a backends <<<"${backends[*]}"
rec="${VORLIX_BENCH_RECORDINGS:-/tmp/vorlix-bench-recordings}"
out="${VORLIX_SOAK_OUT:-/tmp/vorlix-soak}"
mkdir -p "$out"
dotnet build src/Vorlix.ScoreService.Host -c Release -v q -nologo >/dev/null || exit 1
if [ ! -f "$rec/game-0.vrx" ]; then
  VORLIX_BENCH_RECORDINGS="$rec" dotnet test tests/Vorlix.ScoreService.Tests --filter "FullyQualifiedName~BenchRecordings" -v q >/dev/null || exit 1
fi
# A copy of its own, so a build during the run changes nothing under it.
rm -rf "$out/host" && cp -r src/Vorlix.ScoreService.Host/bin/Release/net10.0 "$out/host"
dll="$out/host/Vorlix.ScoreService.Host.dll"
free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }
status=0
for backend in "${backends[@]}"; do
  (
    work=$(mktemp -d)
    if [ "$backend" = postgres ]; then
      # shellcheck source=/dev/null
      source .ci/setup-postgres >/dev/null
      db="$VORLIX_TEST_POSTGRES"
    else
      db="$work/soak.db"
    fi
    port=$(free_port)
    dotnet "$dll" --urls "http://127.0.0.1:$port" --db "$db" --trust-proxy 127.0.0.1 --log-level Error >"$work/host.log" 2>&1 &
    pid=$!
    for _ in $(seq 100); do curl -sf "http://127.0.0.1:$port/healthz" >/dev/null && break; sleep 0.1; done
    echo "== $backend: $minutes min on port $port (service pid $pid), report $out/$backend.json"
    python3 bench/service/soak.py "$port" "$pid" "$db" "$dll" "$rec" "$minutes" "$out/$backend.json"
    code=$?
    kill "$pid"; wait "$pid" 2>/dev/null
    rm -rf "$work"
    exit $code
  ) || status=1
done
exit $status
