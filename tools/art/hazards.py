"""The hazards of chapters 2 to 6: spike bars, spiked balls, lasers, fire, burning bricks, cannons.

Called from make_art.py's main; writes content/art/hazards/. Each hazard reads by its shape and
its motion (teeth, a spiked ball, a beam between two emitters, flames, a barrel), not by colour
alone; the outlines are the same dark ink as the heroes and the chapter 1 spikes.
"""
import math
from pathlib import Path

from raster import Canvas, capsule, circle, ellipse, lighter, darker, mix, poly, rrect, star, union  # noqa: F401
from heroes import INK
from parts import smooth

OUT = Path("content/art/hazards")
STEEL_INK = (40, 44, 60)
RAIL = (92, 98, 120)
HOT = (255, 236, 150)
FLAME_OUT = (240, 92, 36)
FLAME_MID = (255, 160, 40)


def save(c, name):
    c.save(OUT / (name + ".png"))


# The tips of every tooth are this red, so spikes read as danger against any chapter's palette:
# a bright steel body with a dark outline stands out on dark shelves, the red tip on light skies.
DANGER = (228, 44, 56)


def tooth(c, x0, x1, base, tip):
    mid = (x0 + x1) / 2
    h = base - tip

    def body(x, y):
        lit = (246, 248, 252) if x < mid else (172, 180, 202)
        return mix(DANGER, lit, smooth(((y - tip) / h - 0.55) / 0.25))[:3]
    c.draw(poly([(x0, base), (mid, tip), (x1, base)]), body, STEEL_INK, 2.0)
    c.draw(poly([(mid - 1.2, tip + 8), (mid, tip + 5), (mid + 0.2, base - 3), (mid - 3, base - 3)]), (255, 255, 255), alpha=0.6)


def spike_bar():
    """A tile of a moving bar: two tall teeth on a bolted rail with hazard stripes, so it reads as a machine."""
    c = Canvas(40, 42)
    for x0 in (1, 21):
        tooth(c, x0, x0 + 18, 33, 1.5)
    c.draw(rrect(-3, 31, 43, 41, 2), RAIL, STEEL_INK, 2)
    for k in range(3):
        x = -6 + k * 16
        c.draw(poly([(x, 39), (x + 6, 33), (x + 12, 33), (x + 6, 39)]), (255, 204, 40), alpha=0.95, clip=rrect(-3, 33, 43, 39, 0))
    c.draw(circle(20, 36, 1.8), (200, 206, 220), STEEL_INK, 1)
    save(c, "spike_bar")


def spiked_ball():
    c = Canvas(64, 64)
    cx = cy = 32
    for i in range(10):
        a = i * math.pi / 5
        ca, sa = math.cos(a), math.sin(a)
        tip = (cx + 30 * ca, cy + 30 * sa)
        l = (cx + 19 * math.cos(a - 0.3), cy + 19 * math.sin(a - 0.3))
        r = (cx + 19 * math.cos(a + 0.3), cy + 19 * math.sin(a + 0.3))
        c.draw(poly([l, tip, r]), (214, 220, 234), STEEL_INK, 2)
    c.draw(circle(cx, cy, 20), lambda x, y: mix((120, 116, 136), (70, 66, 86), smooth((x + y - 24) / 80)), STEEL_INK, 2.4)
    # Stripes across the ball show it turning as it rolls.
    c.draw(rrect(cx - 19, cy - 4, cx + 19, cy + 4, 2, rot=0.5), (230, 70, 60), alpha=0.9, clip=circle(cx, cy, 18))
    c.draw(circle(cx, cy, 5), (200, 204, 216), STEEL_INK, 1.6)
    c.draw(ellipse(cx - 8, cy - 9, 6, 3.5, -0.6), (255, 255, 255), alpha=0.55)
    save(c, "spiked_ball")


def laser_emitter():
    """A wall box with its lens on the right; the right-hand emitter is this turned round."""
    c = Canvas(32, 56)
    c.draw(rrect(1.5, 4, 22, 52, 4), lambda x, y: mix((110, 116, 140), (70, 74, 96), smooth(x / 22)), STEEL_INK, 2.2)
    for y in (12, 44):
        c.draw(circle(8, y, 2), (190, 196, 212), STEEL_INK, 1)
    c.draw(rrect(16, 18, 27, 38, 3), (60, 62, 80), STEEL_INK, 2)
    c.draw(ellipse(27, 28, 4.5, 8), (255, 80, 100), STEEL_INK, 1.8)
    c.draw(ellipse(27, 25, 1.6, 3), (255, 220, 230), alpha=0.9)
    save(c, "laser_emitter")


def beams():
    # The warning: a thin dashed red line. The beam: a white-hot core inside a red glow.
    c = Canvas(64, 8)
    for k in range(4):
        c.draw(capsule(k * 16 + 3, 4, k * 16 + 11, 4, 1.7), (255, 90, 110))
    save(c, "beam_warn")
    c = Canvas(64, 28)

    def beam(x, y):
        d = abs(y - 14) / 14
        core = mix((255, 255, 250), (255, 70, 90), smooth((d - 0.12) / 0.3))
        return core[:3] + (255 * (1 - smooth((d - 0.55) / 0.45)),)
    c.draw(rrect(-2, 0, 66, 28, 0), beam)
    for k in range(4):
        x = k * 16 + 4
        c.draw(ellipse(x, 14, 4, 1.2), (255, 255, 255), alpha=0.8)
    save(c, "beam_fire")


def glow():
    c = Canvas(128, 64)

    def g(x, y):
        d = math.hypot((x - 64) / 64, (y - 32) / 32)
        return (255, 255, 255, 255 * (1 - smooth(d)) ** 2)
    c.draw(rrect(0, 0, 128, 64, 0), g)
    save(c, "glow")


def flame(c, cx, base, h, w, k, scale=1.0):
    """A flame standing on `base`, `h` tall, its tongues swaying with phase `k`."""
    sway = [math.sin(k * math.pi / 2 + j) for j in range(4)]
    outer = poly([(cx - w, base), (cx - w * 0.9, base - h * 0.35), (cx - w * 0.55 + 3 * sway[0], base - h * 0.62),
                  (cx - w * 0.2 + 2 * sway[1], base - h * 0.55), (cx + 4 * sway[2], base - h),
                  (cx + w * 0.35 + 2 * sway[3], base - h * 0.6), (cx + w * 0.6 + 3 * sway[1], base - h * 0.72),
                  (cx + w * 0.9, base - h * 0.35), (cx + w, base)])
    c.draw(outer, lambda x, y: mix((255, 206, 60), FLAME_OUT, smooth((base - y) / h)), (150, 40, 20), 2.2 * scale)
    inner = poly([(cx - w * 0.55, base), (cx - w * 0.45, base - h * 0.3), (cx - w * 0.1 + 2 * sway[2], base - h * 0.62),
                  (cx + w * 0.3 + 2 * sway[0], base - h * 0.4), (cx + w * 0.55, base)])
    c.draw(inner, lambda x, y: mix(HOT, FLAME_MID, smooth((base - y) / (h * 0.6))))
    c.draw(ellipse(cx, base - h * 0.12, w * 0.3, h * 0.1), (255, 252, 230), alpha=0.9)


def fire():
    c = Canvas(48, 24)
    c.draw(rrect(2, 10, 46, 23, 3), RAIL, STEEL_INK, 2)
    c.draw(poly([(10, 11), (14, 2), (34, 2), (38, 11)]), (80, 84, 104), STEEL_INK, 2)
    c.draw(rrect(15, 1, 33, 5, 1.5), (40, 36, 44), STEEL_INK, 1.5)
    for k in range(3):
        x = 6 + k * 16
        c.draw(poly([(x, 22), (x + 5, 12), (x + 10, 12), (x + 5, 22)]), (255, 204, 40), alpha=0.9, clip=rrect(3, 12, 45, 22, 0))
    save(c, "fire_nozzle")
    for k in range(4):
        c = Canvas(48, 120)
        flame(c, 24, 118, 112 - 6 * (k % 2), 21, k)
        save(c, f"fire_{k}")


def brick():
    c = Canvas(48, 48)
    c.draw(rrect(1.5, 1.5, 46.5, 46.5, 4), lambda x, y: mix((150, 60, 44), (96, 36, 30), smooth(y / 48)), INK, 2.4)
    for y in (16, 32):
        c.draw(capsule(4, y, 44, y, 1.1), (60, 24, 22))
    for x, y0, y1 in ((24, 4, 16), (12, 16, 32), (36, 16, 32), (24, 32, 44)):
        c.draw(capsule(x, y0, x, y1, 1.1), (60, 24, 22))
    # Embers glowing in the cracks: the brick itself is hot.
    for x, y in ((8, 10), (30, 24), (18, 40), (40, 38)):
        c.draw(circle(x, y, 2.2), (255, 170, 60), alpha=0.9)
    save(c, "brick")
    for k in range(4):
        c = Canvas(48, 40)
        for dx, h, w, j in ((-12, 26, 9, k + 1), (12, 28, 9, k + 3), (0, 38, 13, k)):
            flame(c, 24 + dx, 40, h - 3 * ((k + j) % 2), w, j, scale=0.8)
        save(c, f"brick_flame_{k}")


def cannon():
    for side in ("left", "right"):
        c = Canvas(64, 48)
        m = side == "right"

        def X(x):
            return 64 - x if m else x
        # A wall mount, the barrel pointing into the shaft, and a dark muzzle.
        c.draw(rrect(X(14) - 12, 30, X(14) + 12, 47, 3), (110, 84, 60), INK, 2.2)
        barrel = poly([(X(4), 10), (X(52), 14), (X(52), 34), (X(4), 38)])
        c.draw(barrel, lambda x, y: mix((120, 126, 150), (56, 60, 80), smooth((y - 10) / 28)), INK, 2.4)
        c.draw(rrect(min(X(50), X(62)), 10, max(X(50), X(62)), 38, 3), (90, 94, 116), INK, 2.4)
        c.draw(ellipse(X(61), 24, 2.5, 9), (24, 20, 30))
        for x in (18, 34):
            c.draw(rrect(min(X(x), X(x + 5)), 11, max(X(x), X(x + 5)), 37, 1.5), (200, 170, 70), INK, 1.5)
        c.draw(circle(X(14), 38, 7), (70, 60, 56), INK, 2)
        c.draw(ellipse(X(26), 17, 12, 2.5), (255, 255, 255), alpha=0.45)
        save(c, f"cannon_{side}")
    c = Canvas(36, 36)
    c.draw(circle(18, 18, 16), lambda x, y: mix((96, 96, 112), (36, 34, 46), smooth((x + y - 8) / 48)), INK, 2.4)
    c.draw(ellipse(12, 12, 5, 3, -0.7), (255, 255, 255), alpha=0.6)
    save(c, "cannon_ball")


def hazards():
    spike_bar()
    spiked_ball()
    laser_emitter()
    beams()
    glow()
    fire()
    brick()
    cannon()
