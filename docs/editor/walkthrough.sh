#!/bin/bash
# Plays the walkthrough of docs/editor.md on the real window by X input, times it and takes its
# pictures: a fresh level of five pieces is made, test-played, won and saved, then found in
# "My levels". Needs xdotool and ImageMagick's import; run it under a display the size of the
# window, from the repository's root:
#   xvfb-run -a -s "-screen 0 540x960x24" docs/editor/walkthrough.sh [OUT_DIR]
set -eu
OUT=${1:-docs/editor}
DATA=$(mktemp -d)
trap 'kill $GAME 2>/dev/null || true; rm -rf "$DATA"' EXIT
dotnet build src/Inkshield -v quiet -nologo > /dev/null
dotnet run --project src/Inkshield --no-build -- edit --data-dir "$DATA" > "$DATA/console.log" 2>&1 &
GAME=$!
W=
for _ in $(seq 1 150); do
  W=$(xdotool search --name Inkshield 2>/dev/null | head -1 || true)
  [ -n "$W" ] && break
  sleep 0.2
done
[ -n "$W" ] || { echo "no window" >&2; exit 1; }
sleep 4
xdotool windowfocus "$W" 2>/dev/null || true

# Window pixels: a palette cell i is at (15 + 30 i, 75) in the first row; the stage's point (x, y)
# in metres is at (270 + 60 x, 480 - 60 y).
at() { xdotool mousemove --window "$W" "$1" "$2"; }
drag() {
  at "$1" "$2"; sleep 0.15; xdotool mousedown 1; sleep 0.15
  for s in 1 2 3 4 5 6; do at $(($1 + ($3 - $1) * s / 6)) $(($2 + ($4 - $2) * s / 6)); sleep 0.05; done
  sleep 0.15; xdotool mouseup 1; sleep 0.3
}
start=$(date +%s.%N)
drag 15 75 270 852    # the ground, at (0, -6.2)
drag 345 75 270 798   # the pup on it, at (0, -5.3)
drag 195 75 180 738   # a post left of the pup, at (-1.5, -4.3)
drag 195 75 360 738   # and one right of it, at (1.5, -4.3)
drag 465 75 288 300   # the rock high above, at (0.3, 3)
placed=$(date +%s.%N)
import -window "$W" "$OUT/five-pieces.png"

xdotool key F5; sleep 2
at 138 624; sleep 0.2; xdotool mousedown 1   # a roof across the posts' tops, at y -2.4
for x in $(seq 138 12 402); do at "$x" 624; sleep 0.03; done
xdotool mouseup 1
sleep 1.2
import -window "$W" "$OUT/test-play.png"
sleep 8                                       # the countdown runs out: the pup is safe
import -window "$W" "$OUT/won.png"
xdotool key Escape; sleep 1
xdotool key ctrl+s
for _ in $(seq 1 50); do [ -f "$DATA/levels/My level.solution.json" ] && break; sleep 0.1; done
saved=$(date +%s.%N)
sleep 1
import -window "$W" "$OUT/saved.png"

xdotool key Escape; sleep 2                   # to the Menu, and on to "My levels"
at 365 180; xdotool click 1; sleep 1.5
import -window "$W" "$OUT/my-level.png"
echo "placing: $(echo "$placed - $start" | bc) s; placing, test-play, win and save: $(echo "$saved - $start" | bc) s"
[ -f "$DATA/levels/My level.solution.json" ] && echo "saved as finished" || { echo "not saved as finished" >&2; exit 1; }
