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


PIECES = {
    # Plain jumps: floors 140 apart, the way up alternating sides, so one press climbs a floor.
    "ch1_base": {
        "height": 700,
        "ground": True,
        "elements": [
            ("sign", -170, -180, "点击或按 {jump} 跳跃", "Tap or press {jump} to jump"),
            *floor(-120, (100, 320)),
            ("coin", 210, -170), ("coin", 210, -90),
            *floor(20, (-320, -100)),
            ("coin", -210, -30), ("coin", -210, 50),
            ("radish", 40, 60),
            *floor(160, (100, 320)),
            ("coin", 210, 110), ("coin", 210, 190),
            ("radish", -60, 200),
            *floor(300, (-320, -100)),
            ("coin", -210, 250), ("coin", -210, 330),
            ("radish", 40, 340),
            *floor(440, (100, 320)),
            ("coin", 210, 390), ("coin", 210, 470),
            ("radish", -60, 480),
            ("sign", -150, 540, "3个萝卜存档", "3 radish = save"),
            ("arrow", 0, 620),
        ],
    },
    "ch1_jumps": {
        "height": 900,
        "elements": [
            *floor(60, (-320, -120)),
            ("coin", -220, 20), ("coin", -220, 100),
            *floor(210, (120, 320)),
            ("coin", 220, 170), ("coin", 220, 250),
            ("radish", 0, 250),
            *floor(360, (-320, -140)),
            ("coin", -230, 320), ("coin", -230, 400),
            ("radish", 0, 400),
            *floor(510, (140, 320)),
            ("coin", 230, 470), ("coin", 230, 550),
            ("radish", 0, 550),
            *floor(660, (-320, -160)),
            ("coin", -240, 620), ("coin", -240, 700),
            ("radish", 0, 700),
            *floor(800, (160, 320)),
            ("coin", 240, 760), ("coin", 240, 840),
        ],
    },
    # Gliding: corridors whose floor is a bed of spikes too wide for a plain jump.
    "ch1_glide": {
        "height": 900,
        "elements": [
            *floor(40, (170, 320)),
            ("spikes", -180, 20, 40, "up"),
            ("sign", 95, 130, "按住 {jump} 滑翔", "Hold {jump} to glide"),
            ("coin", -30, 200), ("coin", -110, 200), ("coin", -190, 190),
            ("radish", -250, 80),
            *floor(280, (-320, -180)),
            ("spikes", -30, 170, 280, "up"),
            ("radish", -100, 320),
            ("coin", 20, 440), ("coin", 100, 440), ("coin", 180, 430),
            ("radish", 250, 320),
            *floor(520, (170, 320)),
            ("spikes", -150, 50, 520, "up"),
            ("coin", 0, 680), ("coin", -80, 680), ("coin", -160, 670),
            ("radish", 110, 560),
            *floor(760, (-320, -170)),
        ],
    },
    # Walls: two columns make narrow side shafts; the middle is roofed, so the way up is beside it.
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
    # Spikes: floor beds to hop, ceilings not to jump under, wall teeth not to touch.
    "ch1_spikes": {
        "height": 900,
        "elements": [
            *floor(40, (150, 320)),
            ("sign", 20, 100, "小心尖刺", "Mind the spikes"),
            ("spikes", -190, -110, 40, "up"),
            ("coin", -150, 170),
            *floor(300, (-320, -170)),
            ("spikes", -30, 110, 268, "down"),
            ("spikes", -120, -50, 300, "up"),
            ("spikes", 140, 220, 300, "up"),
            ("coin", -85, 420), ("coin", 180, 420),
            *floor(560, (170, 320)),
            ("spikes", -150, -10, 528, "down"),
            ("wallspikes", -320, 620, 700, "right"),
            ("spikes", 0, 80, 560, "up"),
            ("coin", 40, 680),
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
