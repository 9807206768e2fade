#!/usr/bin/env python3
"""Builds the chapter tables, the stage pieces (Chinese and English signs), the checkpoint
piece, the pickups, the score effect, the chapter backgrounds and their animations from the
level descriptions level_ch1.py, level_ch2.py ... (one module per chapter; a chapter without one
is not in the tables).

Run from the repository root:

    python3 tools/levels/make_levels.py          # write the content
    python3 tools/levels/make_levels.py --check [N]  # also search for a climb through chapter N (1)

Both language sets come out of the same description, so their geometry never drifts; running
it again reproduces every file byte for byte. The background pieces take the colour of the
ground under their hills from the pictures tools/art/make_art.py draws, so run that first. --check plays the chapter in a small model of
the hero's movement and prints the route it found, or where it got stuck.

    python3 tools/levels/make_levels.py --samples DIR  # also write one sample piece per hazard

--samples writes a content overlay into DIR (the hazard samples of hazard_samples.py as stages
"stages/hz/...", their clips, and tables whose chapter 1 is ch1_base, the samples and ch1_end);
the tests lay it over the shipped content, and laid over a copy of content/ it shows them in a
window. Nothing of it ships.

Element kinds for hazards (the chapter 1 kinds are listed in level_ch1.py). Times are seconds;
keep periods to multiples of 0.5 s: every hazard of a piece runs on the piece's one Animator,
whose looping clip lasts the least common multiple of the periods (at most 12 s). `phase`
shifts a hazard's cycle later by that much, so neighbours can take turns. All hazard colliders
are pass-through and tagged "spike": a touch kills, nothing is pushed.

    ("movingspikes", x0, x1, y, "up"|"down", dx, period[, dy, phase])
        a bar of teeth on a floor (up) or under a ceiling (down) covering x0..x1 at rest; it
        waits 0.1 period, slides by (dx, dy) in 0.4 period, waits, slides back. Sound
        "SpikeAudio" at each end of the slide.
    ("solidify", x0, x1, top)
        a dashed ghost shelf the hero jumps up through; once the hero has left its zone it is
        a solid shelf for good (Spliter), also when the hero dropped back out below.
    ("ball", x0, x1, y, period[, phase])
        a spiked ball (radius 28) rolling on a surface at height y from x0 to x1 in half the
        period and back, turning as it rolls. Sound "RollingAudio" at each start.
    ("laser", y, period, warn, fire[, phase, x0, x1])
        emitters on both wall faces (x0, x1 default -320, 320) at height y; for `warn` seconds a
        thin blinking line (sound "WarnLaserAudio"), then for `fire` seconds a thick beam that
        kills (sound "LaserAudio"), then dark for the rest of the period. The glow is a light
        effect, shown while the hero is within 200 of it.
    ("fire", x, y, "up"|"down", period, burn[, phase])
        a nozzle on a floor (up) or ceiling (down) at (x, y) with a pilot flame; for `burn`
        seconds of each period a jet 120 tall kills (its middle 26 x 96) (sound "FireAudio" as it flares).
    ("brickfire", x, y)
        a burning brick 48 square centred at (x, y), on fire all the time, with its own
        animator (1 s loop) and sound "FireAudio" heard within 200.
    ("cannon", "left"|"right", y, period, flight[, phase])
        a cannon on that wall face at height y fires a ball across the shaft that reaches the
        far wall after `flight` seconds and vanishes; the ball kills only while it flies.
        Sounds "CannonAudio" at the shot and "CannonBallAudio" as the ball hits the far wall.
"""
import argparse
import importlib
import json
import math
import sys
from fractions import Fraction
from pathlib import Path

sys.path.insert(0, str(Path(__file__).parent))
import level_ch1 as level  # noqa: E402  (the shared parts: heroes, checkpoint piece)

# Chapters that have a description module, in order; each brings CHAPTER and PIECES.
CHAPTERS = [importlib.import_module(f"level_ch{n}") for n in range(1, 7)
            if (Path(__file__).parent / f"level_ch{n}.py").exists()]

CONTENT = Path("content")

WALL_X = 340          # centre of the side columns (40 wide, inner faces at +-320)
PLATFORM_THICK = 32
SPIKE_H = 24
BASE_GROUND = -260    # the base piece's ground, so the hero stands at world -75
DEPTH = 1600          # how far the soil and the walls reach on down under the base piece
FIRST_PIECE_Y = 160

IMAGE = "Skyhop.Engine.UI.Image"
RECT = "Skyhop.Engine.UI.RectTransform"
TEXT = "Skyhop.Engine.UI.Text"
BOX = "Skyhop.Engine.Physics.BoxCollider2D"
CIRCLE = "Skyhop.Engine.Physics.CircleCollider2D"
BODY = "Skyhop.Engine.Physics.Rigidbody2D"
ANIMATOR = "Skyhop.Engine.Animation.Animator"
HAZARD_ART = "art/hazards"

SIGN_TEXT_COLOUR = "#4A2C12"
FONTS = {"zh": "fonts/cjk", "en": "fonts/DejaVuSans"}


# ---------------------------------------------------------------- object tree helpers

def num(v):
    """Whole numbers stay integers in the files, so they read cleanly."""
    return int(v) if float(v).is_integer() else round(float(v), 3)


def rect(w=0, h=0):
    return {"type": RECT, "fields": {"sizeDelta": [num(w), num(h)]}}


def image(sprite, enabled=True, colour=None):
    fields = {"sprite": sprite, "raycastTarget": False}
    if colour:
        fields["color"] = colour
    c = {"type": IMAGE, "fields": fields}
    if not enabled:
        c["enabled"] = False
    return c


def box(w, h, pass_through=False, offset=None, trigger=False):
    fields = {"size": [num(w), num(h)]}
    if offset:
        fields["offset"] = [num(offset[0]), num(offset[1])]
    if pass_through:
        fields["passThrough"] = True
    if trigger:
        fields["isTrigger"] = True
    return {"type": BOX, "fields": fields}


def logic(class_name, links=None, values=()):
    """A logic host; `values` are (field name, type name, text) triples, e.g. ("colour", "String", "#3E382E")."""
    fields = {"Namespace": "KivoGame", "ClassName": class_name}
    if links:
        fields["objectnames"] = [name for name, _ in links]
        fields["objects"] = [{"ref": ref} for _, ref in links]
    if values:
        fields["valuenames"] = [n for n, _, _ in values]
        fields["typenames"] = [t for _, t, _ in values]
        fields["valuestrs"] = [v for _, _, v in values]
    return {"type": "KivoBehaviourCreator", "fields": fields}


def animator(controller):
    return {"type": ANIMATOR, "fields": {"controller": controller}}


def node(name, x=0, y=0, size=(0, 0), comps=(), children=(), tag=None, active=True, rotation=0, oid=None, bare=False):
    """An object of a piece. A `bare` one has no rectangle: an animation moves its transform (and so
    its collider) rather than its laid-out picture, and its children are laid out around its place."""
    o = {}
    if oid:
        o["id"] = oid
    o["name"] = name
    if tag:
        o["tag"] = tag
    if not active:
        o["active"] = False
    o["position"] = [num(x), num(y)]
    if rotation:
        o["rotation"] = num(rotation)
    o["components"] = [*comps] if bare else [rect(*size), *comps]
    if children:
        o["children"] = list(children)
    return o


def template(root):
    return {"kind": "template", "root": root}


def tiles(sprite, length, tile, along, thick, rotation=0, across=0):
    """Images of `tile` units repeated along x or y to fill `length`, each stretched a little to fit,
    their centres `across` units off the line across it."""
    n = max(1, round(length / tile))
    step = length / n
    out = []
    for i in range(n):
        c = -length / 2 + step * (i + 0.5)
        x, y = (c, across) if along == "x" else (across, c)
        w, h = (step, thick) if along == "x" else (thick, step)
        if rotation in (90, -90):
            w, h = h, w
        out.append(node(f"Tile{i}", x, y, (w, h), [image(sprite)], rotation=rotation))
    return out


# ---------------------------------------------------------------- level elements

# What the camera clears with in each chapter: the deepest tone of its base ground (tools/art), so
# the depth under the ground and the sides of a wide window read as the chapter's own.
BACKDROPS = {1: "#5B3F2B", 2: "#3E382E", 3: "#7A4C2E", 4: "#2E2842", 5: "#321414", 6: "#4E5A6C"}


class Tiles:
    """The sprites of a chapter's own stone and shelves; chapter 1's sit directly in art/elements."""

    def __init__(self, chapter=1):
        art = "art/elements" if chapter == 1 else f"art/elements/ch{chapter}"
        self.platform, self.wall, self.ground = f"{art}/platform", f"{art}/wall", f"{art}/ground"
        self.soil = BACKDROPS[chapter]


CH1_TILES = Tiles(1)


class Ids:
    def __init__(self):
        self.n = 0

    def __call__(self, stem):
        self.n += 1
        return f"{stem}{self.n}"


def side_walls(bottom, top, look=CH1_TILES):
    h = top - bottom
    walls = []
    for side, x in (("WallL", -WALL_X), ("WallR", WALL_X)):
        walls.append(node(side, x, bottom + h / 2, (40, h), [box(40, h), logic("Wall")],
                          tiles(look.wall, h, 160, "y", 40)))
    return walls


def platform(name, x0, x1, top, look=CH1_TILES):
    w = x1 - x0
    return node(name, (x0 + x1) / 2, top - PLATFORM_THICK / 2, (w, PLATFORM_THICK), [box(w, PLATFORM_THICK)],
                tiles(look.platform, w, 160, "x", PLATFORM_THICK))


def inner_wall(name, x0, x1, y0, y1, look=CH1_TILES):
    w, h = x1 - x0, y1 - y0
    return node(name, (x0 + x1) / 2, (y0 + y1) / 2, (w, h), [box(w, h), logic("Wall")],
                tiles(look.wall, h, 160, "y", w))


# Spike colliders keep to the base of the teeth, so a graze of the tips is forgiven.
SPIKE_HIT = 14

# The teeth are drawn taller than the strip their collider is worked out from, standing on the
# same base: they read at a glance, and the collider stays where it always was.
SPIKE_ART_H = 32


def lift(outwards, art=SPIKE_ART_H, strip=SPIKE_H):
    """How far a tall picture of teeth sits off its strip's centre, pointing outwards, to share its base."""
    return (art - strip) / 2 * (1 if outwards else -1)


def spikes(name, x0, x1, y, direction):
    """A strip of teeth on a floor (up) or under a ceiling (down); its collider is not turned, only the pictures are."""
    length = x1 - x0
    if direction == "up":
        cy, off, rot = y + SPIKE_H / 2, -(SPIKE_H - SPIKE_HIT) / 2, 0
    else:
        cy, off, rot = y - SPIKE_H / 2, (SPIKE_H - SPIKE_HIT) / 2, 180
    return node(name, (x0 + x1) / 2, cy, (length, SPIKE_H),
                [box(length - 8, SPIKE_HIT, pass_through=True, offset=(0, off))],
                tiles("art/elements/spike_row", length, 40, "x", SPIKE_ART_H, rotation=rot, across=lift(direction == "up")),
                tag="spike")


def wall_spikes(name, x, y0, y1, direction):
    length = y1 - y0
    if direction == "right":
        cx, off, rot = x + SPIKE_H / 2, -(SPIKE_H - SPIKE_HIT) / 2, -90
    else:
        cx, off, rot = x - SPIKE_H / 2, (SPIKE_H - SPIKE_HIT) / 2, 90
    strip = tiles("art/elements/spike_row", length, 40, "y", SPIKE_ART_H, rotation=rot, across=lift(direction == "right"))
    return node(name, cx, (y0 + y1) / 2, (SPIKE_H, length),
                [box(SPIKE_HIT, length - 8, pass_through=True, offset=(off, 0))], strip, tag="spike")


def pickup(kind, x, y, ids, name=None):
    """A coin or a radish: kinematic, pass-through, flies to its counter; its first child is the pickup effect."""
    coin = kind == "coin"
    me = ids(kind)
    sprite, size = ("art/elements/coin_0", (40, 40)) if coin else ("art/elements/radish", (44, 56))
    effector = "CoinEffector" if coin else "RadishEffector"
    effect = node("Shine", 0, 0, (64, 64), [
        image("art/effects/coin_shine_0", enabled=False, colour=None if coin else "#FFD9E0FF"),
        animator("anim/elements/pickup_shine"),
        {"type": effector, "fields": {("coinObj" if coin else "radishObj"): {"ref": me}}},
    ])
    # The radish bobs by stretching its picture, so the picture sits on a child of its own: scaling
    # the object that carries the body would reshape the collider on every physics step.
    comps = [image(sprite)] if coin else []
    comps.append(animator("anim/elements/coin" if coin else "anim/elements/radish"))
    comps += [
        {"type": BODY, "fields": {"bodyType": "Kinematic", "gravityScale": 0, "freezeRotation": True}},
        {"type": CIRCLE, "fields": {"radius": 18 if coin else 22, "passThrough": True}},
        {"type": "FlyPoint"},
    ]
    children = [effect] if coin else [effect, node("Picture", 0, 0, size, [image(sprite)])]
    return node(name or ("Coin" if coin else "Radish"), x, y, size, comps, children, tag=kind, oid=me)


def sign(name, x, y, text, lang):
    label = node("Label", 0, 0, (176, 70), [{"type": TEXT, "fields": {
        "text": text, "font": FONTS[lang], "fontSize": 26 if lang == "zh" else 22,
        "color": SIGN_TEXT_COLOUR, "raycastTarget": False}}])
    return node(name, x, y, (200, 90), [image("art/elements/sign_board")], [label])


# ---------------------------------------------------------------- hazards
#
# Every hazard of a piece is posed by the piece's one Animator: each builder below makes its
# objects directly under the piece root and hands its curves (by child path) and its sound
# events to the piece's Motion, over one period starting at 0. The events call EnemyAudio on
# the root with compareY = the hazard's height in the piece.

MAX_CLIP = 12.0
SPIKE_BAR_H = 32
SPIKE_BAR_ART_H = 42
BALL_R = 28
FLAME_H = 120


class Motion:
    """The hazards of one piece, each on its own period, merged into one looping clip."""

    def __init__(self):
        self.parts = []

    def add(self, period, phase, curves, events):
        if period <= 0 or not float(period * 2).is_integer():
            raise ValueError(f"hazard period {period} is not a positive multiple of 0.5 s")
        self.parts.append((float(period), float(phase) % float(period), curves, events))

    def length(self):
        halves = 1
        for period, *_ in self.parts:
            n = int(period * 2)
            halves = halves * n // math.gcd(halves, n)
        length = halves / 2
        if length > MAX_CLIP:
            raise ValueError(f"the periods {[p for p, *_ in self.parts]} only meet every {length} s; keep them to {MAX_CLIP} s")
        return length

    def clip(self):
        length = self.length()
        curves, events = [], []
        for period, phase, part_curves, part_events in self.parts:
            for c in part_curves:
                c = dict(c)
                c["keys"] = repeat_keys(c["keys"], period, phase, length, stepped=c["property"] in ("active", "sprite", "enabled") or c.get("mode") == "constant")
                curves.append(c)
            for t, function, arg in part_events:
                for k in range(round(length / period)):
                    at = round(((t + phase) % period) + k * period, 3)
                    events.append((at, len(events), {"time": num(at), "function": function, "float": num(arg)}))
        events.sort(key=lambda e: (e[0], e[1]))
        return clip(num(length), curves, [e[2] for e in events], loop=True)


def repeat_keys(keys, period, phase, length, stepped):
    """Keys given over one period from 0, repeated over the whole clip and shifted by `phase`.

    Linear curves give a last key at `period` equal to the first; stepped ones give keys before
    `period` only. The clip's ends get keys of their own, so the loop joins up.
    """
    copies = []
    for k in range(-1, round(length / period) + 1):
        for t, v in keys:
            if stepped and t >= period:
                continue
            copies.append((round(k * period + t + phase, 3), v))
    copies.sort(key=lambda kv: kv[0])
    merged = []
    for t, v in copies:
        if merged and merged[-1][0] == t:
            merged[-1] = (t, v)
        else:
            merged.append((t, v))

    def at(t):
        before = [kv for kv in merged if kv[0] <= t]
        if stepped:
            return before[-1][1]
        after = [kv for kv in merged if kv[0] >= t]
        (t0, v0), (t1, v1) = before[-1], after[0]
        return v0 if t1 == t0 else v0 + (v1 - v0) * (t - t0) / (t1 - t0)

    inside = [(t, v) for t, v in merged if 0 < t < length]
    out = [(0, at(0))] + inside + ([] if stepped else [(length, at(length))])
    return [[num(t), num(v) if isinstance(v, (int, float)) and not isinstance(v, bool) else v] for t, v in out]


def curve(path, prop, keys, **extra):
    c = {"path": path, "property": prop, "keys": keys}
    c.update(extra)
    return c


def moving_spikes(name, motion, x0, x1, y, direction, dx, period, dy=0, phase=0):
    length = x1 - x0
    up = direction == "up"
    sign = 1 if up else -1
    cx, cy = (x0 + x1) / 2, y + sign * SPIKE_BAR_H / 2
    hit = SPIKE_HIT + 6
    obj = node(name, cx, cy, (length, SPIKE_BAR_H),
               [box(length - 8, hit, pass_through=True, offset=(0, -sign * (SPIKE_BAR_H - hit) / 2))],
               tiles(f"{HAZARD_ART}/spike_bar", length, 40, "x", SPIKE_BAR_ART_H, rotation=0 if up else 180,
                     across=lift(up, SPIKE_BAR_ART_H, SPIKE_BAR_H)), tag="spike", bare=True)
    p = period
    curves = []
    for prop, start, d in (("position.x", cx, dx), ("position.y", cy, dy)):
        if d:
            curves.append(curve(name, prop, [[0, start], [0.1 * p, start], [0.5 * p, start + d], [0.6 * p, start + d], [p, start]]))
    sound_y = y + dy / 2
    motion.add(p, phase, curves, [(0, "PlaySpikeSound", sound_y), (0.5 * p, "PlaySpikeSound", sound_y)])
    return obj


def solidify(name, ids, x0, x1, top, look=CH1_TILES):
    w = x1 - x0
    ghost, solid = ids("ghost"), ids("solid")
    return node(name, (x0 + x1) / 2, top - PLATFORM_THICK / 2, (w, PLATFORM_THICK), [
        box(w, PLATFORM_THICK, trigger=True), logic("Spliter"),
        {"type": "SpliterLook", "fields": {"ghost": {"ref": ghost}, "solid": {"ref": solid}}},
    ], [
        node("Ghost", 0, 0, (w, PLATFORM_THICK), [], tiles("art/elements/platform_ghost", w, 160, "x", PLATFORM_THICK), oid=ghost),
        node("Solid", 0, 0, (w, PLATFORM_THICK), [], tiles(look.platform, w, 160, "x", PLATFORM_THICK), active=False, oid=solid),
    ])


def rolling_ball(name, motion, x0, x1, y, period, phase=0):
    p = period
    turn = -(x1 - x0) / BALL_R * 180 / math.pi
    obj = node(name, x0, y + BALL_R, (64, 64), [{"type": CIRCLE, "fields": {"radius": 22, "passThrough": True}}],
               [node("Picture", 0, 0, (64, 64), [image(f"{HAZARD_ART}/spiked_ball")])], tag="spike", bare=True)
    motion.add(p, phase, [
        curve(name, "position.x", [[0, x0], [0.5 * p, x1], [p, x0]]),
        curve(name, "rotation", [[0, 0], [0.5 * p, turn], [p, 0]]),
    ], [(0, "PlayRollingSound", y + BALL_R), (0.5 * p, "PlayRollingSound", y + BALL_R)])
    return obj


def laser(name, motion, y, period, warn, fire, phase=0, x0=-320, x1=320):
    if warn + fire > period:
        raise ValueError(f"laser at {y}: warning {warn} s and firing {fire} s do not fit a period of {period} s")
    cx = (x0 + x1) / 2
    span = x1 - x0 - 48
    p = period
    blink = []
    t = 0.0
    while t < warn:
        blink.append([round(t, 3), round(t / 0.125) % 2 == 0])
        t += 0.125
    blink.append([warn, False])
    obj = node(name, cx, y, (x1 - x0, 56), [], [
        node("Glow", 0, 0, (span + 40, 72), [image(f"{HAZARD_ART}/glow", colour="#FF6A8000"), {"type": "LightShaderShow"}]),
        node("Warn", 0, 0, (span, 8), [], tiles(f"{HAZARD_ART}/beam_warn", span, 64, "x", 8), active=False),
        node("Beam", 0, 0, (span, 28), [box(span, 14, pass_through=True)], tiles(f"{HAZARD_ART}/beam_fire", span, 64, "x", 28),
             tag="spike", active=False),
        node("EmitterL", x0 - cx + 16, 0, (32, 56), [image(f"{HAZARD_ART}/laser_emitter")]),
        node("EmitterR", x1 - cx - 16, 0, (32, 56), [image(f"{HAZARD_ART}/laser_emitter")], rotation=180),
    ])
    motion.add(p, phase, [
        curve(f"{name}/Warn", "active", blink),
        curve(f"{name}/Beam", "active", [[0, False], [warn, True], [warn + fire, False]]),
        curve(f"{name}/Glow", "alpha", [[0, 0.35], [warn, 1], [warn + fire, 0]], mode="constant"),
    ], [(0, "PlayLaserWarnSound", y), (warn, "PlayLaserSound", y)])
    return obj


def fire_jet(name, motion, x, y, direction, period, burn, phase=0):
    if burn >= period:
        raise ValueError(f"fire at ({x}, {y}): burning {burn} s leaves no pause in a period of {period} s")
    sign = 1 if direction == "up" else -1
    rot = 0 if sign > 0 else 180
    frames_ = [f"{HAZARD_ART}/fire_{i}" for i in range(4)]
    p = period
    obj = node(name, x, y, (48, 24), [], [
        node("Pilot", 0, sign * 36, (24, 28), [image(frames_[0])], rotation=rot),
        node("Flame", 0, sign * (20 + FLAME_H / 2), (48, FLAME_H),
             [image(frames_[0]), box(26, FLAME_H - 24, pass_through=True)], tag="spike", active=False, rotation=rot),
        node("Nozzle", 0, sign * 12, (48, 24), [image(f"{HAZARD_ART}/fire_nozzle")], rotation=rot),
    ])
    flicker = [[round(k * 0.1, 3), frames_[k % 4]] for k in range(int(round(p / 0.1)))]
    motion.add(p, phase, [
        curve(f"{name}/Flame", "active", [[0, True], [burn, False]]),
        curve(f"{name}/Pilot", "active", [[0, False], [burn, True]]),
        curve(f"{name}/Flame", "sprite", flicker),
        curve(f"{name}/Pilot", "sprite", [[t, frames_[(i + 2) % 4]] for i, (t, _) in enumerate(flicker)]),
    ], [(0, "PlayFireSound", y + sign * (20 + FLAME_H / 2))])
    return obj


def brick_fire(name, x, y):
    """Two levels below the piece, so its own sound gate measures its height in the tower."""
    brick = node("Brick", 0, 0, (48, 48), [
        image(f"{HAZARD_ART}/brick"),
        animator("anim/stages/brick_fire"),
        {"type": "BrickFireAudio"},
        box(44, 64, pass_through=True, offset=(0, 8)),
    ], [node("Flames", 0, 40, (48, 40), [image(f"{HAZARD_ART}/brick_flame_0")])], tag="spike")
    return node(name, x, y, (0, 0), [], [brick])


def cannon(name, motion, side, y, period, flight, phase=0):
    if flight >= period:
        raise ValueError(f"cannon at {y}: a flight of {flight} s does not fit a period of {period} s")
    s = 1 if side == "left" else -1
    face = -320 * s
    x = face + s * 32
    muzzle = s * 40
    end = (-face - s * 18) - x
    p = period
    obj = node(name, x, y, (64, 48), [], [
        node("CannonBall", muzzle, 4, (36, 36), [{"type": CIRCLE, "fields": {"radius": 15, "passThrough": True}}],
             [node("Picture", 0, 0, (36, 36), [image(f"{HAZARD_ART}/cannon_ball")])], tag="spike", active=False, bare=True),
        node("Barrel", 0, 0, (64, 48), [image(f"{HAZARD_ART}/cannon_{side}")]),
        node("Flash", muzzle + s * 6, 4, (56, 40), [image(f"{HAZARD_ART}/glow", colour="#FFE08CFF")], active=False),
    ])
    back = min(flight + 0.05, p)
    motion.add(p, phase, [
        curve(f"{name}/CannonBall", "active", [[0, True], [flight, False]]),
        curve(f"{name}/CannonBall", "position.x", [[0, muzzle], [flight, end], [back, muzzle], [p, muzzle]]),
        curve(f"{name}/Barrel", "position.x", [[0, 0], [0.08, -s * 8], [0.4, 0], [p, 0]]),
        curve(f"{name}/Flash", "active", [[0, True], [0.1, False]]),
    ], [(0, "PlayCannonSound", y), (flight, "PlayCannonBallSound", y)])
    return obj


def brick_fire_animation():
    flames = [f"{HAZARD_ART}/brick_flame_{i}" for i in range(4)]
    return {
        "anim/stages/brick_fire.anim": clip(1.0, [frames("Flames", flames + flames, 0.125)],
                                            [{"time": 0, "function": "PlayFireSound"}], loop=True),
    }, {
        "anim/stages/brick_fire.controller": {"states": [{"name": "burn", "clip": "anim/stages/brick_fire"}]},
    }


def build_elements(elements, lang, ids, motion, look=CH1_TILES):
    solid, hazards, marks, pickups = [], [], [], []
    counts = {}

    def named(stem):
        counts[stem] = counts.get(stem, 0) + 1
        return f"{stem}{counts[stem]}"

    for e in elements:
        kind = e[0]
        if kind == "platform":
            solid.append(platform(named("Platform"), *e[1:], look=look))
        elif kind == "wall":
            solid.append(inner_wall(named("Column"), *e[1:], look=look))
        elif kind == "spikes":
            solid.append(spikes(named("Spikes"), *e[1:]))
        elif kind == "wallspikes":
            solid.append(wall_spikes(named("WallSpikes"), *e[1:]))
        elif kind in ("coin", "radish"):
            pickups.append(pickup(kind, e[1], e[2], ids))
        elif kind == "sign":
            marks.append(sign(named("Sign"), e[1], e[2], e[3] if lang == "zh" else e[4], lang))
        elif kind == "arrow":
            marks.append(node(named("Arrow"), e[1], e[2], (48, 48), [image("art/elements/arrow_up")]))
        elif kind == "movingspikes":
            hazards.append(moving_spikes(named("MovingSpikes"), motion, *e[1:]))
        elif kind == "solidify":
            solid.append(solidify(named("Solidify"), ids, *e[1:], look=look))
        elif kind == "ball":
            hazards.append(rolling_ball(named("Ball"), motion, *e[1:]))
        elif kind == "laser":
            hazards.append(laser(named("Laser"), motion, *e[1:]))
        elif kind == "fire":
            hazards.append(fire_jet(named("Fire"), motion, *e[1:]))
        elif kind == "brickfire":
            hazards.append(brick_fire(named("BrickFire"), *e[1:]))
        elif kind == "cannon":
            hazards.append(cannon(named("Cannon"), motion, *e[1:]))
        else:
            raise ValueError(f"unknown element {kind}")
    # Shelves first, then hazards, then signs, then pickups: later siblings draw on top.
    return solid + hazards + marks + pickups


def stage_piece(pid, spec, lang, folder="ch1", clips=None, look=CH1_TILES):
    """The piece's template; a piece with moving hazards also puts its clip and controller into `clips`."""
    ids = Ids()
    motion = Motion()
    h = spec["height"]
    bottom = BASE_GROUND - 140 if spec.get("ground") else 0
    children = side_walls(bottom, h, look)
    if spec.get("ground"):
        # Under the ground the soil and the side columns go on down past any window's bottom edge;
        # pictures only, since nothing of the play ever goes there.
        under = BASE_GROUND - 120
        children = [node("Soil", 0, under - DEPTH / 2, (720, DEPTH), [colour_block(look.soil + "FF")]),
                    *[node(f"{side}Foot", x, bottom - DEPTH / 2, (40, DEPTH), [], tiles(look.wall, DEPTH, 160, "y", 40))
                      for side, x in (("WallL", -WALL_X), ("WallR", WALL_X))],
                    *children]
        children.append(node("Ground", 0, BASE_GROUND - 60, (720, 120), [box(720, 120), logic("Wall")],
                             [node("Grass", 0, 0, (720, 120), [image(look.ground)])]))
    children += build_elements(spec["elements"], lang, ids, motion, look)
    if spec.get("end"):
        children += end_parts(h, look)
    comps = []
    if motion.parts:
        controller = f"anim/stages/{folder}/{pid}"
        comps = [animator(controller), {"type": "EnemyAudio"}]
        if clips is not None:
            clips[f"{controller}_hazards.anim"] = motion.clip()
            clips[f"{controller}.controller"] = {"states": [{"name": "hazards", "clip": f"{controller}_hazards"}]}
    return template(node(pid, 0, 0, (0, 0), comps, children))


def end_parts(h, look=CH1_TILES):
    """The finish: a goal arch on a shelf, the chapter end across the whole width, the top bar above it."""
    return [
        platform("GoalShelf", -160, 160, 100, look),
        node("Goal", 0, 180, (240, 160), [image("art/elements/goal")]),
        node("ChapterEnd", 0, 255, (640, 70), [box(640, 70, pass_through=True)], tag="chapterEnd"),
        node("TopBar", 0, h - 20, (720, 40), [image("art/elements/top_bar"), box(640, 40), logic("TopEmptyBar")]),
    ]


# ---------------------------------------------------------------- checkpoint piece

def checkpoint_group(ids, tag, badge, x=0, width=100):
    """The checkpoint group (carries the flag effect) and, inside it, the checkpoint object the hero touches."""
    group, ckpt, unsaved = ids("group"), ids("ckpt"), ids("unsaved")
    burst = node("Burst", 0, 0, (128, 128), [
        image("art/effects/ckpt_burst_0", enabled=False),
        animator("anim/stages/ckpt_burst"),
        {"type": "CheckpointEffect", "fields": {"ckptObj": {"ref": ckpt}}},
    ])
    badge_obj = node("PriceBadge", 0, 80, (96, 48), [image(badge)])
    ckpt_obj = node("Checkpoint", 0, 68, (width, 100), [
        box(width, 100, pass_through=True),
        animator("anim/stages/ckpt_badge"),
        {"type": "CheckpointRefusal"},
    ], [badge_obj, burst], tag=tag, oid=ckpt)
    return node("CkptGroup", x, level.CHECKPOINT_PAD_TOP, (0, 0), [
        animator("anim/stages/ckpt_flag"),
        {"type": "CheckpointFlagEffect", "fields": {"flagObj": {"ref": group}, "ckptGroupObj": {"ref": unsaved}}},
    ], [
        node("Pole", -70, 60, (24, 120), [image("art/elements/flag_pole")]),
        node("Unsaved", 0, 0, (0, 0), [], [node("FlagDown", -22, 50, (72, 48), [image("art/elements/flag_down")])],
             oid=unsaved),
        node("FlagUp", -22, 96, (72, 48), [image("art/elements/flag_0")], active=False),
        ckpt_obj,
    ], oid=group)


def checkpoint_piece(lang):
    ids = Ids()
    h = level.CHECKPOINT_HEIGHT
    # Three levels above each checkpoint object: its group, a slot, then the kind group under the piece.
    radish = node("AllRadish", 0, 0, (0, 0), [], [node("Slot", 0, 0, (0, 0), [], [checkpoint_group(ids, "radishCkpt", "art/elements/radish_badge")])],
                  oid="allRadish")
    ads = node("AllAds", 0, 0, (0, 0), [], [node("Slot", 0, 0, (0, 0), [], [checkpoint_group(ids, "adsCkpt", "art/elements/ad_badge")])],
               active=False, oid="allAds")
    mixed = node("Normal", 0, 0, (0, 0), [], [
        node("RadishSlot", 0, 0, (0, 0), [], [checkpoint_group(ids, "radishCkpt", "art/elements/radish_badge", x=-52, width=80)]),
        node("AdsSlot", 0, 0, (0, 0), [], [checkpoint_group(ids, "adsCkpt", "art/elements/ad_badge", x=52, width=80)]),
    ], active=False, oid="normal")
    pad = node("Pad", 0, level.CHECKPOINT_PAD_TOP - 20, (200, 40), [box(200, 40)], [node("Plate", 0, 0, (200, 40), [image("art/elements/ckpt_pad")])])
    children = side_walls(0, h) + [pad, mixed, radish, ads]
    root = node("StageCheck", 0, 0, (0, 0), [logic("ShowRadishOrAdsCkpt", [
        ("normalGroup", "normal"), ("allRadishGroup", "allRadish"), ("allAdsGroup", "allAds")])], children)
    return template(root)


# ---------------------------------------------------------------- elements, effects, background

def element_templates():
    coin = pickup("coin", 0, 0, Ids(), name="coin")
    radish = pickup("radish", 0, 0, Ids(), name="radish")
    score = node("addScoreEffect", 0, 0, (0, 0), [], [
        node("Score", 0, 20, (96, 40), [
            image("art/effects/score_plus"),
            animator("anim/elements/add_score"),
            {"type": "AddScoreEffector", "fields": {"score": {"ref": "score"}}},
        ], oid="score"),
    ])
    return {"prefabs/elements/coin": template(coin), "prefabs/elements/radish": template(radish),
            "prefabs/elements/addScoreEffect": template(score)}


BACKGROUND_CHAPTERS = range(1, 7)



# The hills are drawn a little see-through over the sky.
HILLS_TINT = 0xD9

# Copies of the scenery across a window wider than the tower: (centre x, mirrored). Each copy is
# the mirror image of its neighbour, so their edges meet without a seam; 3600 units cover the
# widest desktop windows at the play camera's least height.
ACROSS = [(-1440, False), (-720, True), (0, False), (720, True), (1440, False)]

# How far the ground under the hills reaches down: past the lowest the view ever shows of it.
HILLS_FOOT = 1200


def foot_colour(art):
    """The colour of the hills' lowest rows as drawn over the sky's lowest rows, to carry the ground on below."""
    sys.path.insert(0, str(Path(__file__).parent.parent / "art"))
    from raster import read_png
    content = Path(__file__).parent.parent.parent / "content"
    rows = 6
    sums = [0.0, 0.0, 0.0]
    for layer, weight in (("hills", HILLS_TINT / 255), ("sky", 1 - HILLS_TINT / 255)):
        w, h, px = read_png(content / f"{art}/{layer}.png")
        for y in range(h - rows, h):
            for x in range(w):
                i = (y * w + x) * 4
                # Gaps in the hills' lowest rows show the sky behind, as in the picture.
                a = px[i + 3] / 255 if layer == "hills" else 1.0
                for k in range(3):
                    value = px[i + k] if layer == "sky" else px[i + k] * a
                    sums[k] += weight * value / (w * rows)
    return "#" + "".join(f"{min(255, round(v)):02X}" for v in sums) + "FF"


def background(chapter=1):
    """A chapter's background piece: its sky (1660 tall) across the window, and on the lowest piece
    of the tower the scenery along its foot, its ground carried on below."""
    art = f"art/bg/ch{chapter}"
    backdrop = logic("ChapterBackdrop", values=[("colour", "String", BACKDROPS[chapter])])
    skies, grounds = [], []
    foot = foot_colour(art)
    for x, mirrored in ACROSS:
        scale = [-1, 1] if mirrored else None
        sky = node(f"Sky{x}" if x else "Sky", x, 830, (720, 1660), [image(f"{art}/sky")])
        ground = node(f"Ground{x}" if x else "Ground", x, 0, (720, 0), [], [
            node("Foot", 0, -HILLS_FOOT / 2, (720, HILLS_FOOT), [colour_block(foot)]),
            node("Hills", 0, 200, (720, 400), [image(f"{art}/hills", colour=f"#FFFFFF{HILLS_TINT:02X}")]),
        ])
        if scale:
            sky["scale"] = scale
            ground["scale"] = scale
        skies.append(sky)
        grounds.append(ground)
    scenery = node("GroundScenery", 0, 0, (0, 0), [logic("GroundScenery")], grounds)
    return template(node(f"StageBG0{chapter}", 0, 0, (0, 0), [backdrop], [*skies, scenery]))


def colour_block(colour):
    return {"type": IMAGE, "fields": {"color": colour, "raycastTarget": False}}


def clip(length, curves=(), events=(), loop=False):
    c = {"length": length}
    if loop:
        c["loop"] = True
    c["curves"] = list(curves)
    c["events"] = list(events)
    return c


def frames(path, sprites, step):
    return {"path": path, "property": "sprite", "keys": [[round(i * step, 3), s] for i, s in enumerate(sprites)]}


def animations():
    shine = [f"art/effects/coin_shine_{i}" for i in range(4)]
    burst = [f"art/effects/ckpt_burst_{i}" for i in range(4)]
    flags = [f"art/elements/flag_{i}" for i in range(4)]
    a = {
        # A coin spins on its own; the six frames loop twice a second.
        "anim/elements/coin_spin.anim": clip(0.6, [frames("", [f"art/elements/coin_{i}" for i in range(6)], 0.1)], loop=True),
        "anim/elements/radish_bob.anim": clip(1.6, [{"path": "Picture", "property": "scale.y", "keys": [[0, 1], [0.8, 1.06], [1.6, 1]]}], loop=True),
        "anim/elements/pickup_wait.anim": clip(0.1),
        "anim/elements/pickup_shine.anim": clip(0.4, [
            {"path": "", "property": "enabled", "component": "Image", "keys": [[0, True]]},
            frames("", shine, 0.1),
            {"path": "", "property": "alpha", "keys": [[0, 1], [0.25, 1], [0.4, 0]]},
            {"path": "", "property": "active", "keys": [[0, True], [0.4, False]]},
        ], [{"time": 0.4, "function": "animationHasEnd"}]),
        # "+100" rises a little and fades; its end removes the whole effect.
        "anim/elements/add_score.anim": clip(0.8, [
            {"path": "", "property": "position.y", "keys": [[0, 0], [0.8, 70]]},
            {"path": "", "property": "alpha", "keys": [[0, 1], [0.4, 1], [0.8, 0]]},
        ], [{"time": 0.8, "function": "AnimationHasEnd"}]),
        "anim/stages/ckpt_still.anim": clip(0.1),
        # The flag runs up the pole and waves once; the group's unsaved look goes at the end.
        "anim/stages/ckpt_flag_raise.anim": clip(1.0, [
            {"path": "FlagUp", "property": "active", "keys": [[0, True]]},
            {"path": "FlagUp", "property": "enabled", "component": "Image", "keys": [[0, True]]},
            {"path": "Pole", "property": "enabled", "component": "Image", "keys": [[0, True]]},
            {"path": "FlagUp", "property": "position.y", "keys": [[0, -46], [0.45, 0]]},
            frames("FlagUp", flags + flags[:1], 0.2),
        ], [{"time": 0.05, "function": "PlaySoundEffect"}, {"time": 1.0, "function": "animationHasEnd"}]),
        "anim/stages/ckpt_badge_bob.anim": clip(1.2, [
            {"path": "PriceBadge", "property": "position.y", "keys": [[0, 0], [0.6, 8], [1.2, 0]]},
        ], loop=True),
        # Too few radish: the price shakes and flashes red twice, then bobs on.
        "anim/stages/ckpt_badge_refused.anim": clip(0.6, [
            {"path": "PriceBadge", "property": "position.x", "keys": [[0, 0], [0.05, -12], [0.12, 12], [0.19, -10], [0.26, 10], [0.33, -6], [0.4, 6], [0.47, 0]]},
            *[{"path": "PriceBadge", "property": f"color.{c}", "keys": [[0, 1], [0.06, 0.25], [0.2, 0.25], [0.28, 1], [0.34, 0.25], [0.48, 0.25], [0.56, 1]]} for c in "gb"],
        ], [{"time": 0.6, "function": "refusalHasEnd"}]),
        "anim/stages/ckpt_burst_idle.anim": clip(0.6, [
            {"path": "", "property": "enabled", "component": "Image", "keys": [[0, True]]},
            frames("", burst, 0.12),
            {"path": "", "property": "alpha", "keys": [[0, 1], [0.4, 1], [0.6, 0]]},
        ], [{"time": 0.6, "function": "animationHasEnd"}]),
    }
    c = {
        "anim/elements/coin.controller": {"states": [{"name": "spin", "clip": "anim/elements/coin_spin"}]},
        "anim/elements/radish.controller": {"states": [{"name": "bob", "clip": "anim/elements/radish_bob"}]},
        # The effect waits hidden until the pickup is collected and "idle" is asked for.
        "anim/elements/pickup_shine.controller": {"defaultState": "wait", "states": [
            {"name": "wait", "clip": "anim/elements/pickup_wait"},
            {"name": "idle", "clip": "anim/elements/pickup_shine"}]},
        "anim/elements/add_score.controller": {"states": [{"name": "idle", "clip": "anim/elements/add_score"}]},
        "anim/stages/ckpt_flag.controller": {"defaultState": "still", "states": [
            {"name": "still", "clip": "anim/stages/ckpt_still"},
            {"name": "checkpointeffect2", "clip": "anim/stages/ckpt_flag_raise"}]},
        "anim/stages/ckpt_badge.controller": {"defaultState": "bob", "states": [
            {"name": "bob", "clip": "anim/stages/ckpt_badge_bob"},
            {"name": "refused", "clip": "anim/stages/ckpt_badge_refused"}]},
        "anim/stages/ckpt_burst.controller": {"defaultState": "wait", "states": [
            {"name": "wait", "clip": "anim/stages/ckpt_still"},
            {"name": "idle", "clip": "anim/stages/ckpt_burst_idle"}]},
    }
    return a, c


# ---------------------------------------------------------------- tables

def csv_line(cells):
    return ",".join(str(c) for c in cells) + "\n"


def tables():
    stages = [csv_line(["StageID", "PrefabName", "PrefabPath", "Type", "Height"])]
    chapters = [csv_line(["ChapterID", "ChapterName", "BaseStage", "CheckPointStage", "GameStages", "EndStage"])]
    checkpoints = {}
    for chapter in CHAPTERS:
        folder = f"ch{chapter.CHAPTER['id']}"
        for pid, spec in chapter.PIECES.items():
            kind = "base" if spec.get("ground") else "end" if spec.get("end") else "game"
            stages.append(csv_line([pid, pid, f"stages/{folder}/{pid}", kind, spec["height"]]))
        ch = chapter.CHAPTER
        checkpoints.setdefault(ch["checkpoint"], None)
        chapters.append(csv_line([ch["id"], ch["name"], ch["base"], ch["checkpoint"], ":".join(ch["games"]), ch["end"]]))
    # The shared checkpoint piece goes last, once, however many chapters use it.
    for pid in checkpoints:
        stages.append(csv_line([pid, "checkpoint", "stages/common/checkpoint", "checkpoint", level.CHECKPOINT_HEIGHT]))
    heroes = [csv_line(["HeroID", "HeroName", "PrefabPath", "HorizontalVel", "JumpForce", "Mass", "GravityScale", "Cost"])]
    for hid, name, vel, jump, mass, grav, cost in level.HEROES:
        heroes.append(csv_line([hid, name, f"prefabs/heros/hero{hid}", vel, jump, mass, grav, cost]))
    return {"datasheet/stages_conf.csv": "".join(stages), "datasheet/chapters_conf.csv": "".join(chapters),
            "datasheet/heros_conf.csv": "".join(heroes)}


# ---------------------------------------------------------------- output

def dump(value):
    return json.dumps(value, ensure_ascii=False, indent=1) + "\n"


def outputs():
    files, stage_clips = {}, {}
    for chapter in CHAPTERS:
        n = int(chapter.CHAPTER["id"])
        look = Tiles(n)
        for pid, spec in chapter.PIECES.items():
            for lang, folder in (("zh", "stages"), ("en", "stages_en")):
                files[f"{folder}/ch{n}/{pid}.json"] = dump(stage_piece(pid, spec, lang, f"ch{n}", stage_clips, look))
    for lang, folder in (("zh", "stages"), ("en", "stages_en")):
        files[f"{folder}/common/checkpoint.json"] = dump(checkpoint_piece(lang))
    for path, t in element_templates().items():
        files[f"{path}.json"] = dump(t)
    for n in BACKGROUND_CHAPTERS:
        files[f"prefabs/scene/StageBG0{n}.json"] = dump(background(n))
    clips, controllers = animations()
    brick_clips, brick_controllers = brick_fire_animation()
    for path, c in {**clips, **controllers, **brick_clips, **brick_controllers, **stage_clips}.items():
        files[f"{path}.json"] = dump(c)
    files.update(tables())
    return files


def sample_outputs():
    """The hazard samples as a content overlay: their pieces, clips, and tables naming them as chapter 1."""
    import hazard_samples as samples
    files, clips = {}, {}
    for pid, spec in samples.PIECES.items():
        for lang, folder in (("zh", "stages"), ("en", "stages_en")):
            files[f"{folder}/hz/{pid}.json"] = dump(stage_piece(pid, spec, lang, "hz", clips))
    for path, c in clips.items():
        files[f"{path}.json"] = dump(c)
    ch1 = {pid: spec for pid, spec in level.PIECES.items()}
    base, end = level.CHAPTER["base"], level.CHAPTER["end"]
    stages = [csv_line(["StageID", "PrefabName", "PrefabPath", "Type", "Height"]),
              csv_line([base, base, f"stages/ch1/{base}", "base", ch1[base]["height"]])]
    for pid, spec in samples.PIECES.items():
        stages.append(csv_line([pid, pid, f"stages/hz/{pid}", "game", spec["height"]]))
    stages.append(csv_line([end, end, f"stages/ch1/{end}", "end", ch1[end]["height"]]))
    stages.append(csv_line([level.CHAPTER["checkpoint"], "checkpoint", "stages/common/checkpoint", "checkpoint", level.CHECKPOINT_HEIGHT]))
    chapters = [csv_line(["ChapterID", "ChapterName", "BaseStage", "CheckPointStage", "GameStages", "EndStage"]),
                csv_line(["1", "hazards", base, level.CHAPTER["checkpoint"], ":".join(samples.PIECES), end])]
    files["datasheet/stages_conf.csv"] = "".join(stages)
    files["datasheet/chapters_conf.csv"] = "".join(chapters)
    return files


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--check", type=int, nargs="?", const=1, metavar="CHAPTER", help="search for a climb through a chapter (1 unless given) and report it")
    parser.add_argument("--samples", metavar="DIR", help="also write the hazard samples as a content overlay into DIR")
    args = parser.parse_args()
    written = [(CONTENT, outputs())]
    if args.samples:
        written.append((Path(args.samples), sample_outputs()))
    for folder, files in written:
        for rel, text in files.items():
            path = folder / rel
            path.parent.mkdir(parents=True, exist_ok=True)
            with open(path, "w", encoding="utf-8", newline="\n") as f:
                f.write(text)
    if args.check is not None:
        import climb
        return climb.main(next(c for c in CHAPTERS if c.CHAPTER["id"] == str(args.check)))
    return 0


if __name__ == "__main__":
    sys.exit(main())
