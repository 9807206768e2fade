"""The stage and chapter tables (datasheet CSVs): the chapters', and the hazard samples' overlay
that names the samples as chapter 1's game pieces."""
import level_ch1 as level
from content_format import csv_line

STAGES_HEADER = ["StageID", "PrefabName", "PrefabPath", "Type", "Height"]
CHAPTERS_HEADER = ["ChapterID", "ChapterName", "BaseStage", "CheckPointStage", "GameStages", "EndStage"]


def checkpoint_row(pid):
    return csv_line([pid, "checkpoint", "stages/common/checkpoint", "checkpoint", level.CHECKPOINT_HEIGHT])


def tables(chapters):
    stages = [csv_line(STAGES_HEADER)]
    rows = [csv_line(CHAPTERS_HEADER)]
    checkpoints = {}
    for chapter in chapters:
        folder = f"ch{chapter.CHAPTER['id']}"
        for pid, piece in chapter.PIECES.items():
            kind = "base" if piece.get("ground") else "end" if piece.get("end") else "game"
            stages.append(csv_line([pid, pid, f"stages/{folder}/{pid}", kind, piece["height"]]))
        ch = chapter.CHAPTER
        checkpoints.setdefault(ch["checkpoint"], None)
        rows.append(csv_line([ch["id"], ch["name"], ch["base"], ch["checkpoint"], ":".join(ch["games"]), ch["end"]]))
    # The shared checkpoint piece goes last, once, however many chapters use it.
    for pid in checkpoints:
        stages.append(checkpoint_row(pid))
    return {"datasheet/stages_conf.csv": "".join(stages), "datasheet/chapters_conf.csv": "".join(rows)}


def sample_tables(samples):
    """Chapter 1's base and end around the samples, with the shared checkpoint between them."""
    ch1 = level.PIECES
    base, end = level.CHAPTER["base"], level.CHAPTER["end"]
    stages = [csv_line(STAGES_HEADER),
              csv_line([base, base, f"stages/ch1/{base}", "base", ch1[base]["height"]])]
    for pid, piece in samples.PIECES.items():
        stages.append(csv_line([pid, pid, f"stages/hz/{pid}", "game", piece["height"]]))
    stages.append(csv_line([end, end, f"stages/ch1/{end}", "end", ch1[end]["height"]]))
    stages.append(checkpoint_row(level.CHAPTER["checkpoint"]))
    rows = [csv_line(CHAPTERS_HEADER),
            csv_line(["1", "hazards", base, level.CHAPTER["checkpoint"], ":".join(samples.PIECES), end])]
    return {"datasheet/stages_conf.csv": "".join(stages), "datasheet/chapters_conf.csv": "".join(rows)}
