#!/usr/bin/env python3
"""Draws every sprite of the game into content/art (PNG, with .sprite.json where sliced).

The start-up and menu sprites (logos, menu screens, opening film) are drawn by menus.py,
the backgrounds and tiles of chapters 2 to 6 by chapters.py.

Run from the repository root: python3 tools/art/make_art.py
The output is committed; running this again reproduces it byte for byte (no randomness
but a fixed-seed generator, no time stamps).
"""
import math
import random
import sys
from pathlib import Path

sys.path.insert(0, str(Path(__file__).parent))
from raster import (Canvas, Pen, capsule, circle, darker, ellipse, lighter, mix, poly,  # noqa: E402
                    rrect, star, subtract, union)
from heroes import INK, draw_hero  # noqa: E402
from glyphs import draw_text, text_width  # noqa: E402
from parts import (GOLD, GOLD_INK, STEEL_INK, cloud, coin_art, fill_pixels, puff, radish_art,  # noqa: E402
                   round_button, save, smooth, white)
from chapters import chapters  # noqa: E402
from hazards import hazards  # noqa: E402
from menus import menus  # noqa: E402

GREEN = (96, 196, 72)
WOOD = (186, 124, 70)
WOOD_DARK = (132, 82, 44)
HERO_FRAMES = [f"run_{i}" for i in range(4)] + ["fly_0", "fly_1", "down_0", "down_1", "fly_end_0", "die_0"]


# ---------------------------------------------------------------- heroes

# The shop shows one hero 340 units tall, up to about 380 pixels on a large screen: its figure is
# drawn from the same shapes at six times the play size, so it stays sharp rather than magnified.
SHOP_SCALE = 6


def heroes():
    for n in range(1, 7):
        for f in HERO_FRAMES:
            c = Canvas(64, 64)
            draw_hero(Pen(c), n, f)
            save(c, f"heroes/hero{n}/{f}")
        save(hero_icon(n), f"heroes/hero{n}/icon")
        c = Canvas(64 * SHOP_SCALE, 64 * SHOP_SCALE)
        draw_hero(Pen(c, scale=SHOP_SCALE), n, "run_0")
        save(c, f"heroes/hero{n}/shop")


ICON_BG = {1: (186, 226, 255), 2: (255, 206, 196), 3: (210, 244, 186), 4: (246, 226, 196), 5: (255, 222, 236), 6: (255, 244, 184)}


def hero_icon(n):
    c = Canvas(128, 128)
    bg = ICON_BG[n]
    c.draw(circle(64, 64, 60), lambda x, y: mix(lighter(bg, 0.5), bg, smooth((y - 10) / 100)), INK, 4)
    c.draw(ellipse(64, 104, 40, 8), darker(bg, 0.85), alpha=0.8, clip=circle(64, 64, 56))
    draw_hero(Pen(c, ox=10, oy=6, scale=1.7), n, "run_0")
    return c


# ---------------------------------------------------------------- level elements


def coins():
    for i in range(6):
        c = Canvas(40, 40)
        coin_art(c, 20, 20, 17.5, abs(math.cos(i * math.pi / 6)))
        save(c, f"elements/coin_{i}")


def radish():
    c = Canvas(44, 56)
    radish_art(c, 22, 1)
    save(c, "elements/radish")


def spikes():
    from hazards import tooth
    c = Canvas(40, 32)
    c.draw(rrect(-2, 27, 42, 34, 0), (104, 110, 130), STEEL_INK, 2)
    tooth(c, 0.5, 19.5, 29, 1.5)
    tooth(c, 20.5, 39.5, 29, 1.5)
    save(c, "elements/spike_row", border=[0, 0, 0, 0])
    c = Canvas(24, 32)
    c.draw(rrect(1, 27, 23, 31.5, 1.5), (104, 110, 130), STEEL_INK, 2)
    tooth(c, 2, 22, 29, 1.5)
    save(c, "elements/spike_single")


def wall():
    c = Canvas(40, 160)
    stone = (178, 164, 140)
    fill_pixels(c, lambda x, y: (88, 74, 62))  # mortar
    rng = random.Random(7)
    for row in range(5):
        y0 = row * 32
        off = 0 if row % 2 == 0 else -20
        for col in range(3):
            x0 = off + col * 40
            tone = stone if (row + col) % 2 else mix(stone, (160, 150, 132), 0.6)[:3]
            c.draw(rrect(x0 + 1.5, y0 + 1.5, x0 + 38.5, y0 + 30.5, 4), tone, (70, 58, 50), 1.5,
                   shade=(-2, -2, darker(tone, 0.82)))
            c.draw(rrect(x0 + 5, y0 + 4, x0 + 20, y0 + 7, 1.5), lighter(tone, 0.35), alpha=0.8)
            if rng.random() < 0.45:
                mx = x0 + rng.uniform(8, 32)
                c.draw(ellipse(mx, y0 + 30, rng.uniform(4, 7), 2.6), (110, 176, 70), alpha=0.9)
    # Dark side edges so the column reads as a wall beside the play area.
    c.draw(rrect(0, -2, 2, 162, 0), INK)
    c.draw(rrect(38, -2, 40, 162, 0), INK)
    save(c, "elements/wall", border=[0, 8, 0, 8])


def platform_art(c, ghost=False):
    if ghost:
        c.draw(rrect(2, 2, 158, 30, 10), (255, 255, 255, 70))
        # A dashed outline: short capsules around the rounded rectangle.
        dash = 10
        for x in range(12, 150, dash + 6):
            for y in (3, 29):
                c.draw(capsule(x, y, min(x + dash, 148), y, 1.6), (255, 255, 255, 230))
        for x in (3, 157):
            c.draw(capsule(x, 12, x, 20, 1.6), (255, 255, 255, 230))
        for cx, cy, a0 in ((12, 12, math.pi), (148, 12, -math.pi / 2), (148, 20, 0), (12, 20, math.pi / 2)):
            pts = [(cx + 9 * math.cos(a0 + t * math.pi / 8), cy + 9 * math.sin(a0 + t * math.pi / 8)) for t in range(3)]
            for a, b in zip(pts, pts[1:]):
                c.draw(capsule(a[0], a[1], b[0], b[1], 1.6), (255, 255, 255, 230))
        return
    plank = rrect(1.5, 8, 158.5, 30.5, 5)
    c.draw(plank, lambda x, y: mix(WOOD, WOOD_DARK, smooth((y - 10) / 22)), INK, 2.2)
    for y in (17, 24):
        c.draw(capsule(10, y, 150, y, 0.6), WOOD_DARK, alpha=0.7)
    for x in (14, 146):
        c.draw(circle(x, 20, 1.8), (90, 60, 40))
    grass = union(rrect(1.5, 1.5, 158.5, 12, 5), *[circle(8 + i * 12, 11.5, 4.2) for i in range(13)])
    c.draw(grass, lambda x, y: mix((150, 224, 92), (82, 170, 60), smooth((y - 2) / 12)), INK, 2.2)
    c.draw(rrect(8, 4, 152, 5.5, 1), (206, 246, 160), alpha=0.8)


def platforms():
    c = Canvas(160, 32)
    platform_art(c)
    save(c, "elements/platform", border=[12, 8, 12, 8])
    c = Canvas(160, 32)
    platform_art(c, ghost=True)
    save(c, "elements/platform_ghost", border=[12, 8, 12, 8])


def ground():
    c = Canvas(720, 120)
    rng = random.Random(11)
    fill_pixels(c, lambda x, y: mix((150, 100, 62), (112, 72, 44), smooth((y - 20) / 100))[:3])
    for _ in range(40):
        x, y = rng.uniform(0, 720), rng.uniform(34, 116)
        r = rng.uniform(3, 8)
        c.draw(ellipse(x, y, r, r * 0.7), (176, 130, 92), (96, 62, 38), 1.5)
    top = union(rrect(-4, -4, 724, 22, 0), *[circle(i * 16 + 8, 22, 7) for i in range(46)])
    c.draw(top.grown(2), (60, 120, 44))
    c.draw(top, lambda x, y: mix((156, 228, 96), (84, 174, 58), smooth(y / 28)))
    for _ in range(90):
        x = rng.uniform(0, 720)
        h = rng.uniform(5, 10)
        c.draw(capsule(x, 4, x + rng.uniform(-2, 2), 4 - h, 1.1), (120, 206, 80))
    for _ in range(14):
        x, y = rng.uniform(10, 710), rng.uniform(8, 18)
        col = rng.choice([(255, 255, 255), (255, 220, 80), (255, 160, 200)])
        for k in range(5):
            a = k * 2 * math.pi / 5
            c.draw(circle(x + 2.6 * math.cos(a), y + 2.6 * math.sin(a), 2), col)
        c.draw(circle(x, y, 1.6), (255, 190, 40))
    c.draw(rrect(-4, 0, 724, 2, 0), INK)
    save(c, "elements/ground")


def flag_art(c, k, colour, ink, emblem=True, lowered=False):
    """A flag fixed at its left edge, waving in phase `k` of four."""
    top, bottom, right = (4, 30, 66) if not lowered else (18, 44, 52)

    def wave(x):
        return math.sin(x / 14 + k * math.pi / 2) * (3.5 if not lowered else 1.2) * (x / right)
    n = 16
    pts = [(2 + (right - 2) * i / n, top + wave((right - 2) * i / n)) for i in range(n + 1)]
    pts += [(2 + (right - 2) * i / n, bottom + wave((right - 2) * i / n)) for i in range(n, -1, -1)]
    if not lowered:
        pts.insert(n + 1, (right - 10, (top + bottom) / 2 + wave(right - 10)))
    shape = poly(pts)
    c.draw(shape, lambda x, y: colour if math.sin(x / 14 + k * math.pi / 2 + 1.2) > -0.2 else darker(colour, 0.85), ink, 2.2)
    if emblem:
        cx = 26
        c.draw(star(cx, (top + bottom) / 2 + wave(cx), 8, 3.6), (255, 232, 90), ink, 1.5)


def flags():
    c = Canvas(24, 120)
    c.draw(rrect(9, 8, 15, 118, 2.5), lambda x, y: (236, 236, 244) if x < 12 else (170, 172, 190), INK, 2)
    c.draw(circle(12, 8, 6), GOLD, GOLD_INK, 2, shade=(-2, -2, (220, 150, 30)))
    c.draw(rrect(4, 110, 20, 119, 2), (120, 120, 140), INK, 2)
    save(c, "elements/flag_pole")
    for k in range(4):
        c = Canvas(72, 48)
        flag_art(c, k, (72, 200, 84), INK)
        save(c, f"elements/flag_{k}")
    c = Canvas(72, 48)
    flag_art(c, 0, (168, 170, 180), (70, 70, 84), emblem=False, lowered=True)
    save(c, "elements/flag_down")


def ckpt_pad():
    c = Canvas(200, 40)
    c.draw(rrect(6, 14, 194, 38, 8), (110, 116, 140), INK, 2.4)
    c.draw(rrect(2, 4, 198, 22, 9), lambda x, y: mix((130, 226, 140), (60, 170, 90), smooth((y - 4) / 18)), INK, 2.4)
    for i in range(6):
        x = 30 + i * 28
        c.draw(poly([(x, 8), (x + 10, 8), (x + 2, 18), (x - 8, 18)]), (255, 255, 255), alpha=0.35)
    c.draw(rrect(12, 6.5, 188, 8.5, 1), (230, 255, 230), alpha=0.8)
    for x in (16, 184):
        c.draw(circle(x, 30, 2.5), (60, 64, 80))
    save(c, "elements/ckpt_pad")


def badge_base(c, col):
    c.draw(rrect(2, 2, 94, 46, 14), lambda x, y: mix(lighter(col, 0.35), col, smooth((y - 4) / 40)), INK, 2.5)
    c.draw(rrect(10, 6, 86, 10, 2), (255, 255, 255), alpha=0.45)


def badges():
    c = Canvas(96, 48)
    badge_base(c, (255, 236, 196))
    radish_art(c, 26, 3, s=0.74, lw=1.8)
    draw_text(c, "x3", 46, 11, 30, (255, 255, 255), INK, stroke=0.2, ink_width=0.1)
    save(c, "elements/radish_badge")
    c = Canvas(96, 48)
    badge_base(c, (120, 200, 255))
    c.draw(rrect(26, 7, 70, 41, 8), (255, 255, 255), INK, 2.2)
    c.draw(poly([(41, 14), (41, 34), (58, 24)]), (255, 110, 80), INK, 2)
    save(c, "elements/ad_badge")


def sign_board():
    c = Canvas(200, 90)
    c.draw(rrect(2, 2, 198, 88, 12), lambda x, y: mix((214, 158, 96), (178, 116, 62), smooth(y / 90)), INK, 3)
    c.draw(rrect(9, 9, 191, 81, 7), lambda x, y: mix((230, 180, 116), (200, 140, 80), smooth(y / 90)), WOOD_DARK, 1.6)
    for y in (30, 58):
        c.draw(capsule(18, y, 182, y, 0.7), WOOD_DARK, alpha=0.45)
    for x, y in ((15, 15), (185, 15), (15, 75), (185, 75)):
        c.draw(circle(x, y, 3), (150, 150, 160), INK, 1.2)
    save(c, "elements/sign_board", border=[16, 16, 16, 16])


RAINBOW = [(240, 84, 84), (255, 160, 60), (255, 222, 70), (110, 204, 90), (80, 160, 240), (150, 110, 220)]


def top_bar():
    c = Canvas(720, 40)
    band = 4
    for i, col in enumerate(RAINBOW):
        c.draw(rrect(-4, i * band, 724, i * band + band + 0.5, 0), col)
    c.draw(rrect(-4, len(RAINBOW) * band - 1, 724, len(RAINBOW) * band + 1, 0), INK, alpha=0.8)
    puffs = [circle(i * 30 + 15, 28 + (i % 2) * 3, 11 + (i % 3) * 1.5) for i in range(25)]
    for p in puffs:
        c.draw(p.grown(2), (120, 150, 190))
    for p in puffs:
        c.draw(p, lambda x, y: mix((255, 255, 255), (222, 236, 250), smooth((y - 24) / 16)))
    save(c, "elements/top_bar")


def goal():
    c = Canvas(240, 160)
    outer = rrect(6, 10, 234, 160, 110)
    arch = subtract(outer, rrect(30, 34, 210, 200, 90))
    # Colour bands by depth below the arch's outer edge.
    c.draw(arch, lambda x, y: RAINBOW[min(5, max(0, int(outer.sdf(x, y) / 4.0)))], INK, 2.5)
    for x in (8, 212):
        c.draw(rrect(x, 90, x + 20, 156, 4), (240, 240, 250), INK, 2.5)
        c.draw(rrect(x - 3, 148, x + 23, 159, 3), (150, 152, 170), INK, 2.5)
    # Checkered finish ribbon across the posts.
    rib = poly([(24, 100), (120, 110), (216, 100), (216, 118), (120, 128), (24, 118)])
    c.draw(rib.grown(2.5), INK)

    def check(x, y):
        sag = 10 * (1 - abs(x - 120) / 96)
        return (255, 255, 255) if (int((x - 24) / 9) + int((y - 100 - sag) / 9)) % 2 else (40, 40, 50)
    c.draw(rib, check)
    for sx, sy, r in ((60, 40, 6), (180, 40, 6), (120, 20, 8)):
        c.draw(star(sx, sy, r, r * 0.45), (255, 232, 90), INK, 1.6)
    save(c, "elements/goal")


def arrow_up():
    c = Canvas(48, 48)
    c.draw(poly([(24, 3), (45, 25), (33, 25), (33, 45), (15, 45), (15, 25), (3, 25)]),
           lambda x, y: mix((255, 246, 150), (255, 190, 40), smooth(y / 46)), INK, 2.6)
    c.draw(poly([(24, 9), (36, 21), (30, 21), (24, 14), (18, 21), (12, 21)]), (255, 255, 255), alpha=0.6)
    save(c, "elements/arrow_up")


# ---------------------------------------------------------------- effects


def effects():
    # Dust puff under a jump: two clouds drifting apart, growing and fading.
    for k in range(4):
        c = Canvas(96, 48)
        t = (k + 0.5) / 4
        for side in (-1, 1):
            for j, (dx, dy, r) in enumerate(((12, 0, 9), (26, -3, 7), (36, 2, 5))):
                puff(c, 48 + side * (dx * (0.5 + t)), 36 + dy - t * 6, r * (0.7 + 0.5 * t), 1 - t * 0.75)
        save(c, f"effects/jump_{k}")
    for k in range(3):
        c = Canvas(32, 32)
        t = k / 2
        puff(c, 16 - t * 3, 22 - t * 4, 6 + t * 4, 1 - t * 0.6)
        puff(c, 22 + t * 2, 24 - t * 2, 4 + t * 2.5, 1 - t * 0.7)
        save(c, f"effects/run_dust_{k}")
    for k in range(3):
        c = Canvas(32, 32)
        a = -0.6 + k * 0.5
        cx, cy = 16, 16
        ca, sa = math.cos(a), math.sin(a)
        c.draw(ellipse(cx, cy, 11, 5, a), (255, 255, 255), (120, 140, 180), 1.5, shade=(0, -1.5, (214, 226, 246)))
        c.draw(capsule(cx - 13 * ca, cy - 13 * sa, cx + 9 * ca, cy + 9 * sa, 0.8), (120, 140, 180))
        sx, sy = cx + 10 * math.cos(a + 2.2), cy + 10 * math.sin(a + 2.2)
        c.draw(star(sx, sy, 4, 1.3, 4), (255, 240, 140), alpha=0.9)
        save(c, f"effects/feather_{k}")
    # Death burst: stars and feather bits flying out from the centre.
    rng = random.Random(3)
    bits = [(i * math.pi / 6 + rng.uniform(-0.2, 0.2), rng.uniform(0.6, 1.0), i % 3) for i in range(12)]
    for k in range(6):
        c = Canvas(160, 160)
        t = (k + 1) / 6
        c.draw(circle(80, 80, 20 + 50 * t), (255, 255, 255), alpha=max(0.0, 0.5 - t * 0.6),
               clip=None)
        ring = subtract(circle(80, 80, 24 + 52 * t), circle(80, 80, 18 + 54 * t))
        c.draw(ring, (255, 240, 190), alpha=max(0.0, 0.9 - t))
        for a, sp, kind in bits:
            d = 14 + 60 * t * sp
            x, y = 80 + d * math.cos(a), 80 + d * math.sin(a) + 10 * t * t
            r = 12 * (1 - t * 0.5)
            al = 1 if t < 0.7 else 0.25 + 0.75 * (1 - t) / 0.3
            if kind == 0:
                c.draw(star(x, y, r, r * 0.45, rot=a + t * 3), (255, 224, 70), INK, 1.6, alpha=al)
            elif kind == 1:
                c.draw(circle(x, y, r * 0.5), (255, 255, 255), (120, 130, 170), 1.3, alpha=al)
            else:
                c.draw(ellipse(x, y, r * 0.9, r * 0.4, a + t * 4), (255, 150, 120), INK, 1.3, alpha=al)
        save(c, f"effects/die_{k}")
    # Revival: a glowing ring rising with sparkles.
    for k in range(6):
        c = Canvas(160, 160)
        t = k / 5
        y = 130 - t * 90
        rx, ry = 40 + 16 * t, 12 + 4 * t
        al = 1 - max(0, t - 0.6) / 0.4 * 0.8
        c.draw(ellipse(80, y, rx + 6, ry + 6), (255, 255, 200), alpha=0.25 * al)
        c.draw(subtract(ellipse(80, y, rx, ry), ellipse(80, y, rx - 5, ry - 3.5)), (255, 246, 150), (255, 196, 60), 1.2, alpha=al)
        for j in range(8):
            a = j * math.pi / 4 + t * 1.5
            sx, sy = 80 + rx * math.cos(a), y + ry * math.sin(a) - 10 * math.sin(t * 3 + j)
            r = 5 + 2 * math.sin(j + k)
            c.draw(star(sx, sy, r, r * 0.3, 4), (255, 250, 200), (255, 170, 40), 1.0, alpha=al)
        for j in range(5):
            px = 40 + j * 20
            py = 140 - ((t * 120 + j * 37) % 120)
            c.draw(circle(px, py, 2.5), (255, 250, 190), alpha=0.8 * al)
        save(c, f"effects/revive_{k}")
    for k in range(4):
        c = Canvas(64, 64)
        t = (k + 1) / 4
        r = 12 + 16 * t
        al = 1 if k < 2 else 1 - (k - 1) / 3
        c.draw(star(32, 32, r, r * 0.45, 8, rot=k * 0.2), (255, 250, 210), (255, 170, 40), 2.4, alpha=al)
        c.draw(star(32, 32, r * 0.55, r * 0.25, 8, rot=k * 0.2 + 0.4), (255, 255, 255), alpha=al)
        save(c, f"effects/hitwall_{k}")
    c = Canvas(96, 40)
    size = 32
    draw_text(c, "+100", (96 - text_width("+100", size)) / 2 + 2, 4, size, (255, 224, 60), INK, stroke=0.24, ink_width=0.09)
    save(c, "effects/score_plus")
    for k in range(4):
        c = Canvas(64, 64)
        s = (0.4, 1.0, 0.75, 0.3)[k]
        c.draw(circle(32, 32, 20 * s), (255, 250, 200), alpha=0.35)
        c.draw(star(32, 32, 28 * s, 5 * s, 4), (255, 255, 255), (255, 200, 60), 1.2)
        c.draw(star(46, 18, 9 * (1 - s * 0.5), 2, 4), (255, 250, 220), alpha=0.9)
        save(c, f"effects/coin_shine_{k}")
    rng = random.Random(5)
    pieces = [(rng.uniform(0, 2 * math.pi), rng.uniform(0.5, 1.0), rng.choice(RAINBOW), rng.uniform(0, 3)) for _ in range(22)]
    for k in range(4):
        c = Canvas(128, 128)
        t = (k + 1) / 4
        for a, sp, col, spin in pieces:
            d = 10 + 50 * t * sp
            x, y = 64 + d * math.cos(a), 64 + d * math.sin(a) + 14 * t * t
            al = 1 if k < 3 else 0.55
            c.draw(rrect(x - 4, y - 2.2, x + 4, y + 2.2, 1, rot=spin + t * 5), col, darker(col, 0.6), 1, alpha=al)
        save(c, f"effects/ckpt_burst_{k}")


# ---------------------------------------------------------------- background


def background():
    from chapters import seamless, sky_at
    c = Canvas(720, 1660)
    top, bottom = (88, 160, 236), (204, 236, 255)
    fill_pixels(c, lambda x, y: sky_at(top, bottom, y))
    rng = random.Random(21)
    for i in range(9):
        cloud(c, rng.uniform(60, 660), 120 + i * 175 + rng.uniform(-30, 30), rng.uniform(0.8, 1.5), rng.uniform(0.45, 0.8))
    save(seamless(c, top, bottom), "bg/ch1/sky")

    c = Canvas(720, 400)
    layers = [(150, (170, 222, 150), 0.010, 40, 0.0), (220, (126, 200, 104), 0.014, 34, 1.7), (300, (92, 176, 80), 0.009, 26, 3.1)]
    for base, col, freq, amp, ph in layers:
        pts = [(x, base - amp * (0.6 * math.sin(x * freq + ph) + 0.4 * math.sin(x * freq * 2.3 + ph * 2))) for x in range(-10, 731, 10)]
        pts += [(730, 410), (-10, 410)]
        c.draw(poly(pts), lambda x, y, col=col, base=base: mix(lighter(col, 0.2), col, smooth((y - base + 40) / 120)),
               darker(col, 0.75), 2.5)
    for i in range(14):
        x = 26 + i * 52 + (i % 3) * 7
        y = 238 - 30 * math.sin(x * 0.014 + 1.7) * 0.8 + 10
        h = 26 + (i * 7) % 14
        c.draw(rrect(x - 3, y - 6, x + 3, y + 8, 1.5), (120, 84, 56), INK, 1.5)
        c.draw(ellipse(x, y - h * 0.55, h * 0.42, h * 0.6), (70, 150, 70), (40, 92, 48), 2, shade=(-3, -3, (56, 126, 60)))
    rng = random.Random(4)
    for _ in range(60):
        x, y = rng.uniform(0, 720), rng.uniform(330, 395)
        c.draw(circle(x, y, 2.2), rng.choice([(255, 255, 255), (255, 226, 90), (255, 170, 210)]))
    save(c, "bg/ch1/hills")

    c = Canvas(720, 1280)
    tint = (236, 248, 255)
    rng = random.Random(9)
    for i in range(7):
        cx = rng.uniform(80, 640)
        cy = 120 + i * 170 + rng.uniform(-20, 20)
        w = rng.uniform(90, 140)
        island = union(ellipse(cx, cy, w, 16), poly([(cx - w * 0.8, cy), (cx + w * 0.8, cy), (cx + w * 0.1, cy + 46), (cx - w * 0.2, cy + 40)]))
        trees = [ellipse(cx + dx, cy - 18 - h * 0.5, h * 0.35, h * 0.7) for dx, h in ((-w * 0.5, 40), (-w * 0.15, 60), (w * 0.25, 48), (w * 0.55, 34))]
        trunks = [rrect(cx + dx - 3, cy - 20, cx + dx + 3, cy, 1) for dx in (-w * 0.5, -w * 0.15, w * 0.25, w * 0.55)]
        c.draw(union(island, *trees, *trunks), tint, alpha=0.22)
    save(c, "bg/ch1/far_layer")

    c = Canvas(256, 512)

    def fog(x, y):
        ex = abs(x - 128) / 128
        ey = abs(y - 256) / 256
        v = max(smooth((ex - 0.55) / 0.45), smooth((ey - 0.6) / 0.4))
        g = int(255 * v + 0.5)
        return (g, g, g)
    fill_pixels(c, fog)
    save(c, "bg/fog_mask")


# ---------------------------------------------------------------- UI


def icon_pause(c, s):
    white(c, rrect(32 * s, 28 * s, 43 * s, 64 * s, 3 * s), s)
    white(c, rrect(53 * s, 28 * s, 64 * s, 64 * s, 3 * s), s)


def icon_play(c, s):
    white(c, poly([(37 * s, 26 * s), (37 * s, 66 * s), (68 * s, 46 * s)]), s)


def icon_home(c, s):
    white(c, union(poly([(48 * s, 22 * s), (74 * s, 46 * s), (22 * s, 46 * s)]), rrect(30 * s, 42 * s, 66 * s, 70 * s, 2 * s)), s)
    c.draw(rrect(43 * s, 54 * s, 53 * s, 70 * s, 2 * s), darker((80, 160, 240), 0.9))


def icon_restart(c, s):
    ring = subtract(circle(48 * s, 47 * s, 21 * s), circle(48 * s, 47 * s, 12 * s))
    gap = poly([(48 * s, 47 * s), (75 * s, 20 * s), (75 * s, 47 * s)])
    arc = subtract(ring, gap)
    head = poly([(56 * s, 14 * s), (74 * s, 30 * s), (52 * s, 36 * s)])
    white(c, union(arc, head), s)


def icon_next(c, s):
    white(c, union(poly([(26 * s, 28 * s), (26 * s, 64 * s), (48 * s, 46 * s)]), poly([(48 * s, 28 * s), (48 * s, 64 * s), (70 * s, 46 * s)])), s)


def icon_chapters(c, s):
    sq = [rrect((26 + i * 24) * s, (24 + j * 24) * s, (44 + i * 24) * s, (42 + j * 24) * s, 4 * s) for i in range(2) for j in range(2)]
    white(c, union(*sq), s)


def note_shape(s):
    return union(ellipse(36 * s, 62 * s, 9 * s, 7 * s, -0.3), ellipse(60 * s, 56 * s, 9 * s, 7 * s, -0.3),
                 rrect(41 * s, 24 * s, 46 * s, 62 * s, 1), rrect(65 * s, 18 * s, 70 * s, 56 * s, 1),
                 poly([(41 * s, 24 * s), (70 * s, 16 * s), (70 * s, 26 * s), (41 * s, 34 * s)]))


def speaker_shape(s):
    return union(rrect(22 * s, 36 * s, 36 * s, 56 * s, 2 * s), poly([(30 * s, 38 * s), (50 * s, 22 * s), (50 * s, 70 * s), (30 * s, 54 * s)]))


def slash(c, s):
    c.draw(capsule(24 * s, 24 * s, 72 * s, 70 * s, 7 * s), INK)
    c.draw(capsule(24 * s, 24 * s, 72 * s, 70 * s, 4 * s), (255, 96, 96))


def icon_music_on(c, s):
    white(c, note_shape(s), s)


def icon_music_off(c, s):
    white(c, note_shape(s), s)
    slash(c, s)


def waves(s):
    out = []
    for r in (10, 19):
        ring = subtract(circle(52 * s, 46 * s, (r + 3) * s), circle(52 * s, 46 * s, r * s))
        out.append(subtract(ring, poly([(52 * s, 46 * s), (30 * s, 10 * s), (30 * s, 82 * s)])))
    return out


def icon_sound_on(c, s):
    white(c, union(speaker_shape(s), *waves(s)), s)


def icon_sound_off(c, s):
    white(c, speaker_shape(s), s)
    white(c, union(capsule(58 * s, 36 * s, 74 * s, 56 * s, 3 * s), capsule(58 * s, 56 * s, 74 * s, 36 * s, 3 * s)), s)


def icon_close(c, s):
    white(c, union(capsule(34 * s, 32 * s, 62 * s, 60 * s, 5 * s), capsule(34 * s, 60 * s, 62 * s, 32 * s, 5 * s)), s)


def ribbon(col, dark):
    c = Canvas(480, 140)
    for side in (-1, 1):
        x0 = 240 + side * 170
        tail = poly([(x0, 44), (x0 + side * 64, 44), (x0 + side * 44, 80), (x0 + side * 64, 116), (x0, 116)])
        c.draw(tail, darker(col, 0.8), INK, 3)
        c.draw(poly([(240 + side * 190, 100), (240 + side * 206, 124), (240 + side * 206, 100)]), darker(col, 0.55), INK, 2.5)
    main = poly([(36, 24), (240, 12), (444, 24), (444, 104), (240, 92), (36, 104)])
    c.draw(main, lambda x, y: mix(lighter(col, 0.3), col, smooth((y - 12) / 90)), INK, 3.5)
    c.draw(poly([(50, 32), (240, 21), (430, 32), (430, 38), (240, 27), (50, 38)]), (255, 255, 255), alpha=0.4)
    c.draw(poly([(50, 94), (240, 82), (430, 94), (430, 97), (240, 85), (50, 97)]), dark, alpha=0.5)
    for sx in (70, 410):
        c.draw(star(sx, 58, 12, 5.5), (255, 240, 140), INK, 2)
    return c


def ui():
    buttons = {
        "btn_pause": ((255, 170, 50), icon_pause), "btn_resume": ((96, 200, 80), icon_play),
        "btn_home": ((80, 160, 240), icon_home), "btn_restart": ((255, 196, 50), icon_restart),
        "btn_next": ((96, 200, 80), icon_next), "btn_chapters": ((150, 120, 230), icon_chapters),
        "btn_music_on": ((90, 190, 220), icon_music_on), "btn_music_off": ((160, 166, 180), icon_music_off),
        "btn_sound_on": ((90, 190, 220), icon_sound_on), "btn_sound_off": ((160, 166, 180), icon_sound_off),
    }
    for name, (col, icon) in buttons.items():
        save(round_button(col, icon), "ui/" + name)
    save(round_button((240, 90, 90), icon_close, 64), "ui/btn_close")

    c = Canvas(200, 200)
    c.draw(rrect(3, 3, 197, 197, 34), (255, 236, 200), INK, 3.5)
    c.draw(rrect(14, 14, 186, 186, 26), lambda x, y: mix((255, 250, 236), (255, 240, 212), smooth(y / 200)), (226, 180, 120), 2)
    save(c, "ui/panel", border=[40, 40, 40, 40])
    c = Canvas(160, 56)
    c.draw(rrect(2, 2, 158, 54, 22), (20, 30, 60, 120), (255, 255, 255, 170), 2)
    save(c, "ui/hud_plate", border=[24, 24, 24, 24])
    c = Canvas(48, 48)
    coin_art(c, 24, 24, 20, lw=2.6)
    save(c, "ui/icon_coin")
    c = Canvas(48, 48)
    radish_art(c, 24, 1, s=0.84, lw=2)
    save(c, "ui/icon_radish")
    c = Canvas(40, 600)
    c.draw(rrect(3, 3, 37, 597, 17), (20, 30, 60, 110), (255, 255, 255, 200), 3)
    save(c, "ui/progress_track", border=[16, 16, 16, 16])
    c = Canvas(24, 600)
    c.draw(rrect(1, 1, 23, 599, 11), lambda x, y: mix((255, 226, 70), (96, 206, 90), smooth(y / 600)))
    c.draw(rrect(5, 8, 9, 592, 2), (255, 255, 255), alpha=0.45)
    save(c, "ui/progress_fill", border=[0, 12, 0, 12])
    c = Canvas(48, 48)
    c.draw(circle(24, 24, 22), (255, 255, 255), INK, 2.5)
    head = Canvas(48, 48)
    draw_hero(Pen(head, ox=-2, oy=-2, scale=0.84), 1, "run_0")
    for i in range(48 * 48):
        x, y = i % 48 + 0.5, i // 48 + 0.5
        k = max(0.0, min(1.0, 19.5 - math.hypot(x - 24, y - 24) + 0.5))
        for j in range(4):
            head.px[4 * i + j] *= k
    c.paste(head, 0, 0)
    save(c, "ui/progress_head")
    for name, col, ink in (("marker_off", (170, 172, 184), (70, 70, 84)), ("marker_on", (72, 200, 84), INK)):
        c = Canvas(32, 32)
        c.draw(rrect(6, 3, 10, 30, 1.5), (236, 236, 244), ink, 1.5)
        c.draw(poly([(10, 4), (29, 9), (10, 17)]), col, ink, 1.8)
        c.draw(ellipse(8, 29, 6, 2), ink, alpha=0.6)
        save(c, "ui/" + name)
    save(ribbon((80, 160, 240), (30, 80, 160)), "ui/banner_success")
    save(ribbon((255, 196, 50), (170, 110, 20)), "ui/banner_gameover")
    c = Canvas(64, 64)
    c.draw(star(32, 34, 30, 13), GOLD, GOLD_INK, 3, shade=(-3, -3, (236, 160, 24)))
    c.draw(star(32, 34, 14, 6), (255, 236, 120))
    save(c, "ui/star")


# ---------------------------------------------------------------- house-advert posters

CARDS = [
    ((255, 210, 120), (120, 200, 255), [(1, "fly_0", 60, 330, 4.4, False), (2, "run_0", 250, 560, 4.0, True)]),
    ((180, 240, 160), (90, 170, 240), [(3, "fly_1", 40, 340, 4.4, False), (5, "down_0", 250, 560, 4.0, True)]),
    ((255, 190, 210), (150, 130, 240), [(4, "down_1", 60, 320, 4.2, True), (6, "fly_0", 240, 560, 4.2, False)]),
]


def ad_card(i):
    inner, outer, heroes_ = CARDS[i]
    c = Canvas(540, 960)

    def bg(x, y):
        dx, dy = x - 270, y - 420
        a = math.atan2(dy, dx)
        t = smooth(math.hypot(dx, dy) / 700)
        base = mix(inner, outer, t)
        if math.sin(a * 12) > 0:
            base = mix(base, (255, 255, 255), 0.12 * (1 - t))
        return base[:3]
    fill_pixels(c, bg)
    for x, y, s in ((90, 120, 1.0), (430, 220, 0.8), (400, 760, 0.7)):
        cloud(c, x, y, s, 0.7)
    hill = poly([(x, 860 - 40 * math.sin(x / 90 + i)) for x in range(-10, 551, 15)] + [(550, 970), (-10, 970)])
    c.draw(hill, lambda x, y: mix((150, 226, 110), (80, 170, 64), smooth((y - 800) / 160)), INK, 4)
    rng = random.Random(30 + i)
    for _ in range(7):
        x, y = rng.uniform(40, 500), rng.uniform(80, 720)
        coin_art(c, x, y, rng.uniform(14, 22), abs(math.cos(rng.uniform(0, 3))), lw=3)
    for n, frame, ox, oy, s, mirror in heroes_:
        draw_hero(Pen(c, ox=ox, oy=oy, scale=s, mirror=mirror), n, frame)
    for x, y, r in ((60, 60, 16), (480, 100, 12), (500, 640, 14), (40, 700, 10)):
        c.draw(star(x, y, r, r * 0.45), (255, 240, 140), INK, 2.5)
    c.draw(rrect(2, 2, 538, 958, 24).grown(0), (0, 0, 0, 0))
    frame_ = subtract(rrect(-10, -10, 550, 970, 0), rrect(10, 10, 530, 950, 26))
    c.draw(frame_, (255, 255, 255), INK, 4, clip=rrect(0, 0, 540, 960, 0))
    return c


def cards():
    for i in range(3):
        save(ad_card(i), f"ui/ad_card_{i}")


def main():
    heroes()
    coins()
    radish()
    spikes()
    wall()
    platforms()
    ground()
    flags()
    ckpt_pad()
    badges()
    sign_board()
    top_bar()
    goal()
    arrow_up()
    effects()
    background()
    # Chapters 2 to 6 draw the same backgrounds and tiles in their own palettes.
    chapters(save)
    ui()
    cards()
    # Start-up and menu art lives in its own module; it draws with the same parts as the play art.
    menus()
    hazards()


if __name__ == "__main__":
    main()
