"""The chapter backgrounds: a sky across the window and, on the tower's lowest piece, the
scenery along its foot with its ground carried on below. They read the pictures tools/art
draws, so the art is made first."""
from pathlib import Path

from content_format import read_png
from elements import BACKDROPS
from tree import colour_block, image, logic, node, template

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
