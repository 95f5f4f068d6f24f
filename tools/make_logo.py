#!/usr/bin/env python3
"""Writes content/texture/logo_denglu.png: the start-up background, a procedural gradient with a
ring and a diagonal band (deterministic, no external inputs)."""
import math, os, struct, zlib

W, H = 512, 288

def pixel(x, y):
    t = y / (H - 1)
    r, g, b = 20 + 40 * t, 32 + 20 * t, 70 - 30 * t
    d = math.hypot(x - W / 2, y - H / 2)
    if 90 < d < 104:
        k = 1 - abs(d - 97) / 7
        r, g, b = r + 200 * k, g + 160 * k, b + 60 * k
    if abs((x - y * 1.2) - 40) < 6:
        r, g, b = r + 40, g + 40, b + 50
    return bytes(max(0, min(255, int(v))) for v in (r, g, b)) + b"\xff"

def chunk(kind, data):
    return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xffffffff)

raw = b"".join(b"\x00" + b"".join(pixel(x, y) for x in range(W)) for y in range(H))
png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 6, 0, 0, 0)) \
    + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
out = os.path.join(os.path.dirname(__file__), "..", "content", "texture", "logo_denglu.png")
with open(out, "wb") as f:
    f.write(png)
print("wrote", os.path.normpath(out), len(png), "bytes")
