#!/usr/bin/env bash
# Records how long every frame's work takes in a scripted run of the game as it ships (compiled to native
# code), and prints the longest frame, the share of frames within 17 ms and within 33 ms, and each frame
# over 33 ms with when it ran. The run is two sessions of half the time each on one data folder, so the
# second loads what the first saved. The first plays with the house ads: the consent, the start-up
# interstitial, a rewarded video; the second starts 65 s later, so the away report opens. Then each goes
# round every page (keys 1 to 8), taps the steal button, presses the lottery, the anthem, the advice, the
# television and the achievements, the chart's series and ranges, and opens every screen of the settings
# page (options, cloud save and load, leaderboards, achievements, other computers, licences) with the
# promotion row under them. Each long frame is printed with how its time went (the game's update, the
# painting, the presenting) beside the last thing the script did before it, and the frames over 17 ms are
# counted by the part that took longest.
# Needs: Xvfb, xdotool, python3 (the time server). Usage: bench/measure-frames.sh [SECONDS=300]
set -euo pipefail
cd "$(dirname "$0")/.."
TOTAL=${1:-300}
HALF=$((TOTAL / 2))
OUT=$(mktemp -d)

case "$(uname -m)" in aarch64|arm64) RID=linux-arm64 ;; *) RID=linux-x64 ;; esac
# TOVARIX_FRAMES_BIN names a folder the game was already published to (to measure one build again).
if [ -n "${TOVARIX_FRAMES_BIN:-}" ]; then
  ln -s "$(realpath "$TOVARIX_FRAMES_BIN")" "$OUT/bin"
else
  dotnet publish -c Release -r "$RID" src/Tovarix.Desktop -o "$OUT/bin" >/dev/null
  dotnet build-server shutdown >/dev/null 2>&1 || true
fi

. bench/private-display.sh
# TOVARIX_FRAMES_KEEP=1 keeps the data folder (the game's log, the save) and says where.
TIME_SERVER=""
trap 'kill $XVFB 2>/dev/null || true; [ -n "$TIME_SERVER" ] && kill "$TIME_SERVER" 2>/dev/null; if [ -n "${TOVARIX_FRAMES_KEEP:-}" ]; then echo "kept $OUT"; else rm -rf "$OUT"; fi' EXIT
private_display "$OUT" 1024x1024x24

# The leaderboards open only once a network time server has answered: a private one answers with this
# machine's clock, on a loopback address of its own (port 123 is the protocol's), which it writes down.
python3 - "$OUT/time-server" <<'PY' &
import random, socket, struct, sys, time
for _ in range(50):
    host = "127.%d.%d.%d" % (random.randint(1, 254), random.randint(1, 254), random.randint(1, 254))
    s = socket.socket(socket.AF_INET, socket.SOCK_DGRAM)
    try:
        s.bind((host, 123))
        break
    except OSError:
        s.close()
else:
    sys.exit("no free loopback address for the time server")
open(sys.argv[1], "w").write(host)
while True:
    _, peer = s.recvfrom(512)
    now = time.time() + 2208988800
    reply = bytearray(48)
    reply[0], reply[1] = 0x1C, 1  # no warning, version 3, server; stratum 1
    struct.pack_into("!II", reply, 40, int(now), int((now % 1) * 2**32))
    s.sendto(reply, peer)
PY
TIME_SERVER=$!
for _ in $(seq 50); do [ -s "$OUT/time-server" ] && break; sleep 0.1; done

# A window that went (the session ended, or a press quit the game) must not end the script.
click() { xdotool mousemove --window "$WIN" "$1" "$2" mousedown 1 2>/dev/null || true; sleep 0.05; xdotool mouseup 1 2>/dev/null || true; sleep "${3:-0.4}"; }
key() { xdotool key --window "$WIN" "$1" 2>/dev/null || true; sleep "$2"; }
# The point of a control (bench/frames-points.txt, checked against the layout by the tests): press NAME STATE [WAIT].
press() {
  local at
  at=$(awk -v n="$1" -v s="$2" '$1 == n && $2 == s { print $3, $4; exit }' bench/frames-points.txt)
  [ -n "$at" ] || { echo "no point for $1 ($2) in bench/frames-points.txt" >&2; exit 1; }
  # shellcheck disable=SC2086
  click $at "${3:-0.4}"
}
# What the script did when: each long frame is put beside the last action before it.
act() { echo "$(echo "$EPOCHREALTIME - $T0" | bc -l) $*" >> "$ACTIONS"; }
# TOVARIX_FRAMES_SHOTS=DIR saves what the window shows after each screen opened in the first round (needs
# ImageMagick's import), to see that the presses opened what they name.
shot() { if [ -n "${TOVARIX_FRAMES_SHOTS:-}" ] && [ ! -e "$TOVARIX_FRAMES_SHOTS/$SHOT_PREFIX$1.png" ]; then import -window root "$TOVARIX_FRAMES_SHOTS/$SHOT_PREFIX$1.png" 2>/dev/null || true; fi; }
session_time() { echo "$EPOCHREALTIME - $T0" | bc -l | cut -d. -f1; }

# One round of everything: every page, the main page's cards, the chart's series and ranges, and every
# screen the settings page opens. A screen is closed with Escape, then key 8 brings back the settings page
# in case there was none to close (Escape on another page goes back to the main one).
round() {
  act "page 1"; key 1 0.5
  act "steal taps"; for i in $(seq 10); do click $((268 + i % 5)) 429 0.15; done
  act "lottery"; press LottoButton 0 1
  act "anthem"; press HymnButton 0 1.5
  act "advice"; press AdviceButton 0 1
  [ "$ADS" = 0 ] && { act "television (no ads: a message)"; press ZombieTVButton 0 1; }
  act "achievements open"; press AchievementsButton 0 1.5; shot achievements
  act "achievements close"; press CloseBottomButton achievements 1
  for page in 2 3 4 5 6; do
    act "page $page"; key "$page" 1
    act "page $page first card"; click 270 260 0.6
  done
  act "page 7"; key 7 1
  shot chart
  for i in 0 1 2 3 4; do act "chart series $i"; press "Series$i" 6 0.6; done
  for i in 0 1 2; do act "chart range $i"; press "Range$i" 6 0.6; done
  act "page 8 (the promotion row)"; key 8 1.2; shot settings
  act "cloud save"; press CloudSaveButton 7 2
  for screen in OptionsButton CloudLoadButton LeaderboardButton AchievementsButton ComputersButton LicencesButton; do
    act "open $screen"; press "$screen" 7 2.5; shot "$screen"
    if [ "$screen" = CloudLoadButton ]; then act "load the first saved game"; press Choose saved 2; shot loaded; fi
    act "close $screen"; key Escape 0.8
    act "page 8"; key 8 0.8
  done
}

drive() { # pid: until the game quits
  if [ "$ADS" = 1 ]; then
    # The ads consent is asked at the first start; the start-up interstitial comes after 55 s of a quiet
    # player; the television then plays a rewarded video of 15 s.
    sleep 1; shot consent; act "consent yes"; press AdConsentYes consent 1
    act "page 1"; key 1 0.5
    for page in 2 3 4 5 6 7 8 1; do act "page $page"; key "$page" 1.2; done
    act "anthem"; press HymnButton 0 1.5
    act "lottery"; press LottoButton 0 1
    act "quiet, for the interstitial"; while [ "$(session_time)" -lt 70 ]; do sleep 0.5; done
    shot interstitial
    act "interstitial close"; key Escape 1
    # Had there been no ad, Escape asked to leave the game: any key stays.
    act "page 1 (or stay)"; key 1 1
    act "television (rewarded video)"; press ZombieTVButton 0 3; shot rewarded; sleep 15
  else
    # A save a minute old or more is reported at the start; a click anywhere closes the report.
    shot away; act "away report close"; click 270 480 1
  fi
  while kill -0 "$1" 2>/dev/null; do round; done
}
field() { sed -n "s/.*\"$2\": *\([-0-9.]*\).*/\1/p" "$1" | head -1; }

echo "$(date -u +%FT%TZ)  $(nproc) cores  load average $(cut -d' ' -f1-3 /proc/loadavg)  $TOTAL s in two sessions"
for session in 1 2; do
  stats="$OUT/session-$session.stats"
  ACTIONS="$OUT/session-$session.actions"
  SHOT_PREFIX="$session-"
  # The first session plays with the house ads (consent, interstitial, rewarded video); the second, after
  # 65 s away (the report tells of a minute or more), loads the first's save and shows the away report.
  if [ "$session" = 1 ]; then ADS=1; ads=(); else ADS=0; ads=(--no-ads); sleep 65; fi
  "$OUT/bin/Tovarix" --data-dir "$OUT/data" --size 540x960 --seconds "$HALF" --stats "$stats" "${ads[@]}" \
    --time-servers "$(cat "$OUT/time-server")" >/dev/null 2>&1 &
  pid=$!
  WIN=""
  for _ in $(seq 100); do WIN=$(xdotool search --name "Tovarix Simulator" 2>/dev/null | head -1 || true); [ -n "$WIN" ] && break; sleep 0.1; done
  T0=$EPOCHREALTIME
  sleep 2
  # The driver stops when the game does, even in the middle of a round.
  drive "$pid" &
  driver=$!
  code=0; wait "$pid" || code=$?
  kill "$driver" 2>/dev/null || true
  wait "$driver" 2>/dev/null || true
  elapsed=$(session_time)
  # A game that ended early, or crashed as it ended (139: a segmentation fault), is said so.
  if [ "$elapsed" -lt $((HALF - 5)) ] || [ "$code" != 0 ]; then echo "session $session: the game ended after $elapsed s (exit code $code)"; fi
  printf 'session %d  frames %6d  longest %6.1f ms  within 17 ms %6.2f %%  within 33 ms %6.2f %%\n' "$session" \
    "$(field "$stats" framesTimed)" "$(field "$stats" longestFrameMs)" \
    "$(echo "$(field "$stats" framesWithin17MsShare) * 100" | bc -l)" "$(echo "$(field "$stats" framesWithin33MsShare) * 100" | bc -l)"
  echo "    frames over 17 ms by their longest part: $(sed -n '/"framesOver17MsBy"/,/}/p' "$stats" | grep -o '"[a-z]*": [0-9]*' | tr -d '"' | paste -sd, - | sed 's/,/, /g')"
  # A session with no frame over 33 ms lists none: grep finding nothing must not end the script.
  sed -n '/"longFrames"/,/]/p' "$stats" | { grep -o '"[0-9.]* s: [0-9]* ms[^"]*"' || true; } | tr -d '"' | while read -r at _ ms _ parts; do
    printf '    over 33 ms at %6.1f s: %4d ms %s  after: %s\n' "$at" "$ms" "$parts" \
      "$(awk -v t="$at" '$1 <= t { last = $0 } END { sub(/^[^ ]* /, "", last); print last }' "$ACTIONS")"
  done
  # The game's warnings and errors of this session (its log starts afresh at each start).
  awk '$3 != "Info" && $3 != "Debug"' "$OUT/data/tovarix.log" 2>/dev/null | sed 's/^/    log: /' | head -20
done
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
echo "goals: the longest frame <= 33 ms, 99 % of frames within 17 ms"
