"""Chapter 1, "spring meadow": the one description both language sets of pieces are built from.

Coordinates are piece-local: x from -320 to +320 inside the side walls, y up from the piece's
origin (its bottom centre). The hero is 50x50, runs at 230 units/s, jumps with 720 units/s
against 981 x 1.7 gravity (a single jump climbs about 155) and glides while held on the way
down. Every press jumps, also in the air, so shelves and spikes are what shape a climb.

Element kinds:
    ("platform", x0, x1, top)               solid shelf, 32 thick, its top at `top`
    ("wall", x0, x1, y0, y1)                solid inner column that turns the hero
    ("spikes", x0, x1, y, "up"|"down")      a row of teeth on a surface at height y
    ("wallspikes", x, y0, y1, "left"|"right") teeth standing out of a wall face at x
    ("coin", x, y) / ("radish", x, y)       pickups, centred there
    ("sign", x, y, chinese, english)        a wooden sign with its text
    ("arrow", x, y)                         a hint arrow pointing up
"""

CHAPTER = {
    "id": "1",
    "name": "春日草地",
    "base": "ch1_base",
    "games": ["ch1_jumps", "ch1_glide", "ch1_walls", "ch1_spikes"],
    "end": "ch1_end",
    "checkpoint": "ckpt_common",
}

CHECKPOINT_HEIGHT = 300

# The checkpoint piece: a pad in the middle with the flag, open at both sides so the climb goes on.
CHECKPOINT_PAD_TOP = 100

def floor(top, *openings):
    """A shelf across the whole width but for its openings, the ways up."""
    out, x = [], -320
    for x0, x1 in sorted(openings):
        if x0 > x:
            out.append(("platform", x, x0, top))
        x = x1
    if x < 320:
        out.append(("platform", x, 320, top))
    return out


# A single tap rises about 155, so rows 130 apart with a way up 120 wide against a side wall
# take one tap anywhere in the opening: the wall turns the hero back over the row before he
# has come down to it.
ROW = 130
OPENING = 120


def rows(bottom, count, first_side=1):
    """Shelves ROW apart from `bottom` up, each open OPENING wide at a side wall, the sides alternating."""
    out = []
    for i in range(count):
        side = first_side if i % 2 == 0 else -first_side
        opening = (320 - OPENING, 320) if side > 0 else (-320, -320 + OPENING)
        out += floor(bottom + i * ROW, opening)
    return out


PIECES = {
    # Tapping: the first sign stands under the first way up, so the first tap the player makes
    # there climbs a row; each row after takes one more tap at the other side.
    "ch1_base": {
        "height": 700,
        "ground": True,
        "elements": [
            ("sign", 220, -212, "点击或按 {jump} 跳跃", "Tap or press {jump} to jump"),
            *rows(-130, 6),
            ("coin", 260, -150), ("coin", 260, -60),
            ("coin", -260, -50), ("coin", -260, 30),
            ("radish", 0, 60),
            ("coin", 260, 80), ("coin", 260, 160),
            ("coin", -260, 210), ("coin", -260, 290),
            ("radish", 0, 170),
            ("coin", 260, 340), ("coin", 260, 420),
            ("radish", 0, 300),
            ("coin", -260, 470), ("coin", -260, 550),
            ("sign", -150, 570, "3个萝卜存档", "3 radish = save"),
            ("arrow", 0, 640),
        ],
    },
    # More rows of single taps, the way up growing no narrower.
    "ch1_jumps": {
        "height": 900,
        "elements": [
            *rows(60, 7, first_side=-1),
            ("coin", -260, 20), ("coin", -260, 100),
            ("coin", 260, 150), ("coin", 260, 230),
            ("radish", 0, 230),
            ("coin", -260, 280), ("coin", -260, 360),
            ("radish", 0, 360),
            ("coin", 260, 410), ("coin", 260, 490),
            ("radish", 0, 490),
            ("coin", -260, 540), ("coin", -260, 620),
            ("radish", 0, 620),
            ("coin", 260, 670), ("coin", 260, 750),
            ("coin", -260, 800), ("coin", -260, 880),
        ],
    },
    # Gliding: gaps in the floors too wide for a plain jump. Nothing is deadly yet: a hero who
    # drops through a gap lands on the floor below and tries again.
    "ch1_glide": {
        "height": 900,
        "elements": [
            *floor(40, (170, 320), (-180, 20)),
            ("sign", 95, 130, "按住 {jump} 滑翔", "Hold {jump} to glide"),
            ("coin", -30, 200), ("coin", -110, 200), ("coin", -190, 190),
            ("radish", -250, 80),
            *floor(280, (-320, -180), (-30, 170)),
            ("radish", -100, 320),
            ("coin", 20, 440), ("coin", 100, 440), ("coin", 180, 430),
            ("radish", 250, 320),
            *floor(520, (170, 320), (-150, 50)),
            ("coin", 0, 680), ("coin", -80, 680), ("coin", -160, 670),
            ("radish", 110, 560),
            *floor(760, (-320, -170)),
        ],
    },
    "ch1_walls": {
        "height": 900,
        "elements": [
            *floor(40, (-100, 100)),
            ("sign", 0, 100, "撞墙会转身", "Walls turn you around"),
            ("wall", -170, -130, 200, 620),
            ("wall", 130, 170, 200, 620),
            ("platform", -130, 130, 330),
            ("coin", -245, 260), ("coin", -245, 360), ("coin", -245, 460), ("coin", -245, 560),
            ("coin", 245, 260), ("coin", 245, 360), ("coin", 245, 460), ("coin", 245, 560),
            ("radish", -245, 660), ("radish", 245, 660),
            ("radish", -60, 380), ("radish", 60, 380),
            *floor(740, (-60, 60)),
            ("coin", 0, 700), ("coin", 0, 790),
        ],
    },
    # Spikes: first strips narrow enough for a plain hop, then a bed on the top floor too wide
    # for one, to be glided over.
    "ch1_spikes": {
        "height": 900,
        "elements": [
            *floor(40, (150, 320)),
            ("sign", 20, 100, "小心尖刺", "Mind the spikes"),
            ("spikes", -190, -110, 40, "up"),
            ("coin", -150, 170),
            *floor(300, (-320, -170)),
            ("spikes", -120, -50, 300, "up"),
            ("spikes", 140, 220, 300, "up"),
            ("coin", -85, 420), ("coin", 180, 420),
            *floor(560, (170, 320)),
            ("spikes", -150, 50, 560, "up"),
            ("coin", 40, 680), ("coin", -50, 690), ("coin", -130, 680),
            *floor(800, (-320, -160)),
            ("coin", -240, 760), ("coin", -240, 850),
        ],
    },
    "ch1_end": {
        "height": 340,
        "end": True,
        "elements": [
            ("coin", -100, 120), ("coin", 0, 140), ("coin", 100, 120),
        ],
    },
}
