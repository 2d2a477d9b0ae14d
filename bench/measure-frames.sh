#!/usr/bin/env bash
# Records how long every frame's work takes in a scripted run of the game as it ships (compiled to native
# code), and prints the longest frame, the share of frames within 17 ms and within 33 ms, and each frame
# over 33 ms with when it ran. The run is two sessions of half the time each on one data folder, so the
# second loads what the first saved. Each session visits every page in turn (keys 1 to 8), taps the steal
# button and presses the lottery, the television, the anthem, the advice and the achievements cards.
# Needs: Xvfb, xdotool. Usage: bench/measure-frames.sh [SECONDS=300]
set -euo pipefail
cd "$(dirname "$0")/.."
TOTAL=${1:-300}
HALF=$((TOTAL / 2))
OUT=$(mktemp -d)

case "$(uname -m)" in aarch64|arm64) RID=linux-arm64 ;; *) RID=linux-x64 ;; esac
dotnet publish -c Release -r "$RID" src/Tovarix.Desktop -o "$OUT/bin" >/dev/null
dotnet build-server shutdown >/dev/null 2>&1 || true

. bench/private-display.sh
trap 'kill $XVFB 2>/dev/null || true; rm -rf "$OUT"' EXIT
private_display "$OUT" 1024x1024x24

# A window that went (the session ended, or a press quit the game) must not end the script.
click() { xdotool mousemove --window "$WIN" "$1" "$2" mousedown 1 2>/dev/null || true; sleep 0.05; xdotool mouseup 1 2>/dev/null || true; sleep "${3:-0.4}"; }
key() { xdotool key --window "$WIN" "$1" 2>/dev/null || true; sleep "$2"; }

drive() { # pid: until the game quits
  local end=$((SECONDS + HALF - 2)) i=0
  while [ $SECONDS -lt $end ] && kill -0 "$1" 2>/dev/null; do
    key 1 0.5
    for _ in $(seq 10); do click $((268 + i % 5)) 432 0.15; i=$((i + 1)); done
    # The timed cards of the main page, then the two that open screens.
    click 270 630 1; click 448 630 1; click 90 760 1; click 270 760 1.5; click 448 760 1.5
    # The achievements screen's Close button, so the pages behind it take the next presses.
    click 270 883 1
    key 1 0.5
    for page in 2 3 4 5 6 7 8; do
      key "$page" 1
      # A press on the first card of the page, whatever it is.
      click 270 260 0.6
    done
  done
}

field() { sed -n "s/.*\"$2\": *\([-0-9.]*\).*/\1/p" "$1" | head -1; }

echo "$(date -u +%FT%TZ)  $(nproc) cores  load average $(cut -d' ' -f1-3 /proc/loadavg)  $TOTAL s in two sessions"
for session in 1 2; do
  stats="$OUT/session-$session.stats"
  "$OUT/bin/Tovarix" --data-dir "$OUT/data" --size 540x960 --seconds "$HALF" --stats "$stats" --no-ads >/dev/null 2>&1 &
  pid=$!
  WIN=""
  for _ in $(seq 100); do WIN=$(xdotool search --name "Tovarix Simulator" 2>/dev/null | head -1 || true); [ -n "$WIN" ] && break; sleep 0.1; done
  sleep 2
  started=$SECONDS
  drive "$pid"
  code=0; wait "$pid" || code=$?
  [ $((SECONDS - started)) -lt $((HALF - 5)) ] && echo "session $session: the game ended after $((SECONDS - started)) s (exit code $code)"
  printf 'session %d  frames %6d  longest %6.1f ms  within 17 ms %6.2f %%  within 33 ms %6.2f %%\n' "$session" \
    "$(field "$stats" framesTimed)" "$(field "$stats" longestFrameMs)" \
    "$(echo "$(field "$stats" framesWithin17MsShare) * 100" | bc -l)" "$(echo "$(field "$stats" framesWithin33MsShare) * 100" | bc -l)"
  sed -n '/"longFrames"/,/]/p' "$stats" | grep -o '"[0-9.]* s: [0-9]* ms"' | tr -d '"' | sed 's/^/    over 33 ms at /'
done
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
echo "goals: the longest frame <= 33 ms, 99 % of frames within 17 ms"
