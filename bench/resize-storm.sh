#!/usr/bin/env bash
# Resizes the game's window RESIZES times (sizes cycling through a wide range, SLEEP seconds apart, so each
# size is drawn), then lets it rest, and prints the resident memory before the storm, its peak during it
# and after the rest. A renderer that keeps what it made for old sizes ends well above where it started.
# Needs: Xvfb, xdotool. Usage: bench/resize-storm.sh [RESIZES=200] [SLEEP=0.05] [REST=5]
set -euo pipefail
cd "$(dirname "$0")/.."
RESIZES=${1:-200}
PAUSE=${2:-0.05}
REST=${3:-5}
OUT=$(mktemp -d)

dotnet build -c Release src/Tovarix.Desktop -o "$OUT/bin" >/dev/null
dotnet build-server shutdown >/dev/null 2>&1 || true

. bench/private-display.sh
GAME=""
trap 'kill $GAME 2>/dev/null || true; kill $XVFB 2>/dev/null || true; rm -rf "$OUT"' EXIT
private_display "$OUT" 2000x1600x24

rss() { awk '/^VmRSS/ {print int($2 / 1024)}' "/proc/$GAME/status"; }

"$OUT/bin/Tovarix" --data-dir "$OUT/data" --lang English --seconds 600 >/dev/null 2>&1 &
GAME=$!
WINDOW=""
for _ in $(seq 100); do
  WINDOW=$(xdotool search --name "Tovarix Simulator" 2>/dev/null | head -1 || true)
  [ -n "$WINDOW" ] && break
  sleep 0.1
done
[ -n "$WINDOW" ] || { echo "no window" >&2; exit 1; }
sleep 3
before=$(rss)
peak=$before
for i in $(seq "$RESIZES"); do
  width=$(( 300 + (i * 37) % 1500 ))
  height=$(( 300 + (i * 53) % 1200 ))
  xdotool windowsize "$WINDOW" "$width" "$height"
  sleep "$PAUSE"
  now=$(rss); [ "$now" -gt "$peak" ] && peak=$now
done
xdotool windowsize "$WINDOW" 540 960
sleep "$REST"
after=$(rss)
echo "resizes=$RESIZES rss_before_mb=$before rss_peak_mb=$peak rss_after_mb=$after change=$(( (after - before) * 100 / before ))%"
