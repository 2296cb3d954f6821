#!/usr/bin/env python3
"""Draws the pictures of the test panel (game/assets/Resources/UI/Test/) as RGBA PNGs: a white rounded
rectangle for nine-slice drawing and a gold coin icon. Run from the repository root; standard library only."""
import math
import struct
import zlib
from pathlib import Path

OUT = Path("game/assets/Resources/UI/Test")


def write_png(path, width, height, pixel):
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            rows.extend(max(0, min(255, round(c))) for c in pixel(x + 0.5, y + 0.5))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    path.write_bytes(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b""))


def coverage(distance):
    """Antialiased coverage of a pixel whose centre is `distance` inside (positive) an edge."""
    return max(0.0, min(1.0, distance + 0.5))


def rounded(size=96, radius=32):
    def pixel(x, y):
        cx = min(max(x, radius), size - radius)
        cy = min(max(y, radius), size - radius)
        inside = radius - math.hypot(x - cx, y - cy)
        return (255, 255, 255, 255 * coverage(inside))

    write_png(OUT / "rounded.png", size, size, pixel)


def coin(size=96):
    centre = size / 2
    outer = size / 2 - 2
    rim = outer - 8

    def pixel(x, y):
        d = math.hypot(x - centre, y - centre)
        alpha = 255 * coverage(outer - d)
        if d > rim:
            r, g, b = 201, 138, 18
        else:
            shade = 1.0 - 0.35 * (y / size)
            r, g, b = 245 * shade + 10, 184 * shade + 10, 46 * shade
        highlight = math.hypot(x - centre * 0.7, y - centre * 0.7)
        if highlight < size * 0.12:
            mix = 1 - highlight / (size * 0.12)
            r, g, b = (r + (255 - r) * mix * 0.8, g + (255 - g) * mix * 0.8, b + (255 - b) * mix * 0.8)
        return (r, g, b, alpha)

    write_png(OUT / "coin.png", size, size, pixel)


if __name__ == "__main__":
    OUT.mkdir(parents=True, exist_ok=True)
    rounded()
    coin()
