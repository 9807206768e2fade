"""Chapter 5, "lava keep": fire jets that flare for part of their period and bricks that burn all
the time, mixed with everything before them: jumps, glides over spike beds, wall shafts, wall
teeth, moving spikes, ghost shelves, rolling spiked balls and lasers.

Same coordinates and element kinds as level_ch1.py, plus the hazard kinds of make_levels.py;
the tower has chapter 2's shape (five game pieces of 660).

Fire goes only where the hero can get past it while it burns, because the hero never stops
running: a jet on a floor stands inside a spike bed the hero glides over anyway, under a shelf
high enough to glide above its flame (whose top is 128 above the floor); a burning brick (64
tall) on a floor lies in a corridor of at least 180, close before the opening the hero climbs
through, so the hop over it carries on into the climb; a jet hanging from a ceiling stays high
enough that a hero running beneath it is safe, so it only forbids jumping under it while it
burns. Where a hanging jet and a laser share a corridor they take turns.
Each piece below a checkpoint holds four radish, one more than the checkpoint costs.
"""
from level_ch1 import CHECKPOINT_HEIGHT, floor  # noqa: F401  (the shared parts, for the climb check)
from level_ch2 import WARM_UP

CHAPTER = {
    "id": "5",
    "name": "熔岩城堡",
    "base": "ch5_base",
    "games": ["ch5_flames", "ch5_embers", "ch5_chimneys", "ch5_forge", "ch5_furnace"],
    "end": "ch5_end",
    "checkpoint": "ckpt_common",
}

GAME_HEIGHT = 660

PIECES = {
    # Chapter 2's warm-up, nothing burning yet.
    "ch5_base": {
        "height": 700,
        "ground": True,
        "elements": WARM_UP,
    },
    # Fire, gently, and only the jet: two slow jets hanging from the ceiling of a tall corridor
    # take turns (run beneath them, just do not jump under one while it burns); the floors above
    # are plain.
    "ch5_flames": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (120, 320)),
            ("sign", -180, 150, "火焰会喷发", "Fire flares up"),
            ("fire", -20, 248, "down", 3.0, 1.0),
            ("fire", 100, 248, "down", 3.0, 1.0, 1.5),
            ("coin", 220, 20), ("coin", 220, 100),
            ("coin", 60, 70), ("coin", -20, 70), ("coin", -100, 70), ("coin", -180, 70),
            ("radish", 140, 100),
            *floor(280, (-320, -120)),
            ("coin", -220, 220), ("coin", -220, 320),
            ("coin", 60, 330),
            ("radish", -40, 320), ("radish", 220, 320),
            *floor(460, (120, 320)),
            ("coin", 220, 410), ("coin", 220, 500),
            ("coin", -60, 510),
            ("radish", -200, 500),
            *floor(640, (-320, -120)),
            ("coin", -220, 580),
        ],
    },
    # Embers: a jet in the middle of a spike bed (glide high over it, or while it rests), then
    # the burning brick, new here and named by the sign before it, and a sliding bar at the top.
    "ch5_embers": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (60, 320)),
            ("spikes", -200, -40, 40, "up"),
            ("fire", -120, 40, "up", 3.0, 1.0),
            ("coin", -20, 180), ("coin", -120, 210), ("coin", -210, 180),
            ("radish", -250, 80), ("coin", -250, 160),
            *floor(280, (-320, -120)),
            ("sign", -170, 385, "砖块一直在燃烧", "Burning bricks never go out"),
            ("brickfire", 60, 304),
            ("coin", 60, 390), ("coin", -30, 310),
            ("radish", -60, 320), ("radish", 250, 320),
            ("coin", 230, 390), ("coin", 230, 470),
            *floor(460, (120, 320)),
            ("movingspikes", -120, -60, 460, "up", 120, 3.0, 0, 1.5),
            ("coin", 100, 490), ("coin", 40, 490),
            ("coin", -60, 570),
            ("radish", -20, 510),
            *floor(640, (-320, -120)),
            ("coin", -220, 580),
        ],
    },
    # Chimneys: a jet under the roof over the way in, teeth in the left shaft, a burning brick
    # on the right column's face, and a jet hanging over each side of the way out at the top.
    "ch5_chimneys": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (-100, 100)),
            ("wall", -170, -130, 160, 420),
            ("wall", 130, 170, 160, 420),
            ("platform", -130, 130, 260),
            ("fire", 0, 228, "down", 3.0, 1.0),
            ("coin", -180, 70), ("coin", 180, 70), ("coin", -260, 70), ("coin", 260, 70),
            ("wallspikes", -320, 260, 320, "right"),
            ("brickfire", 194, 330),
            ("coin", -245, 200), ("coin", -245, 290), ("coin", -245, 380),
            ("coin", 245, 200), ("coin", 260, 280), ("coin", 260, 400),
            ("radish", -245, 470), ("radish", 245, 470),
            ("radish", -60, 310), ("radish", 60, 310),
            ("fire", -110, 528, "down", 2.0, 0.5),
            ("fire", 110, 528, "down", 2.0, 0.5, 1.0),
            *floor(560, (-60, 60)),
            ("coin", 0, 470), ("coin", 0, 610),
        ],
    },
    # The forge: rolling balls and jets between ghost shelves. Every ghost shelf has a plain
    # opening beside it, so one sealed from below never shuts the way, and no way up runs
    # straight through more than two floors.
    "ch5_forge": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (60, 320)),
            ("ball", -280, 20, 40, 4.0),
            ("coin", 220, 20), ("coin", 220, 100),
            ("coin", -100, 150), ("coin", -180, 70),
            ("radish", -220, 80),
            *floor(220, (-320, -160), (120, 320)),
            ("solidify", 120, 320, 220),
            ("coin", -240, 180), ("coin", 220, 270),
            ("fire", 100, 408, "down", 3.0, 1.0, 1.0),
            ("brickfire", -100, 244),
            ("coin", -100, 330), ("coin", 20, 250),
            ("radish", 40, 260),
            *floor(440, (-320, -120), (-40, 80)),
            ("solidify", -320, -120, 440),
            ("coin", -220, 490), ("coin", 20, 400),
            ("ball", 120, 280, 440, 3.0, 1.5),
            ("coin", 200, 560), ("coin", 0, 500),
            ("radish", -200, 490), ("radish", 150, 490),
            *floor(620, (120, 320)),
            ("movingspikes", -200, -140, 620, "up", 160, 3.0, 0, 1.5),
            ("coin", 220, 580), ("coin", 220, 640),
        ],
    },
    # The furnace, everything together: a laser across a corridor with a jet hanging over it, a
    # burning brick, then a rolling ball, wall teeth where the climb from below meets the wall and
    # on the wall of the way out, and a sliding bar on the top floor.
    "ch5_furnace": {
        "height": GAME_HEIGHT,
        "elements": [
            *floor(40, (60, 320)),
            ("laser", 160, 3.0, 1.0, 0.75),
            ("fire", 0, 228, "down", 3.0, 1.0, 2.0),
            ("coin", 230, 20), ("coin", 230, 110),
            ("coin", 80, 70), ("coin", -80, 70),
            ("coin", -220, 210), ("coin", -220, 300),
            *floor(260, (-320, -140)),
            ("brickfire", 80, 284),
            ("coin", 80, 360), ("coin", 200, 290), ("coin", -60, 290),
            ("coin", 230, 390), ("coin", 230, 480),
            *floor(440, (140, 320)),
            ("ball", 80, -110, 440, 4.0, 2.0),
            ("wallspikes", 320, 490, 540, "left"),
            ("coin", 0, 470), ("coin", -140, 500),
            ("coin", -220, 590),
            ("wallspikes", -320, 560, 600, "right"),
            *floor(620, (-320, -120)),
            ("movingspikes", 40, 100, 620, "up", 160, 4.0, 0, 2.0),
            ("coin", -220, 640),
        ],
    },
    "ch5_end": {
        "height": 340,
        "end": True,
        "elements": [
            ("coin", -100, 120), ("coin", 0, 140), ("coin", 100, 120),
        ],
    },
}
