"""One sample piece per hazard kind, for the tests and for a look in a window; no chapter uses them.

The generator writes them with --samples DIR as a content overlay (see make_levels.py). Each
piece puts its hazard a little above a floor across the whole width, so a hero placed on the
floor stands within the hazard's sound band.
"""

FLOOR = ("platform", -320, 320, 60)

PIECES = {
    "hz_movingspikes": {
        "height": 600,
        "elements": [
            FLOOR,
            # A floor bar sliding right and back, and a ceiling bar dropping and rising.
            ("movingspikes", -260, -140, 60, "up", 280, 2.0),
            ("platform", -320, 320, 420),
            ("movingspikes", 100, 220, 388, "down", 0, 3.0, -120),
        ],
    },
    "hz_solidify": {
        "height": 500,
        "elements": [
            FLOOR,
            ("solidify", -320, 320, 200),
        ],
    },
    "hz_ball": {
        "height": 500,
        "elements": [
            FLOOR,
            ("ball", -280, 280, 60, 4.0),
        ],
    },
    "hz_laser": {
        "height": 500,
        "elements": [
            FLOOR,
            ("laser", 250, 3.0, 1.0, 0.75),
        ],
    },
    "hz_fire": {
        "height": 500,
        "elements": [
            FLOOR,
            ("fire", -120, 60, "up", 2.0, 0.75),
            ("brickfire", 160, 84),
            ("platform", -320, 320, 420),
            ("fire", 100, 388, "down", 2.0, 0.75, 1.0),
        ],
    },
    "hz_cannon": {
        "height": 500,
        "elements": [
            FLOOR,
            ("cannon", "left", 200, 2.5, 1.0),
            ("cannon", "right", 340, 2.5, 1.0, 1.25),
        ],
    },
}
