#!/usr/bin/env python3
"""Draws the title screen's art as PNG files beside this script: the spinner ring, the sky and the quokka.

Pure Python (no imaging library), so the pictures can be made again anywhere: python3 make-title-art.py
"""
import math
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.dont_write_bytecode = True  # nothing left beside the assets
sys.path.insert(0, os.path.dirname(HERE))
import png_file  # noqa: E402


def write_png(name, width, height, pixel):
    """pixel(x, y) -> (r, g, b, a) floats 0..1, y down from the top."""
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            r, g, b, a = pixel(x, y)
            rows.extend(int(max(0.0, min(1.0, c)) * 255 + 0.5) for c in (r, g, b, a))
    png_file.write(os.path.join(HERE, name), width, height, rows)


def coverage(distance):
    """Anti-aliased inside-ness for a signed distance in pixels (negative inside)."""
    return max(0.0, min(1.0, 0.5 - distance))


def ring(x, y):
    d = math.hypot(x + 0.5 - 64, y + 0.5 - 64)
    return (1.0, 1.0, 1.0, coverage(abs(d - 52) - 9))


def sky(x, y):
    # Night blue at the top, through violet, to the lava's glow at the bottom.
    stops = [(0.0, (0.07, 0.08, 0.20)), (0.55, (0.20, 0.13, 0.34)), (0.85, (0.62, 0.22, 0.30)), (1.0, (1.0, 0.45, 0.18))]
    t = (y + 0.5) / 256
    for (t0, c0), (t1, c1) in zip(stops, stops[1:]):
        if t <= t1:
            k = (t - t0) / (t1 - t0)
            return tuple(a + (b - a) * k for a, b in zip(c0, c1)) + (1.0,)
    return stops[-1][1] + (1.0,)


def ellipse(px, py, cx, cy, rx, ry):
    """Approximate signed distance to an ellipse, in pixels."""
    k = math.hypot((px - cx) / rx, (py - cy) / ry)
    return (k - 1.0) * min(rx, ry)


FUR = (0.55, 0.38, 0.24)
FUR_DARK = (0.40, 0.26, 0.16)
MUZZLE = (0.86, 0.72, 0.55)
EYE = (0.08, 0.05, 0.04)


def quokka(x, y):
    px, py = x + 0.5, y + 0.5
    layers = [
        (ellipse(px, py, 70, 70, 34, 40), FUR_DARK),
        (ellipse(px, py, 186, 70, 34, 40), FUR_DARK),
        (ellipse(px, py, 72, 74, 18, 24), MUZZLE),
        (ellipse(px, py, 184, 74, 18, 24), MUZZLE),
        (ellipse(px, py, 128, 146, 96, 88), FUR),
        (ellipse(px, py, 128, 184, 58, 44), MUZZLE),
        (ellipse(px, py, 92, 134, 13, 16), EYE),
        (ellipse(px, py, 164, 134, 13, 16), EYE),
        (ellipse(px, py, 96, 128, 4.5, 4.5), (1.0, 1.0, 1.0)),
        (ellipse(px, py, 168, 128, 4.5, 4.5), (1.0, 1.0, 1.0)),
        (ellipse(px, py, 128, 166, 15, 10), EYE),
        (ellipse(px, py, 70, 176, 14, 9), (0.93, 0.55, 0.50)),
        (ellipse(px, py, 186, 176, 14, 9), (0.93, 0.55, 0.50)),
    ]
    # The smile: a thin arc below the nose.
    smile = abs(math.hypot(px - 128, py - 176) - 22) - 2.2 if py > 182 else 99.0
    layers.append((smile, EYE))
    r = g = b = a = 0.0
    for distance, colour in layers:
        c = coverage(distance)
        if c <= 0:
            continue
        # Straight-alpha "over": the new layer on top of what is there.
        out = a + (1 - a) * c
        r, g, b = ((old * a * (1 - c) + new * c) / out for old, new in zip((r, g, b), colour))
        a = out
    return (r, g, b, a)


write_png("ring.png", 128, 128, ring)
write_png("sky.png", 4, 256, sky)
write_png("quokka.png", 256, 256, quokka)
