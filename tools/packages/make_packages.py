#!/usr/bin/env python3
"""Builds the content packages and the shipped datasheet that lists them.

The package "data" holds the label translations: tools/packages/data/translations.csv goes
into content/packages/data.zip as the entry "translations.csv", which the game reads as the
asset "translations". content/datasheet.json then lists the package with its version, its
location (a path inside the packed content folder, which the game's web request reads from
disk) and its size in kilobytes; the other packages listed there are kept.

The archive is stored uncompressed with fixed entry times and attributes, so running this
again writes the same bytes (a compressor's output may change with its library's version).
Raise VERSION whenever the package's content changes: a game that cached version N keeps
reading its cached copy until the datasheet names another version.

Usage: python3 tools/packages/make_packages.py [content folder]
"""

import csv
import io
import json
import os
import sys
import zipfile

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.dirname(os.path.dirname(HERE))

NAME = "data"
VERSION = 6
# The package's type in the datasheet: MUST_LOCAL, it ships with the game.
FROM_MUST_LOCAL = 2
COLUMNS = ["Key", "en", "zh-Hans", "zh-Hant"]
ENTRY = "translations.csv"

# 1980-01-01, the earliest time a zip entry can carry.
FIXED_TIME = (1980, 1, 1, 0, 0, 0)


def read_table(path):
    """The source table's bytes, after checking that the game will accept every record."""
    with open(path, "rb") as f:
        data = f.read()
    text = data.decode("utf-8")
    records = list(csv.reader(io.StringIO(text, newline="")))
    if not records or records[0] != COLUMNS:
        sys.exit(f"{path}: the header must be {','.join(COLUMNS)}")
    seen = set()
    for line, record in enumerate(records[1:], start=2):
        if len(record) != len(COLUMNS) or not all(record):
            sys.exit(f"{path}: line {line} needs {len(COLUMNS)} cells, none empty: {record}")
        if record[0] in seen:
            sys.exit(f"{path}: line {line} repeats the key '{record[0]}'")
        seen.add(record[0])
    return data


def zip_bytes(entries):
    """A stored zip of (name, bytes) entries in the order given, with fixed metadata."""
    out = io.BytesIO()
    with zipfile.ZipFile(out, "w", compression=zipfile.ZIP_STORED) as archive:
        for name, data in entries:
            info = zipfile.ZipInfo(name, date_time=FIXED_TIME)
            info.compress_type = zipfile.ZIP_STORED
            info.create_system = 3
            info.external_attr = 0o100644 << 16
            archive.writestr(info, data)
    return out.getvalue()


def write(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)


def main():
    content = sys.argv[1] if len(sys.argv) > 1 else os.path.join(ROOT, "content")
    table = read_table(os.path.join(HERE, "data", ENTRY))
    package = zip_bytes([(ENTRY, table)])
    location = f"packages/{NAME}.zip"
    write(os.path.join(content, location), package)

    entry = {
        "name": NAME,
        "version": VERSION,
        "url": location,
        "from": FROM_MUST_LOCAL,
        # Whole kilobytes, rounded up: a small package still counts.
        "size": max(1, (len(package) + 1023) // 1024),
    }
    sheet_path = os.path.join(content, "datasheet.json")
    write(sheet_path, sheet_with(sheet_path, entry))


def sheet_with(path, entry):
    """The datasheet with this package's entry first; the entries other tools wrote (the
    signed game package of tools/ScriptPackage) stay as they are, in their order."""
    others = []
    if os.path.exists(path):
        with open(path, "rb") as f:
            others = [p for p in json.loads(f.read().decode("utf-8"))["packages"] if p.get("name") != entry["name"]]
    sheet = {"packages": [entry] + others}
    return (json.dumps(sheet, ensure_ascii=False, indent=2) + "\n").encode("utf-8")


if __name__ == "__main__":
    main()
