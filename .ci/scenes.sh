#!/usr/bin/env bash
# Screenshots of every scene of the built game in a real window under Xvfb, each from a fresh data folder and
# a fixed seed: in the portrait arrangement early (frame 2) and settled (frame 90), and settled in the landscape
# arrangement (a 1600 x 900 window) and in a nearly square window. A run with a frame count,
# a seed and a screenshot steps the game clock by a fixed 1/60 s and draws its first frame once the art is painted,
# so the pictures repeat byte for byte from run to run, and a change that is not meant to show can be checked
# against pictures taken before it (keep those outside the tree):
#   .ci/scenes.sh OUT_DIR                     take the pictures
#   .ci/scenes.sh OUT_DIR --compare BASE_DIR  take them and compare each with BASE_DIR's of the same name
# The game is CLEARWAY_GAME_DLL (default: the Release build). Scenes are the ones scenes/SceneCatalog.cs registers.
set -uo pipefail
cd "$(dirname "$0")/.."
OUT="${1:?usage: .ci/scenes.sh OUT_DIR [--compare BASE_DIR]}"
BASE=""
if [ "${2:-}" = "--compare" ]; then BASE="${3:?--compare needs a folder}"; fi
GAME="${CLEARWAY_GAME_DLL:-src/Clearway/bin/Release/net10.0/Clearway.dll}"
SCENES=(Preloader MainMenu RegionSelect Endless LevelSelect Game Showcase)
if [ ! -f "$GAME" ]; then echo "scenes: no built game at $GAME"; exit 1; fi
mkdir -p "$OUT"
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT

# Arguments of each picture, by name.
declare -A ARGS
for scene in "${SCENES[@]}"; do
  ARGS["$scene-2"]="2 --scene $scene"
  ARGS["$scene-90"]="90 --scene $scene"
  ARGS["$scene-landscape-90"]="90 --scene $scene --window 1600x900"
done
ARGS["Game-wide-90"]="90 --scene Game --window 1000x900"

shoot() { # name
  local name="$1" frames rest status
  read -r frames rest <<< "${ARGS[$name]}"
  # xvfb-run -a picks a free display number; two of them started at once can pick the same one, and the
  # game that loses finds no display (exit 1, no picture). That start, and only that, is tried again.
  for attempt in 1 2 3; do
    rm -rf "$scratch/$name" "$OUT/$name.png"
    # shellcheck disable=SC2086
    timeout 180 xvfb-run -a -s "-screen 0 1920x1400x24" \
      dotnet "$GAME" --data-dir "$scratch/$name" --seed 7 --frames "$frames" --screenshot "$OUT/$name.png" $rest \
      > "$OUT/$name.log" 2>&1
    status=$?
    [ "$status" -eq 0 ] && return 0
    grep -q "display .* cannot be reached\|does not answer" "$OUT/$name.log" || break
  done
  echo "scenes: $name exited with $status"
}

pids=()
for name in "${!ARGS[@]}"; do shoot "$name" & pids+=($!); done
for p in "${pids[@]}"; do wait "$p"; done

missing=0
for f in "$OUT"/*.log; do
  png="${f%.log}.png"
  [ -s "$png" ] || { echo "scenes: no picture for $(basename "${f%.log}")"; missing=$((missing + 1)); }
done
echo "scenes: $(ls "$OUT"/*.png 2>/dev/null | wc -l) pictures in $OUT"
[ -z "$BASE" ] && exit $((missing > 0))

# The pictures do not depend on timing, so one that differs differs: it is not taken again.
differ=0
for png in "$BASE"/*.png; do
  name="$(basename "$png" .png)"
  cmp -s "$png" "$OUT/$name.png" || { echo "scenes: $name.png differs"; differ=$((differ + 1)); }
done
if [ "$differ" -eq 0 ] && [ "$missing" -eq 0 ]; then echo "scenes: every picture is byte-identical to $BASE"; exit 0; fi
exit 1
