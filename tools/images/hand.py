#!/usr/bin/env python3
"""Draws the tap hint's hand (a pointing finger over a fist, in a blue cuff) as a 256x256 PNG with soft edges.

Standard library only: the shapes are distance functions, sampled 4x4 per pixel for the edges.
Usage: python3 tools/images/hand.py [OUT]  (default: content/Resources/Images/UI/hand.png)
"""
import math
import os
import struct
import sys
import zlib

SIZE = 256
SAMPLES = 4
OUTLINE = 7.0

SKIN = (255, 255, 255)
LINE = (27, 34, 48)
CUFF = (58, 141, 255)
CREASE = (196, 204, 219)


def capsule(px, py, ax, ay, bx, by, r):
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - ax - t * dx, py - ay - t * dy) - r


def rounded_box(px, py, cx, cy, hw, hh, r):
    qx, qy = abs(px - cx) - hw + r, abs(py - cy) - hh + r
    return math.hypot(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0) - r


def hand(px, py):
    """Distance to the hand without the cuff (negative inside)."""
    parts = (
        capsule(px, py, 118, 42, 118, 150, 21),      # the pointing finger
        rounded_box(px, py, 138, 182, 54, 44, 30),   # the palm and back of the fist
        capsule(px, py, 150, 132, 168, 150, 19),     # folded fingers, as knuckles
        capsule(px, py, 170, 140, 190, 160, 18),
        capsule(px, py, 186, 156, 198, 178, 16),
        capsule(px, py, 92, 196, 70, 160, 17),       # the thumb
    )
    return min(parts)


def cuff(px, py):
    return rounded_box(px, py, 140, 236, 50, 18, 6)


def crease(px, py):
    """Thin lines that show the folded fingers inside the fist."""
    lines = (
        capsule(px, py, 142, 150, 160, 168, 1.8),
        capsule(px, py, 162, 160, 180, 176, 1.8),
    )
    return min(lines)


def sample(px, py):
    c, h = cuff(px, py), hand(px, py)
    whole = min(c, h)
    if whole > OUTLINE * 0.5:
        return None
    if c < -OUTLINE * 0.5:
        return CUFF
    if h < -OUTLINE * 0.5 and c > OUTLINE * 0.5:
        return CREASE if crease(px, py) < 0 else SKIN
    return LINE


def render():
    rows = []
    step = 1.0 / SAMPLES
    for y in range(SIZE):
        row = bytearray([0])
        for x in range(SIZE):
            r = g = b = a = 0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    col = sample(x + (sx + 0.5) * step, y + (sy + 0.5) * step)
                    if col is None:
                        continue
                    r += col[0]; g += col[1]; b += col[2]; a += 1
            if a:
                row += bytes((r // a, g // a, b // a, 255 * a // (SAMPLES * SAMPLES)))
            else:
                row += bytes(4)
        rows.append(bytes(row))
    return b"".join(rows)


def png(pixels):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(pixels, 9)) + chunk(b"IEND", b"")


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join("content", "Resources", "Images", "UI", "hand.png")
    with open(out, "wb") as f:
        f.write(png(render()))
    print(f"wrote {out}")


if __name__ == "__main__":
    main()
