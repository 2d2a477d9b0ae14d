#!/usr/bin/env bash
# Puts the services server under load, on SQLite and on PostgreSQL, beside a trivial ASP.NET Core endpoint
# (GET / -> "ok") measured by the same generator in the same run, and prints each endpoint's requests a second
# and p99 as ratios to that floor. The leaderboard holds SCORES seeded scores (1,000,000 by default).
# PostgreSQL: a throwaway cluster of its own (.ci/start-postgres), or the one named by TOVARIX_BENCH_POSTGRES.
# The server as `dotnet build -c Release` makes it, or the program TOVARIX_BENCH_SERVER names (the native one
# `dotnet publish -c Release -r linux-x64 src/Tovarix.Services` makes, as it ships).
# Usage: bench/measure-services.sh [PLAYERS=1000] [SECONDS=15] [SCORES=1000000] [sqlite|postgres|both]
set -euo pipefail
cd "$(dirname "$0")/.."
PLAYERS=${1:-1000}
SECONDS_RUN=${2:-15}
SCORES=${3:-1000000}
WHICH=${4:-both}
OUT=$(mktemp -d)
PIDS=()
cleanup() {
  for pid in "${PIDS[@]}"; do kill "$pid" 2>/dev/null || true; done
  if [ -n "${OWN_PG:-}" ]; then .ci/stop-postgres "$OWN_PG" >/dev/null 2>&1 || true; rm -rf "$OWN_PG"; fi
  rm -rf "$OUT"
}
trap cleanup EXIT

if [ -n "${TOVARIX_BENCH_SERVER:-}" ]; then
  SERVER=$(realpath "$TOVARIX_BENCH_SERVER")
else
  dotnet build -c Release src/Tovarix.Services -o "$OUT/services" >/dev/null
  SERVER="$OUT/services/Tovarix.Services"
fi
dotnet build -c Release bench/Tovarix.Load -o "$OUT/load" >/dev/null
dotnet build-server shutdown >/dev/null 2>&1 || true
# A thousand connections each way.
ulimit -n 65536 2>/dev/null || true

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }
wait_for() { # url: a bounded wait for a server this script started to answer at all
  for _ in $(seq 300); do [ "$(curl -s -o /dev/null -w '%{http_code}' "$1")" != 000 ] && return 0; sleep 0.1; done
  echo "measure-services.sh: nothing answers at $1" >&2; exit 1
}

FLOOR_URL="http://127.0.0.1:$(free_port)"
"$OUT/load/Tovarix.Load" floor "$FLOOR_URL" >/dev/null 2>&1 &
PIDS+=($!)
wait_for "$FLOOR_URL/"

measure() { # label, database setting, write goal
  local label=$1 database=$2 url
  url="http://127.0.0.1:$(free_port)"
  echo
  echo "== $label"
  "$OUT/load/Tovarix.Load" seed "$database" "$SCORES"
  # Limits raised: one address stands for a thousand players here.
  "$SERVER" --urls "$url" --database "$database" --rate-limit 1000000000 \
    --address-rate-limit 1000000000 --sign-in-limit 1000000000 >"$OUT/$label.log" 2>&1 &
  local pid=$!
  PIDS+=($pid)
  wait_for "$url/v1/config"
  TOVARIX_LOAD_WRITE_GOAL=$3 "$OUT/load/Tovarix.Load" run "$url" "$FLOOR_URL" "$PLAYERS" "$SECONDS_RUN" || true
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  echo "  lock time-outs or time-outs in the server log: $(grep -ci 'database is locked\|timeout' "$OUT/$label.log" || true)"
}

echo "$(date -u +%FT%TZ)  $(nproc) cores  load average $(cut -d' ' -f1-3 /proc/loadavg)  server $SERVER"
if [ "$WHICH" != postgres ]; then measure SQLite "$OUT/services.db" 0.05; fi
if [ "$WHICH" != sqlite ]; then
  if [ -z "${TOVARIX_BENCH_POSTGRES:-}" ]; then
    # Not inside $OUT: the postgres user must reach its folder.
    OWN_PG=/tmp/tovarix-bench-pg-$$
    eval "$(.ci/start-postgres "$OWN_PG")"
    TOVARIX_BENCH_POSTGRES="$TOVARIX_TEST_POSTGRES"
  fi
  # Below the server's connection limit (100 by default), so a burst waits for a pooled connection instead
  # of being refused.
  measure PostgreSQL "$TOVARIX_BENCH_POSTGRES;Maximum Pool Size=90" 0.10
fi
echo
echo "load average after the run: $(cut -d' ' -f1-3 /proc/loadavg)"
