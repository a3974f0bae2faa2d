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

# Decodes a PNG with the standard library only and prints "WIDTHxHEIGHT colours spread" or fails.
check_png() {
  python3 - "$1" <<'PY'
import struct, sys, zlib
path = sys.argv[1]
with open(path, "rb") as f:
    data = f.read()
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit(f"{path}: not a PNG")
pos, idat, w = 8, b"", 0
while pos < len(data):
    n, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + n]
    if kind == b"IHDR":
        w, h, depth, ctype = struct.unpack(">IIBB", body[:10])
    elif kind == b"IDAT":
        idat += body
    pos += 12 + n
if not w or depth != 8 or ctype not in (2, 6):
    sys.exit(f"{path}: unexpected PNG layout")
bpp = 3 if ctype == 2 else 4
raw = zlib.decompress(idat)
stride = w * bpp
rows, prev, i = [], bytearray(stride), 0
for _ in range(h):
    ft = raw[i]; line = bytearray(raw[i + 1:i + 1 + stride]); i += 1 + stride
    for x in range(stride):
        a = line[x - bpp] if x >= bpp else 0
        b = prev[x]
        c = prev[x - bpp] if x >= bpp else 0
        if ft == 1: line[x] = (line[x] + a) & 255
        elif ft == 2: line[x] = (line[x] + b) & 255
        elif ft == 3: line[x] = (line[x] + ((a + b) >> 1)) & 255
        elif ft == 4:
            p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    rows.append(line); prev = line
colours, lumas = set(), []
for y in range(0, h, 4):
    row = rows[y]
    for x in range(0, w, 4):
        r, g, b = row[x * bpp], row[x * bpp + 1], row[x * bpp + 2]
        colours.add((r >> 3, g >> 3, b >> 3)); lumas.append(0.3 * r + 0.6 * g + 0.1 * b)
mean = sum(lumas) / len(lumas)
spread = (sum((l - mean) ** 2 for l in lumas) / len(lumas)) ** 0.5
print(f"{w}x{h} {len(colours)} colours, spread {spread:.1f}")
if len(colours) < 24 or spread < 6:
    sys.exit(f"{path}: the picture is blank or nearly so")
PY
}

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
