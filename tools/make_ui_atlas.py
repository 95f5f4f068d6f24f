#!/usr/bin/env python3
"""Writes content/texture/ui_startup.png: the 64 x 64 sprite atlas of the start-up views
(deterministic, no external inputs). Sprites, in pixels from the bottom left:
  button  ( 0,  0, 32, 32)  8 px light border around a warm orange middle
  window  (32,  0, 32, 32)  8 px blue-grey border around a dark blue middle
  white   ( 1, 33,  6,  6)  plain white, tinted by the widgets"""
import os, struct, zlib

W = H = 64
BUTTON_BORDER, BUTTON_FILL = (250, 222, 150, 255), (204, 120, 36, 255)
WINDOW_BORDER, WINDOW_FILL = (120, 140, 200, 255), (28, 38, 72, 240)
WHITE, NONE = (255, 255, 255, 255), (0, 0, 0, 0)

def framed(x, y, x0, border, fill):
    lx, ly = x - x0, y
    return border if lx < 8 or ly < 8 or lx >= 24 or ly >= 24 else fill

def pixel(x, y):  # y from the bottom
    if y < 32:
        return framed(x, y, 0, BUTTON_BORDER, BUTTON_FILL) if x < 32 else framed(x, y, 32, WINDOW_BORDER, WINDOW_FILL)
    if x < 8 and y < 40:
        return WHITE
    return NONE

def chunk(kind, data):
    return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xffffffff)

rows = (b"\x00" + b"".join(bytes(pixel(x, H - 1 - r)) for x in range(W)) for r in range(H))
png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 6, 0, 0, 0)) \
    + chunk(b"IDAT", zlib.compress(b"".join(rows), 9)) + chunk(b"IEND", b"")
out = os.path.join(os.path.dirname(__file__), "..", "content", "texture", "ui_startup.png")
with open(out, "wb") as f:
    f.write(png)
print("wrote", os.path.normpath(out), len(png), "bytes")
