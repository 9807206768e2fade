"""A chunky stroke font for the few signs and words drawn into sprites ("+100", "x3", "SKYHOP")."""
import math

# Strokes in a box 1 unit high; each glyph is (advance, [polyline, ...]).


def _arc(cx, cy, rx, ry, a0, a1, n=14):
    return [(cx + rx * math.cos(a0 + (a1 - a0) * i / n), cy + ry * math.sin(a0 + (a1 - a0) * i / n)) for i in range(n + 1)]


GLYPHS = {
    "0": (0.78, [_arc(0.38, 0.5, 0.26, 0.44, 0, 2 * math.pi, 28)]),
    "1": (0.56, [[(0.14, 0.2), (0.34, 0.06), (0.34, 0.94)], [(0.12, 0.94), (0.54, 0.94)]]),
    "3": (0.78, [_arc(0.36, 0.29, 0.24, 0.22, -2.7, 1.57, 14) + _arc(0.36, 0.72, 0.27, 0.24, -1.57, 2.6, 14)]),
    "+": (0.8, [[(0.38, 0.26), (0.38, 0.82)], [(0.1, 0.54), (0.66, 0.54)]]),
    "x": (0.66, [[(0.08, 0.42), (0.52, 0.94)], [(0.52, 0.42), (0.08, 0.94)]]),
    # Capitals for the title and the team mark.
    " ": (0.42, []),
    "S": (0.76, [_arc(0.37, 0.29, 0.25, 0.21, -0.55, -4.71, 18) + _arc(0.37, 0.71, 0.27, 0.21, -1.57, 2.55, 18)[1:]]),
    "K": (0.74, [[(0.12, 0.08), (0.12, 0.92)], [(0.6, 0.08), (0.14, 0.56)], [(0.3, 0.4), (0.62, 0.92)]]),
    "Y": (0.74, [[(0.08, 0.08), (0.36, 0.5), (0.64, 0.08)], [(0.36, 0.5), (0.36, 0.92)]]),
    "H": (0.78, [[(0.12, 0.08), (0.12, 0.92)], [(0.64, 0.08), (0.64, 0.92)], [(0.12, 0.5), (0.64, 0.5)]]),
    "O": (0.86, [_arc(0.42, 0.5, 0.3, 0.42, 0, 2 * math.pi, 32)]),
    "P": (0.72, [[(0.12, 0.92), (0.12, 0.08), (0.34, 0.08)] + _arc(0.34, 0.3, 0.26, 0.22, -math.pi / 2, math.pi / 2, 14)[1:]
                 + [(0.12, 0.52)]]),
    "T": (0.72, [[(0.06, 0.08), (0.64, 0.08)], [(0.35, 0.08), (0.35, 0.92)]]),
    "E": (0.68, [[(0.58, 0.08), (0.12, 0.08), (0.12, 0.92), (0.58, 0.92)], [(0.12, 0.5), (0.48, 0.5)]]),
    "A": (0.8, [[(0.06, 0.92), (0.38, 0.08), (0.7, 0.92)], [(0.2, 0.62), (0.56, 0.62)]]),
    "M": (0.9, [[(0.1, 0.92), (0.13, 0.08), (0.44, 0.6), (0.75, 0.08), (0.78, 0.92)]]),
}


def text_width(text, size):
    return sum(GLYPHS[ch][0] for ch in text) * size


def draw_text(canvas, text, x, y, size, fill, ink, stroke=0.16, ink_width=0.1, capsule=None):
    """Draws `text` with its top-left at (x, y), `size` pixels high: an ink pass, then the fill."""
    from raster import capsule as cap
    segs = []
    cx = x
    for ch in text:
        adv, lines = GLYPHS[ch]
        for line in lines:
            for (ax, ay), (bx, by) in zip(line, line[1:]):
                segs.append((cx + ax * size, y + ay * size, cx + bx * size, y + by * size))
        cx += adv * size
    r = stroke * size / 2
    for layer, col, rr in ((0, ink, r + ink_width * size), (1, fill, r)):
        for s in segs:
            canvas.draw(cap(s[0], s[1], s[2], s[3], rr), col)


def glyph_shapes(text, x, y, size, stroke=0.16, spacing=0.0):
    """One shape per glyph of `text` (top-left at (x, y), `size` high): its strokes as one union.

    Returns [(shape, centre_x)] so a caller can tilt, shadow or colour each letter on its own.
    """
    from raster import capsule as cap, union
    out = []
    cx = x
    r = stroke * size / 2
    for ch in text:
        adv, lines = GLYPHS[ch]
        caps = [cap(cx + ax * size, y + ay * size, cx + bx * size, y + by * size, r)
                for line in lines for (ax, ay), (bx, by) in zip(line, line[1:])]
        if caps:
            out.append((union(*caps), cx + adv * size * 0.46))
        cx += (adv + spacing) * size
    return out


def words_width(text, size, spacing=0.0):
    return sum(GLYPHS[ch][0] + spacing for ch in text) * size - spacing * size
