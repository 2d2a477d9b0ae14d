#!/usr/bin/env bash
# Measures the desktop game against the bare drawing stack (../shared/floor: a 540x960 window redrawing
# 80 labels and 60 rounded rectangles at 60 fps) on one Xvfb server, in paired, interleaved runs, each
# build against a floor built the same way: the game as it ships (compiled to native code) against the
# floor compiled to native code, and the game on the JIT (the README's `dotnet run`) against the floor on
# the JIT. Every repetition runs, for each of the two, the floor's scene, the game idle (window open, no
# input) and the game played (a click on the steal button every 200 ms), SECONDS each, one after the other.
# It prints every run and, for each pair, the medians of the per-repetition ratios game / floor.
# Needs: Xvfb, xdotool. Usage: bench/measure-window.sh [SECONDS=60] [REPETITIONS=3]
set -euo pipefail
cd "$(dirname "$0")/.."
SECONDS_RUN=${1:-60}
REPS=${2:-3}
# The floor sits beside the repository (../shared/floor), or two levels up from a worktree.
FLOOR_SRC=${FLOOR_SRC:-$( [ -d ../shared/floor ] && echo ../shared/floor || echo ../../shared/floor )}
OUT=$(mktemp -d)

# The game as it ships: published for this machine, compiled to native code (no JIT at all).
case "$(uname -m)" in aarch64|arm64) RID=linux-arm64 ;; *) RID=linux-x64 ;; esac
dotnet publish -c Release -r "$RID" src/Tovarix.Desktop -o "$OUT/aot" >/dev/null
[ -x "$OUT/aot/Tovarix" ] || { echo "measure-window.sh: the published game is missing" >&2; exit 1; }
# The game as the README runs it: a Release build on the JIT.
dotnet build -c Release src/Tovarix.Desktop -o "$OUT/jit" >/dev/null
# The floor's folder may be read-only: build a copy, once compiled to native code like the shipped game,
# once for the JIT.
mkdir -p "$OUT/floor"
cp "$FLOOR_SRC/Floor.csproj" "$FLOOR_SRC/Program.cs" "$OUT/floor/"
chmod -R u+w "$OUT/floor"
dotnet publish -c Release -r "$RID" -p:PublishAot=true "$OUT/floor/Floor.csproj" -o "$OUT/floor/aot" >/dev/null
dotnet build -c Release "$OUT/floor/Floor.csproj" -o "$OUT/floor/jit" >/dev/null
# No idle compiler server beside the runs.
dotnet build-server shutdown >/dev/null 2>&1 || true

. bench/private-display.sh
trap 'kill $XVFB 2>/dev/null || true; rm -rf "$OUT"' EXIT
private_display "$OUT" 1024x1024x24

field() { # json-ish file, key: the number after "key":
  sed -n "s/.*\"$2\": *\([-0-9.]*\).*/\1/p" "$1" | head -1
}

floor() { # rep, aot|jit
  local line
  line=$("$OUT/floor/$2/Floor" --mode scene --seconds "$SECONDS_RUN" --fps 60 2>/dev/null | tail -1)
  local cpu rss ttff
  cpu=$(tr ' ' '\n' <<<"$line" | sed -n 's/^cpu_s=//p')
  rss=$(tr ' ' '\n' <<<"$line" | sed -n 's/^peak_ws_mb=//p')
  ttff=$(tr ' ' '\n' <<<"$line" | sed -n 's/^ttff_ms=//p')
  echo "floor-$2 $1 $cpu $rss $ttff" >>"$OUT/results"
  printf 'rep %d  %s floor scene   cpu %7.2f s  peak %6.1f MiB  first frame %5.0f ms\n' "$1" "$2" "$cpu" "$rss" "$ttff"
}

game() { # rep, idle|play, aot|jit
  local rep=$1 kind=$2 build=$3 stats="$OUT/$2-$3-$1.stats"
  rm -rf "$OUT/data"
  # Without the house ads: their consent dialog would take the clicks meant for the steal button, and the
  # banner strip would move the button; the floor shows no ads either.
  "$OUT/$build/Tovarix" --data-dir "$OUT/data" --seconds "$SECONDS_RUN" --stats "$stats" --no-ads >/dev/null 2>&1 &
  local pid=$!
  if [ "$kind" = play ]; then
    local win=""
    for _ in $(seq 100); do win=$(xdotool search --name "Tovarix Simulator" 2>/dev/null | head -1 || true); [ -n "$win" ] && break; sleep 0.1; done
    local end=$((SECONDS + SECONDS_RUN - 1)) i=0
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
  local cpu rss ttff fade gap
  cpu=$(field "$stats" cpuSeconds)
  rss=$(echo "$(field "$stats" peakWorkingSetBytes) / 1048576" | bc -l)
  ttff=$(field "$stats" firstPresentMs)
  fade=$(field "$stats" fadedInAfterFirstFrameMs)
  gap=$(field "$stats" longestFadeFrameMs)
  echo "$kind-$build $rep $cpu $rss $ttff ${fade:-0} ${gap:-0}" >>"$OUT/results"
  printf 'rep %d  %s game %-6s   cpu %7.2f s  peak %6.1f MiB  first frame %5.0f ms  faded in %5.0f ms after it (longest frame %3.0f ms)\n' \
    "$rep" "$build" "$kind" "$cpu" "$rss" "$ttff" "${fade:-0}" "${gap:-0}"
}

echo "$(date -u +%FT%TZ)  $(nproc) cores  $SECONDS_RUN s per run  $REPS repetitions  display $DISPLAY"
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
for rep in $(seq "$REPS"); do
  for build in aot jit; do
    floor "$rep" "$build"
    game "$rep" idle "$build"
    game "$rep" play "$build"
  done
done
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"

median() { sort -g | awk '{v[NR]=$1} END{ if (NR) print (NR % 2 ? v[(NR+1)/2] : (v[NR/2] + v[NR/2+1]) / 2) }'; }
ratio() { # kind-build, column (3 cpu, 4 rss, 5 ttff): the median over repetitions of game / floor of the same build and repetition
  local kind=$1 col=$2 floor="floor-${1#*-}"
  for rep in $(seq "$REPS"); do
    local f g
    f=$(awk -v k="$floor" -v r="$rep" -v c="$col" '$1==k && $2==r {print $c}' "$OUT/results")
    g=$(awk -v k="$kind" -v r="$rep" -v c="$col" '$1==k && $2==r {print $c}' "$OUT/results")
    echo "$g / $f" | bc -l
  done | median
}
peak_ratio() { # build: the larger of the two game runs' peaks, against the floor's
  for rep in $(seq "$REPS"); do
    awk -v r="$rep" -v b="$1" '$2==r {p[$1]=$4} END {i = p["idle-" b]; q = p["play-" b]; g = i > q ? i : q; print g / p["floor-" b]}' "$OUT/results"
  done | median
}
fade() { awk -v c="$1" -v b="$2" '$1=="idle-" b || $1=="play-" b {print $c}' "$OUT/results" | median; }

echo
echo "paired medians, the shipped game (native code) / the floor compiled to native code, same repetition"
printf '  CPU while playing           %5.3fx  (goal <= 0.3x)\n' "$(ratio play-aot 3)"
printf '  CPU idle                    %5.3fx  (goal <= 0.015x)\n' "$(ratio idle-aot 3)"
printf '  time to first frame         %5.3fx  (goal <= 1.1x)\n' "$(ratio idle-aot 5)"
printf '  peak memory (RSS)           %5.3fx  (goal <= 1.15x)\n' "$(peak_ratio aot)"
printf '  faded in after first frame  %5.0f ms (0.5 s delay + 0.5 s fade), longest frame during the fade %.0f ms\n' "$(fade 6 aot)" "$(fade 7 aot)"
echo "paired medians, the game on the JIT (the README's run) / the floor on the JIT, same repetition"
printf '  CPU while playing           %5.3fx\n' "$(ratio play-jit 3)"
printf '  CPU idle                    %5.3fx\n' "$(ratio idle-jit 3)"
printf '  time to first frame         %5.3fx  (goal <= 1.3x)\n' "$(ratio idle-jit 5)"
printf '  peak memory (RSS)           %5.3fx  (goal <= 1.2x)\n' "$(peak_ratio jit)"
