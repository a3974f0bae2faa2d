#!/usr/bin/env bash
# Starts the built game in a real window under Xvfb and checks what it drew.
#   .ci/smoke.sh OUT_DIR [GAME_DLL]
# Each run gets a fresh data folder; screenshots land in OUT_DIR. Fails when the game exits non-zero,
# when a picture is missing or blank, or when a start without a display does not end cleanly.
set -uo pipefail
cd "$(dirname "$0")/.."
OUT="${1:-artifacts/ci/screens}"
GAME="${2:-${CLEARWAY_GAME_DLL:-src/Clearway/bin/Release/net10.0/Clearway.dll}}"
FRAMES="${CLEARWAY_SMOKE_FRAMES:-300}"
mkdir -p "$OUT"
if [ ! -f "$GAME" ]; then echo "smoke: no built game at $GAME"; exit 1; fi
if ! command -v xvfb-run >/dev/null; then echo "smoke: xvfb-run is missing (package xvfb)"; exit 1; fi

failures=0
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT

# Prints "WIDTHxHEIGHT colours spread", or fails when the picture is blank.
check_png() { python3 .ci/check-png.py "$1"; }

run() { # name, extra arguments...
  local name="$1"; shift
  local data="$scratch/$name-data" shot="$OUT/$name.png"
  rm -f "$shot"
  echo "smoke: $name"
  timeout 180 xvfb-run -a -s "-screen 0 1280x1400x24" \
    dotnet "$GAME" --data-dir "$data" --frames "$FRAMES" --screenshot "$shot" "$@" > "$OUT/$name.log" 2>&1
  local code=$?
  if [ "$code" -ne 0 ]; then echo "smoke: $name exited with $code"; tail -20 "$OUT/$name.log"; failures=$((failures + 1)); return; fi
  if [ ! -s "$shot" ]; then echo "smoke: $name saved no screenshot"; failures=$((failures + 1)); return; fi
  if ! check_png "$shot"; then failures=$((failures + 1)); fi
}

run start
run showcase --showcase
run wide-window --showcase --window 1000x900

# Without a display the game says so in one line and exits with 1, never with a stack trace.
echo "smoke: no display"
env -u DISPLAY -u WAYLAND_DISPLAY timeout 60 dotnet "$GAME" --data-dir "$scratch/nodisplay" --frames 5 > "$OUT/no-display.log" 2>&1
code=$?
if [ "$code" -ne 1 ] || ! grep -qi "display" "$OUT/no-display.log" || grep -q "Unhandled exception\| at " "$OUT/no-display.log"; then
  echo "smoke: a start without a display ended with $code:"; cat "$OUT/no-display.log"; failures=$((failures + 1))
fi

# A display that is set but cannot be reached ends the same way, never with a crash in the window library.
echo "smoke: unreachable display"
env -u WAYLAND_DISPLAY DISPLAY=:12345 timeout 60 dotnet "$GAME" --data-dir "$scratch/baddisplay" --frames 5 > "$OUT/bad-display.log" 2>&1
code=$?
if [ "$code" -ne 1 ] || ! grep -q "display ':12345' cannot be reached" "$OUT/bad-display.log" || grep -q "Unhandled exception\| at " "$OUT/bad-display.log"; then
  echo "smoke: a start on an unreachable display ended with $code:"; cat "$OUT/bad-display.log"; failures=$((failures + 1))
fi

if [ "$failures" -ne 0 ]; then echo "smoke: $failures failed"; exit 1; fi
echo "smoke: all good"
