#!/usr/bin/env bash
# The first frame of a start with a remembered window size, under a window manager (openbox): the window is
# first seen at its settled size, with no strip of another colour beside a picture of the size it opened at.
# Run inside an X server (xvfb-run); the screen is read many times while the game starts.
#   .ci/first-frame.sh GAME_DLL OUT_DIR
set -uo pipefail
GAME="$1"; OUT="$2"
mkdir -p "$OUT"
data="$(mktemp -d)"
trap 'rm -rf "$data"; [ -n "${wm:-}" ] && kill "$wm" 2>/dev/null' EXIT
openbox > /dev/null 2>&1 & wm=$!
sleep 1
# A first start leaves the window at 1280 x 800; the next start opens with no --window and takes that size.
dotnet "$GAME" --data-dir "$data" --window 1280x800 --frames 30 > "$OUT/first-frame-prepare.log" 2>&1 || { echo "first-frame: the preparing start failed"; exit 1; }
rm -f "$OUT"/first-frame-screen-*.png
( for i in $(seq -w 1 40); do import -window root "$OUT/first-frame-screen-$i.png" 2>/dev/null; done ) & reader=$!
dotnet "$GAME" --data-dir "$data" --frames 1 --screenshot "$OUT/first-frame.png" > "$OUT/first-frame.log" 2>&1
code=$?
wait "$reader"
failures=0
[ "$code" -eq 0 ] || { echo "first-frame: the start exited with $code"; failures=$((failures + 1)); }
size="$(identify -format '%wx%h' "$OUT/first-frame.png" 2>/dev/null)"
[ "$size" = "1280x800" ] || { echo "first-frame: the first frame was drawn at $size, not at the remembered 1280x800"; failures=$((failures + 1)); }
# A strip the window shows before its picture fills it is white (or the screen's black beside a picture that
# is too small); the title bar's letters are the only white a good start shows.
worst=0
for shot in "$OUT"/first-frame-screen-*.png; do
  white="$(convert "$shot" -fill black +opaque white -fill white -opaque white -format '%[fx:mean*100]' info: 2>/dev/null)"
  white="${white%.*}"
  [ "${white:-0}" -gt "$worst" ] && worst="$white"
done
echo "first-frame: first frame $size; the most white any reading of the screen showed: $worst %"
[ "$worst" -lt 2 ] || { echo "first-frame: a strip showed while the window settled"; failures=$((failures + 1)); }
rm -f "$OUT"/first-frame-screen-*.png
[ "$failures" -eq 0 ]
