#!/usr/bin/env python3
"""Builds the chapter tables, the stage pieces (Chinese and English signs), the checkpoint
piece, the pickups, the score effect, the chapter backgrounds and their animations from the
level descriptions level_ch1.py, level_ch2.py ... (one module per chapter; a chapter without one
is not in the tables).

Run from the repository root:

    python3 tools/levels/make_levels.py          # write the content
    python3 tools/levels/make_levels.py --check [N]  # also search for a climb through chapter N (1)

Both language sets come out of the same description, so their geometry never drifts; running
it again reproduces every file byte for byte. The background pieces take the colour of the
ground under their hills from the pictures tools/art/make_art.py draws, so run that first. --check plays the chapter in a small model of
the hero's movement and prints the route it found, or where it got stuck.

    python3 tools/levels/make_levels.py --samples DIR  # also write one sample piece per hazard

--samples writes a content overlay into DIR (the hazard samples of hazard_samples.py as stages
"stages/hz/...", their clips, and tables whose chapter 1 is ch1_base, the samples and ch1_end);
the tests lay it over the shipped content, and laid over a copy of content/ it shows them in a
window. Nothing of it ships.

The work is split by concern: tree.py (the object tree of a piece), elements.py (walls, shelves,
spikes, pickups, signs), hazards.py, pieces.py (stage pieces, the checkpoint piece, the pickup
templates), backgrounds.py, animations.py and tables.py; this file puts their output together.

Element kinds for hazards (the chapter 1 kinds are listed in level_ch1.py). Times are seconds;
keep periods to multiples of 0.5 s: every hazard of a piece runs on the piece's one Animator,
whose looping clip lasts the least common multiple of the periods (at most 12 s). `phase`
shifts a hazard's cycle later by that much, so neighbours can take turns. All hazard colliders
are pass-through and tagged "spike": a touch kills, nothing is pushed.

    ("movingspikes", x0, x1, y, "up"|"down", dx, period[, dy, phase])
        a bar of teeth on a floor (up) or under a ceiling (down) covering x0..x1 at rest; it
        waits 0.1 period, slides by (dx, dy) in 0.4 period, waits, slides back. Sound
        "SpikeAudio" at each end of the slide.
    ("solidify", x0, x1, top)
        a dashed ghost shelf the hero jumps up through; once the hero has left its zone it is
        a solid shelf for good (Spliter), also when the hero dropped back out below.
    ("ball", x0, x1, y, period[, phase])
        a spiked ball (radius 28) rolling on a surface at height y from x0 to x1 in half the
        period and back, turning as it rolls. Sound "RollingAudio" at each start.
    ("laser", y, period, warn, fire[, phase, x0, x1])
        emitters on both wall faces (x0, x1 default -320, 320) at height y; for `warn` seconds a
        thin blinking line (sound "WarnLaserAudio"), then for `fire` seconds a thick beam that
        kills (sound "LaserAudio"), then dark for the rest of the period. The glow is a light
        effect, shown while the hero is within 200 of it.
    ("fire", x, y, "up"|"down", period, burn[, phase])
        a nozzle on a floor (up) or ceiling (down) at (x, y) with a pilot flame; for `burn`
        seconds of each period a jet 120 tall kills (its middle 26 x 96) (sound "FireAudio" as it flares).
    ("brickfire", x, y)
        a burning brick 48 square centred at (x, y), on fire all the time, with its own
        animator (1 s loop) and sound "FireAudio" heard within 200.
    ("cannon", "left"|"right", y, period, flight[, phase])
        a cannon on that wall face at height y fires a ball across the shaft that reaches the
        far wall after `flight` seconds and vanishes; the ball kills only while it flies.
        Sounds "CannonAudio" at the shot and "CannonBallAudio" as the ball hits the far wall.
"""
import argparse
import importlib
import sys
from pathlib import Path

sys.path.insert(0, str(Path(__file__).resolve().parent))
sys.path.insert(0, str(Path(__file__).resolve().parent.parent))
from animations import animations  # noqa: E402  (the paths above make the siblings and tools/ importable)
from backgrounds import BACKGROUND_CHAPTERS, background  # noqa: E402
from content_format import dump, write_text  # noqa: E402
from elements import Tiles  # noqa: E402
from hazards import brick_fire_animation  # noqa: E402
from pieces import checkpoint_piece, element_templates, stage_piece  # noqa: E402
from tables import sample_tables, tables  # noqa: E402

# Chapters that have a description module, in order; each brings CHAPTER and PIECES.
CHAPTERS = [importlib.import_module(f"level_ch{n}") for n in range(1, 7)
            if (Path(__file__).parent / f"level_ch{n}.py").exists()]

CONTENT = Path("content")
LANGUAGE_SETS = (("zh", "stages"), ("en", "stages_en"))


def outputs():
    files, stage_clips = {}, {}
    for chapter in CHAPTERS:
        n = int(chapter.CHAPTER["id"])
        look = Tiles(n)
        for pid, piece in chapter.PIECES.items():
            for lang, folder in LANGUAGE_SETS:
                files[f"{folder}/ch{n}/{pid}.json"] = dump(stage_piece(pid, piece, lang, f"ch{n}", stage_clips, look))
    for lang, folder in LANGUAGE_SETS:
        files[f"{folder}/common/checkpoint.json"] = dump(checkpoint_piece(lang))
    for path, t in element_templates().items():
        files[f"{path}.json"] = dump(t)
    for n in BACKGROUND_CHAPTERS:
        files[f"prefabs/scene/StageBG0{n}.json"] = dump(background(n))
    clips, controllers = animations()
    brick_clips, brick_controllers = brick_fire_animation()
    for path, c in {**clips, **controllers, **brick_clips, **brick_controllers, **stage_clips}.items():
        files[f"{path}.json"] = dump(c)
    files.update(tables(CHAPTERS))
    return files


def sample_outputs():
    """The hazard samples as a content overlay: their pieces, clips, and tables naming them as chapter 1."""
    import hazard_samples as samples
    files, clips = {}, {}
    for pid, piece in samples.PIECES.items():
        for lang, folder in LANGUAGE_SETS:
            files[f"{folder}/hz/{pid}.json"] = dump(stage_piece(pid, piece, lang, "hz", clips))
    for path, c in clips.items():
        files[f"{path}.json"] = dump(c)
    files.update(sample_tables(samples))
    return files


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--check", type=int, nargs="?", const=1, metavar="CHAPTER", help="search for a climb through a chapter (1 unless given) and report it")
    parser.add_argument("--samples", metavar="DIR", help="also write the hazard samples as a content overlay into DIR")
    args = parser.parse_args()
    written = [(CONTENT, outputs())]
    if args.samples:
        written.append((Path(args.samples), sample_outputs()))
    for folder, files in written:
        for rel, text in files.items():
            write_text(folder / rel, text)
    if args.check is not None:
        import climb
        return climb.main(next(c for c in CHAPTERS if c.CHAPTER["id"] == str(args.check)))
    return 0


if __name__ == "__main__":
    sys.exit(main())
