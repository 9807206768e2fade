"""Backgrounds and level tiles of chapters 2 to 6, each in its own palette.

Called from make_art.py; every chapter draws the same set chapter 1 has:
  bg/chN/sky        720x1660  the sky the background piece repeats up the tower, joining itself
  bg/chN/hills      720x400   the scenery along the foot of the tower's lowest background piece
  bg/chN/far_layer  720x1280  faint shapes that drift behind the tower
  elements/chN/platform, wall, ground  the chapter's shelves, side columns and base ground
Fixed-seed generators only, so re-running reproduces every file byte for byte.
"""
import math
import random

from raster import Canvas, capsule, circle, darker, ellipse, lighter, mix, poly, rrect, union  # noqa: F401
from heroes import INK
from parts import smooth

SKY_W, SKY_H = 720, 1660


def hexc(s):
    s = s.lstrip("#")
    return tuple(int(s[i:i + 2], 16) for i in range(0, 6, 2))


def fill(c, fn):
    """Sets every pixel to the opaque colour fn(x, y)."""
    p = c.px
    i = 0
    for y in range(c.h):
        for x in range(c.w):
            col = fn(x + 0.5, y + 0.5)
            p[i] = col[0] / 255
            p[i + 1] = col[1] / 255
            p[i + 2] = col[2] / 255
            p[i + 3] = 1.0
            i += 4


def ridge(c, top, colour, outline=None, width=2.5):
    """Fills everything below the curve y = top(x), anti-aliased across its slope.

    Cheaper than a many-point polygon over the whole width; `colour` may be a function (x, y).
    """
    fn = colour if callable(colour) else None
    base = None if fn else colour
    for x in range(c.w):
        px = x + 0.5
        t = top(px)
        slope = (top(px + 0.5) - top(px - 0.5))
        k = 1 / math.sqrt(1 + min(slope * slope, 36.0))
        for y in range(max(0, int(t) - 1), c.h):
            d = (y + 0.5 - t) * k
            a = 1.0 if d >= 0.5 else d + 0.5
            if a <= 0:
                continue
            col = fn(px, y + 0.5) if fn else base
            if outline is not None and d < width:
                col = outline if d < width - 0.5 else mix(outline, col, d - width + 0.5)
            col = tuple(col) + ((255,) if len(col) == 3 else ())
            c.put(x, y, (col[0] / 255, col[1] / 255, col[2] / 255), a * col[3] / 255)


def wave(x, freq, ph):
    return 0.6 * math.sin(x * freq + ph) + 0.4 * math.sin(x * freq * 2.3 + ph * 2)


def cloud(c, x, y, s, alpha, col=(255, 255, 255), under=(214, 232, 250)):
    parts = [ellipse(x, y, 60 * s, 22 * s), circle(x - 28 * s, y - 8 * s, 22 * s), circle(x + 6 * s, y - 18 * s, 28 * s),
             circle(x + 36 * s, y - 6 * s, 20 * s)]
    c.draw(union(*parts), lambda px, py: mix(col, under, smooth((py - y + 20 * s) / (44 * s))), alpha=alpha)


def sky_at(top, bottom, y):
    """The sky's plain colour at row y. The background piece is stacked up the tower, so the sky
    is lightest at both its ends and deepest halfway up: each piece's top row meets the next
    piece's bottom row in the same colour, and the tone changes smoothly across the join."""
    share = (1 + math.cos(2 * math.pi * y / SKY_H)) / 2
    return mix(top, bottom, share ** 0.8)[:3]


def sky_gradient(top, bottom, extra=None):
    """The sky's base: top to bottom, with `extra(x, y, colour)` layering soft bands over it."""
    def fn(x, y):
        col = sky_at(top, bottom, y)
        return extra(x, y, col) if extra else col
    c = Canvas(SKY_W, SKY_H)
    fill(c, fn)
    return c


# Rows at the sky's ends where what is drawn on it fades into the plain sky. At the top the
# first 70 rows are plain, since the last piece up the tower overlaps the one under it by 60.
PLAIN_TOP, FADE_TOP, FADE_BOTTOM = 70, 130, 24


def seamless(c, top, bottom):
    """Fades clouds, stars and bands out towards the sky's top and bottom rows, so nothing drawn on
    it is cut off where one piece meets the next."""
    p = c.px
    for y in range(c.h):
        if FADE_TOP <= y < c.h - FADE_BOTTOM:
            continue
        keep = smooth((y - PLAIN_TOP) / (FADE_TOP - PLAIN_TOP)) if y < FADE_TOP else smooth((c.h - 1 - y) / FADE_BOTTOM)
        plain = sky_at(top, bottom, y + 0.5)
        for x in range(c.w):
            i = 4 * (y * c.w + x)
            for k in range(3):
                p[i + k] = p[i + k] * keep + (plain[k] / 255) * (1 - keep)
            p[i + 3] = 1.0
    return c


def pine(c, x, base, h, col, ink=None, alpha=1.0, lw=2.0):
    """A pine of three stacked tiers on a short trunk, standing at (x, base)."""
    w = h * 0.34
    tiers = []
    for k in range(3):
        tb = base - h * 0.12 - k * h * 0.26
        tw = w * (1 - k * 0.22)
        tiers.append(poly([(x - tw, tb), (x, tb - h * 0.42), (x + tw, tb)]))
    trunk = rrect(x - h * 0.04, base - h * 0.16, x + h * 0.04, base, 1)
    c.draw(union(trunk, *tiers), col, ink, lw if ink else 0, alpha=alpha)


# ---------------------------------------------------------------- 2 Misty Forest

def forest():
    top, bottom, hill, grass, stone = (hexc(h) for h in ("#2F6F6A", "#A8D8C8", "#3E7D5A", "#5B8C3A", "#6E7F80"))
    mist = (226, 244, 236)

    def bands(x, y, col):
        # Slow, wavy fog bands drifting across the whole sky.
        v = 0.0
        for k in range(6):
            cy = 180 + k * 270 + 40 * math.sin(x * 0.006 + k * 1.9)
            v = max(v, math.exp(-((y - cy) / 38) ** 2) * (0.22 + 0.05 * (k % 2)))
        return mix(col, mist, v)[:3]
    c = sky_gradient(top, bottom, bands)
    rng = random.Random(202)
    for i in range(8):
        cloud(c, rng.uniform(60, 660), 140 + i * 190 + rng.uniform(-30, 30), rng.uniform(1.0, 1.7), rng.uniform(0.18, 0.3),
              mist, lighter(bottom, 0.3))
    sky = seamless(c, top, bottom)

    c = Canvas(720, 400)
    rows = [(170, mix(hill, mist, 0.55)[:3], 0.008, 24, 0.4, 46, 64), (250, mix(hill, mist, 0.25)[:3], 0.011, 20, 2.0, 60, 84),
            (330, hill, 0.013, 16, 3.3, 74, 104)]
    rng = random.Random(203)
    for n, (base, col, freq, amp, ph, hmin, hmax) in enumerate(rows):
        line = (lambda x, base=base, freq=freq, amp=amp, ph=ph: base - amp * wave(x, freq, ph))
        x = rng.uniform(-20, 10)
        ink = darker(col, 0.72)
        while x < 740:
            h = rng.uniform(hmin, hmax)
            pine(c, x, line(x) + 6, h, col, ink, lw=2.0)
            x += h * rng.uniform(0.38, 0.6)
        ridge(c, line, lambda px, py, col=col, base=base: mix(lighter(col, 0.12), col, smooth((py - base + 20) / 90)), ink)
        # A band of fog sits in front of each row, so the rows fade into the distance.
        fog_y = base + 8
        strength = 255 * (0.34 - n * 0.06)
        c.draw(rrect(-10, fog_y - 34, 730, fog_y + 34, 0),
               lambda px, py, fy=fog_y, k=strength: mist + (int(k * math.exp(-((py - fy) / 16) ** 2) + 0.5),))
    for _ in range(40):
        x, y = rng.uniform(0, 720), rng.uniform(350, 396)
        c.draw(circle(x, y, 1.8), rng.choice([(236, 250, 200), (190, 230, 150), (250, 236, 160)]))
    hills = c

    c = Canvas(720, 1280)
    tint = (224, 246, 238)
    rng = random.Random(204)
    for i in range(7):
        cx = rng.uniform(90, 630)
        cy = 130 + i * 170 + rng.uniform(-20, 20)
        w = rng.uniform(90, 140)
        shapes = [ellipse(cx, cy, w, 18)]
        for k in range(5):
            dx = (k - 2) * w * 0.36
            h = 70 - abs(k - 2) * 14 + rng.uniform(-6, 6)
            shapes += [poly([(cx + dx - h * 0.3, cy - 6 - t * h * 0.28), (cx + dx, cy - 6 - t * h * 0.28 - h * 0.42),
                             (cx + dx + h * 0.3, cy - 6 - t * h * 0.28)]) for t in range(3)]
        c.draw(union(*shapes), tint, alpha=0.22)
    far = c
    return sky, hills, far, dict(grass=grass, stone=stone, body=(112, 84, 58), moss=(96, 150, 70), mortar=(62, 70, 72),
                                 soil=((98, 86, 66), (62, 56, 46)), top_style="grass")


# ---------------------------------------------------------------- 3 Rocky Canyon

def canyon():
    top, bottom, hill, sand_top, stone = (hexc(h) for h in ("#E0783A", "#F7C98B", "#B9653A", "#C98B4A", "#8A5A3C"))

    def dust(x, y, col):
        v = 0.0
        for k in range(5):
            cy = 260 + k * 300 + 18 * math.sin(x * 0.01 + k)
            v = max(v, math.exp(-((y - cy) / 9) ** 2) * 0.18 * (0.6 + 0.4 * math.sin(x * 0.02 + k * 2)))
        return mix(col, (255, 236, 200), v)[:3]
    c = sky_gradient(top, bottom, dust)
    # A big pale sun low in the sky, with a soft halo.
    c.draw(circle(520, 560, 150), (255, 236, 190), alpha=0.12)
    c.draw(circle(520, 560, 100), (255, 236, 190), alpha=0.18)
    c.draw(circle(520, 560, 66), lambda x, y: mix((255, 246, 210), (255, 212, 140), smooth((y - 500) / 130)), alpha=0.95)
    rng = random.Random(302)
    for i in range(6):
        x, y = rng.uniform(40, 680), 150 + i * 260 + rng.uniform(-40, 40)
        w = rng.uniform(80, 150)
        c.draw(capsule(x - w, y, x + w, y, 7), (255, 230, 196), alpha=0.35)
        c.draw(capsule(x - w * 0.6, y + 12, x + w * 0.8, y + 12, 5), (255, 226, 190), alpha=0.25)
    sky = seamless(c, top, bottom)

    c = Canvas(720, 400)
    rng = random.Random(303)
    for layer, (ground_y, col, hmin, hmax) in enumerate(((200, mix(hill, bottom, 0.45)[:3], 60, 110),
                                                          (268, mix(hill, bottom, 0.15)[:3], 70, 140))):
        x = rng.uniform(-80, -20)
        ink = darker(col, 0.7)
        while x < 740:
            w = rng.uniform(90, 170)
            h = rng.uniform(hmin, hmax)
            ty = ground_y - h
            pts = [(x, ground_y + 20), (x + w * 0.12, ty + 12), (x + w * 0.2, ty), (x + w * 0.8, ty), (x + w * 0.88, ty + 12),
                   (x + w, ground_y + 20)]
            mesa = poly(pts)
            def rock(px, py, ty=ty, col=col, shade_x=x + w * 0.64):
                # Bands of strata, and the side away from the sun in shadow.
                band = mix(lighter(col, 0.15), col, 0.5)[:3] if int((py - ty) / 14) % 2 else col
                return darker(band, 0.84) if px > shade_x + (py - ty) * 0.08 else band
            c.draw(mesa, rock, ink, 2.2)
            c.draw(rrect(x + w * 0.22, ty + 3, x + w * 0.78, ty + 6, 1.5), lighter(col, 0.35), alpha=0.7)
            x += w + rng.uniform(20, 90)
    dune = lambda x: 320 - 22 * wave(x, 0.009, 1.1)  # noqa: E731
    ridge(c, dune, lambda x, y: mix(lighter(bottom, 0.2), sand_top, smooth((y - 300) / 100)), darker(sand_top, 0.72))
    for x in (70, 300, 610):
        y = dune(x) + 4
        arm = union(rrect(x - 5, y - 44, x + 5, y, 5), capsule(x - 5, y - 22, x - 15, y - 22, 4), capsule(x - 15, y - 22, x - 15, y - 34, 4),
                    capsule(x + 5, y - 28, x + 13, y - 28, 3.5), capsule(x + 13, y - 28, x + 13, y - 38, 3.5))
        c.draw(arm, (110, 150, 70), (60, 86, 40), 1.8)
    for _ in range(50):
        x, y = rng.uniform(0, 720), rng.uniform(340, 396)
        c.draw(ellipse(x, y, rng.uniform(2, 4), 1.6), darker(sand_top, 0.8), alpha=0.8)
    hills = c

    c = Canvas(720, 1280)
    tint = (255, 236, 210)
    rng = random.Random(304)
    for i in range(7):
        cx = rng.uniform(90, 630)
        cy = 130 + i * 170 + rng.uniform(-20, 20)
        shapes = []
        for k in range(rng.randint(2, 3)):
            w = rng.uniform(40, 80)
            h = rng.uniform(50, 110)
            x0 = cx - 110 + k * 80 + rng.uniform(-10, 10)
            shapes.append(poly([(x0, cy), (x0 + w * 0.15, cy - h), (x0 + w * 0.85, cy - h), (x0 + w, cy)]))
        shapes.append(ellipse(cx, cy, 140, 10))
        c.draw(union(*shapes), tint, alpha=0.22)
    far = c
    return sky, hills, far, dict(grass=sand_top, stone=stone, body=(150, 96, 58), moss=None, mortar=(96, 58, 40),
                                 soil=((196, 140, 86), (150, 96, 58)), top_style="sand")


# ---------------------------------------------------------------- 4 Neon Factory

def factory():
    top, bottom, hill, metal, stone = (hexc(h) for h in ("#2A1748", "#6B3FA0", "#3B2A6B", "#4AD6E0", "#4B4560"))
    pink = (240, 90, 200)

    def haze(x, y, col):
        v = math.exp(-((y - 1200 - 30 * math.sin(x * 0.008)) / 120) ** 2) * 0.16
        w = math.exp(-((y - 520 - 20 * math.sin(x * 0.011 + 2)) / 70) ** 2) * 0.1
        return mix(mix(col, pink, v), metal, w)[:3]
    c = sky_gradient(top, bottom, haze)
    rng = random.Random(402)
    for _ in range(120):
        x, y = rng.uniform(0, 720), rng.uniform(0, 1300)
        r = rng.uniform(0.8, 1.8)
        c.draw(circle(x, y, r), rng.choice([(255, 255, 255), (200, 240, 255), (255, 210, 250)]), alpha=rng.uniform(0.5, 0.9))
    c.draw(circle(150, 300, 48), (255, 236, 250), alpha=0.9)
    c.draw(circle(172, 288, 44), sky_at(top, bottom, 288))
    sky = seamless(c, top, bottom)

    c = Canvas(720, 400)
    rng = random.Random(403)
    back = mix(hill, bottom, 0.35)[:3]
    # The far skyline: blocks and chimneys with faint smoke.
    x = -10
    while x < 730:
        w = rng.uniform(50, 110)
        h = rng.uniform(60, 140)
        c.draw(rrect(x, 250 - h, x + w, 400, 0), back)
        if rng.random() < 0.6:
            cx = x + rng.uniform(10, w - 14)
            ch = rng.uniform(40, 90)
            c.draw(rrect(cx, 250 - h - ch, cx + 12, 260 - h, 1), back)
            for k in range(3):
                c.draw(circle(cx + 6 + k * 9, 250 - h - ch - 10 - k * 16, 9 + k * 4), (150, 120, 190), alpha=0.18)
        x += w + rng.uniform(-8, 12)
    # The near factory: halls with lit windows, tall chimneys with a cyan ring, pipes between them.
    front, ink = hill, darker(hill, 0.6)
    halls = []
    x = -20
    while x < 740:
        w = rng.uniform(90, 150)
        h = rng.uniform(70, 130)
        halls.append((x, w, h))
        x += w + rng.uniform(30, 60)
    for x, w, h in halls:
        ty = 330 - h
        c.draw(rrect(x, ty, x + w, 410, 3), lambda px, py, ty=ty: mix(lighter(hill, 0.12), hill, smooth((py - ty) / 80)), ink, 2.2)
        c.draw(poly([(x - 4, ty + 2), (x + w * 0.5, ty - 18), (x + w + 4, ty + 2)]), darker(hill, 0.85), ink, 2.2)
        for row in range(int((h - 20) // 26)):
            for col in range(int((w - 16) // 22)):
                wx, wy = x + 12 + col * 22, ty + 14 + row * 26
                lit = rng.random() < 0.62
                colour = rng.choice([metal, metal, (255, 214, 110), pink]) if lit else darker(hill, 0.7)
                if lit:
                    c.draw(rrect(wx - 3, wy - 3, wx + 15, wy + 15, 5), colour, alpha=0.22)
                c.draw(rrect(wx, wy, wx + 12, wy + 12, 1.5), colour)
    for i in range(4):
        cx = 70 + i * 190 + rng.uniform(-30, 30)
        ch = rng.uniform(170, 230)
        c.draw(rrect(cx - 11, 400 - ch, cx + 11, 400, 2), lambda px, py: (stone if px < 0 else mix(stone, darker(stone, 0.7), 0.5))[:3],
               ink, 2)
        c.draw(rrect(cx - 13, 400 - ch + 14, cx + 13, 400 - ch + 22, 2), metal, ink, 1.5)
        c.draw(rrect(cx - 20, 400 - ch + 4, cx + 20, 400 - ch + 30, 10), metal, alpha=0.15)
        for k in range(4):
            c.draw(circle(cx + k * 11, 400 - ch - 14 - k * 20, 10 + k * 5), (170, 140, 210), alpha=0.22 - k * 0.04)
    for y, y2 in ((300, 300), (352, 340)):
        c.draw(capsule(-10, y, 730, y2, 7), stone, ink, 2)
        c.draw(capsule(-10, y - 3, 730, y2 - 3, 1.5), metal, alpha=0.8)
        for x in range(30, 720, 120):
            yy = y + (y2 - y) * (x + 10) / 740
            c.draw(rrect(x - 5, yy - 10, x + 5, yy + 10, 2), darker(stone, 0.8), ink, 1.5)
    hills = c

    c = Canvas(720, 1280)
    tint = (210, 230, 255)
    rng = random.Random(404)
    for i in range(7):
        cx = rng.uniform(90, 630)
        cy = 130 + i * 170 + rng.uniform(-20, 20)
        shapes = [rrect(cx - 110, cy - 30, cx + 110, cy + 10, 4)]
        for k in range(3):
            x0 = cx - 80 + k * 70 + rng.uniform(-8, 8)
            h = rng.uniform(60, 110)
            shapes.append(rrect(x0 - 8, cy - 30 - h, x0 + 8, cy - 20, 2))
            shapes.append(circle(x0 + 6, cy - 40 - h, 12))
        c.draw(union(*shapes), tint, alpha=0.2)
    far = c
    return sky, hills, far, dict(grass=metal, stone=stone, body=(92, 86, 116), moss=None, mortar=(40, 34, 58),
                                 soil=((76, 70, 100), (46, 40, 66)), top_style="metal")


# ---------------------------------------------------------------- 5 Lava Keep

def keep():
    top, bottom, hill, stone_top, stone = (hexc(h) for h in ("#3A0F12", "#A8321E", "#5A1E1A", "#8A8A8A", "#4A2A2A"))
    lava, glow = (255, 120, 30), (255, 214, 90)

    c = sky_gradient(top, bottom)
    rng = random.Random(502)
    for i in range(7):
        cloud(c, rng.uniform(60, 660), 140 + i * 220 + rng.uniform(-30, 30), rng.uniform(1.0, 1.8), rng.uniform(0.25, 0.4),
              (70, 24, 26), (120, 40, 30))
    for _ in range(90):
        x, y = rng.uniform(0, 720), rng.uniform(0, 1660)
        r = rng.uniform(1.0, 2.6)
        c.draw(circle(x, y, r * 2.6), lava, alpha=0.12)
        c.draw(circle(x, y, r), rng.choice([glow, lava, (255, 170, 60)]), alpha=0.9)
    sky = seamless(c, top, bottom)

    c = Canvas(720, 400)
    rng = random.Random(503)
    back = mix(hill, bottom, 0.3)[:3]
    ridge(c, lambda x: 210 - 50 * abs(math.sin(x * 0.012 + 0.5)) - 16 * wave(x, 0.03, 1), back, darker(back, 0.7), 2)
    # The keep: a wall between towers, a tall keep in the middle, lit slit windows.
    castle_col, ink = darker(hill, 0.75), (30, 8, 10)
    parts = [rrect(150, 210, 570, 360, 0)]
    for x0, x1, ty in ((130, 200, 150), (520, 590, 160), (300, 420, 90), (250, 300, 180), (420, 470, 175)):
        parts.append(rrect(x0, ty, x1, 360, 0))
        n = max(2, int((x1 - x0) / 18))
        for k in range(n):
            mx = x0 + (k + 0.5) * (x1 - x0) / n
            parts.append(rrect(mx - 5, ty - 12, mx + 5, ty + 1, 0))
    for k in range(12):
        mx = 150 + (k + 0.5) * 35
        parts.append(rrect(mx - 8, 198, mx + 8, 211, 0))
    parts.append(poly([(296, 92), (360, 30), (424, 92)]))
    c.draw(union(*parts), lambda x, y: mix(castle_col, darker(castle_col, 0.7), smooth((y - 60) / 300)), ink, 2.4)
    c.draw(capsule(360, 32, 360, 8, 1.5), ink)
    c.draw(poly([(361, 9), (384, 15), (361, 21)]), lava, ink, 1.2)
    for wx, wy in ((165, 190), (555, 200), (335, 130), (385, 130), (360, 180), (275, 220), (445, 215)):
        c.draw(rrect(wx - 9, wy - 15, wx + 9, wy + 19, 6), lava, alpha=0.25)
        c.draw(rrect(wx - 4, wy - 10, wx + 4, wy + 14, 4), lambda x, y, wy=wy: mix(glow, lava, smooth((y - wy + 10) / 24)))
    c.draw(rrect(335, 300, 385, 362, 25), (40, 12, 12), ink, 2)
    rock = lambda x: 345 - 24 * wave(x, 0.02, 2.2) - 10 * math.sin(x * 0.09)  # noqa: E731
    ridge(c, rock, lambda x, y: mix(hill, darker(hill, 0.7), smooth((y - 320) / 60)), ink, 2.2)
    # The lava lake along the bottom, glowing up into the rocks.
    c.draw(rrect(-10, 300, 730, 372, 0), lambda x, y: lava + (int(110 * smooth((y - 300) / 72)),))
    lake = lambda x: 372 + 3 * math.sin(x * 0.05)  # noqa: E731
    ridge(c, lake, lambda x, y: mix(glow, lava, smooth((y - 372) / 24)), (200, 60, 20), 1.5)
    for _ in range(14):
        x = rng.uniform(10, 710)
        r = rng.uniform(3, 7)
        c.draw(circle(x, lake(x) + rng.uniform(6, 18), r), (255, 236, 150), (230, 110, 30), 1.2)
    hills = c

    c = Canvas(720, 1280)
    tint = (255, 200, 180)
    rng = random.Random(504)
    for i in range(7):
        cx = rng.uniform(90, 630)
        cy = 130 + i * 170 + rng.uniform(-20, 20)
        shapes = [poly([(cx - 130, cy + 20), (cx - 70, cy - 10), (cx + 60, cy - 16), (cx + 130, cy + 20)])]
        for k in range(3):
            x0 = cx - 70 + k * 60 + rng.uniform(-8, 8)
            h = rng.uniform(50, 100)
            shapes.append(rrect(x0 - 14, cy - 10 - h, x0 + 14, cy, 0))
            shapes.append(poly([(x0 - 18, cy - 10 - h), (x0, cy - 10 - h - 34), (x0 + 18, cy - 10 - h)]))
        c.draw(union(*shapes), tint, alpha=0.18)
    far = c
    return sky, hills, far, dict(grass=stone_top, stone=stone, body=(92, 52, 48), moss=None, mortar=(112, 38, 28),
                                 soil=((86, 40, 36), (50, 20, 20)), top_style="stone")


# ---------------------------------------------------------------- 6 Sky Fortress

def island(c, cx, cy, w, col, ink, towers=True, alpha=1.0, lw=2.2):
    """A floating island: a grassy top over a rocky wedge, with a small fortress on top."""
    rock = poly([(cx - w, cy), (cx + w, cy), (cx + w * 0.45, cy + w * 0.55), (cx + w * 0.1, cy + w * 0.9),
                 (cx - w * 0.3, cy + w * 0.6)])
    c.draw(rock, lambda x, y: mix(col, darker(col, 0.75), smooth((y - cy) / (w * 0.8))), ink, lw, alpha=alpha)
    c.draw(rrect(cx - w - 4, cy - 8, cx + w + 4, cy + 6, 7), lighter(col, 0.35), ink, lw, alpha=alpha)
    if towers:
        parts = [rrect(cx - w * 0.5, cy - w * 0.5, cx + w * 0.5, cy - 6, 0)]
        for dx, hk in ((-0.5, 0.9), (0.5, 0.8), (0.0, 1.25)):
            tx = cx + dx * w
            th = w * hk
            parts.append(rrect(tx - w * 0.12, cy - th, tx + w * 0.12, cy - 6, 0))
            parts.append(poly([(tx - w * 0.17, cy - th), (tx, cy - th - w * 0.35), (tx + w * 0.17, cy - th)]))
        c.draw(union(*parts), lighter(col, 0.5), ink, lw, alpha=alpha)


def fortress():
    top, bottom, hill, plat, stone = (hexc(h) for h in ("#4C79B5", "#CFE3F5", "#8FA9C9", "#B8C4D0", "#6D7A8C"))
    c = sky_gradient(top, bottom)
    rng = random.Random(602)
    for i in range(11):
        cloud(c, rng.uniform(40, 680), 100 + i * 140 + rng.uniform(-30, 30), rng.uniform(0.8, 1.6), rng.uniform(0.5, 0.85),
              (255, 255, 255), (220, 232, 246))
    for i in range(3):
        island(c, rng.uniform(100, 620), 300 + i * 480, rng.uniform(26, 38), mix(hill, top, 0.25)[:3], mix(hill, top, 0.5)[:3],
               alpha=0.45, lw=1.5)
    sky = seamless(c, top, bottom)

    c = Canvas(720, 400)
    rng = random.Random(603)
    ink = darker(stone, 0.6)
    island(c, 150, 170, 80, hill, ink)
    island(c, 560, 120, 66, hill, ink)
    island(c, 380, 250, 100, mix(hill, stone, 0.3)[:3], ink)
    # A cloud bank fills the bottom of the piece: big puffs along a wavy line.
    for layer, (y, col, und) in enumerate(((330, (236, 244, 252), (200, 216, 236)), (372, (255, 255, 255), (220, 232, 246)))):
        puffs = [circle(x, y + 8 * math.sin(x * 0.03 + layer), 30 + 10 * math.sin(x * 0.07 + layer * 2)) for x in range(-20, 760, 40)]
        puffs.append(rrect(-10, y, 730, 410, 0))
        c.draw(union(*puffs), lambda px, py, y=y, col=col, und=und: mix(col, und, smooth((py - y + 30) / 70)), (150, 176, 210), 2)
    hills = c

    c = Canvas(720, 1280)
    tint = (240, 248, 255)
    rng = random.Random(604)
    for i in range(7):
        cx = rng.uniform(110, 610)
        cy = 130 + i * 170 + rng.uniform(-20, 20)
        w = rng.uniform(50, 80)
        island(c, cx, cy, w, tint, None, alpha=0.22)
    far = c
    return sky, hills, far, dict(grass=plat, stone=stone, body=(132, 146, 166), moss=None, mortar=(70, 80, 98),
                                 soil=((150, 164, 184), (104, 116, 136)), top_style="trim")


CHAPTERS = {2: forest, 3: canyon, 4: factory, 5: keep, 6: fortress}


# ---------------------------------------------------------------- tiles

def platform_tile(p):
    c = Canvas(160, 32)
    body = p["body"]
    plank = rrect(1.5, 8, 158.5, 30.5, 5)
    c.draw(plank, lambda x, y: mix(body, darker(body, 0.7), smooth((y - 10) / 22)), INK, 2.2)
    style = p["top_style"]
    if style == "metal":
        for x in range(10, 160, 20):
            c.draw(circle(x, 22, 1.8), darker(body, 0.55))
        c.draw(capsule(8, 16, 152, 16, 0.6), lighter(body, 0.3), alpha=0.7)
    else:
        for y in (17, 24):
            c.draw(capsule(10, y, 150, y, 0.6), darker(body, 0.72), alpha=0.7)
        for x in (14, 146):
            c.draw(circle(x, 20, 1.8), darker(body, 0.55))
    g = p["grass"]
    if style == "grass":
        top = union(rrect(1.5, 1.5, 158.5, 12, 5), *[circle(8 + i * 12, 11.5, 4.2) for i in range(13)])
    elif style == "sand":
        top = union(rrect(1.5, 1.5, 158.5, 11, 5), *[ellipse(14 + i * 26, 11, 12, 3.2) for i in range(6)])
    else:
        top = rrect(1.5, 1.5, 158.5, 11, 4)
    c.draw(top, lambda x, y: mix(lighter(g, 0.3), darker(g, 0.8), smooth((y - 2) / 11)), INK, 2.2)
    if style == "stone":
        for x in range(20, 160, 28):
            c.draw(capsule(x, 3, x, 9, 0.7), darker(g, 0.6), alpha=0.8)
        for x in (30, 88, 126):
            c.draw(capsule(x, 26, x + 8, 29, 1.1), (255, 130, 40), alpha=0.9)
    c.draw(rrect(8, 4, 152, 5.5, 1), lighter(g, 0.55), alpha=0.8)
    if style == "trim":
        c.draw(rrect(8, 12.5, 152, 14, 0.5), (255, 206, 90), alpha=0.9)
    return c


def wall_tile(p, seed):
    c = Canvas(40, 160)
    stone = p["stone"]
    fill(c, lambda x, y: p["mortar"])
    rng = random.Random(seed)
    metal = p["top_style"] == "metal"
    for row in range(5):
        y0 = row * 32
        off = 0 if row % 2 == 0 or metal else -20
        for col in range(3):
            x0 = off + col * 40
            tone = stone if (row + col) % 2 else mix(stone, darker(stone, 0.85), 0.6)[:3]
            c.draw(rrect(x0 + 1.5, y0 + 1.5, x0 + 38.5, y0 + 30.5, 1.5 if metal else 4), tone, darker(stone, 0.55), 1.5,
                   shade=(-2, -2, darker(tone, 0.82)))
            c.draw(rrect(x0 + 5, y0 + 4, x0 + 20, y0 + 7, 1.5), lighter(tone, 0.3), alpha=0.8)
            if metal:
                for rx, ry in ((6, 26), (34, 26)):
                    c.draw(circle(x0 + rx, y0 + ry, 1.6), darker(stone, 0.6))
            elif p["moss"] and rng.random() < 0.5:
                c.draw(ellipse(x0 + rng.uniform(8, 32), y0 + 30, rng.uniform(4, 7), 2.6), p["moss"], alpha=0.9)
    if metal:
        c.draw(rrect(18, -2, 22, 162, 0), p["grass"], alpha=0.55)
    c.draw(rrect(0, -2, 2, 162, 0), INK)
    c.draw(rrect(38, -2, 40, 162, 0), INK)
    return c


def ground_tile(p, seed):
    c = Canvas(720, 120)
    rng = random.Random(seed)
    light, dark = p["soil"]
    fill(c, lambda x, y: mix(light, dark, smooth((y - 20) / 100))[:3])
    for _ in range(40):
        x, y = rng.uniform(0, 720), rng.uniform(34, 116)
        r = rng.uniform(3, 8)
        c.draw(ellipse(x, y, r, r * 0.7), lighter(light, 0.2), darker(dark, 0.8), 1.5)
    g = p["grass"]
    style = p["top_style"]
    if style == "grass":
        top = union(rrect(-4, -4, 724, 22, 0), *[circle(i * 16 + 8, 22, 7) for i in range(46)])
    elif style == "sand":
        top = union(rrect(-4, -4, 724, 20, 0), *[ellipse(i * 40 + 20, 21, 22, 6) for i in range(19)])
    else:
        top = rrect(-4, -4, 724, 24, 0)
    if style == "metal":
        # A dark steel floor with only its edge lit: a solid cyan band would outshine the shelves.
        g = lighter(p["stone"], 0.15)
    c.draw(top.grown(2), darker(g, 0.6))
    c.draw(top, lambda x, y: mix(lighter(g, 0.3), darker(g, 0.85), smooth(y / 28)))
    if style == "metal":
        c.draw(rrect(-4, 3, 724, 6, 0), p["grass"])
    if style == "grass":
        for _ in range(90):
            x = rng.uniform(0, 720)
            c.draw(capsule(x, 4, x + rng.uniform(-2, 2), 4 - rng.uniform(5, 10), 1.1), lighter(g, 0.2))
    elif style == "metal":
        for x in range(0, 720, 48):
            c.draw(rrect(x - 1, 0, x + 1, 24, 0), darker(g, 0.6))
            c.draw(circle(x + 24, 12, 2.2), darker(g, 0.55))
    elif style == "stone":
        for x in range(0, 720, 60):
            c.draw(rrect(x - 1, 0, x + 1, 24, 0), darker(g, 0.6))
        # Thin glowing cracks: a few short zigzags each.
        for _ in range(10):
            x, y = rng.uniform(10, 710), rng.uniform(44, 104)
            for _ in range(3):
                nx, ny = x + rng.uniform(-10, 10), y + rng.uniform(4, 9)
                c.draw(capsule(x, y, nx, ny, 1.3), (255, 130, 40), alpha=0.9)
                x, y = nx, ny
    elif style == "trim":
        c.draw(rrect(-4, 26, 724, 29, 0), (255, 206, 90))
    c.draw(rrect(-4, 0, 724, 2, 0), INK)
    return c


def chapters(save, only=None):
    """Draws every chapter's set with make_art's `save(canvas, path, border=...)`."""
    for n, make in CHAPTERS.items():
        if only and n not in only:
            continue
        sky, hills, far, p = make()
        save(sky, f"bg/ch{n}/sky")
        save(hills, f"bg/ch{n}/hills")
        save(far, f"bg/ch{n}/far_layer")
        save(platform_tile(p), f"elements/ch{n}/platform", border=[12, 8, 12, 8])
        save(wall_tile(p, 70 + n), f"elements/ch{n}/wall", border=[0, 8, 0, 8])
        save(ground_tile(p, 110 + n), f"elements/ch{n}/ground")
