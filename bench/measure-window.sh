#!/usr/bin/env bash
# Measures the desktop game against the bare drawing stack (../shared/floor: a 540x960 window redrawing
# 80 labels and 60 rounded rectangles at 60 fps) on one Xvfb server, in paired, interleaved runs:
# every repetition runs the floor's scene, the game idle (window open, no input) and the game played
# (a click on the steal button every 200 ms), SECONDS each, one after the other, then the next repetition.
# It prints every run and the medians of the per-repetition ratios game / floor.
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
dotnet publish -c Release -r "$RID" src/Tovarix.Desktop -o "$OUT/bin" >/dev/null
[ -x "$OUT/bin/Tovarix" ] || { echo "measure-window.sh: the published game is missing" >&2; exit 1; }
# The floor's folder may be read-only: build a copy.
mkdir -p "$OUT/floor"
cp "$FLOOR_SRC/Floor.csproj" "$FLOOR_SRC/Program.cs" "$OUT/floor/"
chmod -R u+w "$OUT/floor"
dotnet build -c Release "$OUT/floor/Floor.csproj" -o "$OUT/floor/bin" >/dev/null
# No idle compiler server beside the runs.
dotnet build-server shutdown >/dev/null 2>&1 || true

# A display number nobody else uses, chosen by the server itself.
exec 3<> "$OUT/display"
Xvfb -displayfd 3 -screen 0 1024x1024x24 >/dev/null 2>&1 &
XVFB=$!
trap 'kill $XVFB 2>/dev/null || true; rm -rf "$OUT"' EXIT
for _ in $(seq 50); do [ -s "$OUT/display" ] && break; sleep 0.1; done
export DISPLAY=":$(head -1 "$OUT/display")"

field() { # json-ish file, key: the number after "key":
  sed -n "s/.*\"$2\": *\([-0-9.]*\).*/\1/p" "$1" | head -1
}

floor() { # rep
  local line
  line=$("$OUT/floor/bin/Floor" --mode scene --seconds "$SECONDS_RUN" --fps 60 2>/dev/null | tail -1)
  local cpu rss ttff
  cpu=$(tr ' ' '\n' <<<"$line" | sed -n 's/^cpu_s=//p')
  rss=$(tr ' ' '\n' <<<"$line" | sed -n 's/^peak_ws_mb=//p')
  ttff=$(tr ' ' '\n' <<<"$line" | sed -n 's/^ttff_ms=//p')
  echo "floor $1 $cpu $rss $ttff" >>"$OUT/results"
  printf 'rep %d  floor scene   cpu %7.2f s  peak %6.1f MiB  first frame %5.0f ms\n' "$1" "$cpu" "$rss" "$ttff"
}

game() { # rep, idle|play
  local rep=$1 kind=$2 stats="$OUT/$2-$1.stats"
  rm -rf "$OUT/data"
  # Without the house ads: their consent dialog would take the clicks meant for the steal button, and the
  # banner strip would move the button; the floor shows no ads either.
  "$OUT/bin/Tovarix" --data-dir "$OUT/data" --seconds "$SECONDS_RUN" --stats "$stats" --no-ads >/dev/null 2>&1 &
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
  echo "$kind $rep $cpu $rss $ttff ${fade:-0} ${gap:-0}" >>"$OUT/results"
  printf 'rep %d  game %-6s   cpu %7.2f s  peak %6.1f MiB  first frame %5.0f ms  faded in %5.0f ms after it (longest frame %3.0f ms)\n' \
    "$rep" "$kind" "$cpu" "$rss" "$ttff" "${fade:-0}" "${gap:-0}"
}

echo "$(date -u +%FT%TZ)  $(nproc) cores  $SECONDS_RUN s per run  $REPS repetitions  display $DISPLAY"
for rep in $(seq "$REPS"); do
  floor "$rep"
  game "$rep" idle
  game "$rep" play
done

median() { sort -g | awk '{v[NR]=$1} END{ if (NR) print (NR % 2 ? v[(NR+1)/2] : (v[NR/2] + v[NR/2+1]) / 2) }'; }
ratio() { # kind, column (3 cpu, 4 rss, 5 ttff): the median over repetitions of game / floor of the same repetition
  local kind=$1 col=$2
  for rep in $(seq "$REPS"); do
    local f g
    f=$(awk -v r="$rep" -v c="$col" '$1=="floor" && $2==r {print $c}' "$OUT/results")
    g=$(awk -v k="$kind" -v r="$rep" -v c="$col" '$1==k && $2==r {print $c}' "$OUT/results")
    echo "$g / $f" | bc -l
  done | median
}
peak_ratio() { # the larger of the two game runs' peaks, against the floor's
  for rep in $(seq "$REPS"); do
    awk -v r="$rep" '$2==r {p[$1]=$4} END {g = p["idle"] > p["play"] ? p["idle"] : p["play"]; print g / p["floor"]}' "$OUT/results"
  done | median
}
fade() { awk -v c="$1" '$1=="idle" || $1=="play" {print $c}' "$OUT/results" | median; }

echo
echo "paired medians (game / floor scene, same repetition)"
printf '  CPU while playing           %5.3fx  (goal <= 0.5x)\n' "$(ratio play 3)"
printf '  CPU idle                    %5.3fx  (goal <= 0.03x)\n' "$(ratio idle 3)"
printf '  time to first frame         %5.3fx  (goal <= 1.5x)\n' "$(ratio idle 5)"
printf '  peak memory (RSS)           %5.3fx  (goal <= 1.2x)\n' "$(peak_ratio)"
printf '  faded in after first frame  %5.0f ms (0.5 s delay + 0.5 s fade), longest frame during the fade %.0f ms\n' "$(fade 6)" "$(fade 7)"
