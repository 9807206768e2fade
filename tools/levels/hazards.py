"""The hazards of chapters 2 to 6 (the element kinds are listed in make_levels.py), each built
with its share of the piece's one looping clip.

Every hazard of a piece is posed by the piece's one Animator: each builder below makes its
objects directly under the piece root and hands its curves (by child path) and its sound
events to the piece's Motion, over one period starting at 0. The events call EnemyAudio on
the root with compareY = the hazard's height in the piece."""
import math

from animations import clip, frames
from elements import CH1_TILES, CIRCLE, HAZARD_ART, PLATFORM_THICK, SPIKE_HIT, lift
from tree import animator, box, image, logic, node, num, tiles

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
