#!/usr/bin/env bash
# The hostile-desktop cases (.ci/hostile.py) under Xvfb with a window manager, which the close request goes through.
#   .ci/hostile.sh OUT_DIR [GAME_DLL] [CASE...]
set -uo pipefail
cd "$(dirname "$0")/.."
OUT="${1:-artifacts/ci/hostile}"
GAME="${2:-${CLEARWAY_GAME_DLL:-src/Clearway/bin/Release/net10.0/Clearway.dll}}"
shift 2 2>/dev/null || shift $#
mkdir -p "$OUT"
if [ ! -f "$GAME" ]; then echo "hostile: no built game at $GAME"; exit 1; fi
timeout 900 xvfb-run -a -s "-screen 0 1280x1400x24" bash -c '
  openbox > "$1/openbox.log" 2>&1 & wm=$!
  sleep 1
  python3 .ci/hostile.py "$2" "$1" "${@:3}"; code=$?
  kill $wm 2>/dev/null
  exit $code
' _ "$OUT" "$GAME" "$@"
