"""The PNG writer the sample generators share: 8-bit RGBA, no filtering, best compression."""
import sys
from pathlib import Path

sys.path.insert(0, str(Path(__file__).resolve().parent.parent))
from content_format import write_png  # noqa: E402  (tools/ holds the shared content format)


def png(path, width, height, pixel):
    """Writes `pixel(x, y)` (called at pixel centres, returning 4 bytes RGBA) for every pixel."""
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            rows.extend(pixel(x + 0.5, y + 0.5))
    write_png(path, width, height, rows)
