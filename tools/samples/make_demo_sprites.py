#!/usr/bin/env python3
"""Draws the engine demo's sprites (flat shapes with outlines) into samples/Skyhop.Engine.Samples/content/samples/sprites.

Run from the repository root: python3 tools/samples/make_demo_sprites.py
The output is committed; running this again reproduces it byte for byte.
"""
import math
from pathlib import Path

from pngwrite import png

OUT = Path("samples/Skyhop.Engine.Samples/content/samples/sprites")


def coverage(distance):
    """Anti-aliased coverage of a pixel whose centre is `distance` inside an edge."""
    return max(0.0, min(1.0, distance + 0.5))


def layered(inside_fill, inside_outline, fill, outline):
    a_out = coverage(inside_outline)
    a_in = coverage(inside_fill)
    r = outline[0] + (fill[0] - outline[0]) * a_in
    g = outline[1] + (fill[1] - outline[1]) * a_in
    b = outline[2] + (fill[2] - outline[2]) * a_in
    return bytes((int(r), int(g), int(b), int(255 * a_out)))


def ball(size, fill, outline, border):
    c = size / 2
    def pixel(x, y):
        d = c - 1 - math.hypot(x - c, y - c)
        p = layered(d - border, d, fill, outline)
        # A highlight in the upper left makes the ball read as round.
        h = 1 - math.hypot(x - c * 0.7, y - c * 0.7) / (c * 0.35)
        if h > 0 and p[3] > 0:
            k = min(1.0, h) * 0.6
            p = bytes((int(p[0] + (255 - p[0]) * k), int(p[1] + (255 - p[1]) * k), int(p[2] + (255 - p[2]) * k), p[3]))
        return p
    return pixel


def star(size, fill, outline, border):
    c = size / 2
    outer, inner = c - 2, (c - 2) * 0.45
    points = []
    for i in range(10):
        r = outer if i % 2 == 0 else inner
        a = -math.pi / 2 + i * math.pi / 5
        points.append((c + r * math.cos(a), c + r * math.sin(a)))

    def signed_distance(x, y):
        inside = False
        best = 1e9
        for i in range(len(points)):
            (x1, y1), (x2, y2) = points[i], points[(i + 1) % len(points)]
            if (y1 > y) != (y2 > y) and x < x1 + (y - y1) * (x2 - x1) / (y2 - y1):
                inside = not inside
            dx, dy = x2 - x1, y2 - y1
            t = max(0.0, min(1.0, ((x - x1) * dx + (y - y1) * dy) / (dx * dx + dy * dy)))
            best = min(best, math.hypot(x - x1 - t * dx, y - y1 - t * dy))
        return best if inside else -best

    def pixel(x, y):
        d = signed_distance(x, y)
        return layered(d - border, d, fill, outline)
    return pixel


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    png(OUT / "ball.png", 64, 64, ball(64, (90, 170, 250), (25, 40, 80), 4))
    png(OUT / "star.png", 64, 64, star(64, (255, 205, 60), (120, 70, 10), 3))


if __name__ == "__main__":
    main()
