"""The content format the generators write: component type names, the pieces of an object tree
that every generator builds the same way, and the JSON and PNG writers.

A generator puts tools/ on its import path and imports this module; nothing here knows any
particular scene, piece or sprite. Everything written is deterministic: JSON keeps the order
the builders give, PNGs carry no time stamp.
"""
import json
import struct
import zlib
from pathlib import Path

# Component types, by the names the content store resolves.
RECT = "Skyhop.Engine.UI.RectTransform"
IMAGE = "Skyhop.Engine.UI.Image"
TEXT = "Skyhop.Engine.UI.Text"
BUTTON = "Skyhop.Engine.UI.Button"
CANVAS = "Skyhop.Engine.UI.Canvas"
BOX = "Skyhop.Engine.Physics.BoxCollider2D"
CIRCLE = "Skyhop.Engine.Physics.CircleCollider2D"
BODY = "Skyhop.Engine.Physics.Rigidbody2D"
ANIMATOR = "Skyhop.Engine.Animation.Animator"
# A host that builds a game logic class by name, with its links and values as fields.
LOGIC_HOST = "KivoBehaviourCreator"
LOGIC_NAMESPACE = "KivoGame"


def num(v):
    """Whole numbers stay integers in the files, so they read cleanly."""
    return int(v) if float(v).is_integer() else round(float(v), 3)


def size_rect(w=0, h=0):
    """A rectangle that only sets its size (world pieces lay out by position, not by anchors)."""
    return {"type": RECT, "fields": {"sizeDelta": [num(w), num(h)]}}


def sprite_image(sprite, enabled=True, colour=None):
    """A picture that lets clicks through, as every world piece's picture does."""
    fields = {"sprite": sprite, "raycastTarget": False}
    if colour:
        fields["color"] = colour
    c = {"type": IMAGE, "fields": fields}
    if not enabled:
        c["enabled"] = False
    return c


def animator(controller):
    return {"type": ANIMATOR, "fields": {"controller": controller}}


def logic(class_name, singles=(), links=(), values=(), list_empty=True):
    """A logic host. `singles` are (field name, object id) pairs; `links` are (field name, [object
    id, ...]) pairs for list fields; `values` are (field name, type name, text) triples, e.g.
    ("minWidth", "Single", "640"). With `list_empty` off, a host without singles leaves their
    lists out instead of writing them empty."""
    fields = {"Namespace": LOGIC_NAMESPACE, "ClassName": class_name}
    if singles or list_empty:
        fields["objectnames"] = [n for n, _ in singles]
        fields["objects"] = [{"ref": r} for _, r in singles]
    if links:
        fields["links"] = [{"mname": n, "objects": [{"ref": r} for r in refs]} for n, refs in links]
    if values:
        fields["valuenames"] = [n for n, _, _ in values]
        fields["typenames"] = [t for _, t, _ in values]
        fields["valuestrs"] = [v for _, _, v in values]
    return {"type": LOGIC_HOST, "fields": fields}


def template(root):
    return {"kind": "template", "root": root}


def scene(objects):
    return {"kind": "scene", "objects": list(objects)}


def csv_line(cells):
    """One row of a datasheet table: cells as written, no quoting (no cell holds a comma)."""
    return ",".join(str(c) for c in cells) + "\n"


def dump(value, indent=1):
    """A content file's text: UTF-8 as written (Chinese stays readable), one trailing newline."""
    return json.dumps(value, ensure_ascii=False, indent=indent) + "\n"


def write_text(path, text):
    path = Path(path)
    path.parent.mkdir(parents=True, exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)


def write_json(path, value, indent=1):
    write_text(path, dump(value, indent))


def png_bytes(width, height, rows):
    """An 8-bit RGBA PNG of `rows`: every row a filter byte (0) and then width x 4 bytes."""
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    return (b"\x89PNG\r\n\x1a\n"
            + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(bytes(rows), 9))
            + chunk(b"IEND", b""))


def write_png(path, width, height, rows):
    path = Path(path)
    path.parent.mkdir(parents=True, exist_ok=True)
    path.write_bytes(png_bytes(width, height, rows))


def read_png(path):
    """Reads the PNGs write_png writes (8-bit RGBA, any filter) into (w, h, bytes)."""
    data = Path(path).read_bytes()
    pos = 8
    idat = b""
    w = h = 0
    while pos < len(data):
        n = struct.unpack(">I", data[pos:pos + 4])[0]
        kind = data[pos + 4:pos + 8]
        body = data[pos + 8:pos + 8 + n]
        if kind == b"IHDR":
            w, h = struct.unpack(">II", body[:8])
        elif kind == b"IDAT":
            idat += body
        pos += 12 + n
    raw = zlib.decompress(idat)
    stride = w * 4
    out = bytearray()
    prev = bytearray(stride)
    for y in range(h):
        ft = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - 4] if i >= 4 else 0
            b = prev[i]
            c = prev[i - 4] if i >= 4 else 0
            if ft == 1:
                line[i] = (line[i] + a) & 255
            elif ft == 2:
                line[i] = (line[i] + b) & 255
            elif ft == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif ft == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        out += line
        prev = line
    return w, h, bytes(out)
