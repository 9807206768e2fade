"""A small model of the hero's movement and a beam search for a climb through a chapter.

It reads the pieces the generator wrote (content/stages/ch1/...), stacks them the way the tower
is assembled (from y = 160, a checkpoint piece above every piece but the last two) and plays
the hero from (0, -75) at 1/60 s steps: constant run speed, a press sets the vertical speed to
the jump speed, gravity 981 x GravityScale, 0.01 of it while held on the way down, and a run
reversed when a wall stops it. Spikes end a try; pickups and checkpoints are counted. Its
contacts are plain box overlaps, so it is a designer's check, not a proof: the proof is a
recorded run through the real game.
"""
import json
import sys
from pathlib import Path

sys.path.insert(0, str(Path(__file__).resolve().parent.parent / "heroes"))
from roster import HEROES  # noqa: E402  (the heroes' table lives beside their templates)

CONTENT = Path("content")
DT = 1.0 / 60.0
HALF = 25.0          # the hero's 50x50 box
GRAVITY = 981.0
GLIDE = 0.01
DECIDE_EVERY = 6     # frames between two decisions of the search
BEAM = 160
MAX_FRAMES = 60 * 240


class Box:
    __slots__ = ("x0", "y0", "x1", "y1", "kind", "key")

    def __init__(self, cx, cy, w, h, kind, key=None):
        self.x0, self.x1 = cx - w / 2, cx + w / 2
        self.y0, self.y1 = cy - h / 2, cy + h / 2
        self.kind, self.key = kind, key


def collect(obj, ox, oy, out, path):
    if obj.get("active", True) is False:
        return
    px, py = obj.get("position", [0, 0])
    x, y = ox + px, oy + py
    here = f"{path}/{obj['name']}"
    tag = obj.get("tag")
    for c in obj.get("components", []):
        t, f = c.get("type", ""), c.get("fields", {})
        if t.endswith("BoxCollider2D") or t.endswith("CircleCollider2D"):
            if t.endswith("BoxCollider2D"):
                w, h = f.get("size", [100, 100])
            else:
                w = h = 2 * f.get("radius", 50)
            off = f.get("offset", [0, 0])
            passes = f.get("passThrough", False)
            # A ghost shelf (a trigger) is open to the model: it holds the hero only once passed.
            kind = tag if passes else "ghost" if f.get("isTrigger", False) else "solid"
            out.append(Box(x + off[0], y + off[1], w, h, kind, f"{here}#{len(out)}"))
    for child in obj.get("children", []):
        collect(child, x, y, out, here)


def load_tower(level):
    ch = level.CHAPTER
    ids = [ch["base"], *ch["games"], ch["end"]]
    heights = {pid: piece["height"] for pid, piece in level.PIECES.items()}
    boxes, starts = [], []
    y = 160.0
    for i, pid in enumerate(ids):
        doc = json.loads((CONTENT / f"stages/ch{ch['id']}/{pid}.json").read_text(encoding="utf-8"))
        collect(doc["root"], 0.0, y, boxes, pid)
        starts.append((pid, y))
        y += heights[pid]
        if i < len(ids) - 2:
            doc = json.loads((CONTENT / "stages/common/checkpoint.json").read_text(encoding="utf-8"))
            collect(doc["root"], 0.0, y, boxes, f"StageCheck_{i + 1}")
            starts.append((f"StageCheck_{i + 1}", y))
            y += level.CHECKPOINT_HEIGHT
    return boxes, starts, y


class World:
    def __init__(self, boxes):
        self.buckets = {}
        for b in boxes:
            for k in range(int(b.y0 // 100) - 1, int(b.y1 // 100) + 2):
                self.buckets.setdefault(k, []).append(b)

    def near(self, y):
        return self.buckets.get(int(y // 100), ())


class Hero:
    __slots__ = ("x", "y", "vx", "vy", "prev", "press", "gs", "taken", "dead", "won", "best")

    def copy(self):
        h = Hero.__new__(Hero)
        for s in Hero.__slots__:
            setattr(h, s, getattr(self, s))
        h.taken = set(self.taken)
        return h


def step(world, h, hero_row, press):
    speed, jump, grav = hero_row
    if press == "down":
        h.vy = jump
        h.press = True
    elif press == "up":
        h.press = False
    # physics: velocity, then the box pushed out of solids axis by axis
    h.vy -= GRAVITY * h.gs * DT
    h.x += h.vx * DT
    near = world.near(h.y)
    for b in near:
        if b.kind == "solid" and h.x + HALF > b.x0 and h.x - HALF < b.x1 and h.y + HALF > b.y0 and h.y - HALF < b.y1:
            h.x = b.x0 - HALF if h.vx > 0 else b.x1 + HALF
            h.vx = 0.0
    h.y += h.vy * DT
    for b in near:
        if b.kind == "solid" and h.x + HALF > b.x0 and h.x - HALF < b.x1 and h.y + HALF > b.y0 and h.y - HALF < b.y1:
            h.y = b.y0 - HALF if h.vy > 0 else b.y1 + HALF
            h.vy = 0.0
    for b in world.near(h.y):
        if b.kind != "solid" and h.x + HALF > b.x0 and h.x - HALF < b.x1 and h.y + HALF > b.y0 and h.y - HALF < b.y1:
            if b.kind == "spike":
                h.dead = True
            elif b.kind == "chapterEnd":
                h.won = True
            elif b.kind != "ghost" and b.key not in h.taken:
                h.taken.add(b.key)
    # the hero's own movement step after the physics
    if abs(h.vx) < 1e-10:
        h.vx = speed if h.prev < 0 else -speed
    h.vx = -speed if h.vx < 0 else speed
    h.prev = h.vx
    h.gs = GLIDE * hero_row[2] if h.press and h.vy < 0 else hero_row[2]
    h.best = max(h.best, h.y)


def search(world, hero_row, top):
    start = Hero()
    start.x, start.y, start.vx, start.vy, start.prev = 0.0, -75.0, hero_row[0], 0.0, hero_row[0]
    start.press, start.gs, start.taken, start.dead, start.won, start.best = False, hero_row[2], set(), False, False, -75.0
    beam = [(start, [])]
    for frame in range(0, MAX_FRAMES, DECIDE_EVERY):
        grown = {}
        for h, moves in beam:
            options = ["up", "down"] + (["hold"] if h.press else [])
            for choice in options:
                n = h.copy()
                for f in range(DECIDE_EVERY):
                    step(world, n, hero_row, choice if f == 0 else None)
                    if n.dead or n.won:
                        break
                if n.dead:
                    continue
                record = moves + [(frame, choice)] if choice != "hold" else moves
                if n.won:
                    return frame + DECIDE_EVERY, n, record
                key = (int(n.x // 10), int(n.y // 10), n.vx > 0, int(n.vy // 80), n.press)
                score = n.y + 0.2 * n.best + 3 * len(n.taken)
                if key not in grown or grown[key][0] < score:
                    grown[key] = (score, n, record)
        if not grown:
            return frame, None, []
        ranked = sorted(grown.values(), key=lambda t: -t[0])[:BEAM]
        beam = [(n, r) for _, n, r in ranked]
    best = max(beam, key=lambda t: t[0].best)[0]
    return MAX_FRAMES, best, []


def where(starts, y):
    name = starts[0][0]
    for pid, sy in starts:
        if y >= sy:
            name = pid
    return name


def main(level):
    boxes, starts, top = load_tower(level)
    world = World(boxes)
    coins = sum(1 for b in boxes if b.kind == "coin")
    radish = sum(1 for b in boxes if b.kind == "radish")
    print(f"tower: {len(starts)} pieces, top at {top:.0f}; {coins} coins, {radish} radish")
    for pid, y in starts:
        print(f"  {y:7.0f}  {pid}")
    failed = False
    for hid, _, vel, jump, _, grav, _ in HEROES:
        frames, hero, moves = search(world, (vel, jump, grav), top)
        if hero is None or not hero.won:
            best = hero.best if hero else 0
            print(f"hero {hid}: stuck at height {best:.0f} in {where(starts, best)}")
            failed = True
            continue
        presses = sum(1 for _, c in moves if c == "down")
        got = {k.split('/')[0] for k in hero.taken}
        c = sum(1 for k in hero.taken if "/Coin" in k or "/coin" in k)
        r = sum(1 for k in hero.taken if "/Radish" in k)
        s = sum(1 for k in hero.taken if "/Checkpoint" in k)
        print(f"hero {hid}: chapter end after {frames / 60:.1f} s, {presses} presses, {c} coins, {r} radish, "
              f"{s} checkpoint touches, through {len(got)} pieces")
    return 1 if failed else 0
