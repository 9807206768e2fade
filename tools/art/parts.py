"""The drawing pieces the sprite modules share: where sprites are saved, the gold, steel and
cloud colours, and the coin, radish, spike, puff, cloud and round-button drawings that the play
scene's sprites and the menus' sprites both use, so the two always match."""
import math
from pathlib import Path

from heroes import INK
from raster import Canvas, capsule, circle, darker, ellipse, lighter, mix, poly, star_points, union

OUT = Path("content/art")
GOLD = (255, 200, 46)
GOLD_INK = (120, 70, 10)
STEEL = (196, 206, 222)
STEEL_INK = (40, 44, 60)


def save(c, rel, border=None, pivot=None):
    c.save(OUT / (rel + ".png"), border=border, pivot=pivot)


def fill_pixels(c, fn):
    """Sets every pixel to fn(x, y) -> (r, g, b[, a]) in 0..255, replacing what was there."""
    p = c.px
    i = 0
    for y in range(c.h):
        for x in range(c.w):
            col = fn(x + 0.5, y + 0.5)
            a = col[3] / 255 if len(col) > 3 else 1.0
            p[i] = col[0] / 255 * a
            p[i + 1] = col[1] / 255 * a
            p[i + 2] = col[2] / 255 * a
            p[i + 3] = a
            i += 4


def smooth(t):
    t = 0.0 if t < 0 else 1.0 if t > 1 else t
    return t * t * (3 - 2 * t)


def coin_art(c, cx, cy, r, squash=1.0, lw=2.4):
    """A gold coin seen at a turn: `squash` is its apparent width (1 = face on)."""
    w = max(r * squash, r * 0.14)
    if squash < 0.98:
        # The rim shows as a darker edge beside the face as the coin turns.
        c.draw(ellipse(cx + r * 0.12 * (1 - squash), cy, w + r * 0.12 * (1 - squash), r), (206, 140, 20), GOLD_INK, lw)
    c.draw(ellipse(cx, cy, w, r), GOLD, GOLD_INK, lw, shade=(-r * 0.18, -r * 0.18, (236, 160, 24)))
    if squash > 0.3:
        c.draw(ellipse(cx, cy, w * 0.66, r * 0.66), (255, 222, 96), (214, 150, 26), lw * 0.6)
        c.draw(poly([(cx + (px - cx) * squash, py) for px, py in star_points(cx, cy + r * 0.04, r * 0.42, r * 0.19)]),
               (255, 240, 160), (214, 150, 26), lw * 0.45)
    # The shine: a white diagonal glint.
    c.draw(ellipse(cx - w * 0.4, cy - r * 0.45, max(1.0, w * 0.2), r * 0.22, 0.6), (255, 255, 240), alpha=0.85)


def radish_art(c, cx, top, s=1.0, lw=2.2):
    """A red radish whose leaves start at `top`; about 44x56 at s = 1."""
    def P(x, y):
        return cx + x * s, top + y * s
    leaf = (80, 180, 60)
    for (x, y, rx, ry, a) in ((-9, 10, 5.5, 11, -0.5), (9, 10, 5.5, 11, 0.5), (0, 8, 6, 13, 0.0)):
        px, py = P(x, y)
        c.draw(ellipse(px, py, rx * s, ry * s, a), leaf, INK, lw, shade=(-2 * s, -2 * s, darker(leaf, 0.8)))
        c.draw(capsule(px, py + ry * s * 0.8, px + math.sin(a) * ry * s * 0.6, py - ry * s * 0.5, 0.7 * s), darker(leaf, 0.7))
    root = poly([P(-3, 47), P(0, 55), P(3, 47)])
    c.draw(root, (245, 240, 236), INK, lw * 0.8)
    bulb = ellipse(*P(0, 34), 15 * s, 14 * s)
    tip = poly([P(-12, 38), P(0, 52), P(12, 38)])
    for sh in (bulb, tip):
        c.draw(sh.grown(lw), INK)
    c.draw(tip, (250, 246, 244))
    c.draw(bulb, lambda x, y: mix((236, 58, 92), (214, 36, 72), smooth((y - top - 20 * s) / (26 * s))),
           shade=(-3 * s, -3 * s, (190, 28, 64)), clip=ellipse(*P(0, 34), 15 * s, 14 * s))
    c.draw(tip, lambda x, y: mix((236, 58, 92), (252, 248, 246), smooth((y - top - 40 * s) / (6 * s))),
           clip=union(tip, bulb))
    px, py = P(-6, 28)
    c.draw(ellipse(px, py, 3.5 * s, 5 * s, 0.5), (255, 190, 205), alpha=0.8)


def spike(c, x0, x1, base, tip_y):
    mid = (x0 + x1) / 2
    tri = poly([(x0, base), (mid, tip_y), (x1, base)])
    c.draw(tri, lambda x, y: (230, 236, 246) if x < mid else (150, 160, 182), STEEL_INK, 2.2)
    c.draw(poly([(mid - 1.2, tip_y + 5), (mid, tip_y + 2.5), (mid + 0.2, base - 3), (mid - 3, base - 3)]),
           (255, 255, 255), alpha=0.55)


def puff(c, x, y, r, alpha, col=(255, 255, 255), ink=(150, 140, 130)):
    c.draw(circle(x, y, r), col, ink, max(1.0, r * 0.14), shade=(-r * 0.25, -r * 0.25, (226, 220, 212)), alpha=alpha)


def cloud(c, x, y, s, alpha, col=(255, 255, 255)):
    parts = [ellipse(x, y, 60 * s, 22 * s), circle(x - 28 * s, y - 8 * s, 22 * s), circle(x + 6 * s, y - 18 * s, 28 * s),
             circle(x + 36 * s, y - 6 * s, 20 * s)]
    c.draw(union(*parts), lambda px, py: mix(col, (214, 232, 250), smooth((py - y + 20 * s) / (44 * s))), alpha=alpha)


def round_button(colour, icon, size=96):
    c = Canvas(size, size)
    s = size / 96
    c.draw(circle(48 * s, 51 * s, 44 * s), darker(colour, 0.62), INK, 3 * s)
    c.draw(circle(48 * s, 46 * s, 42 * s), lambda x, y: mix(lighter(colour, 0.3), colour, smooth((y - 10 * s) / (70 * s))), INK, 3 * s)
    c.draw(ellipse(40 * s, 22 * s, 22 * s, 9 * s, -0.25), (255, 255, 255), alpha=0.35)
    icon(c, s)
    return c


def white(c, shape, s, w=2.6):
    c.draw(shape.grown(w * s), INK)
    c.draw(shape, (255, 255, 255))
