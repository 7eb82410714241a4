#!/usr/bin/env python3
"""Draws the board's and level panel's sprites: white shapes with soft edges, tinted by the images
that use them, in the same stroke and corner style as the framework's cards. Run from the
repository root; writes into assets/bundles/ui/level/UI/."""
import math
import os

from make_ui_sprites import rounded_rect, write_png

OUT = os.path.join("assets", "bundles", "ui", "level", "UI")
SIZE = 64
STROKE = 9  # the icons' line width in pixels of a 64-pixel sprite


def coverage(size, inside):
    """Samples inside(x, y) 4 x 4 per pixel, over a size x size square."""
    rows = []
    for y in range(size):
        row = []
        for x in range(size):
            hits = sum(
                1
                for sy in range(4)
                for sx in range(4)
                if inside(x + (sx + 0.5) / 4, y + (sy + 0.5) / 4)
            )
            row.append((255, 255, 255, round(255 * hits / 16)))
        rows.append(row)
    return rows


def segment_distance(px, py, ax, ay, bx, by):
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - (ax + t * dx), py - (ay + t * dy))


def cross(px, py):
    """Two strokes with round ends, corner to corner."""
    m = 14
    half = STROKE / 2
    return (
        segment_distance(px, py, m, m, SIZE - m, SIZE - m) <= half
        or segment_distance(px, py, SIZE - m, m, m, SIZE - m) <= half
    )


def heart(px, py):
    """Two circles over a point, the classic heart."""
    # The curve spans 2.28 across and 2.25 down (its lobes rise 1.25 above the centre): sized and
    # placed so that the whole of it, lobes included, lies inside the picture.
    x = (px - SIZE / 2) / (SIZE * 0.39)
    y = (SIZE * 0.54 - py) / (SIZE * 0.39)
    return (x * x + y * y - 1) ** 3 - x * x * y ** 3 <= 0


def bulb(px, py):
    """A light bulb: a round glass over a short base, drawn as filled shapes."""
    cx, cy, r = SIZE / 2, SIZE * 0.40, SIZE * 0.28
    if math.hypot(px - cx, py - cy) <= r:
        return True
    if abs(px - cx) <= r * 0.55 and cy <= py <= SIZE * 0.74:
        return True
    # the base: two bars with a gap, round-ended
    for y in (SIZE * 0.80, SIZE * 0.90):
        if segment_distance(px, py, cx - r * 0.42, y, cx + r * 0.42, y) <= STROKE / 2 - 1:
            return True
    return False


def main():
    os.makedirs(OUT, exist_ok=True)
    write_png(os.path.join(OUT, "level_cross.png"), SIZE, SIZE, coverage(SIZE, cross))
    write_png(os.path.join(OUT, "level_heart.png"), SIZE, SIZE, coverage(SIZE, heart))
    write_png(os.path.join(OUT, "level_bulb.png"), SIZE, SIZE, coverage(SIZE, bulb))
    # The filled cell and the square icon: the framework's card shape, 9-sliced like it.
    write_png(os.path.join(OUT, "level_square.png"), SIZE, SIZE, rounded_rect(SIZE, SIZE, 22))


if __name__ == "__main__":
    main()
