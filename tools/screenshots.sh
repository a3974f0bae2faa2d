#!/usr/bin/env bash
# Takes the README's screenshots (docs/screenshots) from the built game in a real window under Xvfb, driving
# it by pointer with xdotool where a scene is reached by play. Build first: dotnet build Clearway.sln -c Release
#   bash tools/screenshots.sh [OUT_DIR]        (default docs/screenshots)
set -euo pipefail
cd "$(dirname "$0")/.."
OUT="$(mkdir -p "${1:-docs/screenshots}" && cd "${1:-docs/screenshots}" && pwd)"
GAME="$PWD/src/Clearway/bin/Release/net10.0/Clearway.dll"
[ -f "$GAME" ] || { echo "screenshots: build the game first (no $GAME)"; exit 1; }
for tool in xvfb-run xdotool python3; do command -v "$tool" >/dev/null || { echo "screenshots: $tool is missing"; exit 1; }; done

if [ -z "${CLEARWAY_SHOTS_SCREEN:-}" ]; then
  CLEARWAY_SHOTS_SCREEN=1 exec xvfb-run -a -s "-screen 0 1280x1400x24" bash "$0" "$OUT"
fi

data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
game() { dotnet "$GAME" --data-dir "$data/$1" --seed 11 "${@:2}" > "$data/$1.log" 2>&1; }
# A real press: down, a tenth of a second, up. Coordinates are the 540 x 960 window's.
click() { xdotool mousemove --window "$window" "$1" "$2" mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.3; }
drag() {
  xdotool mousemove --window "$window" "$1" "$2" mousedown 1; sleep 0.1
  for i in 1 2 3 4 5 6 7 8; do xdotool mousemove --window "$window" $(( $1 + ($3 - $1) * i / 8 )) $(( $2 + ($4 - $2) * i / 8 )); sleep 0.03; done
  sleep 0.1; xdotool mouseup 1; sleep 0.5
}
await_window() { for _ in $(seq 50); do window="$(xdotool search --name '^Clearway$' 2>/dev/null | head -1)" && [ -n "$window" ] && return; sleep 0.1; done; echo "screenshots: no window"; exit 1; }

# A new player's first start, and the end of the first level as autoplay finishes it.
game player --frames 150 --screenshot "$OUT/first-level.png"
game complete --autoplay 1 --screenshot "$OUT/level-complete.png"

# A player with the first 20 levels of region 1 done with three stars.
cp -r "$data/player" "$data/progress"
python3 - "$data/progress/prefs.db" <<'PY'
import sqlite3, sys
db = sqlite3.connect(sys.argv[1])
for level in range(1, 21):
    db.execute("insert or replace into prefs(key, ival) values (?, 3)", (f"Region1Level{level}",))
db.commit()
PY
game progress --frames 120 --screenshot "$OUT/main-menu.png"
game progress --scene RegionSelect --frames 120 --screenshot "$OUT/regions.png"
game progress --scene LevelSelect --frames 120 --screenshot "$OUT/levels.png"

# Level 21 from its tile, two blocks moved.
game progress --scene LevelSelect --frames 420 --screenshot "$OUT/play.png" &
await_window
sleep 2
click 80 365
sleep 1.5
drag 236 360 170 360
drag 266 420 332 420
wait
for shot in first-level level-complete main-menu regions levels play; do
  python3 .ci/check-png.py "$OUT/$shot.png" >/dev/null || exit 1
done
grep -q "Region 1 · Level 21\|Scene 'Game' loaded" "$data/progress.log" || { echo "screenshots: the level was not opened"; cat "$data/progress.log"; exit 1; }
echo "screenshots: written to $OUT"
