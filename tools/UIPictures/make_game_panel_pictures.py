#!/usr/bin/env python3
"""Draws the pictures of the game's panels (game/assets/Resources/UI/Sprites/) as RGBA PNGs: rounded
rectangles for nine-slice panels, bars and buttons, a soft shadow, a ring, a coin, a pointing finger and the
"Success" / "Unlucky" banners (text art rasterised from the game's own font, DejaVu Sans). Run from the
repository root; standard library only, so the glyph outlines are read from the font file here."""
import math
import struct
import zlib
from pathlib import Path

OUT = Path("game/assets/Resources/UI/Sprites")
FONT = Path("game/assets/Fonts/DejaVuSans.ttf")


def write_png(path, width, height, pixel):
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            rows.extend(max(0, min(255, round(c))) for c in pixel(x, y))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    path.write_bytes(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b""))


def clamp01(v):
    return max(0.0, min(1.0, v))


def box_distance(x, y, x0, y0, x1, y1, radius):
    """Signed distance from (x, y) to a rounded box (negative inside)."""
    cx = min(max(x, x0 + radius), x1 - radius)
    cy = min(max(y, y0 + radius), y1 - radius)
    outside = math.hypot(x - cx, y - cy) - radius
    return outside


def capsule_distance(x, y, ax, ay, bx, by, radius):
    dx, dy = bx - ax, by - ay
    t = clamp01(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy))
    return math.hypot(x - (ax + t * dx), y - (ay + t * dy)) - radius


# ---- plain shapes -----------------------------------------------------------------------------------------

def rounded(name, size=96, radius=32):
    """White rounded rectangle for sliced images (border = radius + 4)."""
    def pixel(x, y):
        d = box_distance(x + 0.5, y + 0.5, 0, 0, size, size, radius)
        return (255, 255, 255, 255 * clamp01(0.5 - d))
    write_png(OUT / name, size, size, pixel)


def ring(name, size=96, radius=32, width=5):
    """White rounded outline for sliced borders drawn without their centre."""
    def pixel(x, y):
        d = box_distance(x + 0.5, y + 0.5, 0, 0, size, size, radius)
        a = clamp01(0.5 - d) * clamp01(d + width + 0.5)
        return (255, 255, 255, 255 * a)
    write_png(OUT / name, size, size, pixel)


def shadow(name, size=128, radius=40, blur=20):
    """Soft dark rounded rectangle put under panels and buttons as a cheap drop shadow."""
    inset = blur

    def pixel(x, y):
        d = box_distance(x + 0.5, y + 0.5, inset, inset, size - inset, size - inset, radius - inset / 2)
        a = clamp01(0.5 - d / blur)
        a = a * a * (3 - 2 * a)
        return (20, 24, 40, 255 * a)
    write_png(OUT / name, size, size, pixel)


def dot(name, size=64, rim=6):
    """A white disc with a slightly darker rim: the head icon at the end of a progress bar (tinted by the template)."""
    c = size / 2

    def pixel(x, y):
        d = math.hypot(x + 0.5 - c, y + 0.5 - c)
        a = clamp01(c - 1 - d + 0.5)
        inner = clamp01(c - 1 - rim - d + 0.5)
        shade = 255 * inner + 205 * (1 - inner)
        hx, hy = x + 0.5 - c * 0.7, y + 0.5 - c * 0.65
        glint = clamp01(1 - math.hypot(hx, hy) / (size * 0.16)) * inner
        v = shade + (255 - shade) * glint
        return (v, v, v, 255 * a)
    write_png(OUT / name, size, size, pixel)


def coin(name, size=128):
    c = size / 2
    outer = c - 2
    rim = outer - 11

    def pixel(x, y):
        px, py = x + 0.5, y + 0.5
        d = math.hypot(px - c, py - c)
        alpha = clamp01(outer - d + 0.5)
        if d > rim:
            r, g, b = 214, 146, 20
        else:
            shade = 1.0 - 0.3 * (py / size)
            r, g, b = 255 * shade, 206 * shade + 10, 64 * shade
            # A raised inner ring and a star stamp.
            if abs(d - (rim - 10)) < 2.5:
                r, g, b = r * 0.85, g * 0.85, b * 0.85
            if star_inside(px - c, py - c, rim * 0.52):
                r, g, b = 236, 160, 24
        hl = math.hypot(px - c * 0.62, py - c * 0.55)
        if hl < size * 0.13:
            mix = (1 - hl / (size * 0.13)) * 0.75
            r, g, b = r + (255 - r) * mix, g + (255 - g) * mix, b + (255 - b) * mix
        return (r, g, b, 255 * alpha)
    write_png(OUT / name, size, size, pixel)


def star_inside(x, y, radius):
    """True inside a five-pointed star of outer radius `radius` centred on the origin, a point up."""
    angle = math.atan2(x, -y)
    r = math.hypot(x, y)
    sector = (angle % (2 * math.pi / 5)) - math.pi / 5
    inner = radius * 0.45
    # Distance to the star's edge along this direction, interpolated between tip and notch.
    t = abs(sector) / (math.pi / 5)
    edge = radius * inner / (inner + (radius - inner) * t) if t > 0 else radius
    return r < edge


def finger(name, width=128, height=160):
    """A pointing hand, fingertip at (44, 8) of the picture: the guide moves that point along the stroke."""
    outline = 5.0
    parts = [
        lambda x, y: capsule_distance(x, y, 44, 22, 44, 92, 15),          # index finger
        lambda x, y: box_distance(x, y, 26, 78, 112, 150, 24),            # palm
        lambda x, y: capsule_distance(x, y, 67, 80, 67, 96, 13),          # folded fingers
        lambda x, y: capsule_distance(x, y, 89, 84, 89, 100, 12.5),
        lambda x, y: capsule_distance(x, y, 108, 90, 108, 106, 11),
        lambda x, y: capsule_distance(x, y, 30, 118, 12, 96, 12),         # thumb
    ]

    def pixel(x, y):
        px, py = x + 0.5, y + 0.5
        d = min(p(px, py) for p in parts)
        ds = min(p(px - 5, py - 7) for p in parts)
        fill = clamp01(0.5 - d)
        body = clamp01(0.5 - d - outline)
        shade = 1.0 - 0.12 * (py / height)
        r, g, b = (255 * shade, 240 * shade, 224 * shade)
        cr, cg, cb = r * body + 43 * (1 - body), g * body + 43 * (1 - body), b * body + 56 * (1 - body)
        sa = clamp01(0.5 - ds) * 0.3 * (1 - fill)
        a = fill + sa
        if a <= 0:
            return (0, 0, 0, 0)
        mix = fill / a
        return (cr * mix + 20 * (1 - mix), cg * mix + 24 * (1 - mix), cb * mix + 40 * (1 - mix), 255 * a)
    write_png(OUT / name, width, height, pixel)


# ---- text art: glyph outlines read from the font ----------------------------------------------------------

class Font:
    def __init__(self, data):
        self.data = data
        count = struct.unpack(">H", data[4:6])[0]
        self.tables = {}
        for i in range(count):
            tag, _, offset, length = struct.unpack(">4sIII", data[12 + 16 * i:28 + 16 * i])
            self.tables[tag.decode()] = (offset, length)
        head = self.tables["head"][0]
        self.units = struct.unpack(">H", data[head + 18:head + 20])[0]
        self.long_loca = struct.unpack(">h", data[head + 50:head + 52])[0] == 1
        hhea = self.tables["hhea"][0]
        self.ascent = struct.unpack(">h", data[hhea + 4:hhea + 6])[0]
        self.metrics = struct.unpack(">H", data[hhea + 34:hhea + 36])[0]
        self.cmap = self._read_cmap()

    def _u16(self, at):
        return struct.unpack(">H", self.data[at:at + 2])[0]

    def _read_cmap(self):
        base = self.tables["cmap"][0]
        for i in range(self._u16(base + 2)):
            platform, encoding, offset = struct.unpack(">HHI", self.data[base + 4 + 8 * i:base + 12 + 8 * i])
            sub = base + offset
            if platform == 3 and encoding == 1 and self._u16(sub) == 4:
                return self._read_format4(sub)
        raise ValueError("no Unicode BMP character map")

    def _read_format4(self, sub):
        segs = self._u16(sub + 6) // 2
        ends = sub + 14
        starts = ends + 2 * segs + 2
        deltas = starts + 2 * segs
        ranges = deltas + 2 * segs
        table = {}
        for s in range(segs):
            end, start = self._u16(ends + 2 * s), self._u16(starts + 2 * s)
            delta = struct.unpack(">h", self.data[deltas + 2 * s:deltas + 2 * s + 2])[0]
            range_offset = self._u16(ranges + 2 * s)
            for code in range(start, min(end, 0x7F) + 1):
                if range_offset == 0:
                    glyph = (code + delta) & 0xFFFF
                else:
                    glyph = self._u16(ranges + 2 * s + range_offset + 2 * (code - start))
                    glyph = (glyph + delta) & 0xFFFF if glyph else 0
                table[chr(code)] = glyph
        return table

    def advance(self, glyph):
        hmtx = self.tables["hmtx"][0]
        index = min(glyph, self.metrics - 1)
        return self._u16(hmtx + 4 * index)

    def contours(self, glyph):
        """Closed outlines of a simple glyph as lists of (x, y, on_curve) in font units."""
        loca = self.tables["loca"][0]
        if self.long_loca:
            start, end = struct.unpack(">II", self.data[loca + 4 * glyph:loca + 4 * glyph + 8])
        else:
            start, end = (2 * v for v in struct.unpack(">HH", self.data[loca + 2 * glyph:loca + 2 * glyph + 4]))
        if start == end:
            return []
        at = self.tables["glyf"][0] + start
        n = struct.unpack(">h", self.data[at:at + 2])[0]
        if n < 0:
            raise ValueError(f"glyph {glyph} is composite; only simple glyphs are drawn")
        ends = [self._u16(at + 10 + 2 * i) for i in range(n)]
        points = ends[-1] + 1
        p = at + 10 + 2 * n
        p += 2 + self._u16(p)
        flags = []
        while len(flags) < points:
            f = self.data[p]
            p += 1
            flags.append(f)
            if f & 8:
                flags.extend([f] * self.data[p])
                p += 1
        coords = []
        for short_bit, same_bit in ((2, 16), (4, 32)):
            value, out = 0, []
            for f in flags:
                if f & short_bit:
                    step = self.data[p]
                    p += 1
                    value += step if f & same_bit else -step
                elif not f & same_bit:
                    value += struct.unpack(">h", self.data[p:p + 2])[0]
                    p += 2
                out.append(value)
            coords.append(out)
        result, first = [], 0
        for last in ends:
            result.append([(coords[0][i], coords[1][i], bool(flags[i] & 1)) for i in range(first, last + 1)])
            first = last + 1
        return result


def flatten(contour, steps=10):
    """Polygon of a quadratic outline: implied on-curve midpoints between off-curve points, curves in steps."""
    pts = list(contour)
    if not pts[0][2]:
        if pts[-1][2]:
            pts = [pts[-1]] + pts[:-1]
        else:
            mid = ((pts[0][0] + pts[-1][0]) / 2, (pts[0][1] + pts[-1][1]) / 2, True)
            pts = [mid] + pts
    poly = [(pts[0][0], pts[0][1])]
    i, n = 1, len(pts)
    while i <= n:
        p = pts[i % n]
        if p[2]:
            poly.append((p[0], p[1]))
            i += 1
            continue
        nxt = pts[(i + 1) % n]
        end = nxt if nxt[2] else ((p[0] + nxt[0]) / 2, (p[1] + nxt[1]) / 2, True)
        sx, sy = poly[-1]
        for k in range(1, steps + 1):
            t = k / steps
            a, b, c = (1 - t) ** 2, 2 * (1 - t) * t, t * t
            poly.append((a * sx + b * p[0] + c * end[0], a * sy + b * p[1] + c * end[1]))
        i += 2 if nxt[2] else 1
    return poly


def rasterise(polygons, width, height, samples=5):
    """Coverage (0..1 per pixel) of polygons under the non-zero winding rule, `samples` scanlines per row."""
    edges = []
    for poly in polygons:
        for (x0, y0), (x1, y1) in zip(poly, poly[1:] + poly[:1]):
            if y0 != y1:
                edges.append((x0, y0, x1, y1, 1 if y1 > y0 else -1))
    cover = [0.0] * (width * height)
    for row in range(height):
        acc = cover
        base = row * width
        for s in range(samples):
            y = row + (s + 0.5) / samples
            hits = []
            for x0, y0, x1, y1, w in edges:
                lo, hi = (y0, y1) if y0 < y1 else (y1, y0)
                if lo <= y < hi:
                    hits.append((x0 + (y - y0) * (x1 - x0) / (y1 - y0), w))
            hits.sort()
            winding = 0
            for k in range(len(hits) - 1):
                winding += hits[k][1]
                if winding == 0:
                    continue
                a, b = max(0.0, hits[k][0]), min(float(width), hits[k + 1][0])
                if b <= a:
                    continue
                ia, ib = int(a), int(b)
                if ia == ib:
                    acc[base + ia] += (b - a) / samples
                    continue
                acc[base + ia] += (ia + 1 - a) / samples
                for px in range(ia + 1, min(ib, width)):
                    acc[base + px] += 1.0 / samples
                if ib < width:
                    acc[base + ib] += (b - ib) / samples
    return [min(1.0, c) for c in cover]


def outside_distance(cover, width, height):
    """Distance from each pixel centre to the nearest pixel at least half covered (0 inside), by two sweeps."""
    far = 1e9
    nearest = [None] * (width * height)
    dist = [far] * (width * height)
    for i, c in enumerate(cover):
        if c >= 0.5:
            nearest[i] = (i % width, i // width)
            dist[i] = 0.0

    def relax(i, j, x, y):
        seed = nearest[j]
        if seed is None:
            return
        d = math.hypot(x - seed[0], y - seed[1])
        if d < dist[i]:
            dist[i] = d
            nearest[i] = seed

    for y in range(height):
        for x in range(width):
            i = y * width + x
            if x > 0:
                relax(i, i - 1, x, y)
            if y > 0:
                relax(i, i - width, x, y)
                if x > 0:
                    relax(i, i - width - 1, x, y)
                if x < width - 1:
                    relax(i, i - width + 1, x, y)
        for x in range(width - 2, -1, -1):
            relax(y * width + x, y * width + x + 1, x, y)
    for y in range(height - 1, -1, -1):
        for x in range(width - 1, -1, -1):
            i = y * width + x
            if x < width - 1:
                relax(i, i + 1, x, y)
            if y < height - 1:
                relax(i, i + width, x, y)
                if x < width - 1:
                    relax(i, i + width + 1, x, y)
                if x > 0:
                    relax(i, i + width - 1, x, y)
        for x in range(1, width):
            relax(y * width + x, y * width + x - 1, x, y)
    # Partly covered edge pixels refine the distance to sub-pixel precision.
    return [0.0 if c >= 0.5 else max(0.0, d - 0.5 + (0.5 - c)) if d < far else far for d, c in zip(dist, cover)]


def banner(name, text, font, top, bottom, edge, size=170, bold=3.0, outline=11.0, shadow_drop=9, pad=28, tracking=6):
    scale = size / font.units
    glyphs = [font.cmap[ch] for ch in text]
    text_width = sum(font.advance(g) * scale + tracking for g in glyphs) - tracking
    width = int(text_width + 2 * (pad + outline))
    height = int(size * 1.2 + 2 * (pad + outline) * 0.6 + shadow_drop)
    baseline = pad * 0.6 + outline + font.ascent * scale * 0.95
    polygons, pen = [], pad + outline
    for g in glyphs:
        for contour in font.contours(g):
            poly = flatten(contour)
            polygons.append([(pen + x * scale, baseline - y * scale) for x, y in poly])
        pen += font.advance(g) * scale + tracking
    cover = rasterise(polygons, width, height)
    dist = outside_distance(cover, width, height)
    ys = [y for y, c in enumerate(cover) if c > 0]
    glyph_top = min(ys) // width if ys else 0
    glyph_bottom = max(ys) // width if ys else height

    def shape(i, grow):
        c = cover[i]
        return max(c, clamp01(grow + 0.5 - dist[i]))

    def pixel(x, y):
        i = y * width + x
        fill = shape(i, bold)
        ring = shape(i, bold + outline)
        sy = y - shadow_drop
        shade = shape(sy * width + x, bold + outline) * 0.35 if 0 <= sy < height else 0.0
        t = clamp01((y - glyph_top) / max(1, glyph_bottom - glyph_top))
        fr = [top[k] + (bottom[k] - top[k]) * t for k in range(3)]
        # A soft shine on the upper part of the letters.
        if t < 0.42:
            fr = [v + (255 - v) * 0.28 * (1 - t / 0.42) for v in fr]
        col = [fr[k] * fill + edge[k] * (1 - fill) for k in range(3)]
        a = ring
        if a < 1:
            total = a + shade * (1 - a)
            if total <= 0:
                return (0, 0, 0, 0)
            col = [(col[k] * a + 20 * shade * (1 - a)) / total for k in range(3)]
            a = total
        return (col[0], col[1], col[2], 255 * a)
    write_png(OUT / name, width, height, pixel)
    return width, height


if __name__ == "__main__":
    OUT.mkdir(parents=True, exist_ok=True)
    rounded("rounded.png")
    ring("ring.png")
    shadow("shadow.png")
    dot("dot.png")
    coin("coin.png")
    finger("finger.png")
    font = Font(FONT.read_bytes())
    print("success", banner("success.png", "Success", font, (255, 236, 110), (255, 150, 30), (138, 62, 10)))
    print("unlucky", banner("unlucky.png", "Unlucky", font, (226, 233, 255), (140, 160, 235), (52, 56, 130)))
