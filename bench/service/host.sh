# Sourced by the service's wrk scripts (from the repository's root): builds the stand-alone host
# as Release, starts it on 127.0.0.1:$port with the limits off and no request lines, and loads it
# with wrk as every figure in docs/service/benchmarks.md was taken (-t4 -c64 -d10s; a quick check
# of a script may set VORLIX_BENCH_SECONDS=1). The work folder and the host go when the script exits.
dotnet build src/Vorlix.ScoreService.Host -c Release -v q -nologo >/dev/null
dll=src/Vorlix.ScoreService.Host/bin/Release/net10.0/Vorlix.ScoreService.Host.dll
work="$(mktemp -d)"
pid=""
trap 'kill "$pid" 2>/dev/null || true; rm -rf "$work"' EXIT

# host_start LOG [OPTIONS...]: the host, answering its health before this returns.
host_start() {
  local log="$1"; shift
  dotnet "$dll" --urls "http://127.0.0.1:$port" --writes-per-second 0 --log-level Warning "$@" >>"$work/$log" 2>&1 &
  pid=$!
  for _ in $(seq 100); do curl -sf "http://127.0.0.1:$port/healthz" >/dev/null && return 0; sleep 0.1; done
  echo "the host did not answer on port $port:" >&2; tail -n 5 "$work/$log" >&2; return 1
}

host_stop() { kill "$pid"; wait "$pid" || true; }

load() { wrk -t4 -c64 -d"${VORLIX_BENCH_SECONDS:-10}s" --latency "$@" | grep -E 'Requests/sec|^ +(50|99)%|Non-2xx|Socket errors'; }
