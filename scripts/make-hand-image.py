#!/usr/bin/env python3
"""Draws the tutorial's pointing hand into content/textures/hand.png.

The hand is made of a few capsules and a rounded box, filled white (the game tints and fades it through the
image colour) with a dark outline and a soft grey shade toward the wrist, antialiased from the shapes'
distance fields. Only the standard library is used, so anyone can run it again:
    python3 scripts/make-hand-image.py
"""
import math
import os
import struct
import zlib

SIZE = 128


def capsule(px, py, ax, ay, bx, by, r):
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - (ax + t * dx), py - (ay + t * dy)) - r


def rounded_box(px, py, x0, y0, x1, y1, r):
    cx, cy = (x0 + x1) / 2, (y0 + y1) / 2
    hx, hy = (x1 - x0) / 2 - r, (y1 - y0) / 2 - r
    qx, qy = abs(px - cx) - hx, abs(py - cy) - hy
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r


def hand(px, py):
    """Signed distance (pixels, y down) to the hand: index finger up, the others curled, thumb aside."""
    shapes = [
        capsule(px, py, 56, 14, 56, 66, 10.5),      # index finger, pointing up
        rounded_box(px, py, 44, 56, 98, 114, 15),   # palm and back of the hand
        capsule(px, py, 70, 62, 86, 62, 9.5),       # curled middle finger
        capsule(px, py, 74, 76, 92, 76, 9),         # curled ring finger
        capsule(px, py, 74, 90, 90, 90, 8.5),       # curled little finger
        capsule(px, py, 46, 86, 30, 68, 9),         # thumb
    ]
    return min(shapes)


def crease(px, py):
    """Distance to the lines between the curled fingers, drawn as thin dark strokes."""
    return min(capsule(px, py, 66, 69, 92, 69, 0), capsule(px, py, 70, 83, 94, 83, 0))


def coverage(d):
    return max(0.0, min(1.0, 0.5 - d))


def pixel(x, y):
    px, py = x + 0.5, y + 0.5
    d = hand(px, py)
    outline = 3.0
    outer = coverage(d - outline)        # hand plus its outline
    if outer <= 0:
        return (0, 0, 0, 0)
    inner = coverage(d)                  # the white fill
    shade = 1.0 - 0.22 * max(0.0, min(1.0, (py - 60) / 60))
    line = coverage(crease(px, py) - 1.0) * (1.0 if d < -2 else 0.0)
    fill = shade * (1.0 - 0.55 * line)
    dark = 0.16
    v = dark + (fill - dark) * inner
    c = int(round(255 * v))
    return (c, c, c, int(round(255 * outer)))


def png(width, height, rows):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    raw = b"".join(b"\x00" + bytes(v for p in row for v in p) for row in rows)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    out = os.path.join(here, "..", "content", "textures", "hand.png")
    rows = [[pixel(x, y) for x in range(SIZE)] for y in range(SIZE)]
    with open(out, "wb") as f:
        f.write(png(SIZE, SIZE, rows))
    print(f"wrote {os.path.normpath(out)}")


if __name__ == "__main__":
    main()
