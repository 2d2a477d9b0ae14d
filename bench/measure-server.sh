#!/usr/bin/env bash
# Measures the published services server: the size of its folder, and the time from starting it to its first
# answer (GET /promotion/list.json), the median of RUNS starts, each on a fresh SQLite database.
# Usage: bench/measure-server.sh [SERVER_DIR] [RUNS]   (default: dist/services-linux-x64, 5)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
dir="$(cd "${1:-$root/dist/services-linux-x64}" && pwd)"
runs="${2:-5}"
[ -x "$dir/Tovarix.Services" ] || { echo "measure-server.sh: no server in $dir; run packaging/publish.sh first." >&2; exit 1; }
command -v curl >/dev/null 2>&1 || { echo "measure-server.sh: needs curl." >&2; exit 1; }
work="$(mktemp -d)"
server=""
trap '[ -z "$server" ] || kill "$server" 2>/dev/null || true; rm -rf -- "$work"' EXIT

echo "size: $(du -sh -- "$dir" | cut -f1), $(find "$dir" -type f | wc -l) files"
times=()
for run in $(seq "$runs"); do
  port=$((20000 + RANDOM % 20000))
  start=$(date +%s%N)
  (cd "$work" && exec "$dir/Tovarix.Services" --urls "http://127.0.0.1:$port" --database "$work/run$run.db" > "$work/run$run.log" 2>&1) &
  server=$!
  # Polls until the first answer; gives up after 60 seconds.
  until curl -fs -o /dev/null "http://127.0.0.1:$port/promotion/list.json"; do
    kill -0 "$server" 2>/dev/null || { cat "$work/run$run.log" >&2; exit 1; }
    [ $(( $(date +%s%N) - start )) -lt 60000000000 ] || { echo "no answer within 60 s" >&2; exit 1; }
    sleep 0.01
  done
  times+=($(( ($(date +%s%N) - start) / 1000000 )))
  kill "$server"; wait "$server" 2>/dev/null || true; server=""
done
echo "first answer after (ms): ${times[*]}; median $(printf '%s\n' "${times[@]}" | sort -n | sed -n "$(( (runs + 1) / 2 ))p")"
