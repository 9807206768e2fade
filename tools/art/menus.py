"""The start-up and menu art: logos, menu backdrops and buttons, chapter cards, shop and
loading pieces, and the pieces of the opening film (egg, shells, branch, ground, sky).

Called from make_art.py's main; draws with the shared parts of parts.py (round_button, cloud,
coin art) so the menus match the play scene's buttons and heroes.
"""
import math
import random

from raster import Canvas, Pen, capsule, circle, darker, ellipse, intersect, lighter, mix, poly, rrect, star, subtract, union
from heroes import INK, draw_hero
from glyphs import glyph_shapes, words_width
from parts import GOLD, GOLD_INK, cloud, coin_art, fill_pixels, puff, radish_art, round_button, save, smooth, spike, white

ORANGE_BTN = (255, 160, 50)
GREEN_BTN = (96, 200, 80)
HERO_BLUE = (72, 150, 236)


# ---------------------------------------------------------------- buttons and badges

def wide_button(colour):
    """A capsule plate like the round buttons: a darker lip below, a lit face, a glint."""
    c = Canvas(360, 120)
    c.draw(rrect(3, 12, 357, 117, 52), darker(colour, 0.62), INK, 3.5)
    c.draw(rrect(3, 3, 357, 106, 52), lambda x, y: mix(lighter(colour, 0.3), colour, smooth((y - 8) / 80)), INK, 3.5)
    c.draw(rrect(40, 14, 320, 30, 8), (255, 255, 255), alpha=0.35)
    return c


def icon_back(c, s):
    white(c, union(poly([(22 * s, 46 * s), (46 * s, 24 * s), (46 * s, 68 * s)]), rrect(40 * s, 38 * s, 72 * s, 54 * s, 3 * s)), s)


def gear_shape(cx, cy, r_out, r_in, hole, teeth=8):
    body = circle(cx, cy, r_in)
    cogs = []
    for i in range(teeth):
        a = i * 2 * math.pi / teeth
        d = (r_out + r_in) / 2 - 1
        tx, ty = cx + d * math.sin(a), cy - d * math.cos(a)
        hw, hh = r_out * 0.2, (r_out - r_in) / 2 + 3
        cogs.append(rrect(tx - hw, ty - hh, tx + hw, ty + hh, 2, rot=a))
    return subtract(union(body, *cogs), circle(cx, cy, hole))


def icon_settings(c, s):
    white(c, gear_shape(48 * s, 46 * s, 27 * s, 19 * s, 8 * s), s)


def icon_shop(c, s):
    # A tote bag: wider at the bottom than a padlock's body, with two thin handles.
    bag = poly([(28 * s, 38 * s), (68 * s, 38 * s), (73 * s, 72 * s), (23 * s, 72 * s)])
    bag = union(intersect(bag.grown(3 * s), rrect(20 * s, 35 * s, 76 * s, 75 * s, 5 * s)), bag)
    handles = [subtract(subtract(ellipse(x * s, 40 * s, 8 * s, 19 * s), ellipse(x * s, 40 * s, 4 * s, 15 * s)),
                        rrect(0, 40 * s, 96 * s, 96 * s, 0)) for x in (38, 58)]
    white(c, union(bag, *handles), s)
    c.draw(rrect(26 * s, 44 * s, 70 * s, 48 * s, 1.5 * s), (255, 214, 160))
    c.draw(star(48 * s, 59 * s, 9 * s, 4 * s), GOLD, GOLD_INK, 1.5 * s)


def icon_rank(c, s):
    cup = union(poly([(30 * s, 22 * s), (66 * s, 22 * s), (62 * s, 44 * s), (48 * s, 52 * s), (34 * s, 44 * s)]),
                ellipse(48 * s, 40 * s, 16 * s, 13 * s))
    cup = intersect(cup, rrect(28 * s, 22 * s, 68 * s, 56 * s, 0))
    ears = union(subtract(circle(30 * s, 32 * s, 9 * s), circle(30 * s, 32 * s, 4.5 * s)),
                 subtract(circle(66 * s, 32 * s, 9 * s), circle(66 * s, 32 * s, 4.5 * s)))
    stem = union(rrect(44 * s, 50 * s, 52 * s, 62 * s, 1), rrect(34 * s, 60 * s, 62 * s, 70 * s, 3 * s))
    white(c, union(cup, ears, stem), s)
    c.draw(star(48 * s, 35 * s, 8 * s, 3.6 * s), GOLD, GOLD_INK, 1.4 * s)


def icon_group(c, s):
    back = union(circle(60 * s, 32 * s, 9 * s), rrect(46 * s, 44 * s, 74 * s, 68 * s, 12 * s))
    front = union(circle(40 * s, 36 * s, 11 * s), rrect(22 * s, 50 * s, 58 * s, 74 * s, 14 * s))
    white(c, back, s)
    c.draw(back, (220, 230, 246))
    white(c, front, s)


def icon_info(c, s):
    white(c, union(circle(48 * s, 26 * s, 7 * s), rrect(41 * s, 38 * s, 55 * s, 70 * s, 4 * s), rrect(35 * s, 38 * s, 55 * s, 45 * s, 3 * s),
                   rrect(35 * s, 63 * s, 61 * s, 70 * s, 3 * s)), s)


def chevron(direction):
    def icon(c, s):
        d = direction
        cx = 48 * s + d * 3 * s
        white(c, union(capsule(cx - d * 10 * s, 28 * s, cx + d * 10 * s, 46 * s, 7 * s),
                       capsule(cx + d * 10 * s, 46 * s, cx - d * 10 * s, 64 * s, 7 * s)), s, 3)
    return icon


def lock_icon():
    c = Canvas(72, 72)
    steel = (196, 206, 222)
    shackle = subtract(rrect(18, 6, 54, 46, 18), rrect(26, 14, 46, 50, 10))
    c.draw(shackle, lambda x, y: (236, 240, 248) if x < 36 else steel, INK, 3)
    c.draw(rrect(9, 30, 63, 69, 9), lambda x, y: mix((255, 226, 110), (240, 170, 30), smooth((y - 32) / 36)), INK, 3.2,
           shade=(-3, -3, (220, 146, 26)))
    c.draw(rrect(15, 35, 57, 39, 2), (255, 255, 255), alpha=0.45)
    c.draw(union(circle(36, 47, 5.5), poly([(33, 48), (39, 48), (41, 61), (31, 61)])), INK)
    return c


def finish_badge():
    c = Canvas(96, 96)
    red = (236, 76, 80)
    for side in (-1, 1):
        x = 48 + side * 14
        tail = poly([(x - 10, 56), (x + 10, 56), (x + 12 + side * 6, 92), (x + side * 6, 84), (x - 10 + side * 6, 92)])
        c.draw(tail, red if side < 0 else darker(red, 0.85), INK, 2.5)
    c.draw(star(48, 42, 40, 33, 14, rot=0.0), lambda x, y: mix((255, 226, 90), (240, 170, 30), smooth((y - 6) / 70)), INK, 3)
    c.draw(circle(48, 42, 26), lambda x, y: mix((130, 220, 110), (70, 170, 70), smooth((y - 16) / 50)), INK, 2.8)
    c.draw(ellipse(40, 30, 12, 5, -0.4), (255, 255, 255), alpha=0.4)
    tick = union(capsule(35, 43, 45, 53, 4.5), capsule(45, 53, 62, 32, 4.5))
    white(c, tick, 1.0, 2.4)
    return c


def focus_frame():
    """The menu focus: a warm glow around a bright rounded rim, open in the middle. Sliced, it
    hugs a capsule plate, a round button or a card alike; the dark edges keep it seen on white.
    The rim lies 20 pixels in from the sprite's edge, the glow in the band outside it."""
    c = Canvas(128, 128)
    rim = rrect(20, 20, 108, 108, 38)
    glow = (255, 210, 80)

    # The glow fades out over 18 pixels outside the rim; inside, the button shows through.
    def halo(x, y, col):
        d = -rim.sdf(x + 0.5, y + 0.5)
        k = 0.0 if d < 0 else 0.85 * (1 - smooth(d / 18))
        return (glow[0] / 255, glow[1] / 255, glow[2] / 255, k)

    c.map_pixels(halo)
    c.draw(subtract(rim.grown(5), rim.grown(-4)), lambda x, y: mix((255, 250, 214), (255, 214, 96), smooth((y - 14) / 100)), INK, 2)
    c.draw(subtract(rim.grown(-4), rim.grown(-6)), INK, alpha=0.45)
    return c


def slider_bar(colour, glint):
    """A rounded bar, sliced so it stretches to any length: the track (sunk) or the fill (lit)."""
    c = Canvas(64, 32)
    c.draw(rrect(2, 2, 62, 30, 14), lambda x, y: mix(lighter(colour, 0.25), colour, smooth((y - 4) / 24)), INK, 3)
    if glint:
        c.draw(rrect(12, 7, 52, 12, 3), (255, 255, 255), alpha=0.4)
    return c


def slider_knob():
    """The handle riding on a volume bar: a round white button with a dark rim."""
    c = Canvas(64, 64)
    c.draw(circle(32, 34, 28), darker((236, 236, 244), 0.62), INK, 3)
    c.draw(circle(32, 30, 27), lambda x, y: mix((255, 255, 255), (214, 222, 236), smooth((y - 8) / 44)), INK, 3)
    c.draw(ellipse(26, 18, 12, 5, -0.25), (255, 255, 255), alpha=0.6)
    return c


def buttons():
    save(focus_frame(), "ui/focus_frame", border=[60, 60, 60, 60])
    save(slider_bar((150, 132, 112), glint=False), "ui/slider_track", border=[16, 14, 16, 14])
    save(slider_bar(ORANGE_BTN, glint=True), "ui/slider_fill", border=[16, 14, 16, 14])
    save(slider_knob(), "ui/slider_knob")
    save(wide_button(ORANGE_BTN), "ui/btn_wide", border=[60, 56, 60, 56])
    save(wide_button(GREEN_BTN), "ui/btn_wide_green", border=[60, 56, 60, 56])
    for name, col, icon in (("btn_back", (80, 160, 240), icon_back), ("btn_settings", (150, 130, 230), icon_settings),
                            ("btn_shop", (255, 150, 60), icon_shop), ("btn_rank", (255, 196, 50), icon_rank),
                            ("btn_group", (90, 190, 220), icon_group), ("btn_info", (80, 160, 240), icon_info)):
        save(round_button(col, icon), "ui/" + name)
    save(round_button((255, 196, 50), chevron(-1), 110), "ui/btn_arrow_left")
    save(round_button((255, 196, 50), chevron(1), 110), "ui/btn_arrow_right")
    save(lock_icon(), "ui/icon_lock")
    save(finish_badge(), "ui/badge_finish")


# ---------------------------------------------------------------- logos

def chunky_word(c, text, x, y, size, top, bottom, spacing=-0.02, depth=0.07, ink=4.5):
    """Big rounded letters: a dark extruded base, a thick ink rim and a lit gradient face."""
    shapes = glyph_shapes(text, x, y, size, stroke=0.3, spacing=spacing)
    dz = size * depth
    for sh, _ in shapes:
        c.draw(sh.moved(0, dz).grown(ink), INK)
    for sh, _ in shapes:
        c.draw(sh.moved(0, dz * 0.6), darker(bottom, 0.7))
    for sh, _ in shapes:
        c.draw(sh.grown(ink), INK)
    for sh, _ in shapes:
        c.draw(sh, lambda px, py: mix(top, bottom, smooth((py - y) / size)), shade=(-size * 0.035, -size * 0.035, darker(bottom, 0.88)))
        # A glint along the top of each letter.
        c.draw(sh, (255, 255, 255), alpha=0.5, clip=rrect(x - 20, y - 40, x + 2000, y + size * 0.2, 0))


def game_logo():
    c = Canvas(600, 380)
    size = 126
    text = "SKYHOP"
    w = words_width(text, size, -0.03)
    x0 = (600 - w) / 2
    y0 = 150
    # A cloud plate behind the title ties the letters together.
    plate = union(rrect(26, 240, 574, 330, 40), *[circle(60 + i * 80, 244 + (i % 2) * 12, 44 + (i % 3) * 8) for i in range(7)],
                  *[circle(90 + i * 84, 336 - (i % 2) * 6, 30) for i in range(6)])
    c.draw(plate.grown(4), INK)
    c.draw(plate, lambda x, y: mix((255, 255, 255), (206, 228, 250), smooth((y - 220) / 140)))
    # The hop: a dotted arc from the letters up to the bird.
    for i in range(7):
        t = i / 7
        ax, ay = 70 + t * 290, 130 - t * 50 - math.sin(t * math.pi) * 60
        c.draw(circle(ax, ay, 5 + t * 2), (255, 255, 255), INK, 2.2)
    chunky_word(c, text, x0, y0, size, (255, 236, 110), (255, 150, 40), spacing=-0.03)
    draw_hero(Pen(c, ox=362, oy=-16, scale=3.0, mirror=True), 1, "fly_0")
    for sx, sy, r in ((40, 60, 16), (572, 120, 13), (230, 24, 10), (90, 124, 8)):
        c.draw(star(sx, sy, r, r * 0.45), (255, 240, 140), INK, 2.5)
    return c


def team_logo():
    c = Canvas(480, 480)
    cx, cy = 240, 178
    # The emblem: a round badge with a bird hopping up a little tower of steps.
    c.draw(circle(cx, cy + 8, 150), darker(HERO_BLUE, 0.55), INK, 5)
    c.draw(circle(cx, cy, 150), lambda x, y: mix((150, 210, 255), HERO_BLUE, smooth((y - 40) / 280)), INK, 5)
    ring = subtract(circle(cx, cy, 134), circle(cx, cy, 124))
    c.draw(ring, (255, 255, 255), alpha=0.55)
    inside = circle(cx, cy, 122)
    c.draw(rrect(40, 262, 440, 340, 0), (110, 200, 90), INK, 4, clip=inside)
    for i, (bx, by, bw) in enumerate(((150, 226, 90), (210, 182, 90), (270, 138, 90))):
        c.draw(rrect(bx, by, bx + bw, 268, 10), (255, 236, 110) if i % 2 == 0 else (255, 196, 60), INK, 4, clip=inside,
               shade=(-4, -4, (236, 150, 30)))
    for i in range(5):
        t = i / 5
        c.draw(circle(190 + t * 90, 214 - t * 100 - math.sin(t * math.pi) * 40, 5 + 2 * t), (255, 255, 255), INK, 2.5)
    draw_hero(Pen(c, ox=244, oy=26, scale=1.9, mirror=True), 1, "fly_0")
    c.draw(star(170, 96, 16, 7), (255, 255, 255), INK, 3)
    # Wordmark: SKYHOP large, TEAM below on a ribbon.
    size = 76
    w = words_width("SKYHOP", size, 0.02)
    chunky_word(c, "SKYHOP", (480 - w) / 2, 338, size, (255, 255, 255), (200, 220, 246), spacing=0.02, depth=0.08, ink=4)
    rib = rrect(150, 426, 330, 474, 24)
    c.draw(rib.moved(0, 4).grown(3), INK)
    c.draw(rib, lambda x, y: mix((255, 196, 60), (240, 140, 40), smooth((y - 426) / 48)), INK, 3)
    size = 32
    w = words_width("TEAM", size, 0.12)
    for sh, _ in glyph_shapes("TEAM", (480 - w) / 2, 434, size, stroke=0.24, spacing=0.12):
        c.draw(sh.grown(3), INK)
        c.draw(sh, (255, 255, 255))
    return c


def logos():
    save(team_logo(), "logo/team")
    save(game_logo(), "logo/game")


# ---------------------------------------------------------------- menu backdrops

def sun(c, x, y, r, core=(255, 240, 150), glow=(255, 250, 210)):
    for k, a in ((2.1, 0.12), (1.6, 0.18), (1.25, 0.3)):
        c.draw(circle(x, y, r * k), glow, alpha=a)
    c.draw(circle(x, y, r), core)
    c.draw(circle(x - r * 0.3, y - r * 0.3, r * 0.35), (255, 255, 235), alpha=0.5)


def tinted_cloud(c, x, y, s, alpha, top, bottom):
    parts = [ellipse(x, y, 60 * s, 22 * s), circle(x - 28 * s, y - 8 * s, 22 * s), circle(x + 6 * s, y - 18 * s, 28 * s),
             circle(x + 36 * s, y - 6 * s, 20 * s)]
    c.draw(union(*parts), lambda px, py: mix(top, bottom, smooth((py - y + 20 * s) / (44 * s))), alpha=alpha)


def tower_silhouette(c, x, base_y, top_y, w, col, alpha):
    body = rrect(x - w / 2, top_y, x + w / 2, base_y, 0)
    merlons = [rrect(x - w / 2 - 8 + i * (w + 16) / 5, top_y - 22, x - w / 2 - 8 + i * (w + 16) / 5 + (w + 16) / 9, top_y + 4, 2)
               for i in range(5)]
    cap = rrect(x - w / 2 - 8, top_y - 4, x + w / 2 + 8, top_y + 18, 3)
    flag_pole = rrect(x - 2, top_y - 70, x + 2, top_y - 20, 1)
    flag = poly([(x + 2, top_y - 70), (x + 34, top_y - 60), (x + 2, top_y - 48)])
    c.draw(union(body, cap, flag_pole, *merlons), col, alpha=alpha)
    c.draw(flag, (255, 150, 120), alpha=alpha)
    for row in range(int((base_y - top_y - 60) / 70)):
        wy = top_y + 50 + row * 70
        c.draw(rrect(x - 9, wy, x + 9, wy + 28, 9), mix(col, (70, 110, 180), 0.3), alpha=alpha)


def hills_band(c, base, amp, freq, ph, col, h):
    pts = [(x, base - amp * (0.6 * math.sin(x * freq + ph) + 0.4 * math.sin(x * freq * 2.3 + ph * 2))) for x in range(-20, 741, 20)]
    pts += [(740, h + 10), (-20, h + 10)]
    c.draw(poly(pts), lambda x, y: mix(lighter(col, 0.2), col, smooth((y - base + 40) / 160)), darker(col, 0.75), 3)


def bg_home():
    c = Canvas(720, 1280)
    top, bottom = (72, 146, 232), (206, 238, 255)
    fill_pixels(c, lambda x, y: mix(top, bottom, smooth(y / 1280) ** 0.9)[:3])
    sun(c, 590, 140, 64)
    tower_silhouette(c, 190, 1060, 640, 90, (196, 222, 248), 1.0)
    tower_silhouette(c, 520, 1060, 520, 130, (160, 196, 236), 1.0)
    rng = random.Random(41)
    for i in range(6):
        cloud(c, rng.uniform(60, 660), 120 + i * 150 + rng.uniform(-30, 30), rng.uniform(0.7, 1.3), rng.uniform(0.7, 0.9))
    for i in range(4):
        cloud(c, 90 + i * 190, 980 + (i % 2) * 30, 1.3, 0.75)
    hills_band(c, 1060, 30, 0.012, 0.4, (150, 214, 130), 1280)
    hills_band(c, 1150, 26, 0.016, 2.0, (104, 188, 88), 1280)
    rng = random.Random(43)
    for _ in range(40):
        x, y = rng.uniform(0, 720), rng.uniform(1180, 1270)
        c.draw(circle(x, y, 3), rng.choice([(255, 255, 255), (255, 226, 90), (255, 170, 210)]))
    return c


def bg_menu():
    c = Canvas(720, 1280)
    top, bottom = (110, 176, 240), (190, 226, 252)

    def soft(x, y):
        base_ = mix(top, bottom, smooth(y / 1280))
        # Wide diagonal bands, barely lighter, keep the backdrop calm behind panels.
        band = smooth((math.sin((x + y * 0.6) / 70) - 0.5) * 8)
        if band > 0:
            base_ = mix(base_, (255, 255, 255), 0.07 * band)
        return base_[:3]
    fill_pixels(c, soft)
    rng = random.Random(47)
    for i in range(5):
        cloud(c, rng.uniform(40, 680), 160 + i * 240 + rng.uniform(-30, 30), rng.uniform(0.9, 1.4), rng.uniform(0.45, 0.6))
    for i in range(12):
        x, y = rng.uniform(30, 690), rng.uniform(40, 1240)
        r = rng.uniform(6, 11)
        c.draw(star(x, y, r, r * 0.45), (255, 255, 255), alpha=0.35)
    return c


def backdrops():
    save(bg_home(), "menu/bg_home")
    save(bg_menu(), "menu/bg_menu")


# ---------------------------------------------------------------- chapter cards

CHAPTERS = {
    1: dict(sky=((160, 224, 255), (214, 246, 200)), stone=(150, 176, 120), mortar=(88, 110, 70), plank=(186, 124, 70), top=(120, 210, 80)),
    2: dict(sky=((60, 140, 150), (150, 214, 200)), stone=(92, 140, 140), mortar=(40, 80, 84), plank=(120, 100, 80), top=(70, 170, 140)),
    3: dict(sky=((224, 120, 58), (247, 201, 139)), stone=(204, 130, 76), mortar=(130, 70, 40), plank=(170, 110, 64), top=(230, 170, 100)),
    4: dict(sky=((56, 30, 100), (128, 64, 178)), stone=(100, 84, 140), mortar=(50, 36, 80), plank=(150, 150, 176), top=(90, 230, 240)),
    5: dict(sky=((110, 20, 34), (226, 80, 44)), stone=(130, 60, 56), mortar=(70, 26, 30), plank=(110, 90, 90), top=(160, 140, 140)),
    6: dict(sky=((90, 126, 170), (184, 210, 236)), stone=(130, 150, 176), mortar=(70, 84, 110), plank=(170, 180, 196), top=(220, 230, 240)),
}


def stone_column(c, x0, x1, stone, mortar):
    c.draw(rrect(x0, -4, x1, 214, 0), mortar)
    w = x1 - x0
    for row in range(12):
        y0 = row * 20 - 6
        off = 0 if row % 2 == 0 else -w / 2
        for col in range(3):
            bx = x0 + off + col * w
            tone = stone if (row + col) % 2 else mix(stone, darker(stone, 0.85), 0.6)[:3]
            c.draw(rrect(bx + 1.5, y0 + 1.5, bx + w - 1.5, y0 + 18.5, 3), tone, darker(mortar, 0.9), 1.2,
                   shade=(-1.5, -1.5, darker(tone, 0.82)), clip=rrect(x0, -4, x1, 214, 0))
    c.draw(rrect(x0 - 1, -4, x0 + 1.5, 214, 0) if x0 > 0 else rrect(x1 - 1.5, -4, x1 + 1, 214, 0), INK)


def plank(c, x0, x1, y, col, top):
    c.draw(rrect(x0, y, x1, y + 14, 4), lambda x, yy: mix(col, darker(col, 0.75), smooth((yy - y) / 14)), INK, 2)
    c.draw(rrect(x0, y - 4, x1, y + 5, 4), top, INK, 2)


def spiked_ball(c, x, y, r):
    spikes = [poly([(x + (r - 2) * math.cos(a - 0.3), y + (r - 2) * math.sin(a - 0.3)), (x + (r + 10) * math.cos(a), y + (r + 10) * math.sin(a)),
                    (x + (r - 2) * math.cos(a + 0.3), y + (r - 2) * math.sin(a + 0.3))]) for a in [i * math.pi / 4 + 0.2 for i in range(8)]]
    for s in spikes:
        c.draw(s, (220, 226, 236), INK, 2)
    c.draw(circle(x, y, r), (90, 92, 110), INK, 2.5, shade=(-4, -4, (60, 62, 80)))
    c.draw(ellipse(x - r * 0.35, y - r * 0.4, r * 0.3, r * 0.18, -0.5), (255, 255, 255), alpha=0.5)


def flame(c, x, base_y, h, col=(255, 140, 40)):
    outer = union(circle(x, base_y - h * 0.3, h * 0.3), poly([(x - h * 0.28, base_y - h * 0.36), (x + h * 0.05, base_y - h), (x + h * 0.28, base_y - h * 0.36)]))
    inner = union(circle(x, base_y - h * 0.24, h * 0.16), poly([(x - h * 0.15, base_y - h * 0.27), (x + h * 0.02, base_y - h * 0.68), (x + h * 0.15, base_y - h * 0.27)]))
    c.draw(outer, col, INK, 2)
    c.draw(inner, (255, 230, 110))


def card_hazard(c, n):
    if n == 1:
        for x, y in ((120, 70), (150, 60), (180, 70)):
            coin_art(c, x, y, 9, lw=1.6)
        radish_art(c, 236, 124, s=0.5, lw=1.4)
        for i in range(9):
            fx = 40 + i * 26
            col = ((255, 255, 255), (255, 220, 80), (255, 150, 200))[i % 3]
            for k in range(5):
                a = k * 2 * math.pi / 5
                c.draw(circle(fx + 3 * math.cos(a), 198 + 3 * math.sin(a), 2.4), col)
            c.draw(circle(fx, 198, 1.8), (255, 180, 40))
    elif n == 2:
        for i in range(5):
            spike(c, 100 + i * 20, 120 + i * 20, 118, 98)
        for d in (-1, 1):
            x = 150 + d * 66
            white(c, poly([(x + d * 12, 108), (x, 100), (x, 116)]), 1.0, 2)
        for y, a in ((64, 0.35), (150, 0.3)):
            c.draw(rrect(-10, y, 310, y + 22, 11), (230, 250, 246), alpha=a)
    elif n == 3:
        spiked_ball(c, 166, 98, 19)
        for i in range(3):
            c.draw(capsule(112 - i * 4, 94 + i * 10, 138 - i * 4, 94 + i * 10, 2.2), (255, 240, 200), alpha=0.8)
    elif n == 4:
        for y in (60, 140):
            c.draw(rrect(34, y - 12, 52, y + 12, 3), (190, 190, 210), INK, 2)
            c.draw(rrect(248, y - 12, 266, y + 12, 3), (190, 190, 210), INK, 2)
        c.draw(rrect(52, 52, 248, 68, 8), (255, 60, 160), alpha=0.35)
        c.draw(rrect(52, 56, 248, 64, 4), (255, 90, 190))
        c.draw(rrect(52, 58.5, 248, 61.5, 1.5), (255, 230, 250))
        # The second emitter is warming up: warning stripes instead of a beam.
        for i in range(8):
            x = 64 + i * 24
            c.draw(poly([(x, 136), (x + 10, 136), (x + 4, 144), (x - 6, 144)]), (255, 220, 60), alpha=0.8)
    elif n == 5:
        lava = poly([(x, 186 + 4 * math.sin(x / 14)) for x in range(20, 281, 10)] + [(280, 214), (20, 214)])
        c.draw(lava, lambda x, y: mix((255, 200, 60), (230, 70, 30), smooth((y - 184) / 26)), INK, 2)
        for x, h in ((110, 40), (150, 56), (192, 36)):
            flame(c, x, 122, h)
        for x, y in ((70, 198), (230, 200)):
            c.draw(circle(x, y, 4), (255, 230, 120), INK, 1.2)
    else:
        c.draw(circle(88, 110, 14), (110, 90, 80), INK, 2.2)
        c.draw(rrect(66, 86, 136, 108, 10, rot=-0.3), (70, 76, 96), INK, 2.5, shade=(0, -3, (50, 54, 70)))
        c.draw(circle(84, 114, 11), (150, 110, 70), INK, 2)
        c.draw(circle(84, 114, 3), INK)
        c.draw(circle(206, 60, 10), (50, 54, 70), INK, 2)
        for i in range(3):
            c.draw(circle(150 + i * 18, 82 - i * 7, 5 - i), (255, 255, 255), alpha=0.7)


# Where each card's hero flies: (frame, centre x, centre y) in card pixels. The hero is not drawn
# into the card: the chapter screen lays the chosen hero's frame over it, from this table.
CARD_HEROES = {1: ("fly_0", 64, 84), 2: ("fly_1", 62, 80), 3: ("run_0", 62, 118), 4: ("fly_0", 130, 92),
               5: ("fly_1", 220, 70), 6: ("down_0", 192, 100)}
CARD_SIZE = (300, 210)


def chapter_card(n):
    p = CHAPTERS[n]
    c = Canvas(300, 210)
    top, bottom = p["sky"]
    fill_pixels(c, lambda x, y: mix(top, bottom, smooth(y / 210))[:3])
    if n in (1, 6):
        cloud(c, 110, 40, 0.45, 0.8)
        cloud(c, 230, 150, 0.4, 0.6)
    if n == 2:
        for x, h in ((70, 90), (110, 120), (200, 100), (240, 80)):
            c.draw(poly([(x, 200 - h), (x + 22, 200), (x - 22, 200)]), darker(top, 0.85), alpha=0.6)
    if n == 3:
        for y, col in ((150, (236, 150, 90)), (176, (210, 110, 60))):
            c.draw(poly([(x, y + 8 * math.sin(x / 30)) for x in range(20, 281, 20)] + [(280, 214), (20, 214)]), col, darker(col, 0.8), 2)
    if n == 4:
        for x in (90, 210):
            c.draw(rrect(x - 8, -4, x + 8, 214, 0), (84, 50, 130), alpha=0.8)
    if n == 5:
        for x in (100, 200):
            c.draw(rrect(x - 18, 20, x + 18, 60, 18), (90, 20, 30), alpha=0.5)
    plank(c, 60, 140, 150, p["plank"], p["top"])
    plank(c, 180, 260, 150 if n in (1, 2) else 130, p["plank"], p["top"])
    if n in (2,):
        plank(c, 90, 210, 118, p["plank"], p["top"])
    elif n in (1, 3, 6):
        plank(c, 120 if n != 6 else 50, 200 if n != 6 else 130, 124, p["plank"], p["top"])
    card_hazard(c, n)
    stone_column(c, 0, 26, p["stone"], p["mortar"])
    stone_column(c, 274, 300, p["stone"], p["mortar"])
    # Round the corners so the card sits neatly in its frame.
    corner = rrect(0, 0, 300, 210, 12)
    c.map_pixels(lambda x, y, col: col[:3] + (col[3] * max(0.0, min(1.0, corner.sdf(x + 0.5, y + 0.5) + 0.5)),))
    return c


def card_frame():
    c = Canvas(320, 230)
    ring = subtract(rrect(2, 2, 318, 228, 22), rrect(14, 14, 306, 216, 12))
    c.draw(ring, lambda x, y: mix((255, 246, 220), (240, 206, 150), smooth(y / 230)), INK, 3.5)
    inner = subtract(rrect(12, 12, 308, 218, 13), rrect(14, 14, 306, 216, 12))
    c.draw(inner, INK)
    c.draw(rrect(30, 5.5, 290, 8.5, 1.5), (255, 255, 255), alpha=0.7)
    return c


def chapter_cards():
    for n in range(1, 7):
        save(chapter_card(n), f"menu/chapter_{n}")
    save(card_frame(), "ui/card_frame", border=[28, 28, 28, 28])


# ---------------------------------------------------------------- shop and loading

def pedestal():
    c = Canvas(320, 100)
    side = union(rrect(20, 30, 300, 80, 0), ellipse(160, 80, 140, 18))
    c.draw(side.grown(3), INK)
    c.draw(side, lambda x, y: mix((176, 120, 214), (110, 70, 160), smooth(abs(x - 160) / 140)))
    # The gold band follows the curve of the disc's front edge.
    band = subtract(ellipse(160, 60, 141, 18).moved(0, 11), ellipse(160, 60, 141, 18))
    c.draw(intersect(band, side), GOLD, GOLD_INK, 1.4)
    c.draw(ellipse(160, 30, 150, 26), lambda x, y: mix((236, 210, 255), (200, 160, 240), smooth((y - 4) / 52)), INK, 3.5)
    c.draw(ellipse(160, 30, 118, 17), (255, 255, 255), alpha=0.3)
    return c


def spinner():
    c = Canvas(96, 96)
    for i in range(10):
        # The tail trails anticlockwise from the head, so the ring reads right turning clockwise.
        a = -math.pi / 2 - i * 2 * math.pi / 10
        t = i / 9
        r = 10 - t * 5
        col = mix((255, 255, 255), (255, 200, 60), t)
        c.draw(circle(48 + 36 * math.cos(a), 48 + 36 * math.sin(a), r), col, INK, 2.2, alpha=1.0 - t * 0.45)
    return c


def shop_loading():
    save(pedestal(), "menu/pedestal")
    save(spinner(), "menu/spinner")


# ---------------------------------------------------------------- opening film

EGG_TOP, EGG_WIDE, EGG_BOTTOM, EGG_RX = 4, 92, 146, 49
SHELL = (250, 242, 224)


def egg_shape(ox=0.0, oy=0.0):
    """An egg, pointier at the top: two half-ellipses meeting at its widest row."""
    pts = []
    for i in range(64):
        t = i / 64 * 2 * math.pi
        s_, c_ = math.sin(t), math.cos(t)
        ry = (EGG_WIDE - EGG_TOP) if c_ > 0 else (EGG_BOTTOM - EGG_WIDE)
        pts.append((60 + EGG_RX * s_ + ox, EGG_WIDE - ry * c_ + oy))
    return poly(pts)


def zigzag(ox=0.0, oy=0.0):
    """The break line across the egg, between rows 61 and 69."""
    return [(x + ox, (61 if i % 2 else 69) + oy) for i, x in enumerate(range(4, 124, 12))]


def draw_egg(c, ox, oy, part=None, cracks=False):
    egg = egg_shape(ox, oy)
    if part == "top":
        egg = intersect(egg, poly([(ox - 10, oy - 10), (ox + 130, oy - 10), (ox + 130, oy + 65)] + zigzag(ox, oy)[::-1] + [(ox - 10, oy + 65)]))
    elif part == "bottom":
        egg = intersect(egg, poly([(ox - 10, oy + 200), (ox + 130, oy + 200), (ox + 130, oy + 65)] + zigzag(ox, oy)[::-1] + [(ox - 10, oy + 65)]))
    c.draw(egg, lambda x, y: mix((255, 252, 240), (236, 222, 196), smooth((y - oy - 20) / 120)), INK, 3.2,
           shade=(-7, -7, (226, 208, 178)))
    rng = random.Random(61)
    spots = [(rng.uniform(20, 100), rng.uniform(20, 135), rng.uniform(2.5, 6)) for _ in range(22)]
    inner = egg.grown(-4)
    for x, y, r in spots:
        c.draw(ellipse(x + ox, y + oy, r, r * 0.8, rng.uniform(0, 3)), (150, 196, 210) if r > 4 else (190, 150, 110), clip=inner)
    if part != "bottom":
        c.draw(ellipse(42 + ox, 40 + oy, 9, 16, 0.35), (255, 255, 255), alpha=0.7, clip=inner)
    if cracks:
        line = zigzag(ox, oy)[2:9]
        for a, b in zip(line, line[1:]):
            c.draw(capsule(a[0], a[1], b[0], b[1], 1.6), INK)
        for (x0, y0), (x1, y1) in (((line[1][0], line[1][1]), (line[1][0] - 6, line[1][1] + 16)),
                                  ((line[3][0], line[3][1]), (line[3][0] + 4, line[3][1] - 14)),
                                  ((line[4][0], line[4][1]), (line[4][0] + 8, line[4][1] + 12))):
            c.draw(capsule(x0, y0, x1, y1, 1.3), INK)
    return egg


def leaf_art(c, x0, y0, length, width, rot, col=(96, 190, 72)):
    ca, sa = math.cos(rot), math.sin(rot)

    def P(u, v):
        return x0 + u * ca - v * sa, y0 + u * sa + v * ca
    pts = [P(length * i / 16, width * 0.5 * math.sin(math.pi * i / 16) ** 0.8) for i in range(17)]
    pts += [P(length * i / 16, -width * 0.5 * math.sin(math.pi * i / 16) ** 0.8) for i in range(15, 0, -1)]
    shape = poly(pts)
    c.draw(shape, lambda x, y: mix(lighter(col, 0.25), col, smooth(((x - x0) * -sa + (y - y0) * ca) / width + 0.5)), INK, 2.4,
           shade=(0, -3, darker(col, 0.82)))
    a, b = P(length * 0.08, 0), P(length * 0.9, 0)
    c.draw(capsule(a[0], a[1], b[0], b[1], 1.1), darker(col, 0.65))
    for i in range(1, 4):
        u = length * (0.2 + i * 0.18)
        for sgn in (-1, 1):
            p0, p1 = P(u, 0), P(u + length * 0.12, sgn * width * 0.28)
            c.draw(capsule(p0[0], p0[1], p1[0], p1[1], 0.7), darker(col, 0.7), alpha=0.8)


def op_sky():
    c = Canvas(720, 1280)
    stops = [(0.0, (48, 52, 120)), (0.35, (120, 100, 180)), (0.62, (246, 150, 170)), (0.82, (255, 196, 140)), (1.0, (255, 236, 170))]

    def sky(x, y):
        t = y / 1280
        for (t0, a), (t1, b) in zip(stops, stops[1:]):
            if t <= t1:
                return mix(a, b, smooth((t - t0) / (t1 - t0)))[:3]
        return stops[-1][1]
    fill_pixels(c, sky)
    rng = random.Random(71)
    for _ in range(50):
        x, y = rng.uniform(0, 720), rng.uniform(10, 420)
        r = rng.uniform(1.2, 2.6)
        c.draw(circle(x, y, r), (255, 255, 240), alpha=max(0.15, 0.9 - y / 460))
    for x, y in ((110, 90), (600, 210), (380, 60)):
        c.draw(star(x, y, 7, 2, 4), (255, 255, 240), alpha=0.8)
    sun(c, 470, 930, 90, core=(255, 236, 150), glow=(255, 226, 170))
    for x, y, s in ((150, 700, 1.3), (560, 820, 1.1), (250, 900, 1.5), (640, 560, 0.8)):
        tinted_cloud(c, x, y, s, 0.9, (255, 222, 226), (246, 170, 180))
    return c


def op_ground():
    c = Canvas(720, 360)
    surface = 60  # pixel row of the flat top edge (300 up from the bottom)
    fill_pixels(c, lambda x, y: (0, 0, 0, 0) if y < surface else mix((150, 100, 62), (100, 64, 40), smooth((y - surface) / 300))[:3])
    rng = random.Random(73)
    for _ in range(60):
        x, y = rng.uniform(0, 720), rng.uniform(surface + 50, 355)
        r = rng.uniform(4, 10)
        c.draw(ellipse(x, y, r, r * 0.7), (176, 130, 92), (96, 62, 38), 1.6)
    band = rrect(-10, surface, 730, surface + 38, 0)
    scallops = union(band, *[circle(i * 24 + 12, surface + 38, 10) for i in range(31)])
    c.draw(scallops.grown(2.5), (56, 112, 40), clip=rrect(-10, surface, 730, 400, 0))
    c.draw(scallops, lambda x, y: mix((156, 228, 96), (84, 174, 58), smooth((y - surface) / 46)))
    for _ in range(110):
        x = rng.uniform(0, 720)
        y = rng.uniform(surface + 12, surface + 40)
        c.draw(capsule(x, y, x + rng.uniform(-2, 2), y - rng.uniform(5, 9), 1.2), (120, 206, 80))
    for _ in range(16):
        x, y = rng.uniform(10, 710), rng.uniform(surface + 10, surface + 30)
        col = rng.choice([(255, 255, 255), (255, 220, 80), (255, 160, 200)])
        for k in range(5):
            a = k * 2 * math.pi / 5
            c.draw(circle(x + 3 * math.cos(a), y + 3 * math.sin(a), 2.4), col)
        c.draw(circle(x, y, 1.8), (255, 190, 40))
    c.draw(rrect(-10, surface, 730, surface + 3, 0), INK)
    c.draw(rrect(-10, surface + 3, 730, surface + 6, 0), (200, 250, 150))
    return c


def op_branch():
    c = Canvas(420, 140)
    bark = (150, 98, 60)
    limb = poly([(-10, 50), (120, 58), (260, 68), (330, 78), (352, 84), (330, 90), (260, 92), (120, 94), (-10, 104)])
    twig = poly([(240, 74), (292, 34), (316, 24), (302, 42), (262, 82)])
    for sh in (limb, twig):
        c.draw(sh.grown(3), INK)
    for sh in (twig, limb):
        c.draw(sh, lambda x, y: mix(lighter(bark, 0.2), darker(bark, 0.75), smooth((y - 56) / 40)))
    for x in (40, 110, 180):
        c.draw(capsule(x, 76, x + 26, 78, 1.2), darker(bark, 0.6), alpha=0.8)
    c.draw(ellipse(150, 82, 6, 4), darker(bark, 0.55), INK, 1.5)
    for x, y, ln, wd, rot in ((316, 24, 70, 34, -0.35), (300, 36, 60, 30, -1.4), (350, 84, 58, 28, 0.15), (346, 88, 52, 26, 0.95),
                              (300, 90, 60, 30, 1.2), (220, 92, 58, 28, 1.35), (330, 78, 56, 28, -0.6),
                              (150, 92, 50, 24, 1.7), (110, 58, 54, 26, -1.2), (60, 96, 46, 22, 1.25)):
        leaf_art(c, x, y, ln, wd, rot)
    return c


def op_pieces():
    c = Canvas(120, 150)
    draw_egg(c, 0, 0)
    save(c, "op/egg")
    c = Canvas(120, 150)
    draw_egg(c, 0, 0, cracks=True)
    save(c, "op/egg_cracked")
    # The halves are cut from the same egg: the cap's top-left is the egg's (10, 0), the bottom's is (0, 60).
    c = Canvas(100, 70)
    draw_egg(c, -10, 0, part="top")
    save(c, "op/shell_top")
    c = Canvas(120, 90)
    draw_egg(c, 0, -60, part="bottom")
    save(c, "op/shell_bottom")
    c = Canvas(90, 60)
    leaf_art(c, 6, 32, 80, 40, -0.12)
    c.draw(capsule(1, 35, 9, 32, 1.6), (110, 80, 50))
    save(c, "op/leaf")
    c = Canvas(160, 60)
    for dx, dy, r in ((-52, 8, 13), (-30, -2, 18), (0, -8, 22), (30, -2, 18), (54, 8, 12), (-12, 10, 14), (16, 10, 14)):
        puff(c, 80 + dx, 38 + dy, r, 0.95, col=(246, 236, 220), ink=(150, 126, 100))
    save(c, "op/dust")
    save(op_branch(), "op/branch")
    save(op_ground(), "op/ground")
    save(op_sky(), "op/sky")


def menus(only=None):
    for step in (buttons, logos, chapter_cards, shop_loading, op_pieces, backdrops):
        if only is None or step.__name__ in only:
            step()


if __name__ == "__main__":
    import sys
    menus(sys.argv[1:] or None)
