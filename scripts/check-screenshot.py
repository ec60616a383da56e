#!/usr/bin/env python3
"""Fails unless the PNG exists and is not one flat colour: a crude 'the game drew something' check."""
import struct, sys, zlib

path = sys.argv[1]
try:
    data = open(path, "rb").read()
except OSError as e:
    sys.exit(f"screenshot missing: {e}")
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit("screenshot is not a PNG")
pos, width, height, bit_depth, color_type, idat = 8, 0, 0, 0, 0, b""
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, bit_depth, color_type = struct.unpack(">IIBB", body[:10])
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length
channels = {2: 3, 6: 4, 0: 1, 4: 2}.get(color_type)
if bit_depth != 8 or channels is None:
    sys.exit(f"unexpected PNG format (depth {bit_depth}, colour type {color_type})")
raw = zlib.decompress(idat)
stride = width * channels
colours = set()
prev = bytearray(stride)
i = 0
for y in range(height):
    f = raw[i]; i += 1
    line = bytearray(raw[i:i + stride]); i += stride
    for x in range(stride):
        a = line[x - channels] if x >= channels else 0
        b = prev[x]
        c = prev[x - channels] if x >= channels else 0
        if f == 1: line[x] = (line[x] + a) & 255
        elif f == 2: line[x] = (line[x] + b) & 255
        elif f == 3: line[x] = (line[x] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    prev = line
    if y % 8 == 0:
        for x in range(0, width, 8):
            colours.add(bytes(line[x * channels:x * channels + 3]))
if len(colours) < 8:
    sys.exit(f"screenshot looks blank: only {len(colours)} colours")
print(f"screenshot {width}x{height}: {len(colours)} distinct sampled colours")
