"""Chapter 4, "neon factory": lasers that blink a warning before they fire, mixed with the earlier
chapters' jumps, glides over spike beds, wall shafts and teeth, moving spikes, ghost shelves and
rolling spiked balls.

Same coordinates and element kinds as level_ch1.py, plus the hazard kinds of make_levels.py, and
chapter 2's heights: five game pieces of 660 between a base of 700 and an end of 340.

Fairness: a beam lies 80 above the floor under it, so a hero running there, or jumping up onto
that floor from the one below, stays clear of it; only the climb through its level has to wait
for the dark. Every laser is dark or only blinking for at least 1.25 s of its period, and the
blinking always comes first, so the way to read one is to watch it fire and go as it dies.
No beam crosses a floor that also carries a ball or a bar, which would have to be jumped
whenever it arrives, lit or not. Neighbouring beams take turns (phases half a period apart).
Each piece below a checkpoint holds four radish, one more than the checkpoint costs.
"""
from level_ch1 import CHECKPOINT_HEIGHT, floor  # noqa: F401  (the shared parts, for the climb check)

CHAPTER = {
    "id": "4",
    "name": "霓虹工厂",
    "base": "ch4_base",
    "games": ["ch4_lasers", "ch4_glide", "ch4_shafts", "ch4_rollers", "ch4_mix"],
    "end": "ch4_end",
    "checkpoint": "ckpt_common",
}

GAME_HEIGHT = 660

PIECES = {
    # Warm-up: floors 140 apart, the way up alternating sides, a strip of teeth and a bar to hop.
    "ch4_base": {
        "height": 700,
        "ground": True,
        "elements": [
            *floor(-120, (120, 320)),
            ("coin", 220, -170), ("coin", 220, -90),
            *floor(20, (-320, -120)),
            ("coin", -220, -30), ("coin", -220, 50),
            ("radish", 0, 60),
            *floor(160, (120, 320)),
            ("spikes", -60, 0, 160, "up"),
            ("coin", 220, 110), ("coin", 220, 190),
            ("radish", -160, 200),
            *floor(300, (-320, -120)),
            ("movingspikes", 0, 60, 300, "up", 160, 3.0),
            ("coin", -220, 250), ("coin", -220, 330),
            ("radish", 60, 340),
            *floor(440, (120, 320)),
            ("coin", 220, 390), ("coin", 220, 470),
            ("radish", -40, 480),
        ],
    },
    # Lasers: one beam over each floor, slow and long in the dark; watch one fire, go as it dies.
    "ch4_lasers": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (-320, -120)),
            ("sign", 120, 110, "激光先闪后射", "Lasers blink, then fire"),
            ("coin", -220, 20), ("coin", -220, 100),
            *floor(180, (120, 320)),
            ("coin", 220, 140), ("coin", 220, 205),
            ("laser", 260, 3.0, 1.0, 0.75),
            ("coin", -200, 210),
            ("radish", -80, 215),
            *floor(320, (-320, -120)),
            ("coin", -220, 300), ("coin", -220, 370),
            ("laser", 400, 3.0, 1.0, 0.75, 1.5),
            ("coin", 160, 350),
            ("radish", 40, 355),
            *floor(460, (120, 320)),
            ("coin", 220, 440), ("coin", 220, 500),
            ("laser", 540, 3.0, 1.0, 0.75),
            ("radish", -100, 495), ("radish", 40, 495),
            *floor(600, (-320, -120)),
            ("coin", -220, 620),
        ],
    },
    # Gliding over beds with no beam among them, a breather between the laser pieces: the bar on
    # the middle floor is the only thing that moves.
    "ch4_glide": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (170, 320)),
            ("spikes", -130, 10, 40, "up"),
            ("coin", -20, 185), ("coin", -100, 185), ("coin", -180, 180),
            ("radish", -250, 75),
            *floor(250, (-320, -170)),
            ("movingspikes", 100, 180, 250, "up", -200, 3.0),
            ("radish", -100, 285),
            ("coin", 0, 400), ("coin", 80, 400), ("coin", 160, 395),
            ("radish", 250, 285),
            *floor(460, (170, 320)),
            ("spikes", -150, 30, 460, "up"),
            ("coin", -40, 575), ("coin", -120, 575), ("coin", 240, 495),
            ("radish", 100, 495),
            *floor(620, (-320, -170)),
            ("coin", -245, 580), ("coin", -245, 630),
        ],
    },
    # Shafts: each side shaft is cut by a short beam of its own, high enough that a hop from the
    # floor below stays under it; the left one also has teeth above its beam.
    "ch4_shafts": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (-100, 100)),
            ("coin", -220, 70), ("coin", 220, 70),
            ("wall", -170, -130, 160, 420),
            ("wall", 130, 170, 160, 420),
            ("platform", -130, 130, 260),
            ("laser", 300, 2.5, 0.75, 1.0, 0, -320, -170),
            ("laser", 330, 2.5, 0.75, 1.0, 1.25, 170, 320),
            ("wallspikes", -320, 350, 410, "right"),
            ("coin", -245, 190), ("coin", -245, 250), ("coin", -245, 380),
            ("coin", 245, 200), ("coin", 245, 270), ("coin", 245, 400),
            ("radish", -245, 470), ("radish", 245, 470),
            ("radish", -60, 300), ("radish", 60, 300),
            ("coin", -150, 480), ("coin", 150, 480),
            *floor(560, (-60, 60)),
            ("coin", 0, 520), ("coin", 0, 610),
        ],
    },
    # Rolling balls on the floors, ghost shelves over the ways up, beams over the floors between.
    # A floor with a ball has 180 of room above it, so a hop clears the ball with room to spare.
    "ch4_rollers": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (120, 320)),
            ("ball", -290, 90, 40, 4.0),
            ("coin", 220, 20), ("coin", 220, 100), ("coin", -100, 80),
            *floor(220, (-320, -160)),
            ("laser", 300, 3.0, 0.75, 1.25),
            ("coin", -240, 180), ("coin", -240, 250),
            ("radish", 0, 255),
            *floor(360, (-320, -200), (160, 320)),
            ("solidify", 160, 320, 360),
            ("ball", -90, 130, 360, 3.0, 1.0),
            ("coin", 240, 330), ("coin", 240, 400), ("coin", 0, 400),
            ("radish", 60, 395),
            *floor(540, (-320, -160), (160, 320)),
            ("solidify", -320, -160, 540),
            ("laser", 620, 3.0, 0.75, 1.25, 1.5),
            ("coin", -240, 470), ("coin", -120, 580), ("coin", 220, 580),
            ("radish", -20, 575), ("radish", 100, 575),
        ],
    },
    # Everything together, the beams quicker: a ghost shelf, a ball, a dropping bar, wall teeth,
    # and at the top two beams that fire together, to be climbed through in one dark. Each way
    # up lies over a floor, so a hop that falls short lands where it started, and the ball's floor
    # is a single hop below the next.
    "ch4_mix": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (-100, 100)),
            ("coin", 0, 20), ("coin", 200, 70), ("coin", 235, 150),
            *floor(200, (-320, -170), (150, 320)),
            ("solidify", 150, 320, 200),
            ("ball", -140, 20, 200, 3.0),
            ("coin", 235, 250), ("coin", -20, 230), ("coin", 100, 230),
            *floor(345, (-150, -10)),
            ("movingspikes", 60, 140, 313, "down", 0, 4.0, -25),
            ("laser", 425, 2.0, 0.5, 0.75, 1.0),
            ("coin", -80, 300), ("coin", -80, 400), ("coin", 100, 390), ("coin", 240, 400),
            *floor(520, (160, 320)),
            ("wallspikes", -320, 420, 490, "right"),
            ("laser", 600, 2.0, 0.5, 0.75, 1.0),
            ("coin", 240, 480), ("coin", 240, 570),
        ],
    },
    "ch4_end": {
        "height": 340,
        "end": True,
        "elements": [
            ("coin", -100, 120), ("coin", 0, 140), ("coin", 100, 120),
        ],
    },
}
