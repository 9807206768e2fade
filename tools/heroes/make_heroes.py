#!/usr/bin/env python3
"""Writes the six hero templates and the hero and effect animations.

The heroes differ only in their sprites, so one description below makes all six:
content/prefabs/heros/heroN.json, content/anim/heros/heroN/*.json and the effects under
content/anim/effects/; the table of roster.py becomes content/datasheet/heros_conf.csv.
Running it again writes the same bytes.

Usage: python3 tools/heroes/make_heroes.py [content folder]
"""

import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from content_format import (  # noqa: E402
    BODY, BOX, animator, csv_line, logic, size_rect, sprite_image, template, write_json, write_text)
from roster import HEROES  # noqa: E402

# Hero states: (state, sprite frames, seconds per frame). All loop: the hero asks for its state
# every frame, and a one-shot state that has ended would start over each time.
HERO_STATES = [
    ("run", ["run_0", "run_1", "run_2", "run_3"], 0.1),
    ("fly", ["fly_0", "fly_1"], 0.12),
    ("down", ["down_0", "down_1"], 0.15),
    ("fly_end", ["fly_end_0"], 0.2),
    ("die", ["die_0"], 0.2),
]


def effect_clip(sprite, frames, step, events=(), loop=False):
    """A sprite-frame clip; a one-shot one turns its image off when it has played out."""
    length = round(frames * step, 4)
    curves = [{
        "property": "sprite",
        "keys": [[round(i * step, 4), f"art/effects/{sprite}_{i}"] for i in range(frames)],
    }]
    if not loop:
        curves.append({"property": "enabled", "component": "Image", "keys": [[0, True], [length, False]]})
    clip = {"length": length, "loop": loop, "curves": curves}
    if events:
        clip["events"] = [{"time": round(t, 4), "function": f} for t, f in events]
    return clip


# Effects: name -> (clip, whether the effect waits in an empty state until code plays "idle").
# One-shot effects wait, so their events do not fire when the hero first appears.
EFFECTS = {
    "jump": (effect_clip("jump", 4, 0.06), True),
    "die": (effect_clip("die", 6, 0.1, [(0.6, "animationHasEnd")]), True),
    "revive": (effect_clip("revive", 6, 0.1, [(0.5, "animationAlmostFinished"), (0.6, "animationHasEnd")]), True),
    "hitwall": (effect_clip("hitwall", 4, 0.06, [(0.2, "animationAlmostFinished")]), True),
    "run_dust": (effect_clip("run_dust", 3, 0.08, loop=True), False),
    "feather": (effect_clip("feather", 3, 0.1, loop=True), False),
}

WAITING_CLIP = {"length": 0.1, "loop": False, "curves": []}


def effect(ident, name, position, size, controller, first_sprite, behaviour=None, active=True, shown=False):
    components = [size_rect(*size), sprite_image(first_sprite, enabled=shown), animator(controller)]
    if behaviour:
        components.append({"type": f"KivoGame.{behaviour}"})
    obj = {"id": ident, "name": name, "position": list(position), "components": components}
    if not active:
        obj["active"] = False
    return obj


def hero_template(n):
    art = f"art/heroes/hero{n}"
    links = [
        ("DieController", "die"),
        ("ResurgenController", "revive"),
        ("HitWallController", "hitwall"),
        ("RunParticalSystem", "dust"),
        ("EffectFeather", "feather"),
        ("FootSupporter", "foot"),
    ]
    return template({
        "name": f"hero{n}",
        "tag": "Player",
        "position": [0, -75],
        "components": [
            size_rect(64, 64),
            sprite_image(f"{art}/run_0"),
            animator(f"anim/heros/hero{n}/hero{n}"),
            {"type": BODY, "fields": {"bodyType": "Dynamic", "mass": 1, "gravityScale": 1.7, "freezeRotation": True}},
            # No friction: the hero slides along walls while it climbs past them.
            {"type": BOX, "fields": {"size": [50, 50], "friction": 0}},
            logic("CharacterMoving", links),
        ],
        "children": [
            # Inside the body's outline, flush with its bottom, so it never reaches what the body does not.
            {"id": "foot", "name": "FootSupporter", "position": [0, -23],
             "components": [{"type": BOX, "fields": {"size": [44, 4], "friction": 0}}]},
            # The art faces left, so behind the hero is +x; mirrored running right, it stays behind.
            effect("dust", "RunParticle", (22, -22), (32, 32), "anim/effects/run_dust", "art/effects/run_dust_0", shown=True),
            effect("feather", "EffectFeather", (18, 4), (32, 32), "anim/effects/feather", "art/effects/feather_0",
                   active=False, shown=True),
            effect("hitwall", "HitWallEffect", (-2.7, 2.4), (64, 64), "anim/effects/hitwall", "art/effects/hitwall_0",
                   behaviour="HitWallController"),
            effect("die", "DieEffect", (0, 0), (160, 160), "anim/effects/die", "art/effects/die_0", behaviour="DieController"),
            effect("revive", "ReviveEffect", (0, 0), (160, 160), "anim/effects/revive", "art/effects/revive_0",
                   behaviour="ResurgenController"),
        ],
    })


def hero_clip(n, frames, step):
    keys = [[round(i * step, 4), f"art/heroes/hero{n}/{f}"] for i, f in enumerate(frames)]
    return {"length": round(len(frames) * step, 4), "loop": True, "curves": [{"property": "sprite", "keys": keys}]}


def hero_table():
    rows = [csv_line(["HeroID", "HeroName", "PrefabPath", "HorizontalVel", "JumpForce", "Mass", "GravityScale", "Cost"])]
    for hid, name, vel, jump, mass, grav, cost in HEROES:
        rows.append(csv_line([hid, name, f"prefabs/heros/hero{hid}", vel, jump, mass, grav, cost]))
    return "".join(rows)


def write(root, path, data):
    # The hero files keep their two-space indent.
    write_json(os.path.join(root, path), data, indent=2)


def main():
    root = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "..", "content")
    root = os.path.normpath(root)

    for name, (clip, waits) in EFFECTS.items():
        write(root, f"anim/effects/{name}.anim.json", clip)
        states = [{"name": "idle", "clip": f"anim/effects/{name}"}]
        controller = {"defaultState": "idle", "states": states}
        if waits:
            states.insert(0, {"name": "waiting", "clip": "anim/effects/waiting"})
            controller["defaultState"] = "waiting"
        write(root, f"anim/effects/{name}.controller.json", controller)
    write(root, "anim/effects/waiting.anim.json", WAITING_CLIP)

    for n in range(1, len(HEROES) + 1):
        states = []
        for state, frames, step in HERO_STATES:
            write(root, f"anim/heros/hero{n}/{state}.anim.json", hero_clip(n, frames, step))
            states.append({"name": state, "clip": f"anim/heros/hero{n}/{state}"})
        write(root, f"anim/heros/hero{n}/hero{n}.controller.json", {"defaultState": "run", "states": states})
        write(root, f"prefabs/heros/hero{n}.json", hero_template(n))
    write_text(os.path.join(root, "datasheet/heros_conf.csv"), hero_table())


if __name__ == "__main__":
    main()
