#!/usr/bin/env python3
"""Draws the framework's interface sprites: white shapes with soft edges, tinted by the images
that use them. Run from the repository root; writes into assets/bundles/ui/engine/UI/."""
import math
import os
import struct
import zlib

OUT = os.path.join("assets", "bundles", "ui", "engine", "UI")


def write_png(path, width, height, pixels):
    """pixels: rows of (r, g, b, a) tuples."""
    raw = bytearray()
    for row in pixels:
        raw.append(0)
        for r, g, b, a in row:
            raw += bytes((r, g, b, a))

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9))
    png += chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def rounded_rect(width, height, radius):
    """Coverage of a rounded rectangle, sampled 4 x 4 per pixel for a smooth edge."""
    rows = []
    for y in range(height):
        row = []
        for x in range(width):
            hits = 0
            for sy in range(4):
                for sx in range(4):
                    px = x + (sx + 0.5) / 4
                    py = y + (sy + 0.5) / 4
                    cx = min(max(px, radius), width - radius)
                    cy = min(max(py, radius), height - radius)
                    if math.hypot(px - cx, py - cy) <= radius:
                        hits += 1
            row.append((255, 255, 255, round(255 * hits / 16)))
        rows.append(row)
    return rows


def main():
    os.makedirs(OUT, exist_ok=True)
    # A card: 9-sliced with a 24 pixel border, so any size keeps its corners.
    write_png(os.path.join(OUT, "card_round.png"), 64, 64, rounded_rect(64, 64, 22))
    # A bar with round ends, drawn at the logo bar's own proportions so it is never stretched.
    write_png(os.path.join(OUT, "bar_round.png"), 320, 18, rounded_rect(320, 18, 9))
    # A round button face: 9-sliced with a 30 pixel border.
    write_png(os.path.join(OUT, "pill_round.png"), 64, 64, rounded_rect(64, 64, 30))


if __name__ == "__main__":
    main()
