#!/usr/bin/env python3
"""Draws the UI demo's mask texture for its screen tint into samples/Skyhop.Engine.Samples/content/samples/ui.

Run from the repository root: python3 tools/samples/make_ui_demo_assets.py
The output is committed; running this again reproduces it byte for byte.
"""
from pathlib import Path

from pngwrite import png

OUT = Path("samples/Skyhop.Engine.Samples/content/samples/ui")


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
