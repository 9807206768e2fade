"""The object tree of a stage piece: objects placed by their centre in piece-local units, their
rectangles, colliders and logic hosts, and tiled pictures. The component shapes that every
generator writes alike come from tools/content_format.py."""
import sys
from pathlib import Path

sys.path.insert(0, str(Path(__file__).resolve().parent.parent))
from content_format import (  # noqa: E402,F401  (tools/ holds the shared content format)
    ANIMATOR, BODY, BOX, CIRCLE, IMAGE, TEXT, animator, num, size_rect as rect, sprite_image as image, template)
from content_format import logic as logic_host  # noqa: E402


def box(w, h, pass_through=False, offset=None, trigger=False):
    fields = {"size": [num(w), num(h)]}
    if offset:
        fields["offset"] = [num(offset[0]), num(offset[1])]
    if pass_through:
        fields["passThrough"] = True
    if trigger:
        fields["isTrigger"] = True
    return {"type": BOX, "fields": fields}


def logic(class_name, links=None, values=()):
    """A logic host; `links` are (field name, object id) pairs, `values` (field name, type name,
    text) triples, e.g. ("colour", "String", "#3E382E"). A host without links lists none."""
    return logic_host(class_name, links or (), values=values, list_empty=False)


def node(name, x=0, y=0, size=(0, 0), comps=(), children=(), tag=None, active=True, rotation=0, oid=None, bare=False):
    """An object of a piece. A `bare` one has no rectangle: an animation moves its transform (and so
    its collider) rather than its laid-out picture, and its children are laid out around its place."""
    o = {}
    if oid:
        o["id"] = oid
    o["name"] = name
    if tag:
        o["tag"] = tag
    if not active:
        o["active"] = False
    o["position"] = [num(x), num(y)]
    if rotation:
        o["rotation"] = num(rotation)
    o["components"] = [*comps] if bare else [rect(*size), *comps]
    if children:
        o["children"] = list(children)
    return o


def tiles(sprite, length, tile, along, thick, rotation=0, across=0):
    """Images of `tile` units repeated along x or y to fill `length`, each stretched a little to fit,
    their centres `across` units off the line across it."""
    n = max(1, round(length / tile))
    step = length / n
    out = []
    for i in range(n):
        c = -length / 2 + step * (i + 0.5)
        x, y = (c, across) if along == "x" else (across, c)
        w, h = (step, thick) if along == "x" else (thick, step)
        if rotation in (90, -90):
            w, h = h, w
        out.append(node(f"Tile{i}", x, y, (w, h), [image(sprite)], rotation=rotation))
    return out


def colour_block(colour):
    return {"type": IMAGE, "fields": {"color": colour, "raycastTarget": False}}


class Ids:
    def __init__(self):
        self.n = 0

    def __call__(self, stem):
        self.n += 1
        return f"{stem}{self.n}"
