#!/usr/bin/env python3
"""Draws the HUD sprites (content/Sprites/*.png) and short sounds (content/Sounds/*.wav) with the standard library only.

Shapes are signed-distance fields rasterised with one pixel of antialiasing, layered as: soft drop shadow, dark
outline, fill with a top-lit gradient, glossy highlight. Run it again after changing a drawing; the output is committed.
"""
import math, os, random, struct, zlib, json

ROOT = os.path.join(os.path.dirname(__file__), "..", "content")
SPRITES = os.path.join(ROOT, "Sprites")
SOUNDS = os.path.join(ROOT, "Sounds")


def hexc(h, a=1.0):
    h = h.lstrip("#")
    return (int(h[0:2], 16) / 255, int(h[2:4], 16) / 255, int(h[4:6], 16) / 255, a)


def mix(c1, c2, t):
    return tuple(c1[i] + (c2[i] - c1[i]) * t for i in range(4))


def shade(c, k):
    """k < 0 darkens, k > 0 lightens."""
    if k < 0:
        return (c[0] * (1 + k), c[1] * (1 + k), c[2] * (1 + k), c[3])
    return (c[0] + (1 - c[0]) * k, c[1] + (1 - c[1]) * k, c[2] + (1 - c[2]) * k, c[3])


class Canvas:
    def __init__(self, w, h=None):
        self.w, self.h = w, h or w
        self.px = [[0.0, 0.0, 0.0, 0.0] for _ in range(self.w * self.h)]

    def blend(self, x, y, c, cov):
        a = c[3] * cov
        if a <= 0:
            return
        p = self.px[y * self.w + x]
        out_a = a + p[3] * (1 - a)
        if out_a <= 0:
            return
        for i in range(3):
            p[i] = (c[i] * a + p[i] * p[3] * (1 - a)) / out_a
        p[3] = out_a

    def fill(self, sdf, bbox, color, soft=1.0, grad=None):
        """Paints where sdf < 0; grad(x, y) may return the colour per pixel."""
        x0, y0, x1, y1 = bbox
        x0, y0 = max(0, int(x0) - 2), max(0, int(y0) - 2)
        x1, y1 = min(self.w, int(x1) + 3), min(self.h, int(y1) + 3)
        for y in range(y0, y1):
            for x in range(x0, x1):
                d = sdf(x + 0.5, y + 0.5)
                cov = min(1.0, max(0.0, 0.5 - d / soft))
                if cov > 0:
                    self.blend(x, y, grad(x, y) if grad else color, cov)

    def save(self, name):
        raw = bytearray()
        for y in range(self.h):
            raw.append(0)
            for x in range(self.w):
                p = self.px[y * self.w + x]
                raw += bytes(max(0, min(255, int(round(v * 255)))) for v in p)
        def chunk(kind, data):
            return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
        png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 6, 0, 0, 0))
        png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
        with open(os.path.join(SPRITES, name + ".png"), "wb") as f:
            f.write(png)


# ---- distance functions (negative inside) ----

def circle(cx, cy, r):
    return (lambda x, y: math.hypot(x - cx, y - cy) - r), (cx - r, cy - r, cx + r, cy + r)


def ellipse(cx, cy, rx, ry):
    def d(x, y):
        k = math.hypot((x - cx) / rx, (y - cy) / ry)
        return (k - 1) * min(rx, ry)
    return d, (cx - rx, cy - ry, cx + rx, cy + ry)


def rrect(x0, y0, x1, y1, r):
    cx, cy, hx, hy = (x0 + x1) / 2, (y0 + y1) / 2, (x1 - x0) / 2, (y1 - y0) / 2
    def d(x, y):
        qx, qy = abs(x - cx) - hx + r, abs(y - cy) - hy + r
        return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r
    return d, (x0, y0, x1, y1)


def segment(ax, ay, bx, by, r):
    def d(x, y):
        px, py, vx, vy = x - ax, y - ay, bx - ax, by - ay
        t = max(0, min(1, (px * vx + py * vy) / (vx * vx + vy * vy)))
        return math.hypot(px - vx * t, py - vy * t) - r
    return d, (min(ax, bx) - r, min(ay, by) - r, max(ax, bx) + r, max(ay, by) + r)


def polygon(pts, round_=0.0):
    n = len(pts)
    def d(x, y):
        best, inside = 1e9, False
        for i in range(n):
            ax, ay = pts[i]
            bx, by = pts[(i + 1) % n]
            vx, vy, px, py = bx - ax, by - ay, x - ax, y - ay
            t = max(0, min(1, (px * vx + py * vy) / (vx * vx + vy * vy or 1)))
            best = min(best, math.hypot(px - vx * t, py - vy * t))
            if (ay > y) != (by > y) and x < ax + (y - ay) * (bx - ax) / (by - ay):
                inside = not inside
        return (-best if inside else best) - round_
    xs, ys = [p[0] for p in pts], [p[1] for p in pts]
    return d, (min(xs) - round_, min(ys) - round_, max(xs) + round_, max(ys) + round_)


def ring(cx, cy, r, w, a0=None, a1=None):
    """A band of width w around radius r; optionally only between angles a0..a1 (degrees, y down, clockwise)."""
    def d(x, y):
        base = abs(math.hypot(x - cx, y - cy) - r) - w / 2
        if a0 is None:
            return base
        ang = math.degrees(math.atan2(y - cy, x - cx)) % 360
        lo, hi = a0 % 360, a1 % 360
        inside = lo <= ang <= hi if lo <= hi else (ang >= lo or ang <= hi)
        if inside:
            return base
        ends = [(cx + r * math.cos(math.radians(a)), cy + r * math.sin(math.radians(a))) for a in (a0, a1)]
        return min(math.hypot(x - ex, y - ey) for ex, ey in ends) - w / 2
    return d, (cx - r - w, cy - r - w, cx + r + w, cy + r + w)


def union(*shapes):
    return (lambda x, y: min(s[0](x, y) for s in shapes)), (
        min(s[1][0] for s in shapes), min(s[1][1] for s in shapes), max(s[1][2] for s in shapes), max(s[1][3] for s in shapes))


def star(cx, cy, r_out, r_in, points=5, rot=-90):
    pts = []
    for i in range(points * 2):
        r = r_out if i % 2 == 0 else r_in
        a = math.radians(rot + i * 180 / points)
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return polygon(pts)


# ---- styling ----

OUTLINE = 4.0


def blob(cv, shape, color, outline=None, width=OUTLINE, shadow=True, gloss=True):
    d, bb = shape
    if shadow:
        cv.fill(lambda x, y: d(x, y - 4) - 1, (bb[0], bb[1] + 4, bb[2], bb[3] + 6), (0.2, 0.12, 0.05, 0.22), soft=4.0)
    edge = outline or shade(color, -0.45)
    cv.fill(lambda x, y: d(x, y) - width, (bb[0] - width, bb[1] - width, bb[2] + width, bb[3] + width), edge)
    top, bottom = bb[1], bb[3]
    light, dark = shade(color, 0.18), shade(color, -0.12)
    cv.fill(d, bb, color, grad=lambda x, y: mix(light, dark, max(0, min(1, (y - top) / max(1, bottom - top)))))
    if gloss:
        w, h = bb[2] - bb[0], bb[3] - bb[1]
        gx, gy = bb[0] + w * 0.34, bb[1] + h * 0.26
        hd, _ = ellipse(gx, gy, w * 0.2, h * 0.11)
        cv.fill(lambda x, y: max(hd(x, y), d(x, y) + 3), bb, (1, 1, 1, 0.45), soft=2.0)


def flat(cv, shape, color, soft=1.0):
    cv.fill(shape[0], shape[1], color, soft=soft)


# ---- icons (128 x 128) ----

def coin(cv):
    blob(cv, circle(64, 62, 50), hexc("#FFC83D"), hexc("#B86E0A"))
    flat(cv, ring(64, 62, 37, 5), hexc("#E9A21F"))
    blob(cv, star(64, 62, 22, 10), hexc("#FFE58A"), hexc("#D98E14"), width=2.5, shadow=False, gloss=False)


def gem(cv):
    pts = [(64, 112), (14, 50), (34, 20), (94, 20), (114, 50)]
    blob(cv, polygon(pts, 2), hexc("#4FD8FF"), hexc("#1F6FB5"))
    flat(cv, polygon([(34, 20), (94, 20), (84, 50), (44, 50)]), hexc("#B4F0FF", 0.7))
    flat(cv, polygon([(14, 50), (44, 50), (64, 112)]), hexc("#2FA6E8", 0.6))
    flat(cv, polygon([(84, 50), (114, 50), (64, 112)]), hexc("#1E86CC", 0.55))


def land(cv):
    blob(cv, polygon([(64, 44), (118, 70), (64, 96), (10, 70)], 3), hexc("#9B6A3F"), hexc("#5E3B1D"), gloss=False)
    blob(cv, polygon([(64, 26), (118, 52), (64, 78), (10, 52)], 3), hexc("#7DD356"), hexc("#3E8A2A"), shadow=False)
    for i in range(3):
        flat(cv, segment(40 + i * 16, 44 + i * 8, 56 + i * 16, 36 + i * 8, 2.5), hexc("#5DB43C"))


def wheat(cv):
    blob(cv, segment(64, 118, 64, 30, 4), hexc("#D9A441"), gloss=False)
    for i in range(4):
        y = 40 + i * 17
        for side in (-1, 1):
            blob(cv, ellipse(64 + side * 15, y, 11, 14), hexc("#F4C542"), hexc("#B07A1B"), width=3, shadow=False)
    blob(cv, ellipse(64, 24, 10, 16), hexc("#F4C542"), hexc("#B07A1B"), width=3, shadow=False)


def corn(cv):
    blob(cv, ellipse(64, 58, 24, 46), hexc("#FFD54A"), hexc("#C58B12"))
    for row in range(7):
        for col in range(3):
            flat(cv, circle(52 + col * 12, 26 + row * 10, 3.2), hexc("#F0B92E"))
    blob(cv, polygon([(40, 118), (30, 70), (60, 108)], 1), hexc("#6DC04A"), hexc("#2F7A22"), width=3, shadow=False)
    blob(cv, polygon([(88, 118), (98, 70), (68, 108)], 1), hexc("#5AB03C"), hexc("#2F7A22"), width=3, shadow=False)


def carrot(cv):
    for ang in (-25, 0, 25):
        a = math.radians(ang - 90)
        blob(cv, segment(64, 34, 64 + math.cos(a) * 26, 34 + math.sin(a) * 26, 6), hexc("#5FC24A"), hexc("#2F7A22"), width=3, shadow=False, gloss=False)
    blob(cv, polygon([(36, 36), (92, 36), (66, 120), (62, 120)], 8), hexc("#FF8A2A"), hexc("#B3501A"))
    for y in (58, 76, 94):
        flat(cv, segment(50 + (y - 58) * 0.2, y, 62, y + 2, 1.6), hexc("#D9681E"))


def tomato(cv):
    blob(cv, ellipse(64, 70, 48, 42), hexc("#FF4B3E"), hexc("#A3211A"))
    blob(cv, star(64, 34, 22, 8), hexc("#5FC24A"), hexc("#2F7A22"), width=3, shadow=False, gloss=False)
    blob(cv, segment(64, 30, 66, 16, 3.5), hexc("#4FA83B"), hexc("#2F7A22"), width=2.5, shadow=False, gloss=False)


def pumpkin(cv):
    for dx, c in ((-26, "#F28A1E"), (26, "#F28A1E"), (0, "#FF9F2E")):
        blob(cv, ellipse(64 + dx, 72, 28, 40), hexc(c), hexc("#A6520F"), shadow=dx == 0)
    blob(cv, segment(64, 34, 70, 14, 5), hexc("#6B8E2B"), hexc("#3D5A17"), width=3, shadow=False, gloss=False)


def strawberry(cv):
    body = union(circle(44, 58, 28), circle(84, 58, 28), polygon([(18, 64), (110, 64), (64, 120)], 6))
    blob(cv, body, hexc("#FF3D5A"), hexc("#A01A30"))
    rnd = random.Random(3)
    for _ in range(16):
        x, y = rnd.uniform(34, 94), rnd.uniform(52, 100)
        if abs(x - 64) < (120 - y) * 0.75:
            flat(cv, ellipse(x, y, 2, 3), hexc("#FFE27A"))
    blob(cv, star(64, 34, 24, 9, points=6), hexc("#5FC24A"), hexc("#2F7A22"), width=3, shadow=False, gloss=False)


def grape(cv):
    blob(cv, polygon([(64, 26), (96, 10), (88, 34)], 3), hexc("#6DC04A"), hexc("#2F7A22"), width=3, gloss=False)
    for cx, cy in [(44, 44), (64, 40), (84, 44), (54, 62), (74, 62), (94, 62), (34, 62), (44, 80), (64, 80), (84, 80), (54, 98), (74, 98), (64, 114)]:
        blob(cv, circle(cx, cy, 13), hexc("#9B59D0"), hexc("#552880"), width=3, shadow=cy > 90)


def apple(cv):
    blob(cv, union(circle(46, 72, 36), circle(82, 72, 36)), hexc("#FF4040"), hexc("#9E1C1C"))
    blob(cv, segment(64, 40, 70, 16, 4), hexc("#8B5A2B"), hexc("#4F3015"), width=2.5, shadow=False, gloss=False)
    blob(cv, ellipse(86, 26, 16, 8), hexc("#6DC04A"), hexc("#2F7A22"), width=3, shadow=False, gloss=False)


def orange(cv):
    blob(cv, circle(64, 70, 46), hexc("#FFA22E"), hexc("#B8620F"))
    rnd = random.Random(5)
    for _ in range(14):
        a, r = rnd.uniform(0, math.tau), rnd.uniform(10, 38)
        flat(cv, circle(64 + math.cos(a) * r, 70 + math.sin(a) * r, 1.8), hexc("#F08A1A"))
    blob(cv, ellipse(80, 24, 16, 8), hexc("#6DC04A"), hexc("#2F7A22"), width=3, shadow=False, gloss=False)


def leaf(cv, cx, cy, rx, ry, angle, color="#6DC04A"):
    blob(cv, rot_ellipse(cx, cy, rx, ry, angle), hexc(color), hexc("#2F7A22"), width=3, shadow=False, gloss=False)


def rot_ellipse(cx, cy, rx, ry, angle):
    """An ellipse turned by angle degrees (y down, clockwise)."""
    c, s = math.cos(math.radians(angle)), math.sin(math.radians(angle))
    d0, _ = ellipse(0, 0, rx, ry)
    r = max(rx, ry)
    return (lambda x, y: d0((x - cx) * c + (y - cy) * s, -(x - cx) * s + (y - cy) * c)), (cx - r, cy - r, cx + r, cy + r)


def peach(cv):
    blob(cv, union(circle(52, 74, 38), circle(76, 70, 38)), hexc("#FFB07A"), hexc("#B5582E"))
    flat(cv, ring(30, 84, 42, 4, 300, 350), hexc("#F27D5A", 0.8))
    flat(cv, ellipse(84, 84, 18, 14), hexc("#FF8C6B", 0.45))
    blob(cv, segment(64, 38, 60, 20, 4), hexc("#8B5A2B"), hexc("#4F3015"), width=2.5, shadow=False, gloss=False)
    leaf(cv, 44, 24, 18, 8, -20)


def lemon(cv):
    body = union(ellipse(64, 70, 46, 34), rot_ellipse(18, 70, 9, 6, 0), rot_ellipse(110, 70, 9, 6, 0))
    blob(cv, body, hexc("#FFE94A"), hexc("#B49B12"))
    rnd = random.Random(7)
    for _ in range(12):
        a, r = rnd.uniform(0, math.tau), rnd.uniform(8, 28)
        flat(cv, circle(64 + math.cos(a) * r * 1.3, 70 + math.sin(a) * r, 1.6), hexc("#F0D22A"))
    leaf(cv, 82, 32, 18, 8, -30)


def eggplant(cv):
    body = union(circle(78, 84, 34), rot_ellipse(60, 62, 20, 36, -35))
    blob(cv, body, hexc("#8E44AD"), hexc("#4A1E63"))
    blob(cv, union(star(48, 36, 20, 8, points=5, rot=-45), segment(44, 32, 34, 14, 4)), hexc("#5FC24A"), hexc("#2F7A22"), width=3, shadow=False, gloss=False)


def sugar_cane(cv):
    for x, top, tone_ in ((46, 26, "#B9D86A"), (80, 16, "#A6CF58")):
        blob(cv, rrect(x - 11, top, x + 11, 120, 8), hexc(tone_), hexc("#5E7F22"), gloss=False)
        for y in range(top + 26, 118, 26):
            flat(cv, segment(x - 11, y, x + 11, y, 2.5), hexc("#6E8F2A"))
    leaf(cv, 30, 30, 22, 6, -50, "#5FC24A")
    leaf(cv, 100, 24, 22, 6, 50, "#5FC24A")


def weed(cv):
    for ang, length in ((-60, 44), (-30, 52), (0, 58), (30, 52), (60, 44)):
        a = math.radians(ang - 90)
        cx, cy = 64 + math.cos(a) * length / 2, 112 + math.sin(a) * length / 2
        blob(cv, rot_ellipse(cx, cy, 9, length / 2 + 6, ang), hexc("#58C44A"), hexc("#2A6E1E"), width=3, shadow=ang == 0, gloss=False)
    for ang in (-45, 45):
        a = math.radians(ang - 90)
        flat(cv, segment(64, 108, 64 + math.cos(a) * 40, 108 + math.sin(a) * 40, 1.5), hexc("#3E9A30"))


def sunflower(cv):
    blob(cv, segment(64, 118, 64, 80, 5), hexc("#5AB03C"), hexc("#2F7A22"), width=3, gloss=False)
    leaf(cv, 84, 104, 16, 7, -25)
    blob(cv, star(64, 56, 50, 28, points=14), hexc("#FFD21F"), hexc("#C08A0A"), width=3)
    blob(cv, circle(64, 56, 22), hexc("#7A4A1E"), hexc("#3F2410"), shadow=False, gloss=False)
    for i in range(10):
        a = i * math.tau / 10
        flat(cv, circle(64 + math.cos(a) * 12, 56 + math.sin(a) * 12, 2.2), hexc("#5A3412"))


def turnip(cv):
    for ang in (-30, 0, 30):
        a = math.radians(ang - 90)
        leaf(cv, 64 + math.cos(a) * 20, 40 + math.sin(a) * 20, 8, 20, ang, "#5FC24A")
    body = union(circle(64, 76, 34), polygon([(54, 100), (74, 100), (64, 124)], 2))
    blob(cv, body, hexc("#FBF4F8"), hexc("#8C5A7A"))
    d, bb = body
    cv.fill(lambda x, y: max(d(x, y), y - 66), bb, hexc("#B0509A"))
    flat(cv, ellipse(64, 66, 34, 5), hexc("#C869B0", 0.8))


def fish_of(body, belly, fin, stripe, size=1.0, sparkle=False):
    def draw(cv):
        k = size
        def X(x): return 64 + (x - 64) * k
        def Y(y): return 64 + (y - 64) * k
        blob(cv, polygon([(X(70), Y(42)), (X(84), Y(26)), (X(92), Y(46))], 2), hexc(fin), shade(hexc(fin), -0.45), width=3, shadow=False, gloss=False)
        shape = union(ellipse(X(58), Y(64), 42 * k, 26 * k), polygon([(X(92), Y(64)), (X(122), Y(38)), (X(118), Y(64)), (X(122), Y(90))], 3))
        blob(cv, shape, hexc(body), shade(hexc(body), -0.5))
        flat(cv, ellipse(X(56), Y(74), 30 * k, 10 * k), hexc(belly, 0.8))
        flat(cv, circle(X(34), Y(58), 6 * k), hexc("#FFFFFF"))
        flat(cv, circle(X(33), Y(58), 3.2 * k), hexc("#1B2A3A"))
        flat(cv, ring(X(62), Y(64), 16 * k, 3, 300, 60), hexc(stripe))
        if sparkle:
            blob(cv, star(102, 22, 16, 5, points=4, rot=0), hexc("#FFFFFF"), hexc("#F2B705"), width=2, shadow=False, gloss=False)
    return draw


def milk(cv):
    blob(cv, union(rrect(34, 40, 94, 120, 14), polygon([(44, 42), (84, 42), (76, 22), (52, 22)])), hexc("#FFFFFF"), hexc("#6A8FB5"))
    flat(cv, rrect(34, 64, 94, 96, 2), hexc("#4FA3FF"))
    blob(cv, rrect(50, 10, 78, 26, 5), hexc("#4FA3FF"), hexc("#1F5FA6"), width=3, shadow=False, gloss=False)
    flat(cv, ellipse(64, 80, 14, 9), hexc("#FFFFFF"))


def wool(cv):
    parts = [circle(x, y, r) for x, y, r in [(40, 72, 24), (64, 58, 28), (88, 72, 24), (52, 88, 22), (78, 90, 22), (64, 76, 26)]]
    blob(cv, union(*parts), hexc("#FFFDF5"), hexc("#9C8F7A"))
    for x, y in [(48, 64), (72, 52), (84, 80), (58, 90)]:
        flat(cv, ring(x, y, 7, 2.5, 200, 340), hexc("#D8CFBE"))


def egg(cv):
    def d(x, y):
        k = (y - 70) / 48
        rx = 38 * (1 - 0.18 * k)
        return math.hypot((x - 64) / rx, (y - 70) / 48) * min(rx, 48) - min(rx, 48)
    blob(cv, (d, (20, 20, 108, 120)), hexc("#FFF1D6"), hexc("#B8976A"))


def honey(cv):
    blob(cv, rrect(26, 40, 102, 118, 20), hexc("#FFB627"), hexc("#A3640A"))
    blob(cv, rrect(32, 22, 96, 42, 6), hexc("#C97B2D"), hexc("#6E3F12"), width=3, shadow=False)
    flat(cv, union(circle(50, 46, 9), segment(50, 46, 50, 62, 5), circle(76, 46, 7), segment(76, 46, 76, 56, 4)), hexc("#FFCF4F"))
    flat(cv, rrect(42, 70, 86, 96, 8), hexc("#FFF1C4", 0.85))


def fish(cv):
    blob(cv, union(ellipse(58, 64, 42, 26), polygon([(92, 64), (122, 38), (118, 64), (122, 90)], 3)), hexc("#4FB6FF"), hexc("#1D5E9C"))
    flat(cv, ellipse(56, 74, 30, 10), hexc("#BFE6FF", 0.8))
    flat(cv, circle(34, 58, 6), hexc("#FFFFFF"))
    flat(cv, circle(33, 58, 3.2), hexc("#1B2A3A"))
    flat(cv, ring(62, 64, 16, 3, 300, 60), hexc("#2F87D6"))


def seed_bag(cv):
    blob(cv, union(rrect(26, 44, 102, 120, 26), polygon([(40, 48), (88, 48), (98, 30), (30, 30)], 4)), hexc("#E8C48A"), hexc("#8B6234"))
    blob(cv, segment(36, 44, 92, 44, 4), hexc("#B5803F"), hexc("#6E4A1F"), width=2, shadow=False, gloss=False)
    for x, y in [(52, 76), (72, 72), (62, 94), (82, 92), (46, 98)]:
        blob(cv, ellipse(x, y, 5, 7), hexc("#8B5A2B"), hexc("#4F3015"), width=2, shadow=False, gloss=False)
    blob(cv, ellipse(64, 26, 10, 8), hexc("#5FC24A"), hexc("#2F7A22"), width=2.5, shadow=False, gloss=False)


def watering_can(cv):
    blob(cv, ring(64, 52, 22, 8, 180, 360), hexc("#3C8FE0"), hexc("#1D4F8A"), width=3, gloss=False)
    blob(cv, polygon([(86, 82), (120, 44), (126, 50), (96, 96)], 3), hexc("#4FA3FF"), hexc("#1D4F8A"), width=3)
    blob(cv, rrect(24, 56, 96, 116, 16), hexc("#4FA3FF"), hexc("#1D4F8A"))
    for i in range(3):
        flat(cv, circle(114 + i * 4, 30 + i * 6, 3), hexc("#9AD4FF"))


def sickle(cv):
    blob(cv, segment(44, 74, 30, 118, 8), hexc("#B87A3D"), hexc("#5E3B1D"))
    blob(cv, ring(74, 58, 32, 12, 160, 10), hexc("#D8E2EA"), hexc("#5A6B78"))
    flat(cv, ring(74, 58, 26, 3, 200, 330), hexc("#FFFFFF", 0.8))


def lock(cv):
    blob(cv, ring(64, 48, 24, 10, 180, 360), hexc("#B8C2CC"), hexc("#58636E"), gloss=False)
    blob(cv, union(segment(40, 48, 40, 60, 5), segment(88, 48, 88, 60, 5)), hexc("#B8C2CC"), hexc("#58636E"), gloss=False, shadow=False)
    blob(cv, rrect(26, 56, 102, 118, 14), hexc("#FFC83D"), hexc("#B86E0A"))
    flat(cv, union(circle(64, 80, 8), polygon([(58, 82), (70, 82), (67, 102), (61, 102)])), hexc("#8A5207"))


def hand(cv):
    parts = [rrect(50, 8, 72, 70, 11), rrect(38, 56, 100, 118, 18), rrect(70, 50, 88, 78, 9), rrect(84, 56, 102, 84, 9), rrect(24, 62, 46, 96, 10)]
    blob(cv, union(*parts), hexc("#FFFFFF"), hexc("#4A3B30"), width=5)
    flat(cv, rrect(44, 100, 96, 106, 3), hexc("#E5DCD2"))


def bike(cv):
    for cx in (34, 94):
        blob(cv, ring(cx, 84, 22, 8), hexc("#3A3F4A"), hexc("#15181E"), width=3, gloss=False)
        flat(cv, circle(cx, 84, 5), hexc("#C9CFD8"))
    frame = union(segment(34, 84, 58, 56, 5), segment(58, 56, 94, 84, 5), segment(58, 56, 82, 56, 5),
                  segment(82, 56, 64, 84, 5), segment(34, 84, 64, 84, 5), segment(82, 56, 88, 36, 5))
    blob(cv, frame, hexc("#FF5A4F"), hexc("#8E1F18"), width=3, gloss=False)
    blob(cv, rrect(44, 44, 70, 52, 4), hexc("#5A3B25"), hexc("#2A1A0E"), width=2.5, shadow=False, gloss=False)
    blob(cv, segment(80, 34, 100, 30, 4), hexc("#3A3F4A"), hexc("#15181E"), width=2.5, shadow=False, gloss=False)


def boot(cv):
    shape = union(rrect(42, 18, 82, 92, 12), rrect(42, 70, 114, 108, 18))
    blob(cv, shape, hexc("#8B5A2B"), hexc("#4A2C12"))
    blob(cv, rrect(38, 100, 118, 114, 6), hexc("#4A2C12"), hexc("#2A180A"), width=2, shadow=False, gloss=False)
    flat(cv, rrect(42, 26, 82, 34, 3), hexc("#C98A4B"))


# ---- mini-map pictures ----

def boat(cv):
    blob(cv, polygon([(10, 78), (118, 78), (100, 110), (26, 110)], 3), hexc("#C8553D"), hexc("#6E2414"))
    flat(cv, rrect(18, 82, 110, 88, 2), hexc("#FFF6E0"))
    blob(cv, rrect(36, 46, 84, 80, 6), hexc("#FFF6E0"), hexc("#8A5A3B"), shadow=False)
    flat(cv, rrect(44, 54, 56, 66, 3), hexc("#4FA3FF"))
    flat(cv, rrect(64, 54, 76, 66, 3), hexc("#4FA3FF"))
    blob(cv, rrect(30, 38, 90, 48, 4), hexc("#8A5A3B"), hexc("#4A2C12"), width=3, shadow=False, gloss=False)
    blob(cv, rrect(72, 14, 84, 40, 3), hexc("#5A3A22"), hexc("#2A180A"), width=3, shadow=False, gloss=False)
    flat(cv, circle(86, 10, 6), hexc("#FFFFFF", 0.8))


def fisherman(cv):
    flat(cv, segment(92, 20, 112, 100, 3), hexc("#8A5A3B"))
    flat(cv, segment(112, 100, 112, 118, 1.2), hexc("#FFFFFF", 0.9))
    blob(cv, rrect(36, 62, 88, 118, 16), hexc("#FFC83D"), hexc("#B86E0A"))
    blob(cv, circle(62, 46, 20), hexc("#F2C9A0"), hexc("#8A5A3B"), shadow=False)
    blob(cv, polygon([(28, 36), (96, 36), (82, 18), (42, 18)], 3), hexc("#FFD54A"), hexc("#B07A1B"), width=3, shadow=False, gloss=False)
    flat(cv, circle(55, 48, 3), hexc("#3A2A1E"))
    flat(cv, circle(69, 48, 3), hexc("#3A2A1E"))


def map_icon(cv):
    blob(cv, polygon([(14, 30), (46, 18), (82, 30), (114, 18), (114, 98), (82, 110), (46, 98), (14, 110)], 3), hexc("#FFF6E0"), hexc("#8A5A3B"))
    flat(cv, polygon([(46, 20), (82, 32), (82, 108), (46, 96)]), hexc("#EBD3A8"))
    flat(cv, circle(40, 60, 12), hexc("#7DD356"))
    flat(cv, circle(88, 74, 10), hexc("#4FA3FF"))
    blob(cv, union(circle(64, 52, 14), polygon([(52, 58), (76, 58), (64, 82)])), hexc("#FF5A4F"), hexc("#8E1F18"), width=3, shadow=False)
    flat(cv, circle(64, 52, 5), hexc("#FFFFFF"))


def goldify(cv):
    """Repaints an icon in gold, keeping its light and shade, and adds a sparkle."""
    dark, mid, bright = hexc("#7A4A00"), hexc("#F2B705"), hexc("#FFF6B0")
    for p in cv.px:
        if p[3] <= 0:
            continue
        lum = 0.3 * p[0] + 0.59 * p[1] + 0.11 * p[2]
        c = mix(dark, mid, lum / 0.55) if lum < 0.55 else mix(mid, bright, (lum - 0.55) / 0.45)
        p[0], p[1], p[2] = c[0], c[1], c[2]
    blob(cv, star(104, 22, 16, 5, points=4, rot=0), hexc("#FFFFFF"), hexc("#F2B705"), width=2, shadow=False, gloss=False)


ICONS = {
    "coin": coin, "gem": gem, "land": land, "wheat": wheat, "corn": corn, "carrot": carrot, "tomato": tomato,
    "pumpkin": pumpkin, "strawberry": strawberry, "grape": grape, "apple": apple, "orange": orange, "milk": milk,
    "wool": wool, "egg": egg, "honey": honey, "fish": fish, "lock": lock, "hand": hand, "bike": bike, "boot": boot,
    "boat": boat, "fisherman": fisherman, "map": map_icon,
    "peach": peach, "lemon": lemon, "eggplant": eggplant, "sugar_cane": sugar_cane, "weed": weed,
    "sunflower": sunflower, "turnip": turnip,
    "fish_small": fish_of("#7FD0FF", "#D8F1FF", "#4FA3E0", "#3C9BE0", size=0.8),
    "fish_medium": fish_of("#3FAE6A", "#D6F5C8", "#F2A93B", "#2D8A50"),
    "fish_rare": fish_of("#A65BD6", "#F0D9FF", "#FFC83D", "#FFD75E", sparkle=True),
}
TOOLS = {"tool_seed": seed_bag, "tool_water": watering_can, "tool_harvest": sickle}


# ---- the special characters' pictures (their rewarded buttons, the mini-map and the offer bubble) ----

def barn(cv):
    blob(cv, polygon([(64, 14), (116, 50), (116, 116), (12, 116), (12, 50)], 3), hexc("#D64541"), hexc("#7A1F1A"))
    blob(cv, polygon([(64, 8), (122, 50), (112, 56), (64, 22), (16, 56), (6, 50)], 2), hexc("#F4F1EA"), hexc("#8C7E6A"), shadow=False, gloss=False)
    blob(cv, rrect(40, 66, 88, 116, 4), hexc("#F4F1EA"), hexc("#8C7E6A"), width=3, shadow=False, gloss=False)
    flat(cv, rrect(45, 71, 83, 116, 2), hexc("#B8322C"))
    flat(cv, union(segment(46, 72, 82, 114, 3), segment(82, 72, 46, 114, 3)), hexc("#F4F1EA"))
    blob(cv, rrect(54, 36, 74, 54, 3), hexc("#F7DC6F"), hexc("#8C7E6A"), width=2.5, shadow=False, gloss=False)


def tree(cv):
    blob(cv, rrect(56, 74, 72, 120, 5), hexc("#8B5A2B"), hexc("#4F3015"), gloss=False)
    blob(cv, union(circle(64, 48, 36), circle(36, 66, 24), circle(92, 66, 24)), hexc("#5DB43C"), hexc("#2F7A22"))
    for x, y in [(44, 56), (78, 44), (64, 74), (92, 70)]:
        blob(cv, circle(x, y, 7), hexc("#FF4040"), hexc("#9E1C1C"), width=2, shadow=False, gloss=False)


def cowboy_hat(cv):
    blob(cv, ellipse(64, 86, 58, 18), hexc("#A0662F"), hexc("#5A3713"))
    blob(cv, union(rrect(36, 34, 92, 88, 18), ellipse(64, 36, 28, 10)), hexc("#B8793A"), hexc("#5A3713"), shadow=False)
    flat(cv, rrect(37, 70, 91, 80, 2), hexc("#2C3E50"))
    blob(cv, star(64, 54, 9, 4), hexc("#F1C40F"), hexc("#A0760A"), width=2, shadow=False, gloss=False)


def coin_bag(cv):
    blob(cv, union(ellipse(64, 84, 44, 36), polygon([(48, 52), (80, 52), (88, 30), (40, 30)], 4)), hexc("#D9B47A"), hexc("#7A5A2E"))
    flat(cv, rrect(46, 46, 82, 54, 3), hexc("#8B5A2B"))
    blob(cv, circle(64, 88, 20), hexc("#FFC83D"), hexc("#B86E0A"), width=3, shadow=False)
    blob(cv, star(64, 88, 10, 4.5), hexc("#FFE58A"), hexc("#D98E14"), width=2, shadow=False, gloss=False)


ICONS.update({"barn": barn, "tree": tree, "cowboy_hat": cowboy_hat, "coin_bag": coin_bag})


def nine_slice(name, fill, edge, size=96, radius=30, border=34, lip=0):
    cv = Canvas(size)
    d, bb = rrect(4, 4, size - 4, size - 4 - lip, radius)
    if lip:
        flat(cv, rrect(4, 4 + lip, size - 4, size - 4, radius), shade(edge, 0.1))
    cv.fill(lambda x, y: d(x, y) - 0.0, bb, edge)
    inner, ib = rrect(9, 9, size - 9, size - 9 - lip, radius - 5)
    top, bottom = ib[1], ib[3]
    cv.fill(inner, ib, fill, grad=lambda x, y: mix(shade(fill, 0.15), shade(fill, -0.06), (y - top) / (bottom - top)))
    gloss, gb = rrect(16, 13, size - 16, 30, 8)
    cv.fill(gloss, gb, (1, 1, 1, 0.28), soft=2.0)
    cv.save(name)
    with open(os.path.join(SPRITES, name + ".sprite.json"), "w") as f:
        json.dump({"Border": [border, border + lip, border, border]}, f)
        f.write("\n")


def joystick():
    cv = Canvas(256)
    flat(cv, circle(128, 128, 120), (1, 1, 1, 0.28))
    flat(cv, ring(128, 128, 116, 8), (1, 1, 1, 0.75))
    for a in range(0, 360, 90):
        r = math.radians(a)
        cx, cy = 128 + math.cos(r) * 92, 128 + math.sin(r) * 92
        pts = [(cx + math.cos(r) * 12, cy + math.sin(r) * 12), (cx + math.cos(r + 2.2) * 10, cy + math.sin(r + 2.2) * 10), (cx + math.cos(r - 2.2) * 10, cy + math.sin(r - 2.2) * 10)]
        flat(cv, polygon(pts, 1), (1, 1, 1, 0.85))
    cv.save("joystick_base")
    knob = Canvas(128)
    blob(knob, circle(64, 62, 52), hexc("#FFFFFF"), hexc("#7D8C99"), width=5)
    knob.save("joystick_knob")


def sign():
    """The badge of field and tree signs: a round cream plate with a point below, and the ring a tree fills."""
    cv = Canvas(160)
    plate = union(circle(80, 70, 62), polygon([(56, 118), (104, 118), (80, 152)], 4))
    blob(cv, plate, hexc("#FFF6E0"), hexc("#A8703F"), width=6, gloss=False)
    flat(cv, ring(80, 70, 52, 10), hexc("#E7D3B0"))
    cv.save("sign_badge")
    # Centred on its own picture, so a radial fill turns about the ring's middle.
    band = Canvas(128)
    flat(band, ring(64, 64, 52, 10), (1, 1, 1, 1))
    band.save("sign_ring")


def particle():
    cv = Canvas(64)
    for y in range(64):
        for x in range(64):
            r = math.hypot(x + 0.5 - 32, y + 0.5 - 32) / 31
            a = max(0.0, 1 - r) ** 1.6
            cv.px[y * 64 + x] = [1.0, 1.0, 1.0, a]
    cv.save("particle")


CAUSTIC_FRAMES = 16


def caustics(size=128, cells=4):
    """The light that water throws on the bottom: bright seams between drifting cells, tiling, looping in 16 frames."""
    os.makedirs(os.path.join(SPRITES, "Caustics"), exist_ok=True)
    rng = random.Random(5)
    seeds = [(rng.random(), rng.random(), rng.uniform(0.12, 0.28), rng.random()) for _ in range(cells * cells)]
    step = size / cells
    for frame in range(CAUSTIC_FRAMES):
        phase = 2 * math.pi * frame / CAUSTIC_FRAMES
        pts = []
        for i, (u, v, r, p) in enumerate(seeds):
            gx, gy = i % cells, i // cells
            a = phase + p * 2 * math.pi
            pts.append(((gx + 0.5 + (u - 0.5) * 0.5 + r * math.cos(a)) * step, (gy + 0.5 + (v - 0.5) * 0.5 + r * math.sin(a * (1 if i % 2 else -1))) * step))
        cv = Canvas(size)
        for y in range(size):
            for x in range(size):
                cx, cy = int(x // step), int(y // step)
                f1 = f2 = 1e9
                for oy in (-1, 0, 1):
                    for ox in (-1, 0, 1):
                        nx, ny = cx + ox, cy + oy
                        px, py = pts[(ny % cells) * cells + (nx % cells)]
                        px += (nx - nx % cells) * step
                        py += (ny - ny % cells) * step
                        d = math.hypot(x + 0.5 - px, y + 0.5 - py)
                        if d < f1:
                            f1, f2 = d, f1
                        elif d < f2:
                            f2 = d
                edge = (f2 - f1) / step
                v = max(0.0, 1 - edge / 0.16) ** 2.2
                v = min(1.0, v * 1.1 + 0.04)
                cv.px[y * size + x] = [v, v, v, 1.0]
        cv.save("Caustics/caustic_%02d" % frame)


def white():
    cv = Canvas(8)
    for p in cv.px:
        p[:] = [1.0, 1.0, 1.0, 1.0]
    cv.save("white")


# ---- sounds ----

RATE = 22050


def write_wav(name, samples):
    data = b"".join(struct.pack("<h", int(max(-1, min(1, s)) * 32000)) for s in samples)
    header = b"RIFF" + struct.pack("<I", 36 + len(data)) + b"WAVEfmt " + struct.pack("<IHHIIHH", 16, 1, 1, RATE, RATE * 2, 2, 16)
    with open(os.path.join(SOUNDS, name + ".wav"), "wb") as f:
        f.write(header + b"data" + struct.pack("<I", len(data)) + data)


def tone(freq_from, freq_to, seconds, attack=0.005, decay=6.0, harmonics=(1.0, 0.3)):
    out, phase = [], 0.0
    n = int(RATE * seconds)
    for i in range(n):
        t = i / RATE
        f = freq_from + (freq_to - freq_from) * (i / n)
        phase += f / RATE
        env = min(1.0, t / attack) * math.exp(-decay * t)
        out.append(env * sum(a * math.sin(math.tau * phase * (k + 1)) for k, a in enumerate(harmonics)) * 0.6)
    return out


def sounds():
    rnd = random.Random(11)
    coin = tone(988, 988, 0.09, decay=8) + tone(1319, 1319, 0.28, decay=9)
    write_wav("coin", coin)
    write_wav("pop", tone(620, 180, 0.14, attack=0.002, decay=18, harmonics=(1.0,)))
    click = [(rnd.uniform(-1, 1) * 0.5 + math.sin(math.tau * 1800 * i / RATE) * 0.5) * math.exp(-90 * i / RATE) for i in range(int(RATE * 0.05))]
    write_wav("click", click)
    rustle = [rnd.uniform(-1, 1) * 0.35 * math.sin(math.pi * i / (RATE * 0.22)) for i in range(int(RATE * 0.22))]
    chime = tone(660, 990, 0.25, decay=7)
    write_wav("harvest", [a + b for a, b in zip(rustle + [0.0] * len(chime), [0.0] * (len(rustle) // 2) + chime + [0.0] * len(rustle))])
    # Unlock: a rising major arpeggio.
    unlock = []
    for k, f in enumerate((523.25, 659.25, 783.99, 1046.5)):
        unlock += tone(f, f, 0.11 if k < 3 else 0.45, decay=5 if k < 3 else 4, harmonics=(1.0, 0.4, 0.15))
    write_wav("unlock", unlock)
    write_wav("music", music())


def music():
    """A gentle 16-bar loop (4/4 at 96 beats a minute): plucked melody over soft bass, ending where it starts."""
    beat = 60.0 / 96
    n = int(RATE * beat * 4 * 16)
    out = [0.0] * n
    # C - Am - F - G, four bars each chord round twice.
    chords = [(130.81, (261.63, 329.63, 392.0)), (110.0, (220.0, 261.63, 329.63)),
              (87.31, (174.61, 220.0, 261.63)), (98.0, (196.0, 246.94, 293.66))]
    melody = [0, 2, 4, 2, 5, 4, 2, 0, 1, 2, 0, -1, 0, 2, 1, 0]
    scale = [261.63, 293.66, 329.63, 349.23, 392.0, 440.0, 493.88, 523.25, 587.33]

    def add(at, freq, seconds, gain, decay, harmonics):
        start = int(at * RATE)
        phase = 0.0
        for i in range(int(seconds * RATE)):
            j = start + i
            if j >= n:
                break
            t = i / RATE
            phase += freq / RATE
            env = min(1.0, t / 0.01) * math.exp(-decay * t)
            out[j] += gain * env * sum(h * math.sin(math.tau * phase * (k + 1)) for k, h in enumerate(harmonics))

    for bar in range(16):
        bass, triad = chords[(bar // 2) % 4]
        t0 = bar * 4 * beat
        add(t0, bass, beat * 2, 0.22, 1.5, (1.0, 0.2))
        add(t0 + 2 * beat, bass, beat * 2, 0.18, 1.5, (1.0, 0.2))
        for b in range(4):
            add(t0 + b * beat + beat / 2, triad[b % 3], beat * 0.9, 0.05, 4.0, (1.0, 0.3))
        step = melody[bar]
        for b, off in enumerate((0, 2, 1, 0) if bar % 2 == 0 else (1, 0, 2, 4)):
            f = scale[max(0, min(len(scale) - 1, step + off + 2))]
            add(t0 + b * beat, f, beat * 1.1, 0.11, 3.0, (1.0, 0.25, 0.1))
    fade = int(RATE * 0.02)
    for i in range(fade):
        out[i] *= i / fade
        out[n - 1 - i] *= i / fade
    peak = max(abs(x) for x in out) or 1.0
    return [x / peak * 0.7 for x in out]


def main():
    os.makedirs(SPRITES, exist_ok=True)
    os.makedirs(SOUNDS, exist_ok=True)
    for name, draw in ICONS.items():
        cv = Canvas(128)
        draw(cv)
        cv.save(name)
    for name, draw in TOOLS.items():
        cv = Canvas(128)
        draw(cv)
        cv.save(name)
        gold = Canvas(128)
        draw(gold)
        goldify(gold)
        gold.save(name + "_gold")
    nine_slice("panel", hexc("#FFF6E0"), hexc("#A8703F"))
    nine_slice("button", hexc("#6CCB3F"), hexc("#2F7A22"), lip=6)
    nine_slice("button_orange", hexc("#FFA63D"), hexc("#B3581A"), lip=6)
    nine_slice("button_blue", hexc("#4FA3FF"), hexc("#1D5E9C"), lip=6)
    # Neutral, for buttons whose colour the game sets at run time (the colour multiplies the picture).
    nine_slice("button_white", hexc("#FFFFFF"), hexc("#8A8A8A"), lip=6)
    joystick()
    sign()
    particle()
    caustics()
    white()
    sounds()
    print("wrote", os.path.normpath(SPRITES), "and", os.path.normpath(SOUNDS))


if __name__ == "__main__":
    main()
