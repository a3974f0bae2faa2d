#!/usr/bin/env bash
# Takes the README's screenshots (docs/screenshots) from the built game in a real window under Xvfb, driving
# it by pointer with xdotool where a scene is reached by play; ImageMagick's convert reads the play picture back
# for its check. Build first (the game and the level tool): dotnet build Clearway.sln -c Release
#   bash tools/screenshots.sh [OUT_DIR]        (default docs/screenshots)
set -euo pipefail
cd "$(dirname "$0")/.."
OUT="$(mkdir -p "${1:-docs/screenshots}" && cd "${1:-docs/screenshots}" && pwd)"
GAME="$PWD/src/Clearway/bin/Release/net10.0/Clearway.dll"
TOOL="$PWD/tools/Clearway.LevelTool/bin/Release/net10.0/Clearway.LevelTool.dll"
for built in "$GAME" "$TOOL"; do [ -f "$built" ] || { echo "screenshots: build first (no $built)"; exit 1; }; done
for tool in xvfb-run xdotool python3 convert; do command -v "$tool" >/dev/null || { echo "screenshots: $tool is missing"; exit 1; }; done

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
# Waits for a line of the game's log (it prints every scene it loads).
await_log() { local log="$data/${2:-progress}.log"; for _ in $(seq 100); do grep -qF "$1" "$log" && return; sleep 0.1; done; echo "screenshots: no \"$1\" in the log"; cat "$log"; exit 1; }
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
game progress --scene Settings --frames 120 --screenshot "$OUT/settings.png"

# The pause over level 21, opened by its key.
game progress --scene Game --frames 100000 &
run=$!
await_window
await_log "Scene 'Game' loaded"
sleep 1.5
xdotool windowfocus --sync "$window" key p
sleep 0.8
import -window "$window" "$OUT/pause.png"
kill -TERM "$(pgrep -P "$run" | head -1)"
wait "$run" || { echo "screenshots: the pause run failed"; cat "$data/progress.log"; exit 1; }

# Level 21 of region 1 (level file 21: region r's level l is file r x l), opened from its tile, part-way
# through: the first moves of its shortest solution, found by the level tool and dragged by the pointer, all but
# the last, so the level is still in play. Where to press and where to let go comes from the level file and the
# route; the picture is then checked cell by cell against the board those moves leave.
level=21
route="$(dotnet "$TOOL" solve "src/Clearway/Resources/Levels/$level")" || { echo "screenshots: $route"; exit 1; }
board() { python3 "$data/board.py" "$1" "src/Clearway/Resources/Levels/$level" "$route" "${@:2}"; }
cat > "$data/board.py" <<'PY'
import math, re, subprocess, sys
mode, level_file, route = sys.argv[1:4]
# The play scene's layout in the 540 x 960 window: its camera's half height (GameScene.CameraHalfHeight) in
# world units, the centre of cell (0, 0) (GameScene.BoardOrigin) and the board's tilt about its x axis (Game).
W, H, HALF_HEIGHT, ORIGIN, TILT = 540, 960, 7.5, (-2.5, -2.8), math.radians(20)
PPU = H / 2 / HALF_HEIGHT
def screen(x, y):
    return W / 2 + PPU * (ORIGIN[0] + x), H / 2 - PPU * (ORIGIN[1] + y * math.cos(TILT))
# A level line: column counted from the exit side, row, horizontal flag, main flag, length. The anchor is a
# horizontal block's cell nearest the exit and a vertical block's bottom cell.
blocks = {}
for number, line in enumerate(open(level_file).read().split("\n"), 1):
    if line.strip():
        c, r, o, _, n = (int(line[i]) for i in range(0, 10, 2))
        blocks[number] = [5 - c, r, o == 1, n]
def cells(b):
    x, y, horizontal, n = b
    return {(x - i, y) if horizontal else (x, y + i) for i in range(n)}
moves = [tuple(map(int, m)) for m in re.findall(r"#(\d+) \((\d),(\d)\)->\((\d),(\d)\)", route)]
made = moves if mode == "all" else moves[:min(3, len(moves) - 1)]
if not made:
    sys.exit(f"screenshots: the level's shortest way out has {len(moves)} move(s); no picture of it in play")
if mode in ("drags", "all"):
    # The drag moves a block by the pointer's world movement, untilted: a cell is PPU pixels either way.
    for line_no, fx, fy, tx, ty in made:
        x, y = screen(fx, fy)
        print(round(x), round(y), round(x + PPU * (tx - fx)), round(y - PPU * (ty - fy)))
    sys.exit()
for line_no, fx, fy, tx, ty in made:
    b = blocks[line_no]
    assert (b[0], b[1]) == (fx, fy), f"move of line {line_no} starts at ({fx}, {fy}), the block is at ({b[0]}, {b[1]})"
    b[0], b[1] = tx, ty
full = set().union(*(cells(b) for b in blocks.values()))
# Empty cells are dark slate, every block is bright in at least one channel; a patch round each cell's centre.
rgb = subprocess.run(["convert", sys.argv[4], "-depth", "8", "rgb:-"], capture_output=True, check=True).stdout
assert len(rgb) == W * H * 3, "the picture is not the 540 x 960 window"
wrong = []
for y in range(6):
    for x in range(6):
        cx, cy = (round(v) for v in screen(x, y))
        patch = [max(rgb[3 * ((cy + j) * W + cx + i):3 * ((cy + j) * W + cx + i) + 3]) for i in range(-6, 7) for j in range(-6, 7)]
        if (sum(patch) / len(patch) > 110) != ((x, y) in full):
            wrong.append((x, y))
if wrong:
    sys.exit(f"screenshots: {sys.argv[4]} does not show the board after {len(made)} moves; wrong cells (x, y from the bottom left): {wrong}")
print(len(made))
PY
drags="$(board drags)"
game progress --scene LevelSelect --frames 600 --screenshot "$OUT/play.png" &
play=$!
await_window
await_log "Scene 'LevelSelect' loaded"
sleep 1
click 80 365
await_log "Scene 'Game' loaded"
grep -q "\"LoadLevel\".*\"level\":$level,\"region\":1}" "$data/progress/analytics.jsonl" || { echo "screenshots: the tile did not open level $level"; exit 1; }
sleep 1.5
while read -r x1 y1 x2 y2; do drag "$x1" "$y1" "$x2" "$y2"; done <<< "$drags"
kill -0 "$play" 2>/dev/null || { echo "screenshots: the game ended before the moves were made (raise --frames)"; exit 1; }
wait "$play" || { echo "screenshots: the play run failed"; cat "$data/progress.log"; exit 1; }

# The same level played to its end by every move of the route; then its solution from the end panel, stepped two
# moves in by the arrow key; then the statistics of it all.
all="$(board all)"
cp -r "$data/progress" "$data/solution"
game solution --scene LevelSelect --frames 100000 &
run=$!
await_window
await_log "Scene 'LevelSelect' loaded" solution
sleep 1
click 80 365
await_log "Scene 'Game' loaded" solution
sleep 1.5
while read -r x1 y1 x2 y2; do drag "$x1" "$y1" "$x2" "$y2"; done <<< "$all"
sleep 3
grep -q '"Finish_level".*"level":21' "$data/solution/analytics.jsonl" || { echo "screenshots: level $level was not won"; exit 1; }
click 270 670
sleep 0.5
for _ in 1 2; do xdotool keydown Right; sleep 0.1; xdotool keyup Right; sleep 0.4; done
sleep 0.5
import -window "$window" "$OUT/solution.png"
# The game ends on SIGTERM as at its close button; the signal goes to the game itself, not the shell that runs it.
kill -TERM "$(pgrep -P "$run" | head -1)"
wait "$run" || { echo "screenshots: the solution run failed"; cat "$data/solution.log"; exit 1; }
game solution --scene Statistics --frames 120 --screenshot "$OUT/statistics.png"

# The landscape arrangement, in a 1280 x 720 window (from copies of the folders: a data folder keeps its window's size).
cp -r "$data/progress" "$data/progress-wide"
game player-wide --window 1280x720 --frames 150 --screenshot "$OUT/first-level-landscape.png"
game progress-wide --window 1280x720 --scene LevelSelect --frames 120 --screenshot "$OUT/levels-landscape.png"
game complete-wide --window 1280x720 --autoplay 1 --screenshot "$OUT/level-complete-landscape.png"
# The help page shows both arrangements, small.
HELP="$(dirname "$0")/../src/Clearway/Resources/Help"
convert "$OUT/first-level.png" -resize 270x480 -strip "$HELP/portrait.png"
convert "$OUT/first-level-landscape.png" -resize 640x360 -strip "$HELP/landscape.png"

for shot in first-level level-complete main-menu regions levels settings pause play solution statistics first-level-landscape levels-landscape level-complete-landscape; do
  python3 .ci/check-png.py "$OUT/$shot.png" >/dev/null || exit 1
done
board check "$OUT/play.png" >/dev/null || exit 1
echo "screenshots: written to $OUT"
