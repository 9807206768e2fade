"""Chapter 2, "misty forest": moving spikes and ghost shelves that turn solid behind the hero,
mixed with chapter 1's jumps, glides over spike beds, wall shafts and spikes.

Same coordinates and element kinds as level_ch1.py, plus the hazard kinds of make_levels.py.
The tower has chapter 1's height: its five game pieces are 660 tall where chapter 1's four
are 900, so the extra checkpoint fits and the chapter end comes out at the same place.

Fairness: every moving bar waits a tenth of its period at each end and slides slowly enough
to be jumped over from a standstill; every ghost shelf shares its level with a plain opening,
so a hero who touched it from below and dropped back (which seals it) still has a way up.
Each piece below a checkpoint holds four radish, one more than the checkpoint costs.
"""
from level_ch1 import CHECKPOINT_HEIGHT, floor  # noqa: F401  (the shared parts, for the climb check)

CHAPTER = {
    "id": "2",
    "name": "迷雾森林",
    "base": "ch2_base",
    "games": ["ch2_moving", "ch2_ghost", "ch2_shafts", "ch2_glide", "ch2_mix"],
    "end": "ch2_end",
    "checkpoint": "ckpt_common",
}

GAME_HEIGHT = 660

# The base's warm-up, also chapter 5's: floors 140 apart, the way up alternating sides, a coin
# pair on each floor and a radish over each opening.
WARM_UP = [
    *floor(-120, (120, 320)),
    ("coin", 220, -170), ("coin", 220, -90),
    *floor(20, (-320, -120)),
    ("coin", -220, -30), ("coin", -220, 50),
    ("radish", 0, 60),
    *floor(160, (120, 320)),
    ("coin", 220, 110), ("coin", 220, 190),
    ("radish", -60, 200),
    *floor(300, (-320, -120)),
    ("coin", -220, 250), ("coin", -220, 330),
    ("radish", 60, 340),
    *floor(440, (120, 320)),
    ("coin", 220, 390), ("coin", 220, 470),
    ("radish", -40, 480),
]

PIECES = {
    "ch2_base": {
        "height": 700,
        "ground": True,
        "elements": WARM_UP,
    },
    # Moving spikes: a bar slides along the second floor and one along the third; hop each on the
    # way to the next opening.
    "ch2_moving": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (-320, -120)),
            ("sign", 120, 110, "尖刺会移动", "Spikes move"),
            ("coin", -220, 20), ("coin", -220, 100),
            *floor(180, (120, 320)),
            ("movingspikes", -240, -180, 180, "up", 220, 3.0),
            ("coin", 220, 140), ("coin", 220, 230),
            ("radish", -100, 230),
            *floor(320, (-320, -120)),
            ("movingspikes", 160, 220, 320, "up", -220, 3.0, 0, 1.5),
            ("coin", -220, 280), ("coin", -220, 370),
            ("radish", 100, 370),
            *floor(460, (120, 320)),
            ("radish", -100, 510),
            ("radish", 60, 510),
            *floor(600, (-320, -120)),
            ("coin", -220, 560), ("coin", -220, 640),
        ],
    },
    # Ghost shelves: jump up through one and it holds you; the plain opening on the other side
    # stays as the way round.
    "ch2_ghost": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (120, 320)),
            ("sign", -130, 110, "虚影平台会变实", "Ghost shelves turn solid"),
            ("coin", 220, 20), ("coin", 220, 100),
            *floor(180, (-320, -160), (120, 320)),
            ("solidify", 120, 320, 180),
            ("spikes", -100, 40, 40, "up"),
            ("coin", 220, 230),
            ("radish", 0, 230),
            *floor(320, (-320, -120), (160, 320)),
            ("solidify", -320, -120, 320),
            ("spikes", -40, 100, 180, "up"),
            ("coin", -220, 370),
            ("radish", 60, 370),
            *floor(460, (-320, -160), (120, 320)),
            ("solidify", 120, 320, 460),
            ("movingspikes", -120, -60, 320, "up", 160, 3.0),
            ("coin", 220, 510),
            ("radish", -40, 510),
            *floor(600, (-320, -120), (160, 320)),
            ("solidify", -320, -120, 600),
            ("coin", -220, 640), ("coin", 240, 640),
            ("radish", 40, 630),
        ],
    },
    # Shafts: two columns make narrow side shafts (teeth in the left one); the middle pocket is roofed.
    "ch2_shafts": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (-100, 100)),
            ("wall", -170, -130, 160, 420),
            ("wall", 130, 170, 160, 420),
            ("platform", -130, 130, 260),
            ("coin", -245, 200), ("coin", -245, 290), ("coin", -245, 380),
            ("coin", 245, 200), ("coin", 245, 290), ("coin", 245, 380),
            ("radish", -245, 470), ("radish", 245, 470),
            ("radish", -60, 310), ("radish", 60, 310),
            ("wallspikes", -320, 250, 310, "right"),
            *floor(560, (-60, 60)),
            ("coin", 0, 520), ("coin", 0, 610),
        ],
    },
    # Gliding: corridors floored with spikes, the middle one with a bar that comes and goes instead.
    "ch2_glide": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (170, 320)),
            ("spikes", -170, 10, 40, "up"),
            ("coin", -20, 170), ("coin", -100, 170), ("coin", -180, 160),
            ("radish", -250, 80),
            *floor(250, (-320, -170)),
            ("movingspikes", 100, 180, 250, "up", -200, 3.0),
            ("radish", -100, 290),
            ("coin", 0, 380), ("coin", 80, 380), ("coin", 160, 370),
            ("radish", 250, 290),
            *floor(460, (170, 320)),
            ("spikes", -150, 30, 460, "up"),
            ("coin", -40, 540), ("coin", -120, 535),
            ("radish", 100, 500),
            *floor(620, (-320, -170)),
        ],
    },
    # Everything together: a ghost shelf over a bed, a ceiling bar that drops (never jump under it), wall teeth.
    "ch2_mix": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (150, 320)),
            ("spikes", -190, -110, 40, "up"),
            ("coin", -150, 150),
            *floor(200, (-320, -170), (150, 320)),
            ("solidify", 150, 320, 200),
            ("spikes", 0, 80, 40, "up"),
            ("coin", 235, 250),
            *floor(360, (-320, -160)),
            ("movingspikes", -20, 60, 328, "down", 0, 4.0, -40),
            ("coin", -240, 320), ("coin", -240, 410),
            *floor(520, (160, 320)),
            ("wallspikes", -320, 400, 470, "right"),
            ("movingspikes", -120, -60, 360, "up", 180, 4.0, 0, 2.0),
            ("coin", 240, 480), ("coin", 240, 570),
        ],
    },
    "ch2_end": {
        "height": 340,
        "end": True,
        "elements": [
            ("coin", -100, 120), ("coin", 0, 140), ("coin", 100, 120),
        ],
    },
}
