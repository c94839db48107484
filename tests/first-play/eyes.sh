# What the first-time player sees and does: screenshots read with OCR, keys and clicks through
# xdotool. Sourced by player.sh; needs $out (the folder for screenshots and the log).

scale=2   # screenshots are enlarged before OCR: the HUD's small text reads much better

say() { echo "first-play: $*" | tee -a "$out/play.log" >&2; }

# Takes a screenshot and reads every word on it (with its box) into $out/words.tsv and $out/now.txt.
look() {
  import -window root "$out/now.png" 2>/dev/null || return 1
  convert "$out/now.png" -colorspace Gray -resize $((scale * 100))% "$out/gray.png"
  tesseract "$out/gray.png" "$out/words" --psm 3 tsv >/dev/null 2>&1 || true
  awk -F'\t' 'NR > 1 && $12 != "" { printf "%s ", $12 }' "$out/words.tsv" > "$out/now.txt"
}

# True when the last look saw the pattern (extended regex, any case).
sees() { grep -qiE "$1" "$out/now.txt"; }

# Looks until the pattern shows, at most $2 seconds; false when it never did.
wait_for() {
  local pattern=$1 limit=${2:-20} start=$SECONDS
  while (( SECONDS - start < limit )); do
    look && sees "$pattern" && return 0
    sleep 0.3
  done
  return 1
}

# Keeps the photo of this moment: the closing note shows the player's view at each step.
keep() { cp "$out/now.png" "$out/$1.png"; }

hold() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; }
tap() { hold "$1" 0.2; }

# Clicks the middle of the first word on screen that matches the pattern; false when none does.
click_word() {
  local box
  box=$(awk -F'\t' -v p="$1" 'NR > 1 && tolower($12) ~ tolower(p) { print $7, $8, $9, $10; exit }' "$out/words.tsv")
  [ -n "$box" ] || return 1
  set -- $box
  local x=$(( ($1 + $3 / 2) / scale )) y=$(( ($2 + $4 / 2) / scale ))
  xdotool mousemove "$x" "$y"; sleep 0.1; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1
}

# Clicks a point of the screen (a person clicks where the text invites them to).
click_at() { xdotool mousemove "$1" "$2"; sleep 0.1; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; }

# A fresh screenshot into $out/now.png (no reading).
snap() { import -window root "$out/now.png" 2>/dev/null; }

# Reads the words in one rectangle (x y w h) of the last snap.
read_box() {
  convert "$out/now.png" -crop "$3x$4+$1+$2" +repage -colorspace Gray -resize 300% "$out/box.png"
  tesseract "$out/box.png" - --psm 6 2>/dev/null | tr '\n' ' '
}

# What the last snap shows in a rectangle, as see.py makes it out: see KIND X Y W H, KIND arrow or orange.
see() {
  convert "$out/now.png" -crop "$4x$5+$2+$3" +repage ppm:- | python3 "$here/see.py" "$1" "$2" "$3"
}
