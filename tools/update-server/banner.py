#!/usr/bin/env python3
"""Draws the banner of the demo's second content version: an evening gradient with film grain, as a PNG.

The grain is seeded, so every build draws the same bytes; it also keeps the file near 2 MB, which makes the hot update
long enough to watch its fragments arrive.
"""
import random
import struct
import sys
import zlib

WIDTH, HEIGHT = 1024, 640


def chunk(kind, data):
    body = kind + data
    return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)


def main(path):
    rng = random.Random(35)
    rows = bytearray()
    for y in range(HEIGHT):
        rows.append(0)  # no filter: the grain defeats them anyway
        t = y / (HEIGHT - 1)
        base = (int(40 + 180 * t), int(30 + 60 * (1 - t)), int(120 + 100 * (1 - t)))
        for x in range(WIDTH):
            glow = int(60 * max(0.0, 1 - abs(x - WIDTH / 2) / (WIDTH / 2)))
            for c in range(3):
                v = base[c] + (glow if c == 0 else glow // 2) + rng.randint(-24, 24)
                rows.append(min(255, max(0, v)))
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", WIDTH, HEIGHT, 8, 2, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


if __name__ == "__main__":
    main(sys.argv[1])
