"""The six heroes, drawn in a 64x64 design space facing left (the game mirrors them).

Every frame is built from the same parts so a hero stays recognisable in every pose:
body, belly, eyes and beak/mouth stay put while wings, ears, legs and tilt change.
"""
import math

from raster import darker, lighter

INK = (38, 30, 46)
W = 2.4  # outline width at design size
ORANGE = (255, 158, 40)


def pose_of(name):
    """Pose parameters for an animation frame name such as 'run_2'."""
    kind, _, num = name.rpartition("_")
    k = int(num) if num.isdigit() else 0
    if name == "fly_end_0":
        return dict(mode="fall", k=0, bob=0, tilt=-0.12, eyes="wide")
    if kind == "run":
        return dict(mode="run", k=k, bob=(0, -2, 0, -2)[k], tilt=0.0, eyes="open")
    if kind == "fly":
        return dict(mode="fly", k=k, bob=-1, tilt=-0.08, eyes="open")
    if kind == "down":
        return dict(mode="glide", k=k, bob=(0, 1)[k], tilt=0.0, eyes="happy")
    if name == "die_0":
        return dict(mode="die", k=0, bob=2, tilt=0.35, eyes="x")
    return dict(mode="run", k=0, bob=0, tilt=0.0, eyes="open")


HEROES = {
    1: dict(kind="bird", body=(72, 150, 236), belly=(236, 246, 255), beak=ORANGE, tail=(40, 96, 190),
            tuft=(72, 150, 236), feet=ORANGE, wing=(48, 118, 214)),
    2: dict(kind="bird", body=(226, 62, 58), belly=(250, 222, 182), beak=(255, 196, 40), tail=(150, 30, 36),
            tuft=(226, 62, 58), feet=ORANGE, wing=(190, 40, 44), brows=True),
    3: dict(kind="frog", body=(112, 204, 78), belly=(220, 240, 150), cheek=(255, 140, 150)),
    4: dict(kind="bird", body=(168, 112, 66), belly=(246, 228, 196), beak=(90, 70, 60), tail=(116, 74, 42),
            tuft=(120, 80, 50), feet=(214, 150, 100), wing=(132, 86, 50), cap=(112, 72, 44), bib=True, streaks=True),
    5: dict(kind="rabbit", body=(246, 244, 250), inner=(255, 170, 190), nose=(250, 120, 150)),
    6: dict(kind="bird", body=(255, 216, 58), belly=(255, 240, 150), beak=ORANGE, tail=(240, 180, 30),
            tuft=(255, 200, 40), feet=ORANGE, wing=(248, 190, 40), chick=True),
}


def draw_hero(pen, n, frame):
    p = pose_of(frame)
    pen.rot = p["tilt"]
    pen.pivot = (32, 40)
    spec = HEROES[n]
    if spec["kind"] == "bird":
        bird(pen, spec, p)
    elif spec["kind"] == "frog":
        frog(pen, spec, p)
    else:
        rabbit(pen, spec, p)
    pen.rot = 0.0


def eyes(pen, p, spots, pupil_dx=-1.2):
    """Two big eyes; `spots` = [(x, y, r)]."""
    for i, (x, y, r) in enumerate(spots):
        e = p["eyes"]
        if e == "x":
            q = r * 0.6
            pen.draw(pen.capsule(x - q, y - q, x + q, y + q, 1.1), INK)
            pen.draw(pen.capsule(x - q, y + q, x + q, y - q, 1.1), INK)
            continue
        if e == "happy":
            # Closed, smiling eyes: an upward arc.
            pts = [(x - r * 0.8 + r * 1.6 * t / 6, y + 1 - math.sin(math.pi * t / 6) * r * 0.7) for t in range(7)]
            for a, b in zip(pts, pts[1:]):
                pen.draw(pen.capsule(a[0], a[1], b[0], b[1], 1.1), INK)
            continue
        rr = r * (1.15 if e == "wide" else 1.0)
        pen.draw(pen.circle(x, y, rr), (255, 255, 255), INK, 1.6)
        pr = rr * (0.42 if e == "wide" else 0.55)
        pen.draw(pen.circle(x + pupil_dx, y + (0.4 if e != "wide" else 0), pr), INK)
        pen.draw(pen.circle(x + pupil_dx - pr * 0.35, y - pr * 0.4, pr * 0.38), (255, 255, 255))


def foot(pen, x, y, col, ang=0.0):
    dx, dy = math.sin(ang) * 5, math.cos(ang) * 5
    pen.draw(pen.capsule(x, y - 4, x + dx * 0.5, y - 4 + dy * 0.9, 1.7), col, INK, 1.3)
    pen.draw(pen.ellipse(x + dx * 0.5 - 1.5, y - 4 + dy * 0.9 + 0.5, 3.6, 2.0), col, INK, 1.3)


def bird(pen, s, p):
    b = p["bob"]
    mode, k = p["mode"], p["k"]
    chick = s.get("chick")
    cy = 37 + b
    rx, ry = (20, 19) if chick else (21, 18)
    # Feet (behind body).
    if mode == "run":
        ph = k * math.pi / 2
        for i, fx in enumerate((28, 38)):
            a = math.sin(ph + i * math.pi)
            foot(pen, fx + a * 3, 58 + b - max(0, -math.cos(ph + i * math.pi)) * 2.5, s["feet"], a * 0.5)
    elif mode in ("fly", "fall"):
        foot(pen, 29, 58 + b - (2 if mode == "fly" else 0), s["feet"], 0.5 if mode == "fly" else -0.2)
        foot(pen, 38, 57 + b - (2 if mode == "fly" else 0), s["feet"], 0.7 if mode == "fly" else 0.2)
    elif mode == "glide":
        foot(pen, 30, 57 + b, s["feet"], 0.9)
        foot(pen, 38, 57 + b, s["feet"], 0.9)
    else:
        foot(pen, 28, 58 + b, s["feet"], -0.9)
        foot(pen, 40, 58 + b, s["feet"], 0.9)

    # Far wing (spread poses show both wings).
    if mode == "glide":
        up = (0.0, 0.12)[k]
        for wx, a in ((12, 0.55 - up), (53, -0.55 + up)):
            pen.draw(pen.ellipse(wx, 20 + b + up * 10, 13, 6.5, a), s["wing"], INK, W,
                     shade=(0, -2, darker(s["wing"], 0.8)))
    if mode == "fall":
        pen.draw(pen.ellipse(50, 18 + b, 6, 12, 0.45), s["wing"], INK, W)

    # Tail.
    t = s["tail"]
    if chick:
        pen.draw(pen.poly([(50, cy - 4), (60, cy - 10), (58, cy + 2)]), t, INK, W)
    else:
        pen.draw(pen.poly([(50, cy - 2), (63, cy - 12), (63, cy - 3), (61, cy + 4), (50, cy + 6)]), t, INK, W)

    # Tuft.
    if chick:
        pen.draw(pen.ellipse(33, cy - ry - 2, 2.5, 5, 0.3), s["tuft"], INK, 1.8)
        pen.draw(pen.ellipse(38, cy - ry - 1, 2.2, 4.5, 0.8), s["tuft"], INK, 1.8)
    elif s.get("brows"):
        pen.draw(pen.ellipse(36, cy - ry - 3, 2.6, 6.5, 0.5), s["tuft"], INK, 1.8)
        pen.draw(pen.ellipse(41, cy - ry - 1, 2.6, 6, 1.0), s["tuft"], INK, 1.8)
    else:
        pen.draw(pen.ellipse(35, cy - ry - 2, 3.4, 7, 0.55), s["tuft"], INK, 2.0)
        pen.draw(pen.ellipse(41, cy - ry, 3, 6, 1.0), s["tuft"], INK, 2.0)

    # Body with a cel-shading band at the lower right.
    body = pen.ellipse(34, cy, rx, ry)
    pen.draw(body, s["body"], INK, W, shade=(-3, -3, darker(s["body"], 0.82)))
    if s.get("cap"):
        cap = pen.ellipse(30, cy - 12, 17, 10)
        pen.draw(cap, s["cap"], clip=pen.ellipse(34, cy, rx - W, ry - W))
    # Belly.
    pen.draw(pen.ellipse(27, cy + 6, 13, 11), s["belly"], clip=pen.ellipse(34, cy, rx - W * 0.8, ry - W * 0.8))
    if s.get("streaks"):
        for sx, sy in ((24, cy + 4), (30, cy + 8), (23, cy + 11)):
            pen.draw(pen.capsule(sx, sy, sx + 1, sy + 2.5, 0.9), (190, 150, 110))
    # Highlight.
    pen.draw(pen.ellipse(26, cy - 12, 6, 3, -0.4), lighter(s["body"], 0.5), alpha=0.7)
    if s.get("bib"):
        pen.draw(pen.ellipse(17, cy + 3, 5, 4), (60, 46, 40), clip=pen.ellipse(34, cy, rx - W * 0.8, ry - W * 0.8))

    # Eyes and beak.
    eyes(pen, p, [(20, cy - 5, 5.2), (31, cy - 6, 5.0)])
    if s.get("brows") and p["eyes"] in ("open", "wide"):
        pen.draw(pen.poly([(14, cy - 14), (26, cy - 10), (26, cy - 12.5), (15, cy - 16.5)]), INK)
        pen.draw(pen.poly([(26, cy - 11), (37, cy - 14.5), (37, cy - 12), (27, cy - 9)]), INK)
    bk = s["beak"]
    open_ = mode in ("fall", "die")
    if chick:
        pen.draw(pen.poly([(16, cy - 2), (6, cy + 2), (16, cy + 6)]), bk, INK, 1.5)
    else:
        pen.draw(pen.poly([(17, cy + 3), (7, cy + 4.5 + (3 if open_ else 0)), (17, cy + 8)]), darker(bk, 0.85), INK, 1.5)
        pen.draw(pen.poly([(17, cy - 4), (3, cy + 2 + (1 if open_ else 0)), (17, cy + 4)]), bk, INK, 1.5)
    # Cheek blush.
    if p["eyes"] != "x":
        pen.draw(pen.ellipse(22, cy + 3, 3, 1.8), (255, 130, 140), alpha=0.55)

    # Near wing.
    w = s["wing"]
    if mode == "run":
        a = (0.25, -0.15, 0.25, -0.15)[k]
        pen.draw(pen.ellipse(41, cy + 4, 9, 6, a), w, INK, W, shade=(0, -2, darker(w, 0.82)))
    elif mode == "fly":
        a = (-1.1, -1.45)[k]
        pen.draw(pen.ellipse(44 + math.cos(a) * 6, cy - 2 + math.sin(a) * 8, 11, 6, a), w, INK, W, shade=(0, -2, darker(w, 0.82)))
    elif mode == "glide":
        pen.draw(pen.ellipse(41, cy + 5, 8, 5, 0.2), w, INK, W)
    elif mode == "fall":
        pen.draw(pen.ellipse(15, cy - 18, 5.5, 11, -0.45), w, INK, W)
    else:
        pen.draw(pen.ellipse(45, cy + 6, 10, 5, 0.6), w, INK, W)
    if mode == "die":
        dizzy(pen, 30, cy - ry - 4)


def dizzy(pen, x, y):
    for i, (dx, dy, r) in enumerate(((-12, 2, 4.2), (0, -3, 3.6), (12, 2, 4.2))):
        pen.draw(pen.star(x + dx, y + dy, r, r * 0.45, rot=-math.pi / 2 + i * 0.3), (255, 226, 60), INK, 1.2)


def frog(pen, s, p):
    b = p["bob"]
    mode, k = p["mode"], p["k"]
    g, bel = s["body"], s["belly"]
    dg = darker(g, 0.8)
    cy = 42 + b
    # Back legs.
    if mode == "run":
        ph = k * math.pi / 2
        for i, lx in enumerate((22, 44)):
            a = math.sin(ph + i * math.pi)
            pen.draw(pen.ellipse(lx + a * 3, 54 + b, 9, 5.5, a * 0.3), g, INK, W)
            pen.draw(pen.ellipse(lx + a * 3 - 4, 59 + b - max(0, a) * 2, 6, 2.6), dg, INK, 1.6)
    elif mode == "fly":
        for lx, d in ((25, -1), (41, 1)):
            pen.draw(pen.capsule(lx, 50 + b, lx + d * 3, 60 + b - k, 3.6), g, INK, W)
            pen.draw(pen.ellipse(lx + d * 3, 61 + b - k, 5, 2.4), dg, INK, 1.6)
    elif mode == "glide":
        for lx, d in ((16, -1), (48, 1)):
            pen.draw(pen.capsule(lx, 50 + b, lx + d * 10, 55 + b + k * 2, 3.4), g, INK, W)
            pen.draw(pen.ellipse(lx + d * 11, 56 + b + k * 2, 5.5, 3, 0.3 * d), dg, INK, 1.6)
    else:
        for lx, d in ((20, -1), (44, 1)):
            pen.draw(pen.capsule(lx, 50 + b, lx + d * 6, 58 + b, 3.4), g, INK, W)
            pen.draw(pen.ellipse(lx + d * 7, 59 + b, 5, 2.4), dg, INK, 1.6)
    # Body and eye bumps drawn as one outlined silhouette.
    body = pen.ellipse(32, cy, 25, 16)
    bumps = [pen.circle(20, cy - 15, 8.5), pen.circle(38, cy - 16, 8.5)]
    for sh in [body] + bumps:
        pen.draw(sh.grown(W * pen.lw), INK)
    for sh in bumps:
        pen.draw(sh, g)
    pen.draw(body, g, shade=(-3, -3, dg))
    pen.draw(pen.ellipse(28, cy + 6, 16, 9), bel, clip=pen.ellipse(32, cy, 24, 15))
    pen.draw(pen.ellipse(22, cy - 9, 7, 2.5, -0.3), lighter(g, 0.5), alpha=0.6)
    # Eyes in the bumps.
    eyes(pen, p, [(20, cy - 16, 5.6), (38, cy - 17, 5.6)], pupil_dx=-1.6)
    # Mouth: a wide smile or an open "O".
    if mode in ("fall", "die"):
        pen.draw(pen.ellipse(20, cy + 1, 5, 3.5), (200, 60, 80), INK, 1.4)
    else:
        pts = [(8 + 24 * t / 8, cy - 1 + math.sin(math.pi * t / 8) * 4) for t in range(9)]
        for a, c in zip(pts, pts[1:]):
            pen.draw(pen.capsule(a[0], a[1], c[0], c[1], 1.1), INK)
    pen.draw(pen.ellipse(10, cy + 3, 3.4, 2, 0.2), s["cheek"], alpha=0.7)
    pen.draw(pen.ellipse(33, cy + 2, 3.4, 2), s["cheek"], alpha=0.7)
    # Spots on the back.
    for sx, sy, r in ((46, cy - 4, 2.6), (51, cy + 3, 1.8), (42, cy + 4, 1.5)):
        pen.draw(pen.circle(sx, sy, r), dg)
    # Front hands.
    if mode == "fly":
        pen.draw(pen.capsule(14, cy + 2, 8, cy - 10 - k * 3, 2.6), g, INK, 1.8)
        pen.draw(pen.capsule(48, cy + 2, 56, cy - 10 - k * 3, 2.6), g, INK, 1.8)
    elif mode == "glide":
        pen.draw(pen.capsule(12, cy + 4, 3, cy - 2 + k, 2.6), g, INK, 1.8)
        pen.draw(pen.capsule(52, cy + 4, 61, cy - 2 + k, 2.6), g, INK, 1.8)
    elif mode == "fall":
        pen.draw(pen.capsule(12, cy, 6, cy - 16, 2.6), g, INK, 1.8)
        pen.draw(pen.capsule(50, cy, 57, cy - 16, 2.6), g, INK, 1.8)
    else:
        sw = (2, -2, 2, -2)[k] if mode == "run" else 0
        pen.draw(pen.ellipse(17 + sw, cy + 13, 4.5, 2.6), g, INK, 1.6)
        pen.draw(pen.ellipse(38 - sw, cy + 13, 4.5, 2.6), g, INK, 1.6)
    if mode == "die":
        dizzy(pen, 29, cy - 27)


def rabbit(pen, s, p):
    b = p["bob"]
    mode, k = p["mode"], p["k"]
    fur, inner = s["body"], s["inner"]
    shade = (214, 210, 230)
    hy = 34 + b
    # Ears: up, swept back, or spread out wide as a parachute.
    if mode == "glide":
        ears = [(12, hy - 18, -1.05 + k * 0.08), (48, hy - 18, 1.05 - k * 0.08)]
        ew, eh = 6, 15
    elif mode == "fly":
        ears = [(30 + 8 * k, hy - 21, 0.45 + 0.2 * k), (40 + 8 * k, hy - 18, 0.75 + 0.2 * k)]
        ew, eh = 5.2, 13
    elif mode == "fall":
        ears = [(24, hy - 22, -0.15), (38, hy - 22, 0.2)]
        ew, eh = 5.2, 13
    elif mode == "die":
        ears = [(16, hy - 16, -0.9), (42, hy - 17, 0.7)]
        ew, eh = 5, 12
    else:
        sway = (0.0, 0.08, 0.0, 0.08)[k] if mode == "run" else 0
        ears = [(25, hy - 20, -0.12 + sway), (36, hy - 20, 0.15 + sway)]
        ew, eh = 5.2, 13
    for ex, ey, a in ears:
        pen.draw(pen.ellipse(ex, ey, ew, eh, a), fur, INK, W)
        pen.draw(pen.ellipse(ex + math.sin(a) * 1.0, ey + 1.5, ew * 0.45, eh * 0.7, a), inner)
    # Feet and body.
    if mode == "run":
        ph = k * math.pi / 2
        for i, fx in enumerate((32, 44)):
            a = math.sin(ph + i * math.pi)
            pen.draw(pen.ellipse(fx + a * 4, 59 + b - max(0, a) * 2, 7, 3.4), fur, INK, W)
    elif mode == "glide":
        pen.draw(pen.ellipse(30, 59 + b, 6, 3.2, 0.5), fur, INK, W)
        pen.draw(pen.ellipse(44, 59 + b, 6, 3.2, -0.5), fur, INK, W)
    elif mode in ("fly", "fall"):
        pen.draw(pen.ellipse(34, 60 + b, 6, 3.2, 0.9), fur, INK, W)
        pen.draw(pen.ellipse(45, 59 + b, 6, 3.2, 0.9), fur, INK, W)
    else:
        pen.draw(pen.ellipse(30, 59 + b, 7, 3.2), fur, INK, W)
        pen.draw(pen.ellipse(46, 59 + b, 7, 3.2), fur, INK, W)
    pen.draw(pen.circle(56, 48 + b, 5), (255, 255, 255), INK, 2)  # tail
    pen.draw(pen.ellipse(40, 49 + b, 15, 11), fur, INK, W, shade=(-3, -3, shade))
    pen.draw(pen.ellipse(34, 52 + b, 7, 6), (255, 255, 255))
    head = pen.ellipse(28, hy, 17, 15)
    pen.draw(head, fur, INK, W, shade=(-3, -3, shade))
    eyes(pen, p, [(21, hy - 3, 4.4), (32, hy - 4, 4.4)], pupil_dx=-1.0)
    # Nose, mouth, teeth.
    pen.draw(pen.ellipse(15, hy + 4, 2.4, 1.8), s["nose"], INK, 1.0)
    pen.draw(pen.rrect(14, hy + 7, 19, hy + 11.5, 1.0), (255, 255, 255), INK, 1.1)
    pen.draw(pen.capsule(16.5, hy + 7.5, 16.5, hy + 11, 0.35), INK)
    pen.draw(pen.ellipse(25, hy + 6, 3.2, 2), (255, 150, 170), alpha=0.7)
    # Paws.
    if mode == "fly":
        pen.draw(pen.ellipse(28, 47 + b, 3.5, 5, -0.5), fur, INK, 1.6)
    elif mode == "glide":
        pen.draw(pen.ellipse(24, 48 + b, 5, 3, 0.6), fur, INK, 1.6)
        pen.draw(pen.ellipse(53, 44 + b, 5, 3, -0.6), fur, INK, 1.6)
    elif mode == "fall":
        pen.draw(pen.ellipse(20, 44 + b, 3, 5.5, 0.3), fur, INK, 1.6)
    else:
        sw = (1.5, -1.5, 1.5, -1.5)[k] if mode == "run" else 0
        pen.draw(pen.ellipse(29 + sw, 52 + b, 4, 3), fur, INK, 1.6)
    if mode == "die":
        dizzy(pen, 30, hy - 22)
