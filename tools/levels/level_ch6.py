"""Chapter 6, "sky fortress": cannons on the wall faces that fire balls across the shaft, mixed
with everything the earlier chapters taught: jumps, glides over spike beds, wall shafts and
teeth, moving spikes, ghost shelves, rolling spiked balls, lasers, fire jets and brick fire.

Same coordinates and element kinds as level_ch1.py and level_ch2.py, plus the hazard kinds of
make_levels.py, and chapter 2's heights (five game pieces of 660).

Cannon lanes come in two kinds. A lane 85 above a floor passes over a hero standing there, so
the floor is a safe place to wait and the jump up through the lane is what gets timed. A lane
25 above a floor runs through a hero standing there: he hops the ball, or gets across between
two shots. Its balls fly fast, so a hop also clears one that comes from behind. Below every
low lane is a floor the ball does not reach, where the way up into it can be timed. No lane
crosses the climb from a checkpoint onto a piece's first floor: a hero arriving there with a
double jump cannot see the ball coming. Within a piece the periods divide 12 s, so the piece's
one clip loops in time.
Each piece below a checkpoint holds four radish, one more than the checkpoint costs.
"""
from level_ch1 import CHECKPOINT_HEIGHT, floor  # noqa: F401  (the shared parts, for the climb check)

CHAPTER = {
    "id": "6",
    "name": "天空要塞",
    "base": "ch6_base",
    "games": ["ch6_cannons", "ch6_shafts", "ch6_glide", "ch6_forge", "ch6_keep"],
    "end": "ch6_end",
    "checkpoint": "ckpt_common",
}

GAME_HEIGHT = 660

# How far above a floor a cannon sits: over a standing hero's head, or at his chest.
HIGH = 85
LOW = 25

PIECES = {
    # Warm-up: floors 140 apart, the way up alternating sides, a sliding bar under the ground
    # floor's ceiling and on three floors.
    "ch6_base": {
        "height": 700,
        "ground": True,
        "elements": [
            # The hero runs the whole ground from side to side, so a bar on it would meet him
            # before the player had pressed. Hung from the ceiling over the half away from the
            # way up, it passes over a hero who runs and kills one who jumps under it.
            ("movingspikes", -290, -230, -152, "down", 180, 3.0, 0, 1.0),
            *floor(-120, (120, 320)),
            ("movingspikes", -240, -180, -120, "up", 220, 3.0),
            ("coin", 220, -170), ("coin", 220, -90),
            *floor(20, (-320, -120)),
            ("movingspikes", 160, 220, 20, "up", -220, 3.0, 0, 1.5),
            ("coin", -220, -30), ("coin", -220, 50),
            ("radish", 0, 60),
            *floor(160, (120, 320)),
            ("coin", 220, 110), ("coin", 220, 190),
            ("coin", 0, 240),
            ("radish", -140, 200),
            *floor(300, (-320, -120)),
            ("movingspikes", 160, 220, 300, "up", -220, 3.0, 0, 1.5),
            ("coin", -220, 250), ("coin", -220, 330),
            ("radish", 60, 340),
            *floor(440, (120, 320)),
            ("coin", 220, 390), ("coin", 220, 470),
            ("coin", 40, 380),
            ("radish", -40, 480),
        ],
    },
    # Cannons: a slow lane over the second floor to time the jump through, a low one to hop, and
    # a second high one; sliding bars on the floors between, none yet on the first.
    "ch6_cannons": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (-320, -120)),
            ("sign", 120, 100, "小心炮弹", "Cannons fire across"),
            ("coin", -220, 20), ("coin", 40, 70), ("coin", -80, 100),
            ("coin", 220, 140), ("coin", 220, 230),
            *floor(180, (120, 320)),
            ("movingspikes", -240, -180, 180, "up", 200, 3.0),
            ("cannon", "left", 180 + HIGH, 4.0, 1.5),
            ("radish", -100, 230),
            ("coin", -220, 280), ("coin", -220, 370),
            *floor(320, (-320, -120)),
            ("cannon", "right", 320 + LOW, 2.0, 1.25, 1.0),
            ("coin", -20, 350), ("coin", 80, 350),
            ("radish", 0, 420),
            ("coin", 220, 420), ("coin", 220, 510),
            *floor(460, (120, 320)),
            ("cannon", "right", 460 + HIGH, 3.0, 1.2, 0.5),
            ("movingspikes", -220, -160, 460, "up", 200, 3.0, 0, 2.0),
            ("radish", -100, 510),
            ("radish", 40, 510),
            ("coin", -220, 560), ("coin", -220, 640),
            *floor(600, (-320, -120)),
            ("coin", 0, 640), ("coin", 100, 640),
        ],
    },
    # Shafts: teeth in the left one, a laser across the right one, and a cannon over both exits.
    "ch6_shafts": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (-100, 100)),
            ("wall", -170, -130, 160, 420),
            ("wall", 130, 170, 160, 420),
            ("platform", -130, 130, 260),
            ("wallspikes", -320, 250, 310, "right"),
            ("laser", 320, 3.0, 1.0, 0.75, 1.5, 170, 320),
            ("cannon", "left", 490, 3.0, 1.5, 0.5),
            ("coin", -245, 130), ("coin", -245, 200), ("coin", -245, 290), ("coin", -245, 380),
            ("coin", 245, 130), ("coin", 245, 200), ("coin", 245, 290), ("coin", 245, 380),
            ("coin", -200, 80), ("coin", 200, 80),
            ("radish", -245, 470), ("radish", 245, 470),
            ("radish", -60, 310), ("radish", 60, 310),
            ("coin", -120, 460), ("coin", 120, 460),
            *floor(560, (-60, 60)),
            ("coin", 0, 520), ("coin", 0, 610), ("coin", 0, 460),
        ],
    },
    # Gliding: a bed to glide over under a cannon lane, then a sliding bar to hop, then a ball
    # rolling across the floor the hero crosses to the way out.
    "ch6_glide": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (170, 320)),
            ("spikes", -170, 10, 40, "up"),
            ("cannon", "right", 40 + 150, 4.0, 2.0),
            ("coin", -20, 170), ("coin", -100, 170), ("coin", -180, 160),
            ("radish", -250, 80),
            *floor(250, (-320, -170)),
            ("movingspikes", 100, 180, 250, "up", -200, 3.0),
            ("radish", -100, 290),
            ("coin", 0, 300),
            ("coin", 0, 380), ("coin", 80, 380), ("coin", 160, 370),
            ("radish", 250, 290),
            ("coin", 245, 420),
            *floor(460, (170, 320)),
            ("ball", -110, 40, 460, 3.0, 1.5),
            ("coin", -40, 540), ("coin", -120, 535),
            ("coin", -245, 520), ("coin", -245, 600),
            ("radish", 100, 500),
            *floor(620, (-320, -170)),
            ("coin", 245, 290), ("coin", -245, 290), ("coin", 245, 80),
        ],
    },
    # Fire: a jet and a burning brick on the floors, ghost shelves beside plain openings, a jet
    # from a ceiling, and a low cannon on the fourth floor.
    "ch6_forge": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (120, 320)),
            ("fire", -40, 40, "up", 2.0, 1.0),
            ("brickfire", -240, 64),
            ("coin", 220, 20), ("coin", 220, 100),
            ("coin", -220, 100), ("coin", -100, 90),
            *floor(180, (-320, -160), (120, 320)),
            ("solidify", 120, 320, 180),
            ("coin", 220, 230), ("coin", -240, 230),
            ("radish", -80, 250),
            *floor(320, (-320, -120), (160, 320)),
            ("solidify", -320, -120, 320),
            ("fire", 20, 428, "down", 3.0, 1.0, 1.0),
            ("coin", -220, 370), ("coin", 240, 370), ("coin", -240, 290),
            ("radish", 80, 380),
            *floor(460, (-320, -160), (120, 320)),
            ("solidify", 120, 320, 460),
            ("cannon", "left", 460 + LOW, 3.0, 1.25, 0.5),
            ("coin", 220, 510), ("coin", -240, 510), ("coin", 240, 430),
            ("radish", -60, 520),
            *floor(600, (-320, -120), (160, 320)),
            ("solidify", -320, -120, 600),
            ("coin", -220, 640), ("coin", 240, 640),
            ("coin", 0, 560),
            ("radish", 40, 630),
        ],
    },
    # The keep, the hardest stretch of the game: a bed, a ghost shelf with a ball rolling beside
    # it, a climb of two presses past a dropping bar into a low cannon's lane, a laser, wall
    # teeth, and two cannons taking turns over the last floor.
    "ch6_keep": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (150, 320)),
            ("spikes", -190, -110, 40, "up"),
            ("coin", -150, 150), ("coin", 235, 100),
            *floor(200, (-320, -170), (150, 320)),
            ("solidify", 150, 320, 200),
            ("ball", -120, 60, 200, 4.0, 2.0),
            ("coin", 235, 250), ("coin", -245, 250), ("coin", -245, 170), ("coin", -40, 250),
            # 160 up to the next floor is more than one jump climbs: a press, a fall, a second press,
            # timed against the bar dropping from the ceiling and the low cannon.
            ("movingspikes", -20, 60, 328, "down", 0, 4.0, -40),
            *floor(360, (-320, -160)),
            ("cannon", "right", 360 + LOW, 4.0, 1.25, 1.0),
            ("laser", 450, 4.0, 1.0, 0.75, 2.0),
            ("coin", -240, 320), ("coin", -240, 410), ("coin", 100, 420),
            *floor(520, (160, 320)),
            ("wallspikes", -320, 400, 470, "right"),
            ("cannon", "left", 520 + HIGH, 3.0, 1.25, 0.0),
            ("cannon", "right", 520 + HIGH, 3.0, 1.25, 1.5),
            ("coin", 240, 480), ("coin", 240, 570), ("coin", 0, 570), ("coin", -120, 570),
            ("coin", 0, 640), ("coin", 120, 640),
        ],
    },
    "ch6_end": {
        "height": 340,
        "end": True,
        "elements": [
            ("coin", -100, 120), ("coin", 0, 140), ("coin", 100, 120),
        ],
    },
}
