"""Chapter 3, "rocky canyon": spiked balls rolling to and fro along the floors, mixed with the
jumps, glides over spike beds, wall shafts, wall teeth, moving spikes and ghost shelves of
chapters 1 and 2.

Same coordinates and element kinds as level_ch1.py, plus the hazard kinds of make_levels.py;
the tower has chapter 2's shape (five game pieces of 660).

A ball stands 50 high (its collider 44 across, resting 6 above the floor), so where one rolls
the floor above is kept at least 170 higher: under a lower ceiling a jump could not clear it.
Balls keep 40 clear of the wall faces and roll only where there is shelf under them. The first
game piece's balls are slow (60-100 units/s, well under the hero's run); later ones roll
faster and share floors with beds, bars, ghost shelves and teeth. A ball rolls without pausing,
so the safe places are the ends of a floor beyond its reach and the air: a press and a held
glide float the hero over a ball going either way.
Each piece below a checkpoint holds four radish, one more than the checkpoint costs.

The hero may come up onto a checkpoint's pad running either way (only the base's tall last
step always sends it on to the right), so the first floor of each later piece opens on both
sides, or in the middle: the hero goes straight on up instead of circling under a shelf for a
way round.
"""
from level_ch1 import CHECKPOINT_HEIGHT, floor  # noqa: F401  (the shared parts, for the climb check)

CHAPTER = {
    "id": "3",
    "name": "滚石峡谷",
    "base": "ch3_base",
    "games": ["ch3_rolling", "ch3_ledges", "ch3_chutes", "ch3_beds", "ch3_gauntlet"],
    "end": "ch3_end",
    "checkpoint": "ckpt_common",
}

GAME_HEIGHT = 660

PIECES = {
    # Warm-up: floors 140 apart, the way up alternating sides, nothing moving yet.
    "ch3_base": {
        "height": 700,
        "ground": True,
        "elements": [
            *floor(-120, (-320, -120)),
            ("coin", -220, -170), ("coin", -220, -90),
            *floor(20, (120, 320)),
            ("coin", 220, -30), ("coin", 220, 50),
            ("radish", 0, 60),
            *floor(160, (-320, -120)),
            ("coin", -220, 110), ("coin", -220, 190),
            ("radish", 60, 200),
            *floor(300, (120, 320)),
            ("coin", 220, 250), ("coin", 220, 330),
            ("radish", -60, 340),
            *floor(440, (-320, -120)),
            ("coin", -220, 390), ("coin", -220, 470),
            ("radish", 40, 480),
        ],
    },
    # Rolling balls, slowly: one on the first floor and one on the third, between the hero's
    # landing and the next opening; the floor between is plain.
    "ch3_rolling": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (120, 320)),
            ("sign", -200, 120, "小心滚石", "Watch the rolling balls"),
            ("coin", 220, 20), ("coin", 220, 100),
            ("ball", -60, 60, 40, 4.0),
            ("radish", 0, 130),
            *floor(230, (-320, -120)),
            ("coin", -220, 150), ("coin", -220, 260),
            ("coin", 50, 310),
            ("radish", 120, 300),
            *floor(420, (120, 320)),
            ("coin", 220, 340), ("coin", 220, 450),
            ("ball", -200, 0, 420, 4.0, 1.0),
            ("coin", -100, 500),
            ("radish", -160, 490),
            *floor(600, (-320, -120)),
            ("coin", -220, 530),
            ("radish", 60, 625),
        ],
    },
    # Ghost shelves over rolling floors: each floor has a ghost opening and a plain one, and above
    # the first a ball patrols the shelf between them.
    "ch3_ledges": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (-320, -150), (120, 320)),
            ("coin", 220, 20), ("coin", 220, 100),
            ("radish", 20, 95), ("coin", -80, 110),
            *floor(230, (-320, -120), (160, 320)),
            ("solidify", -320, -120, 230),
            ("ball", -70, 110, 230, 3.0, 1.5),
            ("radish", -220, 290), ("coin", 20, 300),
            *floor(420, (-320, -160), (120, 320)),
            ("solidify", 120, 320, 420),
            ("coin", -240, 370),
            ("ball", -110, 60, 420, 4.0, 1.0),
            ("radish", 0, 480), ("coin", -70, 490),
            *floor(600, (-320, -120), (160, 320)),
            ("solidify", -320, -120, 600),
            ("coin", 240, 540),
            ("radish", 240, 625),
            ("coin", -240, 630),
        ],
    },
    # Chutes: two columns make side shafts with teeth on their outer walls; balls roll across the
    # floor at their feet and over the roofed pocket between them. The way out is on the left, so
    # the hero reaches the checkpoint above running right, towards the next piece's first opening.
    "ch3_chutes": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (-100, 100)),
            ("ball", 130, 280, 40, 3.0),
            ("ball", -280, -130, 40, 3.0, 1.5),
            ("coin", 0, 20), ("coin", 0, 100),
            ("radish", 0, 160),
            ("wall", -170, -130, 180, 420),
            ("wall", 130, 170, 180, 420),
            ("platform", -130, 130, 260),
            ("ball", -90, 90, 260, 4.0),
            ("coin", -245, 220), ("coin", -245, 310), ("coin", -245, 400),
            ("coin", 245, 220), ("coin", 245, 310), ("coin", 245, 400),
            ("wallspikes", -320, 280, 340, "right"),
            ("wallspikes", 320, 280, 340, "left"),
            ("radish", -60, 350), ("radish", 60, 350),
            ("radish", 0, 470),
            *floor(580, (-320, -180)),
            ("coin", -250, 540), ("coin", -250, 630),
        ],
    },
    # Spike beds to glide over, with a ball rolling where a glide sets off and one on the floor
    # between the beds.
    "ch3_beds": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (-320, -150), (150, 320)),
            ("spikes", -80, 80, 40, "up"),
            ("coin", -50, 150), ("coin", 0, 160), ("coin", 50, 150),
            ("radish", 250, 120),
            *floor(250, (170, 320)),
            ("ball", -60, 20, 250, 2.0, 1.0),
            ("radish", 40, 320),
            ("coin", -40, 390), ("coin", -120, 390), ("coin", -200, 380),
            ("radish", -250, 300),
            *floor(450, (-320, -170)),
            ("ball", -110, -30, 450, 2.0, 1.0),
            ("spikes", 0, 150, 450, "up"),
            ("coin", 30, 540), ("coin", 110, 535), ("coin", 190, 530),
            ("radish", -90, 520),
            *floor(620, (170, 320)),
            ("coin", 245, 600),
        ],
    },
    # Everything at once: a ball before a bed, a ghost shelf, a dropping ceiling bar, a bar
    # sliding along a floor, wall teeth by the last opening.
    "ch3_gauntlet": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (-320, -250), (150, 320)),
            ("spikes", -200, -120, 40, "up"),
            ("ball", -60, 100, 40, 2.0),
            ("coin", 20, 130), ("coin", -160, 150),
            *floor(230, (-320, -170), (150, 320)),
            ("solidify", 150, 320, 230),
            ("coin", 235, 280), ("coin", -245, 170),
            *floor(390, (-320, -160)),
            ("movingspikes", -20, 60, 358, "down", 0, 4.0, -40),
            ("coin", -240, 350), ("coin", -240, 440),
            *floor(550, (160, 320)),
            ("wallspikes", -320, 430, 500, "right"),
            ("movingspikes", -120, -60, 390, "up", 180, 4.0, 0, 2.0),
            ("coin", 240, 510), ("coin", 240, 600), ("coin", 40, 450),
        ],
    },
    "ch3_end": {
        "height": 340,
        "end": True,
        "elements": [
            ("coin", -100, 120), ("coin", 0, 140), ("coin", 100, 120),
        ],
    },
}
