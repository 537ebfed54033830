#!/usr/bin/env python3
"""Draws the game's icon: a terracotta pot with a sprout in front of an amber sun, on a plum tile.

Writes src/Quorvane.Desktop/assets/icon/quorvane-<N>.png for the sizes desktops ask for, and
quorvane.ico (PNG entries) for the Windows executable. Every size is drawn from the shapes, not scaled
from a big picture, so the small ones stay sharp. Run it again after changing the drawing and commit
the results.
"""
import math
import os
import struct
import sys
import zlib

SIZES = [16, 24, 32, 48, 64, 128, 256]
ICO_SIZES = [16, 24, 32, 48, 64, 128, 256]
SAMPLES = 4  # per side, per pixel

PLUM_TOP = (86, 52, 120)
PLUM_BOTTOM = (40, 26, 66)
SUN = (255, 196, 72)
SUN_EDGE = (255, 168, 60)
POT = (206, 104, 64)
POT_SHADE = (170, 80, 52)
RIM = (232, 130, 86)
STEM = (58, 128, 66)
LEAF = (110, 204, 110)
LEAF_DARK = (70, 160, 80)


def rounded_square(x, y, margin, radius):
    lo, hi = margin, 1 - margin
    cx = min(max(x, lo + radius), hi - radius)
    cy = min(max(y, lo + radius), hi - radius)
    return (x - cx) ** 2 + (y - cy) ** 2 <= radius ** 2 and lo <= x <= hi and lo <= y <= hi


def ellipse(x, y, cx, cy, rx, ry, angle):
    c, s = math.cos(angle), math.sin(angle)
    dx, dy = x - cx, y - cy
    u, v = dx * c + dy * s, -dx * s + dy * c
    return (u / rx) ** 2 + (v / ry) ** 2 <= 1


def pot(x, y):
    top, bottom = 0.60, 0.86
    if not top <= y <= bottom:
        return False
    t = (y - top) / (bottom - top)
    half = 0.21 - 0.05 * t
    return abs(x - 0.5) <= half


def colour_at(x, y):
    """The colour of one sample point, or None outside the tile."""
    if not rounded_square(x, y, 0.04, 0.2):
        return None
    t = (y - 0.04) / 0.92
    c = tuple(PLUM_TOP[i] + (PLUM_BOTTOM[i] - PLUM_TOP[i]) * t for i in range(3))
    d = math.hypot(x - 0.5, y - 0.42)
    if d <= 0.31:
        c = SUN if d <= 0.27 else SUN_EDGE
    if abs(x - 0.5) <= 0.028 and 0.33 <= y <= 0.60:
        c = STEM
    if ellipse(x, y, 0.37, 0.38, 0.14, 0.065, math.radians(30)):
        c = LEAF_DARK
    if ellipse(x, y, 0.63, 0.31, 0.15, 0.07, math.radians(-30)):
        c = LEAF
    if pot(x, y):
        c = POT_SHADE if x > 0.5 + 0.09 else POT
    if abs(x - 0.5) <= 0.25 and 0.55 <= y <= 0.63:
        c = RIM
    return c


def render(n):
    rows = []
    for py in range(n):
        row = bytearray()
        for px in range(n):
            r = g = b = a = 0.0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    c = colour_at((px + (sx + 0.5) / SAMPLES) / n, (py + (sy + 0.5) / SAMPLES) / n)
                    if c is not None:
                        r += c[0]; g += c[1]; b += c[2]; a += 1
            k = SAMPLES * SAMPLES
            if a == 0:
                row += bytes(4)
            else:
                row += bytes((round(r / a), round(g / a), round(b / a), round(255 * a / k)))
        rows.append(bytes(row))
    return rows


def png(rows, n):
    raw = b"".join(b"\x00" + r for r in rows)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", n, n, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def ico(images):
    header = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries, blobs = b"", b""
    for n, data in images:
        side = 0 if n >= 256 else n  # 0 means 256 in an icon directory
        entries += struct.pack("<BBBBHHII", side, side, 0, 0, 1, 32, len(data), offset)
        blobs += data
        offset += len(data)
    return header + entries + blobs


def main():
    root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
    out = os.path.join(root, "src", "Quorvane.Desktop", "assets", "icon")
    os.makedirs(out, exist_ok=True)
    pngs = {}
    for n in SIZES:
        pngs[n] = png(render(n), n)
        with open(os.path.join(out, f"quorvane-{n}.png"), "wb") as f:
            f.write(pngs[n])
    with open(os.path.join(out, "quorvane.ico"), "wb") as f:
        f.write(ico([(n, pngs[n]) for n in ICO_SIZES]))
    print(f"wrote {len(SIZES)} PNGs and quorvane.ico to {out}", file=sys.stderr)


if __name__ == "__main__":
    main()
