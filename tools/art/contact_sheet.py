#!/usr/bin/env python3
"""Lays every generated sprite under content/art onto contact sheets in /tmp for a look.

Run from the repository root after make_art.py: python3 tools/art/contact_sheet.py [filter]
Large sprites are shrunk to fit a cell; transparent areas show a checkerboard.
"""
import sys
from pathlib import Path

sys.path.insert(0, str(Path(__file__).parent))
from raster import read_png, write_png  # noqa: E402

ART = Path("content/art")


def sheet(files, out, cell=136, cols=8, zoom=2):
    rows = (len(files) + cols - 1) // cols
    w, h = cols * cell, rows * cell
    buf = bytearray(w * h * 3)
    for y in range(h):
        for x in range(w):
            v = 205 if ((x // 8) + (y // 8)) % 2 else 240
            i = 3 * (y * w + x)
            buf[i:i + 3] = bytes((v, v, v))
    for n, f in enumerate(files):
        iw, ih, px = read_png(f)
        scale = min(zoom, (cell - 8) / iw, (cell - 8) / ih)
        tw, th = max(1, int(iw * scale)), max(1, int(ih * scale))
        ox = (n % cols) * cell + (cell - tw) // 2
        oy = (n // cols) * cell + (cell - th) // 2
        for y in range(th):
            sy = min(ih - 1, int(y / scale))
            for x in range(tw):
                sx = min(iw - 1, int(x / scale))
                j = 4 * (sy * iw + sx)
                a = px[j + 3] / 255
                i = 3 * ((oy + y) * w + ox + x)
                for c in range(3):
                    buf[i + c] = int(px[j + c] * a + buf[i + c] * (1 - a))
    rgba = bytearray()
    for y in range(h):
        rgba.append(0)
        for x in range(w):
            i = 3 * (y * w + x)
            rgba.extend(buf[i:i + 3])
            rgba.append(255)
    write_png(out, w, h, bytes(rgba))
    print(out, len(files))


def main():
    pat = sys.argv[1] if len(sys.argv) > 1 else ""
    files = sorted(p for p in ART.rglob("*.png") if pat in str(p))
    for i in range(0, len(files), 48):
        sheet(files[i:i + 48], Path(f"/tmp/art_sheet_{pat.replace('/', '_')}{i // 48}.png"))


if __name__ == "__main__":
    main()
