#!/usr/bin/env bash
# A first-time player wins level 1: the game in a real window under a virtual screen, played
# with real key and mouse events, and nothing known but what the screen says. Each tutorial page
# is followed as it reads; no retries. Prints "first-play: won level 1 in N s" and exits 0 on a win.
#   bash tests/first-play/run.sh [OUTDIR]      (from the checkout's root)
# Needs xvfb-run, xdotool, ImageMagick, tesseract and python3 (CI installs them).
set -euo pipefail
cd "$(dirname "$0")/../.."
out=${1:-$(mktemp -d -t first-play.XXXXXX)}
mkdir -p "$out"
for tool in xvfb-run xdotool import convert tesseract python3; do
  command -v "$tool" >/dev/null || { echo "first-play: $tool is missing" >&2; exit 2; }
done
dotnet build -c Release src/DigHaul -nologo -v q >"$out/build.log" 2>&1 || { cat "$out/build.log"; exit 2; }
echo "first-play: screenshots and log in $out" >&2
# A virtual screen that fails to start or to take the game's window is tried again (at most three
# times, each with a fresh game and no saved progress); once the game has its window, the play is
# never repeated: its outcome is the run's.
for attempt in 1 2 3; do
  rm -rf "$out/data" "$out/played"
  status=0
  xvfb-run -a -s "-screen 0 1280x720x24" bash tests/first-play/player.sh "$out" || status=$?
  [ -e "$out/played" ] && exit "$status"
  echo "first-play: no usable virtual screen (attempt $attempt, exit $status)" >&2
  sleep 2
done
exit 3
