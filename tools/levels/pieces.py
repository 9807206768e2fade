"""Whole pieces: a chapter's stage pieces from their descriptions, the shared checkpoint piece,
and the pickup and score templates the pieces place."""
import level_ch1 as level
from elements import (BASE_GROUND, CH1_TILES, DEPTH, WALL_X, inner_wall, pickup, platform, side_walls, sign,
                      spikes, wall_spikes)
from hazards import BALL_R, Motion, brick_fire, cannon, fire_jet, laser, moving_spikes, rolling_ball, solidify
from tree import Ids, animator, box, colour_block, image, logic, node, template, tiles


def check_ball_floors(pid, elements):
    """Every rolling ball has shelf under the whole of its way: one over a gap would roll on air."""
    for e in elements:
        if e[0] != "ball":
            continue
        lo, hi = min(e[1], e[2]) - BALL_R, max(e[1], e[2]) + BALL_R
        reach = lo
        for x0, x1 in sorted((p[1], p[2]) for p in elements if p[0] == "platform" and p[3] == e[3]):
            if x0 <= reach < x1:
                reach = x1
        if reach < hi:
            raise ValueError(f"{pid}: the ball on {e[3]} rolls over {lo}..{hi} but has shelf under it only up to {reach}")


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


def stage_piece(pid, piece, lang, folder="ch1", clips=None, look=CH1_TILES):
    """The piece's template; a piece with moving hazards also puts its clip and controller into `clips`."""
    check_ball_floors(pid, piece["elements"])
    ids = Ids()
    motion = Motion()
    h = piece["height"]
    bottom = BASE_GROUND - 140 if piece.get("ground") else 0
    children = side_walls(bottom, h, look)
    if piece.get("ground"):
        # Under the ground the soil and the side columns go on down past any window's bottom edge;
        # pictures only, since nothing of the play ever goes there.
        under = BASE_GROUND - 120
        children = [node("Soil", 0, under - DEPTH / 2, (720, DEPTH), [colour_block(look.soil + "FF")]),
                    *[node(f"{side}Foot", x, bottom - DEPTH / 2, (40, DEPTH), [], tiles(look.wall, DEPTH, 160, "y", 40))
                      for side, x in (("WallL", -WALL_X), ("WallR", WALL_X))],
                    *children]
        children.append(node("Ground", 0, BASE_GROUND - 60, (720, 120), [box(720, 120), logic("Wall")],
                             [node("Grass", 0, 0, (720, 120), [image(look.ground)])]))
    children += build_elements(piece["elements"], lang, ids, motion, look)
    if piece.get("end"):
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

PAD_POST_W, PAD_POST_H = 12, 30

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
    # A low post at each end of the pad turns a hero who was revived there and left alone, so he
    # runs to and fro on the pad instead of off it; any jump clears a post.
    posts = [inner_wall(f"Post{side}", x0, x0 + PAD_POST_W, level.CHECKPOINT_PAD_TOP, level.CHECKPOINT_PAD_TOP + PAD_POST_H)
             for side, x0 in (("L", -100), ("R", 100 - PAD_POST_W))]
    children = side_walls(0, h) + [pad, *posts, mixed, radish, ads]
    root = node("StageCheck", 0, 0, (0, 0), [logic("ShowRadishOrAdsCkpt", [
        ("normalGroup", "normal"), ("allRadishGroup", "allRadish"), ("allAdsGroup", "allAds")])], children)
    return template(root)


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
