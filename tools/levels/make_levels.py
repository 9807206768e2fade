#!/usr/bin/env python3
"""Builds the chapter tables, the stage pieces (Chinese and English signs), the checkpoint
piece, the pickups, the score effect, the chapter background and their animations from the
level description in level_ch1.py.

Run from the repository root:

    python3 tools/levels/make_levels.py          # write the content
    python3 tools/levels/make_levels.py --check  # also search for a climb through the chapter

Both language sets come out of the same description, so their geometry never drifts; running
it again reproduces every file byte for byte. --check plays the chapter in a small model of
the hero's movement and prints the route it found, or where it got stuck.
"""
import argparse
import json
import sys
from pathlib import Path

sys.path.insert(0, str(Path(__file__).parent))
import level_ch1 as level  # noqa: E402

CONTENT = Path("content")

WALL_X = 340          # centre of the side columns (40 wide, inner faces at +-320)
PLATFORM_THICK = 32
SPIKE_H = 24
BASE_GROUND = -260    # the base piece's ground, so the hero stands at world -75
FIRST_PIECE_Y = 160

IMAGE = "Skyhop.Engine.UI.Image"
RECT = "Skyhop.Engine.UI.RectTransform"
TEXT = "Skyhop.Engine.UI.Text"
BOX = "Skyhop.Engine.Physics.BoxCollider2D"
CIRCLE = "Skyhop.Engine.Physics.CircleCollider2D"
BODY = "Skyhop.Engine.Physics.Rigidbody2D"
ANIMATOR = "Skyhop.Engine.Animation.Animator"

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


def box(w, h, pass_through=False, offset=None):
    fields = {"size": [num(w), num(h)]}
    if offset:
        fields["offset"] = [num(offset[0]), num(offset[1])]
    if pass_through:
        fields["passThrough"] = True
    return {"type": BOX, "fields": fields}


def logic(class_name, links=None):
    fields = {"Namespace": "KivoGame", "ClassName": class_name}
    if links:
        fields["objectnames"] = [name for name, _ in links]
        fields["objects"] = [{"ref": ref} for _, ref in links]
    return {"type": "KivoBehaviourCreator", "fields": fields}


def animator(controller):
    return {"type": ANIMATOR, "fields": {"controller": controller}}


def node(name, x=0, y=0, size=(0, 0), comps=(), children=(), tag=None, active=True, rotation=0, oid=None):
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
    o["components"] = [rect(*size), *comps]
    if children:
        o["children"] = list(children)
    return o


def template(root):
    return {"kind": "template", "root": root}


def tiles(sprite, length, tile, along, thick, rotation=0):
    """Images of `tile` units repeated along x or y to fill `length`, each stretched a little to fit."""
    n = max(1, round(length / tile))
    step = length / n
    out = []
    for i in range(n):
        c = -length / 2 + step * (i + 0.5)
        x, y = (c, 0) if along == "x" else (0, c)
        w, h = (step, thick) if along == "x" else (thick, step)
        if rotation in (90, -90):
            w, h = h, w
        out.append(node(f"Tile{i}", x, y, (w, h), [image(sprite)], rotation=rotation))
    return out


# ---------------------------------------------------------------- level elements

class Ids:
    def __init__(self):
        self.n = 0

    def __call__(self, stem):
        self.n += 1
        return f"{stem}{self.n}"


def side_walls(bottom, top):
    h = top - bottom
    walls = []
    for side, x in (("WallL", -WALL_X), ("WallR", WALL_X)):
        walls.append(node(side, x, bottom + h / 2, (40, h), [box(40, h), logic("Wall")],
                          tiles("art/elements/wall", h, 160, "y", 40)))
    return walls


def platform(name, x0, x1, top):
    w = x1 - x0
    return node(name, (x0 + x1) / 2, top - PLATFORM_THICK / 2, (w, PLATFORM_THICK), [box(w, PLATFORM_THICK)],
                tiles("art/elements/platform", w, 160, "x", PLATFORM_THICK))


def inner_wall(name, x0, x1, y0, y1):
    w, h = x1 - x0, y1 - y0
    return node(name, (x0 + x1) / 2, (y0 + y1) / 2, (w, h), [box(w, h), logic("Wall")],
                tiles("art/elements/wall", h, 160, "y", w))


# Spike colliders keep to the base of the teeth, so a graze of the tips is forgiven.
SPIKE_HIT = 14


def spikes(name, x0, x1, y, direction):
    """A strip of teeth on a floor (up) or under a ceiling (down); its collider is not turned, only the pictures are."""
    length = x1 - x0
    if direction == "up":
        cy, off, rot = y + SPIKE_H / 2, -(SPIKE_H - SPIKE_HIT) / 2, 0
    else:
        cy, off, rot = y - SPIKE_H / 2, (SPIKE_H - SPIKE_HIT) / 2, 180
    return node(name, (x0 + x1) / 2, cy, (length, SPIKE_H),
                [box(length - 8, SPIKE_HIT, pass_through=True, offset=(0, off))],
                tiles("art/elements/spike_row", length, 40, "x", SPIKE_H, rotation=rot), tag="spike")


def wall_spikes(name, x, y0, y1, direction):
    length = y1 - y0
    if direction == "right":
        cx, off, rot = x + SPIKE_H / 2, -(SPIKE_H - SPIKE_HIT) / 2, -90
    else:
        cx, off, rot = x - SPIKE_H / 2, (SPIKE_H - SPIKE_HIT) / 2, 90
    strip = tiles("art/elements/spike_row", length, 40, "y", SPIKE_H, rotation=rot)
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


def build_elements(elements, lang, ids):
    solid, marks, pickups = [], [], []
    counts = {}

    def named(stem):
        counts[stem] = counts.get(stem, 0) + 1
        return f"{stem}{counts[stem]}"

    for e in elements:
        kind = e[0]
        if kind == "platform":
            solid.append(platform(named("Platform"), *e[1:]))
        elif kind == "wall":
            solid.append(inner_wall(named("Column"), *e[1:]))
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
        else:
            raise ValueError(f"unknown element {kind}")
    # Shelves first, then signs, then pickups: later siblings draw on top.
    return solid + marks + pickups


def stage_piece(pid, spec, lang):
    ids = Ids()
    h = spec["height"]
    bottom = BASE_GROUND - 140 if spec.get("ground") else 0
    children = side_walls(bottom, h)
    if spec.get("ground"):
        children.append(node("Ground", 0, BASE_GROUND - 60, (720, 120), [box(720, 120), logic("Wall")],
                             [node("Grass", 0, 0, (720, 120), [image("art/elements/ground")])]))
    children += build_elements(spec["elements"], lang, ids)
    if spec.get("end"):
        children += end_parts(h)
    return template(node(pid, 0, 0, (0, 0), [], children))


def end_parts(h):
    """The finish: a goal arch on a shelf, the chapter end across the whole width, the top bar above it."""
    return [
        platform("GoalShelf", -160, 160, 100),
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


def background(chapter=1):
    """A chapter's background piece: its sky with its scenery along the bottom (1660 tall)."""
    art = f"art/bg/ch{chapter}"
    return template(node(f"StageBG0{chapter}", 0, 0, (0, 0), [], [
        node("Sky", 0, 830, (720, 1660), [image(f"{art}/sky")]),
        node("Hills", 0, 200, (720, 400), [image(f"{art}/hills", colour="#FFFFFFD9")]),
    ]))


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
        "anim/stages/ckpt_badge.controller": {"states": [{"name": "bob", "clip": "anim/stages/ckpt_badge_bob"}]},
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
    for pid, spec in level.PIECES.items():
        kind = "base" if spec.get("ground") else "end" if spec.get("end") else "game"
        stages.append(csv_line([pid, pid, f"stages/ch1/{pid}", kind, spec["height"]]))
    stages.append(csv_line([level.CHAPTER["checkpoint"], "checkpoint", "stages/common/checkpoint", "checkpoint", level.CHECKPOINT_HEIGHT]))
    ch = level.CHAPTER
    chapters = [csv_line(["ChapterID", "ChapterName", "BaseStage", "CheckPointStage", "GameStages", "EndStage"]),
                csv_line([ch["id"], ch["name"], ch["base"], ch["checkpoint"], ":".join(ch["games"]), ch["end"]])]
    heroes = [csv_line(["HeroID", "HeroName", "PrefabPath", "HorizontalVel", "JumpForce", "Mass", "GravityScale", "Cost"])]
    for hid, name, vel, jump, mass, grav, cost in level.HEROES:
        heroes.append(csv_line([hid, name, f"prefabs/heros/hero{hid}", vel, jump, mass, grav, cost]))
    return {"datasheet/stages_conf.csv": "".join(stages), "datasheet/chapters_conf.csv": "".join(chapters),
            "datasheet/heros_conf.csv": "".join(heroes)}


# ---------------------------------------------------------------- output

def dump(value):
    return json.dumps(value, ensure_ascii=False, indent=1) + "\n"


def outputs():
    files = {}
    for pid, spec in level.PIECES.items():
        for lang, folder in (("zh", "stages"), ("en", "stages_en")):
            files[f"{folder}/ch1/{pid}.json"] = dump(stage_piece(pid, spec, lang))
    for lang, folder in (("zh", "stages"), ("en", "stages_en")):
        files[f"{folder}/common/checkpoint.json"] = dump(checkpoint_piece(lang))
    for path, t in element_templates().items():
        files[f"{path}.json"] = dump(t)
    for n in BACKGROUND_CHAPTERS:
        files[f"prefabs/scene/StageBG0{n}.json"] = dump(background(n))
    clips, controllers = animations()
    for path, c in clips.items():
        files[f"{path}.json"] = dump(c)
    for path, c in controllers.items():
        files[f"{path}.json"] = dump(c)
    files.update(tables())
    return files


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--check", action="store_true", help="search for a climb through the chapter and report it")
    args = parser.parse_args()
    for rel, text in outputs().items():
        path = CONTENT / rel
        path.parent.mkdir(parents=True, exist_ok=True)
        with open(path, "w", encoding="utf-8", newline="\n") as f:
            f.write(text)
    if args.check:
        import climb
        return climb.main(level)
    return 0


if __name__ == "__main__":
    sys.exit(main())
