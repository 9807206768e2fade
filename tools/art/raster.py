"""A small anti-aliased rasteriser for the game's flat, outlined art (plain python3).

Shapes are signed distance functions (positive inside, in pixels), so coverage at an
edge is simply the distance clamped to one pixel: smooth edges without supersampling,
and an outline is just a second threshold on the same distance.
"""
import json
import math
import sys
from array import array
from pathlib import Path

sys.path.insert(0, str(Path(__file__).resolve().parent.parent))
from content_format import read_png, write_png  # noqa: E402,F401  (tools/ holds the shared content format)


def cov(d):
    if d >= 0.5:
        return 1.0
    if d <= -0.5:
        return 0.0
    return d + 0.5


def rgba(c):
    """Colour as floats 0..1; accepts (r, g, b), (r, g, b, a) in 0..255 or '#rrggbb[aa]'."""
    if isinstance(c, str):
        c = c.lstrip("#")
        c = tuple(int(c[i:i + 2], 16) for i in range(0, len(c), 2))
    if len(c) == 3:
        return (c[0] / 255, c[1] / 255, c[2] / 255, 1.0)
    return (c[0] / 255, c[1] / 255, c[2] / 255, c[3] / 255)


def mix(a, b, t):
    """Mixes two 0..255 colours."""
    a = tuple(a) + ((255,) if len(a) == 3 else ())
    b = tuple(b) + ((255,) if len(b) == 3 else ())
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(4))


def darker(c, k=0.72):
    return (c[0] * k, c[1] * k, c[2] * k) + tuple(c[3:])


def lighter(c, k=0.45):
    return tuple(c[i] + (255 - c[i]) * k for i in range(3)) + tuple(c[3:])


class Shape:
    """A signed distance function with the pixel box it can touch."""
    __slots__ = ("sdf", "box")

    def __init__(self, sdf, box):
        self.sdf = sdf
        self.box = box

    def moved(self, dx, dy):
        f = self.sdf
        x0, y0, x1, y1 = self.box
        return Shape(lambda x, y: f(x - dx, y - dy), (x0 + dx, y0 + dy, x1 + dx, y1 + dy))

    def grown(self, r):
        f = self.sdf
        x0, y0, x1, y1 = self.box
        return Shape(lambda x, y: f(x, y) + r, (x0 - r, y0 - r, x1 + r, y1 + r))


def circle(cx, cy, r):
    return Shape(lambda x, y: r - math.hypot(x - cx, y - cy), (cx - r, cy - r, cx + r, cy + r))


def ellipse(cx, cy, rx, ry, rot=0.0):
    rx = max(rx, 0.01)
    ry = max(ry, 0.01)
    c, s = math.cos(rot), math.sin(rot)

    def f(x, y):
        dx, dy = x - cx, y - cy
        u = dx * c + dy * s
        v = -dx * s + dy * c
        k = math.sqrt((u / rx) ** 2 + (v / ry) ** 2)
        if k < 1e-6:
            return min(rx, ry)
        g = math.sqrt((u / (rx * rx)) ** 2 + (v / (ry * ry)) ** 2) / k
        return (1 - k) / g if g > 1e-9 else min(rx, ry)
    m = max(rx, ry)
    return Shape(f, (cx - m, cy - m, cx + m, cy + m))


def rrect(x0, y0, x1, y1, r=0.0, rot=0.0):
    cx, cy = (x0 + x1) / 2, (y0 + y1) / 2
    hx, hy = (x1 - x0) / 2, (y1 - y0) / 2
    r = min(r, hx, hy)
    c, s = math.cos(rot), math.sin(rot)

    def f(x, y):
        dx, dy = x - cx, y - cy
        u = abs(dx * c + dy * s) - (hx - r)
        v = abs(-dx * s + dy * c) - (hy - r)
        out = math.hypot(max(u, 0), max(v, 0)) + min(max(u, v), 0)
        return r - out
    m = math.hypot(hx, hy) if rot else 0
    if rot:
        return Shape(f, (cx - m, cy - m, cx + m, cy + m))
    return Shape(f, (x0, y0, x1, y1))


def capsule(x0, y0, x1, y1, r):
    dx, dy = x1 - x0, y1 - y0
    ll = dx * dx + dy * dy or 1e-9

    def f(x, y):
        t = ((x - x0) * dx + (y - y0) * dy) / ll
        t = 0.0 if t < 0 else 1.0 if t > 1 else t
        return r - math.hypot(x - x0 - t * dx, y - y0 - t * dy)
    return Shape(f, (min(x0, x1) - r, min(y0, y1) - r, max(x0, x1) + r, max(y0, y1) + r))


def poly(points):
    pts = [(float(a), float(b)) for a, b in points]
    n = len(pts)
    edges = []
    for i in range(n):
        x1, y1 = pts[i]
        x2, y2 = pts[(i + 1) % n]
        dx, dy = x2 - x1, y2 - y1
        edges.append((x1, y1, x2, y2, dx, dy, dx * dx + dy * dy or 1e-9))

    def f(x, y):
        inside = False
        best = 1e18
        for x1, y1, x2, y2, dx, dy, ll in edges:
            if (y1 > y) != (y2 > y) and x < x1 + (y - y1) * dx / dy:
                inside = not inside
            t = ((x - x1) * dx + (y - y1) * dy) / ll
            t = 0.0 if t < 0 else 1.0 if t > 1 else t
            ex, ey = x - x1 - t * dx, y - y1 - t * dy
            d = ex * ex + ey * ey
            if d < best:
                best = d
        best = math.sqrt(best)
        return best if inside else -best
    xs = [p[0] for p in pts]
    ys = [p[1] for p in pts]
    return Shape(f, (min(xs), min(ys), max(xs), max(ys)))


def star_points(cx, cy, outer, inner, n=5, rot=-math.pi / 2):
    pts = []
    for i in range(2 * n):
        r = outer if i % 2 == 0 else inner
        a = rot + i * math.pi / n
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def star(cx, cy, outer, inner, n=5, rot=-math.pi / 2):
    return poly(star_points(cx, cy, outer, inner, n, rot))


def union(*shapes):
    fs = [s.sdf for s in shapes]

    def f(x, y):
        return max(g(x, y) for g in fs)
    return Shape(f, (min(s.box[0] for s in shapes), min(s.box[1] for s in shapes),
                     max(s.box[2] for s in shapes), max(s.box[3] for s in shapes)))


def subtract(a, b):
    fa, fb = a.sdf, b.sdf
    return Shape(lambda x, y: min(fa(x, y), -fb(x, y)), a.box)


def intersect(a, b):
    fa, fb = a.sdf, b.sdf
    return Shape(lambda x, y: min(fa(x, y), fb(x, y)), a.box)


class Canvas:
    def __init__(self, w, h, bg=None):
        self.w = w
        self.h = h
        self.px = array("f", [0.0]) * (w * h * 4)  # premultiplied RGBA
        if bg is not None:
            r, g, b, a = rgba(bg)
            for i in range(w * h):
                self.px[4 * i:4 * i + 4] = array("f", (r * a, g * a, b * a, a))

    def put(self, x, y, c, a):
        """Blends straight colour c (floats) with alpha a over pixel (x, y)."""
        if a <= 0:
            return
        i = 4 * (y * self.w + x)
        p = self.px
        k = 1 - a
        p[i] = c[0] * a + p[i] * k
        p[i + 1] = c[1] * a + p[i + 1] * k
        p[i + 2] = c[2] * a + p[i + 2] * k
        p[i + 3] = a + p[i + 3] * k

    def draw(self, shape, fill, outline=None, width=0.0, shade=None, alpha=1.0, clip=None):
        """Fills a shape; with `outline` a band of `width` pixels inside its edge is that colour.

        `fill` is a colour or a function (x, y) -> colour. `shade` = (dx, dy, colour) darkens the
        crescent of the shape not covered by itself moved by (dx, dy): a cel-shading band.
        `clip` is a shape the drawing stays inside.
        """
        x0, y0, x1, y1 = shape.box
        xa = max(0, int(math.floor(x0 - width - 1)))
        ya = max(0, int(math.floor(y0 - width - 1)))
        xb = min(self.w, int(math.ceil(x1 + width + 1)))
        yb = min(self.h, int(math.ceil(y1 + width + 1)))
        f = shape.sdf
        fillfn = fill if callable(fill) else None
        fc = None if fillfn else rgba(fill)
        oc = rgba(outline) if outline is not None else None
        if shade:
            sdx, sdy, scol = shade
            sc = rgba(scol)
        cf = clip.sdf if clip else None
        for y in range(ya, yb):
            py = y + 0.5
            for x in range(xa, xb):
                pxx = x + 0.5
                d = f(pxx, py)
                if d <= -0.5:
                    continue
                a_out = cov(d)
                if cf:
                    a_out *= cov(cf(pxx, py))
                    if a_out <= 0:
                        continue
                c = rgba(fillfn(pxx, py)) if fillfn else fc
                if shade:
                    t = 1 - cov(f(pxx - sdx, py - sdy))
                    if t > 0:
                        c = (c[0] + (sc[0] - c[0]) * t, c[1] + (sc[1] - c[1]) * t,
                             c[2] + (sc[2] - c[2]) * t, c[3])
                if oc:
                    t = cov(d - width)
                    c = (oc[0] + (c[0] - oc[0]) * t, oc[1] + (c[1] - oc[1]) * t,
                         oc[2] + (c[2] - oc[2]) * t, oc[3] + (c[3] - oc[3]) * t)
                self.put(x, y, c, a_out * c[3] * alpha)

    def paste(self, other, ox, oy, alpha=1.0):
        """Composites another canvas (same scale) at integer offset."""
        for y in range(other.h):
            ty = y + oy
            if ty < 0 or ty >= self.h:
                continue
            for x in range(other.w):
                tx = x + ox
                if tx < 0 or tx >= self.w:
                    continue
                i = 4 * (y * other.w + x)
                a = other.px[i + 3] * alpha
                if a <= 0:
                    continue
                j = 4 * (ty * self.w + tx)
                k = 1 - a
                p = self.px
                q = other.px
                p[j] = q[i] * alpha + p[j] * k
                p[j + 1] = q[i + 1] * alpha + p[j + 1] * k
                p[j + 2] = q[i + 2] * alpha + p[j + 2] * k
                p[j + 3] = a + p[j + 3] * k

    def map_pixels(self, fn):
        """Replaces every pixel by fn(x, y, (r, g, b, a) straight floats) -> straight floats."""
        p = self.px
        for y in range(self.h):
            for x in range(self.w):
                i = 4 * (y * self.w + x)
                a = p[i + 3]
                c = (p[i] / a, p[i + 1] / a, p[i + 2] / a, a) if a > 0 else (0.0, 0.0, 0.0, 0.0)
                r, g, b, na = fn(x, y, c)
                p[i:i + 4] = array("f", (r * na, g * na, b * na, na))

    def to_bytes(self):
        out = bytearray()
        p = self.px
        for y in range(self.h):
            out.append(0)
            for x in range(self.w):
                i = 4 * (y * self.w + x)
                a = p[i + 3]
                if a <= 0.0:
                    out.extend(b"\0\0\0\0")
                    continue
                a = min(a, 1.0)
                out.extend((min(255, int(p[i] / a * 255 + 0.5)), min(255, int(p[i + 1] / a * 255 + 0.5)),
                            min(255, int(p[i + 2] / a * 255 + 0.5)), int(a * 255 + 0.5)))
        return bytes(out)

    def save(self, path, border=None, pivot=None):
        path = Path(path)
        path.parent.mkdir(parents=True, exist_ok=True)
        write_png(path, self.w, self.h, self.to_bytes())
        side = path.with_name(path.stem + ".sprite.json")
        if border is not None or pivot is not None:
            doc = {}
            if pivot is not None:
                doc["pivot"] = list(pivot)
            if border is not None:
                doc["border"] = list(border)
            side.write_text(json.dumps(doc) + "\n")


class Pen:
    """Draws in a design space placed on a canvas by offset, scale and optional mirroring.

    Widths (outlines) scale more gently than shapes so a big copy of a sprite keeps a
    comparable line weight.
    """

    def __init__(self, canvas, ox=0.0, oy=0.0, scale=1.0, mirror=False, rot=0.0, pivot=(0.0, 0.0)):
        self.c = canvas
        self.ox, self.oy, self.s, self.mirror, self.rot = ox, oy, scale, mirror, rot
        self.pivot = pivot
        self.lw = scale ** 0.85

    def pt(self, x, y):
        px, py = self.pivot
        x, y = x - px, y - py
        if self.rot:
            c, s = math.cos(self.rot), math.sin(self.rot)
            x, y = x * c - y * s, x * s + y * c
        x, y = x + px, y + py
        if self.mirror:
            x = 64 - x
        return self.ox + x * self.s, self.oy + y * self.s

    def ang(self, a):
        a = a + self.rot
        return math.pi - a if self.mirror else a

    def circle(self, x, y, r):
        cx, cy = self.pt(x, y)
        return circle(cx, cy, r * self.s)

    def ellipse(self, x, y, rx, ry, rot=0.0):
        cx, cy = self.pt(x, y)
        return ellipse(cx, cy, rx * self.s, ry * self.s, self.ang(rot) if (rot or self.rot) else 0.0)

    def capsule(self, x0, y0, x1, y1, r):
        a = self.pt(x0, y0)
        b = self.pt(x1, y1)
        return capsule(a[0], a[1], b[0], b[1], r * self.s)

    def rrect(self, x0, y0, x1, y1, r=0.0):
        a = self.pt(x0, y0)
        b = self.pt(x1, y1)
        rot = self.ang(0.0) if (self.rot or self.mirror) else 0.0
        if self.mirror:
            rot = -self.rot
        cx, cy = (a[0] + b[0]) / 2, (a[1] + b[1]) / 2
        hw, hh = abs(x1 - x0) * self.s / 2, abs(y1 - y0) * self.s / 2
        return rrect(cx - hw, cy - hh, cx + hw, cy + hh, r * self.s, rot)

    def poly(self, pts):
        return poly([self.pt(x, y) for x, y in pts])

    def star(self, x, y, outer, inner, n=5, rot=-math.pi / 2):
        return poly([self.pt(a, b) for a, b in star_points(x, y, outer, inner, n, rot)])

    def draw(self, shape, fill, outline=None, width=0.0, shade=None, alpha=1.0, clip=None):
        if shade:
            dx, dy, col = shade
            if self.mirror:
                dx = -dx
            shade = (dx * self.s, dy * self.s, col)
        self.c.draw(shape, fill, outline, width * self.lw, shade, alpha, clip)
