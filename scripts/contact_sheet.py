#!/usr/bin/env python3
"""Puts level screenshots side by side into one PNG grid (standard library only).

    python3 scripts/contact_sheet.py OUT.png COLUMNS SHRINK shot1.png shot2.png ...

Each shot is shrunk by SHRINK (box filter) and laid out in reading order, COLUMNS a row, with a thin dark
gap between tiles. scripts/contact-sheet makes the shots and calls this.
"""
import struct
import sys
import zlib


def read_png(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit(f"{path}: not a PNG file")
    pos, idat = 8, b""
    while pos < len(data):
        n, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + n]
        pos += 12 + n
        if kind == b"IHDR":
            w, h, depth, ctype = struct.unpack(">IIBB", body[:10])
            if depth != 8 or ctype not in (2, 6):
                raise SystemExit(f"{path}: only 8-bit RGB or RGBA PNG files are read")
        elif kind == b"IDAT":
            idat += body
    bpp = 3 if ctype == 2 else 4
    raw, stride = zlib.decompress(idat), w * bpp
    rows, prev = [], bytearray(stride)
    for y in range(h):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            if f == 1:
                line[i] = (line[i] + a) & 255
            elif f == 2:
                line[i] = (line[i] + b) & 255
            elif f == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line[x * bpp + k] for x in range(w) for k in range(3)))
        prev = line
    return w, h, rows


def shrink(w, h, rows, s):
    out_w, out_h = w // s, h // s
    out = []
    for oy in range(out_h):
        acc = [0] * (out_w * 3)
        for dy in range(s):
            row = rows[oy * s + dy]
            for ox in range(out_w):
                base = ox * s * 3
                for dx in range(s):
                    i = base + dx * 3
                    acc[ox * 3] += row[i]
                    acc[ox * 3 + 1] += row[i + 1]
                    acc[ox * 3 + 2] += row[i + 2]
        n = s * s
        out.append(bytes(v // n for v in acc))
    return out_w, out_h, out


def write_png(path, w, h, rows):
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    raw = b"".join(b"\x00" + r for r in rows)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 6)) + chunk(b"IEND", b""))


def main(argv):
    if len(argv) < 5:
        raise SystemExit(__doc__)
    out, columns, s, shots = argv[1], int(argv[2]), int(argv[3]), argv[4:]
    tiles = [shrink(*read_png(p), s) for p in shots]
    tw, th = tiles[0][0], tiles[0][1]
    gap = 6
    rows_n = (len(tiles) + columns - 1) // columns
    W, H = columns * tw + (columns + 1) * gap, rows_n * th + (rows_n + 1) * gap
    dark = bytes([24, 26, 32])
    sheet = [bytearray(dark * W) for _ in range(H)]
    for i, (w, h, rows) in enumerate(tiles):
        x0 = gap + (i % columns) * (tw + gap)
        y0 = gap + (i // columns) * (th + gap)
        for y in range(min(h, th)):
            sheet[y0 + y][x0 * 3:(x0 + min(w, tw)) * 3] = rows[y][:min(w, tw) * 3]
    write_png(out, W, H, [bytes(r) for r in sheet])
    print(f"wrote {out}: {len(tiles)} levels, {columns} a row, {W}x{H}")


if __name__ == "__main__":
    main(sys.argv)
