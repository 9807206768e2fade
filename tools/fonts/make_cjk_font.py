#!/usr/bin/env python3
"""Builds content/fonts/cjk.ttf: WenQuanYi Micro Hei cut down to the glyphs the game shows.

Run from the repository root, with Debian's fonts-wqy-microhei and python3-fonttools installed
(tools/setup installs both; they come with Debian's own python3, /usr/bin/python3):

    python3 tools/fonts/make_cjk_font.py [--text FILE ...]

1. The glyph list content/fonts/cjk-glyphs.txt is updated: it keeps every character it
   already has and adds each CJK character found in the --text files and in the text
   files under content/ and the engine samples' content (scenes, templates, tables). The list is sorted, one line of
   characters per 40, so it diffs well.
2. The font is subset to printable ASCII, Latin-1, general punctuation and the list.

The full font is over 5 MB; the subset stays small. Both outputs are committed, and
running this again with the same inputs reproduces them byte for byte.
"""
import argparse
import sys
from pathlib import Path

from fontTools import subset

SOURCE_FONT = Path("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc")
GLYPH_LIST = Path("content/fonts/cjk-glyphs.txt")
# The samples' files join the content folder of the program that shows them, so their texts need the font too.
CONTENT_ROOTS = (Path("content"), Path("samples/Skyhop.Engine.Samples/content"))
OUT_FONT = Path("content/fonts/cjk.ttf")
CONTENT_TEXT = (".json", ".csv", ".txt")

# Latin text shows in the same label, so the subset carries it too.
ALWAYS = [range(0x20, 0x7F), range(0xA0, 0x100), range(0x2010, 0x2028), range(0x2030, 0x2040)]

CJK_RANGES = [
    (0x3000, 0x303F),  # CJK punctuation
    (0x3040, 0x30FF),  # kana
    (0x3400, 0x4DBF),  # extension A
    (0x4E00, 0x9FFF),  # unified ideographs
    (0xF900, 0xFAFF),  # compatibility ideographs
    (0xFF00, 0xFFEF),  # full-width forms
]


def is_cjk(ch):
    code = ord(ch)
    return any(low <= code <= high for low, high in CJK_RANGES)


def read_list():
    if not GLYPH_LIST.exists():
        return set()
    chars = set()
    for line in GLYPH_LIST.read_text(encoding="utf-8").splitlines():
        if line.startswith("#"):
            continue
        chars.update(ch for ch in line if is_cjk(ch))
    return chars


def write_list(chars):
    ordered = sorted(chars)
    lines = [
        "# Glyphs of the CJK font, one run of characters per line.",
        "# Made by tools/fonts/make_cjk_font.py; add characters here or let it find them in content/.",
    ]
    lines += ["".join(ordered[i:i + 40]) for i in range(0, len(ordered), 40)]
    GLYPH_LIST.write_text("\n".join(lines) + "\n", encoding="utf-8")


def cjk_in(path):
    try:
        return {ch for ch in path.read_text(encoding="utf-8") if is_cjk(ch)}
    except (UnicodeDecodeError, OSError) as e:
        print(f"skipping {path}: {e}", file=sys.stderr)
        return set()


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--text", action="append", default=[], type=Path, help="a text file whose CJK characters the font must have")
    args = parser.parse_args()

    chars = read_list()
    for path in args.text:
        chars |= cjk_in(path)
    for root in CONTENT_ROOTS:
        for path in sorted(root.rglob("*")):
            if path.suffix in CONTENT_TEXT and path != GLYPH_LIST and path.is_file():
                chars |= cjk_in(path)
    write_list(chars)

    codepoints = sorted({c for r in ALWAYS for c in r} | {ord(ch) for ch in chars})
    options = subset.Options()
    options.font_number = 0
    options.layout_features = ["*"]
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.notdef_outline = True
    options.recalc_timestamp = False
    font = subset.load_font(str(SOURCE_FONT), options)
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=codepoints)
    subsetter.subset(font)
    subset.save_font(font, str(OUT_FONT), options)
    print(f"{OUT_FONT}: {len(chars)} CJK characters, {OUT_FONT.stat().st_size} bytes")


if __name__ == "__main__":
    main()
