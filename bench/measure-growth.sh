#!/usr/bin/env bash
# Plays the game as it ships (compiled to native code) for MINUTES on a private Xvfb server and samples its
# memory every 10 s, to tell a leak from the start's own peak: the steal button is clicked every 200 ms, and
# every round the main page's cards (lottery, television, anthem, advice, achievements) are pressed and every
# page is visited with the keys 1 to 8, as bench/measure-frames.sh plays. It prints the peak (VmHWM) and the
# resident size (VmRSS) at each minute, and the growth of the peak from the end of the first minute to the
# end. Needs: Xvfb, xdotool. Usage: bench/measure-growth.sh [MINUTES=20]
set -euo pipefail
cd "$(dirname "$0")/.."
MINUTES=${1:-20}
OUT=$(mktemp -d)

case "$(uname -m)" in aarch64|arm64) RID=linux-arm64 ;; *) RID=linux-x64 ;; esac
dotnet publish -c Release -r "$RID" src/Tovarix.Desktop -o "$OUT/bin" >/dev/null
dotnet build-server shutdown >/dev/null 2>&1 || true

. bench/private-display.sh
trap 'kill $XVFB 2>/dev/null || true; [ -n "${PID:-}" ] && kill "$PID" 2>/dev/null; rm -rf "$OUT"' EXIT
private_display "$OUT" 1024x1024x24

click() { xdotool mousemove --window "$WIN" "$1" "$2" mousedown 1 2>/dev/null || true; sleep 0.05; xdotool mouseup 1 2>/dev/null || true; sleep "${3:-0.4}"; }
key() { xdotool key --window "$WIN" "$1" 2>/dev/null || true; sleep "$2"; }
kib() { sed -n "s/^$2:[[:space:]]*\([0-9]*\) kB/\1/p" "/proc/$1/status" 2>/dev/null; }

echo "$(date -u +%FT%TZ)  $(nproc) cores  load average $(cut -d' ' -f1-3 /proc/loadavg)  $MINUTES minutes of play"
"$OUT/bin/Tovarix" --data-dir "$OUT/data" --size 540x960 --seconds $((MINUTES * 60 + 30)) --no-ads >/dev/null 2>&1 &
PID=$!
WIN=""
for _ in $(seq 100); do WIN=$(xdotool search --name "Tovarix Simulator" 2>/dev/null | head -1 || true); [ -n "$WIN" ] && break; sleep 0.1; done
sleep 2

# Memory is sampled beside the play, every 10 s from the window's opening.
(
  start=$SECONDS
  while kill -0 "$PID" 2>/dev/null; do
    echo "$((SECONDS - start)) $(kib "$PID" VmHWM) $(kib "$PID" VmRSS)" >>"$OUT/samples"
    sleep 10
  done
) &
SAMPLER=$!

end=$((SECONDS + MINUTES * 60)) i=0
while [ $SECONDS -lt $end ] && kill -0 "$PID" 2>/dev/null; do
  key 1 0.5
  for _ in $(seq 25); do click $((268 + i % 5)) 432 0.15; i=$((i + 1)); done
  click 270 630 1; click 448 630 1; click 90 760 1; click 270 760 1.5; click 448 760 1.5
  click 270 883 1
  key 1 0.5
  for page in 2 3 4 5 6 7 8; do
    key "$page" 1
    click 270 260 0.6
  done
done
alive=yes
kill -0 "$PID" 2>/dev/null || alive=no
sleep 11
kill "$SAMPLER" 2>/dev/null || true
kill "$PID" 2>/dev/null || true
wait "$PID" 2>/dev/null || true
PID=""
[ "$alive" = no ] && echo "the game ended before the play did"

awk '$1 % 60 < 10 || NR == 1 { printf "  %5d s  peak %7.1f MiB  resident %7.1f MiB\n", $1, $2 / 1024, $3 / 1024 }' "$OUT/samples"
awk 'NR == 1 { first = $2 } $1 >= 60 && !one { one = $2 } { last = $2 }
     END { if (!one) one = last; printf "peak after 1 minute %.1f MiB, at the end %.1f MiB: %+.2f %% (goal <= +2 %%)\n", one / 1024, last / 1024, (last - one) * 100 / one }' "$OUT/samples"
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
