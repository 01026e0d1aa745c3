#!/usr/bin/env python3
"""Makes the track's textures (made for this project) as PNG files in the game's resource folder.

Each texture tiles seamlessly and is kept light, so that a material's colour tints it:
  Road.png     a road surface with two dashed lane lines and solid edge lines, lanes running along V
  Checker.png  a soft two-tone checker of 4 x 4 squares with rounded shading, for the ground
  Tiles.png    square paving tiles with soft grout lines, for platforms and the finish area
  Hazard.png   diagonal yellow and black warning stripes (in their own colours, not tinted), for the edges of
               pits and the grooves of saws
  Planks.png   wooden planks laid across a bridge's deck, with dark seams between them, grain and nail heads

Run from the repository root:  python3 tools/textures/make_textures.py
"""
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "SquadRush", "Assets", "Resources", "Textures")


def write_png(path, width, height, pixel):
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            r, g, b = pixel(x, y)
            rows += bytes((clamp(r), clamp(g), clamp(b)))

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9))
    png += chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def clamp(v):
    return max(0, min(255, int(round(v * 255))))


def hash01(x, y, seed):
    n = (x * 374761393 + y * 668265263 + seed * 2147483647) & 0xFFFFFFFF
    n = ((n ^ (n >> 13)) * 1274126177) & 0xFFFFFFFF
    return ((n ^ (n >> 16)) & 0xFFFF) / 65535.0


def value_noise(x, y, period, seed):
    """Smooth noise that repeats every `period` cells in both directions."""
    x0, y0 = int(math.floor(x)), int(math.floor(y))
    fx, fy = x - x0, y - y0
    sx, sy = fx * fx * (3 - 2 * fx), fy * fy * (3 - 2 * fy)

    def h(i, j):
        return hash01(i % period, j % period, seed)

    a = h(x0, y0) + (h(x0 + 1, y0) - h(x0, y0)) * sx
    b = h(x0, y0 + 1) + (h(x0 + 1, y0 + 1) - h(x0, y0 + 1)) * sx
    return a + (b - a) * sy


def grain(x, y, size, seed):
    """Fine and coarse noise around 0, tiling over `size` pixels."""
    fine = value_noise(x / 4.0, y / 4.0, size // 4, seed) - 0.5
    coarse = value_noise(x / 32.0, y / 32.0, size // 32, seed + 1) - 0.5
    return fine * 0.035 + coarse * 0.05


def smooth_band(d, half, soft):
    """1 inside a band of half-width `half` around 0, easing to 0 over `soft`."""
    t = (abs(d) - half) / soft
    if t <= 0:
        return 1.0
    if t >= 1:
        return 0.0
    return 1 - t * t * (3 - 2 * t)


def road(x, y, size=512):
    u = (x + 0.5) / size
    v = (y + 0.5) / size
    base = 0.80 + grain(x, y, size, 11)
    shade = base
    # Solid edge lines and a darker kerb strip at both sides.
    for edge in (0.035, 0.965):
        shade = max(shade, 0.97 * smooth_band((u - edge) * size, 6, 2.5))
    kerb = smooth_band((min(u, 1 - u)) * size, 9, 3)
    shade = shade * (1 - 0.3 * kerb) + 0.3 * kerb * 0.62
    # Two dashed lines between three lanes: dashes half the tile long.
    dash = smooth_band(((v * 2) % 1.0 - 0.5) * size / 2, size * 0.14, 6)
    for lane in (1 / 3, 2 / 3):
        shade = max(shade, 0.98 * dash * smooth_band((u - lane) * size, 4, 2.5))
    return shade, shade, shade * 1.01


def checker(x, y, size=256):
    cells = 4
    cell = size / cells
    cx, cy = int(x // cell), int(y // cell)
    light = (cx + cy) % 2 == 0
    # A gentle rise towards each square's middle gives a soft, quilted look.
    fx = ((x + 0.5) % cell) / cell - 0.5
    fy = ((y + 0.5) % cell) / cell - 0.5
    dome = 1 - (fx * fx + fy * fy) * 0.25
    tone = (0.97 if light else 0.86) * dome + grain(x, y, size, 23) * 0.6
    return tone, tone, tone


def tiles(x, y, size=256):
    cells = 2
    cell = size / cells
    fx = ((x + 0.5) % cell) / cell
    fy = ((y + 0.5) % cell) / cell
    gap = min(fx, 1 - fx, fy, 1 - fy) * cell
    grout = smooth_band(gap, 1.5, 2.5)
    bevel = max(0.0, 1 - gap / 10.0)
    tint = 0.93 + (hash01(int(x // cell), int(y // cell), 5) - 0.5) * 0.06
    tone = tint * (1 - 0.12 * bevel) + grain(x, y, size, 31)
    tone = tone * (1 - grout) + 0.62 * grout
    return tone, tone, tone


def hazard(x, y, size=128):
    # Two stripe pairs across the tile at 45 degrees, so it tiles; edges softened over a pixel and a half.
    period = size / 2
    d = ((x + y + 1) % period) / period
    edge = min(abs(d - 0.5), d, 1 - d) * period
    yellow = smooth_band(d - 0.25, 0.25 - 0.75 / period, 1.5 / period)
    k = 0.96 + grain(x, y, size, 41) * 0.5
    r = (0.09 + (1.0 - 0.09) * yellow) * k
    g = (0.09 + (0.78 - 0.09) * yellow) * k
    b = (0.1 + (0.06 - 0.1) * yellow) * k
    # A slight darkening along each boundary reads as a painted edge.
    shade = 1 - 0.12 * smooth_band(edge, 0.0, 2.0)
    return r * shade, g * shade, b * shade


def planks(x, y, size=256):
    # Eight planks down the tile (across the deck), each of its own shade, with grain along it and two nails a side.
    count = 8
    plank = size / count
    i = int(y // plank)
    fy = ((y + 0.5) % plank) / plank
    seam = smooth_band(min(fy, 1 - fy) * plank, 0.8, 1.6)
    tint = 0.9 + (hash01(i, 0, 53) - 0.5) * 0.16
    grain_line = value_noise(x / 24.0, y / 2.0, size // 24, 59 + i) - 0.5
    tone = tint + grain_line * 0.08 + grain(x, y, size, 61)
    nail = 0.0
    for nx in (0.08, 0.92):
        d = math.hypot(((x + 0.5) / size - nx) * size, (fy - 0.5) * plank)
        nail = max(nail, smooth_band(d, 1.2, 1.0))
    tone = tone * (1 - 0.55 * seam) * (1 - 0.35 * nail)
    return tone, tone * 0.97, tone * 0.93


def main():
    os.makedirs(OUT, exist_ok=True)
    write_png(os.path.join(OUT, "Road.png"), 512, 512, road)
    write_png(os.path.join(OUT, "Checker.png"), 256, 256, checker)
    write_png(os.path.join(OUT, "Tiles.png"), 256, 256, tiles)
    write_png(os.path.join(OUT, "Hazard.png"), 128, 128, hazard)
    write_png(os.path.join(OUT, "Planks.png"), 256, 256, planks)


if __name__ == "__main__":
    main()
