#!/usr/bin/env python3
"""Draws the UI demo's mask texture for its screen tint into content/samples/ui.

Run from the repository root: python3 tools/samples/make_ui_demo_assets.py
The output is committed; running this again reproduces it byte for byte.
"""
import struct
import zlib
from pathlib import Path

OUT = Path("content/samples/ui")


def png(path, width, height, pixel):
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            rows.extend(pixel(x + 0.5, y + 0.5))

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n"
    data += chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(bytes(rows), 9))
    data += chunk(b"IEND", b"")
    path.write_bytes(data)


def vignette(size):
    """Weak in the middle, full at the corners: the tint gathers towards the edges."""
    c = size / 2

    def pixel(x, y):
        r = min(1.0, (((x - c) / c) ** 2 + ((y - c) / c) ** 2) / 2)
        v = int(255 * (0.25 + 0.75 * r))
        return bytes((v, v, v, 255))
    return pixel


OUT.mkdir(parents=True, exist_ok=True)
png(OUT / "vignette.png", 64, 64, vignette(64))
