#!/usr/bin/env bash
# The player: starts the game with no saved progress, and plays level 1 from the main menu as its
# screens say. Runs inside the virtual screen; $1 is the folder for screenshots and the log.
set -u
out=$1
here=$(dirname "$0")
. "$here/eyes.sh"
begin=$SECONDS

dotnet src/DigHaul/bin/Release/net10.0/DigHaul.dll --data-dir "$out/data" >"$out/game.log" 2>&1 &
game=$!
trap 'kill $game 2>/dev/null; wait $game 2>/dev/null' EXIT

fail() { say "lost: $*"; keep failed; exit 1; }
alive() { kill -0 $game 2>/dev/null || fail "the game closed"; }

# A window first: a virtual screen that went away under us is no fault of the game's (exit 3, run.sh starts another).
for _ in $(seq 1 60); do
  xdotool search --name 'Dig & Haul' >/dev/null 2>&1 && break
  kill -0 $game 2>/dev/null || { say "the game could not open its window: $(tail -n 2 "$out/game.log" | tr '\n' ' ')"; exit 3; }
  sleep 0.5
done
touch "$out/played"

wait_for 'PLAY' 30 || fail "no main menu"
keep 00-menu
click_word '^PLAY$' || fail "no PLAY button to click"
say "clicked PLAY"
wait_for 'LEVEL 1' 40 || fail "no briefing"
keep 01-briefing
# The briefing types itself out; a click shows the rest, the next one starts the level.
if ! sees 'to start'; then
  click_at 640 360
  wait_for 'to start' 10 || fail "the briefing never invited a tap"
fi
click_at 640 360
sleep 2
look; keep 02-level
alive

# Where things are on the screen of the level (1280x720): the tutorial's line under the mission
# counter, the distance under the map, the bucket's icon under the fuel gauge.
page() { snap; read_box 250 84 706 66; }
distance() { read_box 1056 232 200 48 | grep -o '[0-9]\+' | head -1; }
bucket() { read_box 24 152 150 60; }

# The first time, a panel lists the controls: read, then away with it.
if sees 'GOT'; then click_word '^GOT' && say "read the controls and closed them"; sleep 0.5; fi

# Follows the green arrow with the accelerator held: steers whichever way it points, until the
# distance is down to a metre or starts to grow again; then brakes and stops.
drive_to_target() {
  local best=999 d a turned=0 still=0 hold_for
  xdotool keydown Up
  for _ in $(seq 1 200); do
    alive
    snap
    a=$(see arrow 320 390 640 330)
    d=$(distance)
    if [ -n "$d" ]; then
      (( d <= 1 )) && break
      if (( d < best )); then best=$d; still=0
      elif (( d > best + 1 && best < 12 )); then break
      else still=$(( still + 1 )); (( still > 12 )) && break
      fi
    fi
    if [ "$a" != none ] && [ -n "$a" ] && (( a < -10 || a > 10 )); then
      # Held about as long as the turn the arrow asks for takes (a steer turns the machine some 20 degrees a second).
      hold_for=$(awk -v a="$a" 'BEGIN { t = (a < 0 ? -a : a) / 35; if (t < 0.25) t = 0.25; if (t > 2) t = 2; print t }')
      if (( a < 0 )); then hold Left "$hold_for"; else hold Right "$hold_for"; fi
      turned=1
    fi
  done
  xdotool keyup Up
  (( turned )) || hold Left 0.2
  hold Down 0.4
  sleep 2
  say "stopped at ${d:-?} m from the target (closest ${best} m)"
}

# Lowers the arm, then tips the bucket into the sand until its icon says it is full.
dig() {
  hold F 3
  for _ in 1 2 3 4 5 6; do
    snap; [[ $(bucket) == *FULL* ]] && { say "the bucket is full"; return 0; }
    hold G 1
  done
  hold F 2
}

# The pour counter's figures ("1 / 2" reads 12): what changes when a load goes in.
count() { read_box 540 14 200 66 | tr -cd '0-9'; }

# Raises the bucket, turns it over the orange dumpster and lowers it there until the pour counts.
# Seen from the work view the bucket hangs a little left of the middle of the picture: the
# dumpster is under it when the dumpster stands there.
pour() {
  local before o x key=E
  snap; before=$(count)
  hold R 2.5
  for _ in $(seq 1 30); do
    snap
    o=$(see orange 0 150 1280 460)
    if [ "$o" = none ]; then hold $key 0.5; continue; fi
    x=${o%% *}
    if (( x > 700 )); then hold E 0.3; key=E
    elif (( x > 645 )); then hold E 0.15; key=E
    elif (( x < 540 )); then hold Q 0.3; key=Q
    elif (( x < 595 )); then hold Q 0.15; key=Q
    else break; fi
  done
  keep 07-over-the-dumpster
  for _ in $(seq 1 10); do
    hold F 0.5
    snap
    [ "$(count)" != "$before" ] && { say "poured: $(read_box 540 14 200 66)"; return 0; }
  done
  say "no pour yet: the counter still reads $(read_box 540 14 200 66)"
}

done_pages=""
while (( SECONDS - begin < 900 )); do
  alive
  text=$(page)
  case "$text" in
    *ccelerator*) say "page: $text"; keep 03-accelerate; hold Up 1.5 ;;
    *Steer*|*"hand brake"*) say "page: $text"; keep 04-drive; drive_to_target; tap H; sleep 2 ;;
    *FULL*) say "page: $text"; keep 05-dig; dig ;;
    *pour*) say "page: $text"; keep 06-pour; pour ;;
    *)
      look
      if sees 'JOB DONE'; then
        keep 09-won
        say "won level 1 in $(( SECONDS - begin )) s"
        exit 0
      fi
      sees 'JOB FAILED' && fail "the job failed: $(cat "$out/now.txt")"
      sleep 1 ;;
  esac
done
fail "no win within 15 minutes"
