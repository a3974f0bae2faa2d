#!/usr/bin/env python3
# Decodes a PNG with the standard library only and prints "WIDTHxHEIGHT colours spread", or fails when
# the picture is blank or nearly so.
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
# --text TOP BOTTOM (fractions of the height): the band must hold light strokes, as white text on the dark
# background draws them, in a share of its middle that text gives and a blank or flooded band does not.
if len(sys.argv) >= 5 and sys.argv[2] == "--text":
    top, bottom = int(float(sys.argv[3]) * h), int(float(sys.argv[4]) * h)
    light = total = 0
    for y in range(top, bottom):
        row = rows[y]
        for x in range(w // 5, w * 4 // 5):
            total += 1
            if 0.3 * row[x * bpp] + 0.6 * row[x * bpp + 1] + 0.1 * row[x * bpp + 2] > 170: light += 1
    share = light / max(total, 1)
    print(f"text band {sys.argv[3]}-{sys.argv[4]}: {100 * share:.1f}% light pixels")
    if not 0.003 <= share <= 0.5:
        sys.exit(f"{path}: no text in the band {sys.argv[3]}-{sys.argv[4]}")
