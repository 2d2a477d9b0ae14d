#!/usr/bin/env bash
# Measures the desktop game's cost side by side with the always-redraw baseline, under Xvfb:
# idle (window open, no input) and playing (a click on the steal button every 200 ms), each for SECONDS.
# Needs: xvfb (Xvfb), xdotool, /usr/bin/time. Usage: bench/measure-window.sh [SECONDS]
set -euo pipefail
cd "$(dirname "$0")/.."
SECONDS_RUN=${1:-60}
OUT=$(mktemp -d)
dotnet build -c Release src/Tovarix.Desktop -o "$OUT/bin" >/dev/null

DISPLAY_NUM=:93
Xvfb "$DISPLAY_NUM" -screen 0 1024x1024x24 >/dev/null 2>&1 &
XVFB=$!
trap 'kill $XVFB 2>/dev/null || true; rm -rf "$OUT"' EXIT
export DISPLAY=$DISPLAY_NUM
sleep 1

run() { # name, play(0|1), extra options...
  local name=$1 play=$2; shift 2
  local data="$OUT/data-$name"
  /usr/bin/time -v -o "$OUT/$name.time" dotnet "$OUT/bin/Tovarix.dll" --data-dir "$data" \
    --seconds "$SECONDS_RUN" --stats "$OUT/$name.stats" "$@" >/dev/null 2>&1 &
  local pid=$!
  if [ "$play" = 1 ]; then
    local win=""
    for _ in $(seq 50); do win=$(xdotool search --name "Tovarix Simulator" 2>/dev/null | head -1 || true); [ -n "$win" ] && break; sleep 0.1; done
    local end=$((SECONDS + SECONDS_RUN - 2)) i=0
    while [ $SECONDS -lt $end ] && kill -0 $pid 2>/dev/null; do
      # One pixel of jitter: the same exact spot a hundred times running reads as an auto-clicker.
      xdotool mousemove --window "$win" $((268 + i % 5)) 432 mousedown 1
      sleep 0.05
      xdotool mouseup 1
      sleep 0.15
      i=$((i + 1))
    done
  fi
  wait $pid || true
  local cpu_user cpu_sys rss
  cpu_user=$(awk -F': ' '/User time/ {print $2}' "$OUT/$name.time")
  cpu_sys=$(awk -F': ' '/System time/ {print $2}' "$OUT/$name.time")
  rss=$(awk -F': ' '/Maximum resident/ {print $2}' "$OUT/$name.time")
  printf '%-22s cpu %6.2f s  peak %7d KiB  ' "$name" "$(echo "$cpu_user + $cpu_sys" | bc)" "$rss"
  tr '\n' ' ' < "$OUT/$name.stats"; echo
}

run idle-default 0
run idle-always 0 --always-redraw
run play-default 1
run play-always 1 --always-redraw
