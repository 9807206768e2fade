"""The still elements of a piece: the side walls, shelves and columns in a chapter's own tiles,
spike strips, pickups and signs. Coordinates are piece-local (see level_ch1.py)."""
from tree import BODY, CIRCLE, TEXT, animator, box, image, logic, node, tiles

WALL_X = 340          # centre of the side columns (40 wide, inner faces at +-320)
PLATFORM_THICK = 32
SPIKE_H = 24
BASE_GROUND = -260    # the base piece's ground, so the hero stands at world -75
DEPTH = 1600          # how far the soil and the walls reach on down under the base piece

HAZARD_ART = "art/hazards"

SIGN_TEXT_COLOUR = "#4A2C12"
FONTS = {"zh": "fonts/cjk", "en": "fonts/DejaVuSans"}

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
    comps = [{"type": TEXT, "fields": {
        "text": text, "font": FONTS[lang], "fontSize": 26 if lang == "zh" else 22,
        "color": SIGN_TEXT_COLOUR, "raycastTarget": False}}]
    # A sign that names a key ("{jump}") names the one the player bound.
    if "{" in text:
        comps.append({"type": "BoundKeyHint"})
    label = node("Label", 0, 0, (176, 70), comps)
    return node(name, x, y, (200, 90), [image("art/elements/sign_board")], [label])
