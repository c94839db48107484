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

wait_for 'PLAY' 30 || fail "no main menu"
keep 00-menu
click_word '^PLAY$' || fail "no PLAY button to click"
say "clicked PLAY"
wait_for 'start|tap' 40 || fail "no briefing"
keep 01-briefing
# The briefing types itself out; a click shows the rest, the next one starts the level.
click_at 640 360
wait_for 'to start' 10 || fail "the briefing never invited a tap"
click_at 640 360
sleep 2
look; keep 02-level
alive
