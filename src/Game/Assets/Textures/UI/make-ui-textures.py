#!/usr/bin/python3
# Draws the UI's shape textures: white shapes on transparent, anti-aliased, so that
# every panel, button, switch and the loading arc takes its colour from its image tint.
# Plain Python (zlib only); run it in this folder to rebuild the PNG files.
import math
import os
import sys

sys.dont_write_bytecode = True  # nothing left beside the assets
sys.path.insert(0, os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
import png_file  # noqa: E402

SAMPLES = 4  # per axis, for the anti-aliased edges


def write_png(name, width, height, alpha_at):
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            covered = 0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    px = x + (sx + 0.5) / SAMPLES
                    py = y + (sy + 0.5) / SAMPLES
                    covered += alpha_at(px, py)
            a = round(255 * covered / (SAMPLES * SAMPLES))
            rows += bytes((255, 255, 255, a))
    png_file.write(name, width, height, rows)


def rounded_rect(width, height, radius):
    def inside(x, y):
        cx = min(max(x, radius), width - radius)
        cy = min(max(y, radius), height - radius)
        return 1 if (x - cx) ** 2 + (y - cy) ** 2 <= radius * radius else 0
    return inside


def ring(size, thickness):
    outer = size / 2
    inner = outer - thickness

    def inside(x, y):
        d = math.hypot(x - outer, y - outer)
        return 1 if inner <= d <= outer else 0
    return inside


def circle(size):
    r = size / 2

    def inside(x, y):
        return 1 if math.hypot(x - r, y - r) <= r else 0
    return inside


# Popup panels (drawn at about 600 x 760 and 620 x 560), buttons and switch tracks (pills),
# round knobs and badges, and the loading arc (a ring that a radial fill cuts into an arc).
write_png("panel.png", 300, 380, rounded_rect(300, 380, 22))
write_png("panel_wide.png", 310, 280, rounded_rect(310, 280, 22))
write_png("pill.png", 240, 76, rounded_rect(240, 76, 38))
write_png("circle.png", 128, 128, circle(128))
write_png("ring.png", 128, 128, ring(128, 16))
