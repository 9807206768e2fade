"""The clips and controllers of the pickups, the score effect and the checkpoint, and the clip
pieces the hazards' clips are made of."""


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
