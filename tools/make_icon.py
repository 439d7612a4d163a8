#!/usr/bin/env python3
"""Draws the game's icon into assets/icon/: soakworks.png (256 px, the window icon and the Linux desktop
entry's icon) and soakworks.ico (16, 24, 32, 48, 64 and 256 px, for the Windows executable).

The picture is the loading screen's badge on an app tile: a tub of water with three strokes of steam.
Standard library only, deterministic: running it again gives the same files. Each size is drawn on its own
(4 x 4 samples a pixel), so the small ones stay sharp instead of being shrunk from the large one.
"""
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "icon")
ICO_SIZES = (16, 24, 32, 48, 64, 256)
SAMPLES = 4


def hex_rgb(h):
    return tuple(int(h[i:i + 2], 16) / 255.0 for i in (1, 3, 5))


SKY_TOP, SKY_BOTTOM = hex_rgb("#8EDCF4"), hex_rgb("#3A9FD0")
RIM = hex_rgb("#1F5E86")
BADGE_TOP, BADGE_BOTTOM, BADGE_RING = hex_rgb("#FFFFFF"), hex_rgb("#DFF6FF"), hex_rgb("#2E8CC0")
WATER_TOP, WATER_BOTTOM = hex_rgb("#5CC6E4"), hex_rgb("#2E9CC8")
STEAM = hex_rgb("#FF9F6E")


def rounded_box(px, py, cx, cy, hw, hh, r):
    """Signed distance to a rounded rectangle centred on (cx, cy) with half sizes hw, hh and corner radius r."""
    qx, qy = abs(px - cx) - hw + r, abs(py - cy) - hh + r
    outside = math.hypot(max(qx, 0.0), max(qy, 0.0))
    return outside + min(max(qx, qy), 0.0) - r


def circle(px, py, cx, cy, r):
    return math.hypot(px - cx, py - cy) - r


def mix(a, b, t):
    return tuple(x + (y - x) * t for x, y in zip(a, b))


def over(dst, colour, alpha):
    """Paints colour with alpha over the premultiplied pixel dst (r, g, b, a)."""
    r, g, b, a = dst
    return (colour[0] * alpha + r * (1 - alpha), colour[1] * alpha + g * (1 - alpha),
            colour[2] * alpha + b * (1 - alpha), alpha + a * (1 - alpha))


def shade(x, y, size):
    """The colour at a point of the unit square (y down), premultiplied RGBA."""
    px = (0, 0, 0, 0)
    # The tile, with a darker rim so it reads on light and dark panels alike.
    rim = max(0.035, 1.5 / size)
    tile = rounded_box(x, y, 0.5, 0.5, 0.47, 0.47, 0.2)
    if tile < 0:
        px = over(px, RIM, 1.0)
        if tile < -rim:
            px = over(px, mix(SKY_TOP, SKY_BOTTOM, y), 1.0)
    # The badge: a white disc with a blue ring.
    ring = max(0.025, 1.2 / size)
    badge = circle(x, y, 0.5, 0.53, 0.36)
    if badge < 0:
        px = over(px, BADGE_RING, 1.0)
        if badge < -ring:
            px = over(px, mix(BADGE_TOP, BADGE_BOTTOM, (y - 0.17) / 0.72), 1.0)
    # The tub of water, and the steam above it (thicker strokes when the icon is small).
    if rounded_box(x, y, 0.5, 0.64, 0.25, 0.1, 0.1) < 0:
        px = over(px, mix(WATER_TOP, WATER_BOTTOM, (y - 0.54) / 0.2), 1.0)
    half = 0.033 if size >= 48 else 0.05
    for i, (sx, top) in enumerate(((0.37, 0.3), (0.5, 0.25), (0.63, 0.3))):
        if rounded_box(x, y, sx, top + 0.1, half, 0.1, half) < 0:
            px = over(px, STEAM, 1.0)
    return px


def render(size):
    rows = []
    for j in range(size):
        row = bytearray()
        for i in range(size):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sj in range(SAMPLES):
                for si in range(SAMPLES):
                    p = shade((i + (si + 0.5) / SAMPLES) / size, (j + (sj + 0.5) / SAMPLES) / size, size)
                    for k in range(4):
                        acc[k] += p[k]
            n = SAMPLES * SAMPLES
            a = acc[3] / n
            if a <= 0:
                row += b"\0\0\0\0"
                continue
            # Un-premultiply for PNG's straight alpha.
            row += bytes(min(255, round(acc[k] / n / a * 255)) for k in range(3)) + bytes([round(a * 255)])
        rows.append(bytes(row))
    return rows


def png(size, rows):
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    raw = b"".join(b"\0" + r for r in rows)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def ico(images):
    """An .ico holding PNG images (read by Windows Vista and later), one directory entry each."""
    header = struct.pack("<HHH", 0, 1, len(images))
    offset = len(header) + 16 * len(images)
    entries, blobs = b"", b""
    for size, data in images:
        s = 0 if size >= 256 else size
        entries += struct.pack("<BBBBHHII", s, s, 0, 0, 1, 32, len(data), offset)
        blobs += data
        offset += len(data)
    return header + entries + blobs


def main():
    os.makedirs(OUT, exist_ok=True)
    images = [(size, png(size, render(size))) for size in ICO_SIZES]
    with open(os.path.join(OUT, "soakworks.png"), "wb") as f:
        f.write(dict(images)[256])
    with open(os.path.join(OUT, "soakworks.ico"), "wb") as f:
        f.write(ico(images))
    print(f"wrote {OUT}/soakworks.png and soakworks.ico ({', '.join(str(s) for s in ICO_SIZES)} px)")


if __name__ == "__main__":
    main()
