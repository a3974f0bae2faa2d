#!/usr/bin/env bash
# Inside an X display: a new player's first start, level 1 played by the real pointer (xdotool), Esc pressed while
# the main block drives out, and the game left to end by itself. The caller reads prefs.db afterwards.
#   .ci/esc-during-runoff.sh GAME_DLL DATA_DIR OUT_DIR
set -uo pipefail
GAME="$1" DATA="$2" OUT="$3"
log="$OUT/esc-during-runoff-game.log"
dotnet "$GAME" --data-dir "$DATA" --frames 900 --screenshot "$OUT/esc-during-runoff.png" > "$log" 2>&1 &
game=$!
wid=""
for _ in $(seq 1 300); do
  grep -q "Scene 'Game' loaded" "$log" 2>/dev/null && wid="$(xdotool search --name '^Clearway' 2>/dev/null | head -1)"
  [ -n "$wid" ] && break
  kill -0 "$game" 2>/dev/null || break
  sleep 0.2
done
if [ -z "$wid" ]; then echo "the play scene did not come up"; cat "$log"; kill "$game" 2>/dev/null; exit 1; fi
sleep 1
# The 540 × 960 window: level 1's upright block stands in column 4, rows 0 to 2 (centre 366, 598); three rows up frees the way.
xdotool mousemove --window "$wid" 366 598; sleep 0.1
xdotool mousedown 1; sleep 0.1
for y in 570 540 510 480 450 420 400; do xdotool mousemove --window "$wid" 366 "$y"; sleep 0.03; done
sleep 0.1
xdotool mouseup 1
sleep 0.3
xdotool key Escape
wait "$game"
code=$?
grep -E "Scene|run-off|rror" "$log"
grep -q "Left during its run-off: region 1 level 1 kept as solved" "$log" || { echo "Esc did not come during the run-off"; exit 1; }
exit "$code"
