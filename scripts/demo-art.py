#!/usr/bin/env python3
"""Draws the demo game's images (content/game/art/*.png) with the standard library only.

Each pixel is sampled 4x4 times inside simple shapes, so the edges are smooth. Run it again after changing
a shape: python3 scripts/demo-art.py
"""
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "game", "art")


def write_png(path, width, height, pixels):
    raw = bytearray()
    for y in range(height):
        raw.append(0)
        for x in range(width):
            raw.extend(pixels[y * width + x])

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def render(width, height, shade):
    """shade(u, v) -> (r, g, b, a) floats 0..1 or None, u and v in pixels from the top-left."""
    pixels = []
    n = 4
    for y in range(height):
        for x in range(width):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(n):
                for sx in range(n):
                    c = shade(x + (sx + 0.5) / n, y + (sy + 0.5) / n)
                    if c:
                        a = c[3]
                        acc[0] += c[0] * a
                        acc[1] += c[1] * a
                        acc[2] += c[2] * a
                        acc[3] += a
            a = acc[3] / (n * n)
            if acc[3] > 0:
                rgb = [acc[i] / acc[3] for i in range(3)]
            else:
                rgb = [0, 0, 0]
            pixels.append(bytes(int(max(0, min(1, v)) * 255 + 0.5) for v in rgb + [a]))
    return pixels


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


def inside_poly(px, py, pts):
    inside = False
    j = len(pts) - 1
    for i in range(len(pts)):
        xi, yi = pts[i]
        xj, yj = pts[j]
        if (yi > py) != (yj > py) and px < (xj - xi) * (py - yi) / (yj - yi) + xi:
            inside = not inside
        j = i
    return inside


def icon(kind, u, v):
    """One 64x64 icon; u and v from 0 to 64."""
    cx, cy = u - 32, v - 32
    r = math.hypot(cx, cy)
    if kind == 0:  # gem
        pts = [(32, 6), (56, 24), (32, 58), (8, 24)]
        if inside_poly(u, v, pts):
            top = v < 24
            base = (0.35, 0.85, 1.0) if top else (0.1, 0.45, 0.9)
            if u > 32:
                base = mix(base, (0.05, 0.2, 0.6), 0.3)
            return base + (1,)
    elif kind == 1:  # coin
        if r < 26:
            if r > 21:
                return (0.85, 0.6, 0.1, 1)
            shine = 0.2 * (1 - (cy + 20) / 40)
            if abs(cx) < 4 and abs(cy) < 12:
                return (0.8, 0.55, 0.05, 1)
            return (1.0, 0.82 + shine * 0.5, 0.25, 1)
    elif kind == 2:  # potion
        if abs(cx) < 6 and -26 < cy < -10:
            return (0.75, 0.85, 0.9, 1)
        if -30 < cy < -24 and abs(cx) < 8:
            return (0.55, 0.35, 0.2, 1)
        if math.hypot(cx, cy - 8) < 20:
            if cy < 0:
                return (0.8, 0.9, 0.95, 0.6)
            return (0.9, 0.2, 0.35, 1)
    elif kind == 3:  # sword
        d = (u - v) / math.sqrt(2)
        along = (u + v) / math.sqrt(2)
        if abs(d) < 4 and 20 < along < 80:
            return (0.85, 0.88, 0.95, 1) if d < 0 else (0.6, 0.65, 0.75, 1)
        if abs(d) < 14 and 14 < along < 20:
            return (0.85, 0.65, 0.2, 1)
        if abs(d) < 3 and 2 < along < 14:
            return (0.45, 0.25, 0.15, 1)
    elif kind == 4:  # shield
        top = 8
        if v > top and abs(cx) < 24 - max(0, v - 34) * 0.9 and v < 58:
            inner = abs(cx) < 18 - max(0, v - 34) * 0.9 and top + 6 < v < 52
            if inner:
                if abs(cx) < 3 or abs(cy + 2) < 3:
                    return (0.95, 0.8, 0.3, 1)
                return (0.25, 0.45, 0.8, 1)
            return (0.75, 0.75, 0.8, 1)
    elif kind == 5:  # scroll
        if 14 < u < 50 and 12 < v < 52:
            if (v - 20) % 8 < 2 and 20 < u < 44 and 18 < v < 46:
                return (0.55, 0.4, 0.25, 1)
            return (0.96, 0.88, 0.68, 1)
        for ey in (12, 52):
            if abs(v - ey) < 5 and 10 < u < 54:
                return (0.85, 0.7, 0.45, 1)
    elif kind == 6:  # star
        ang = math.atan2(cy, cx) + math.pi / 2
        k = (math.cos(2.5 * ang * 2) + 1) / 2
        rad = 12 + 16 * (abs(math.cos(ang * 2.5)) ** 2)
        if r < rad:
            return mix((1.0, 0.95, 0.4), (1.0, 0.65, 0.1), r / 28) + (1,)
    elif kind == 7:  # chest
        if 10 < u < 54 and 18 < v < 54:
            if abs(u - 32) < 4 and 28 < v < 40:
                return (0.95, 0.8, 0.3, 1)
            if abs(v - 32) < 2 or u < 14 or u > 50:
                return (0.8, 0.6, 0.2, 1)
            return (0.6, 0.35, 0.15, 1) if v > 32 else (0.7, 0.42, 0.2, 1)
    return None


def main():
    os.makedirs(OUT, exist_ok=True)
    write_png(os.path.join(OUT, "icons.png"), 512, 64, render(512, 64, lambda u, v: icon(int(u // 64), u % 64, v)))

    def rounded(u, v, size=48, rad=16):
        qx = max(abs(u - size / 2) - (size / 2 - rad), 0)
        qy = max(abs(v - size / 2) - (size / 2 - rad), 0)
        return (1, 1, 1, 1) if math.hypot(qx, qy) < rad else None

    write_png(os.path.join(OUT, "round.png"), 48, 48, render(48, 48, rounded))

    def spark(u, v):
        r = math.hypot(u - 16, v - 16) / 16
        if r >= 1:
            return None
        return (1, 1, 1, (1 - r) ** 2)

    write_png(os.path.join(OUT, "spark.png"), 32, 32, render(32, 32, spark))

    def ring(u, v):
        r = math.hypot(u - 32, v - 32)
        if 24 < r < 30:
            return (1, 1, 1, 1 - abs(r - 27) / 3)
        return None

    write_png(os.path.join(OUT, "ring.png"), 64, 64, render(64, 64, ring))


if __name__ == "__main__":
    main()
