"""Writes image files that the texture decoder must read, without any imaging library: PNG through
zlib, BMP and TGA by hand, JPEG through Debian's cjpeg. Prints one JSON object a fixture, one a
line: file, width, height, the expected RGBA bytes top row first (hex) and the allowed difference
per channel (0 for the lossless formats).

With --read it does the reverse for an 8-bit RGBA PNG that is not interlaced: it prints the
width, the height and the RGBA bytes (hex), read with zlib alone.

usage: image_fixtures.py OUTPUT_DIR
       image_fixtures.py --read FILE
"""
import json
import os
import struct
import subprocess
import sys
import zlib



def read_rgba_png(path):
    data = open(path, "rb").read()
    assert data[:8] == b"\x89PNG\r\n\x1a\n", "not a PNG"
    pos, idat = 8, b""
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        assert zlib.crc32(kind + body) & 0xFFFFFFFF == struct.unpack(">I", data[pos + 8 + length:pos + 12 + length])[0], "bad CRC"
        if kind == b"IHDR":
            width, height, depth, colour_type, _, _, interlace = struct.unpack(">IIBBBBB", body)
            assert (depth, colour_type, interlace) == (8, 6, 0), "only 8-bit RGBA, not interlaced"
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw, stride, prior, pixels = zlib.decompress(idat), width * 4, bytearray(width * 4), bytearray()
    for y in range(height):
        kind, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - 4] if i >= 4 else 0
            b, c = prior[i], (prior[i - 4] if i >= 4 else 0)
            if kind == 1: line[i] = (line[i] + a) & 255
            elif kind == 2: line[i] = (line[i] + b) & 255
            elif kind == 3: line[i] = (line[i] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        pixels += line
        prior = line
    return width, height, bytes(pixels)


if sys.argv[1] == "--read":
    w, h, rgba = read_rgba_png(sys.argv[2])
    print(w, h, rgba.hex())
    sys.exit(0)

out = sys.argv[1]


def emit(name, width, height, rgba, tolerance=0):
    assert len(rgba) == width * height * 4
    print(json.dumps({"file": name, "width": width, "height": height,
                      "rgba": bytes(rgba).hex(), "tolerance": tolerance}))


def write(name, data):
    with open(os.path.join(out, name), "wb") as f:
        f.write(data)


def chunk(kind, body):
    return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)


def png(width, height, depth, colour_type, rows, interlaced=False, extra=b""):
    """rows: a list of rows, each a list of packed sample bytes for one scanline of the full image,
    given as a function pack(xs) -> bytes over a list of x positions of one row."""
    header = struct.pack(">IIBBBBB", width, height, depth, colour_type, 0, 0, 1 if interlaced else 0)
    raw = bytearray()
    if interlaced:
        passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)]
        for x0, y0, dx, dy in passes:
            xs = list(range(x0, width, dx))
            if not xs:
                continue
            for y in range(y0, height, dy):
                raw += b"\x00" + rows(y, xs)
    else:
        for y in range(height):
            # Alternate the None and Sub filters so the decoder's unfiltering is exercised.
            line = rows(y, list(range(width)))
            if y % 2:
                bpp = max(1, {0: 1, 2: 3, 3: 1, 4: 2, 6: 4}[colour_type] * depth // 8)
                line = bytes((line[i] - (line[i - bpp] if i >= bpp else 0)) & 255 for i in range(len(line)))
                raw += b"\x01" + line
            else:
                raw += b"\x00" + line
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + extra
            + chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b""))


def colour(x, y):
    return ((x * 37 + 11) % 256, (y * 53 + 7) % 256, (x * y * 17 + 101) % 256, (x * 29 + y * 31 + 64) % 256)


# 1. Interlaced RGBA, 8 bits, 11 x 9 so that every one of the seven passes has pixels.
w, h = 11, 9
write("interlaced.png", png(w, h, 8, 6, lambda y, xs: bytes(c for x in xs for c in colour(x, y)), interlaced=True))
emit("interlaced.png", w, h, [c for y in range(h) for x in range(w) for c in colour(x, y)])

# 2. 16-bit RGB: the decoder keeps the high byte of each sample.
w, h = 5, 4
def sample16(x, y, c):
    return ((x * 4099 + y * 257 + c * 12345) * 7) % 65536
write("rgb16.png", png(w, h, 16, 2, lambda y, xs: b"".join(struct.pack(">H", sample16(x, y, c)) for x in xs for c in range(3))))
emit("rgb16.png", w, h, [v for y in range(h) for x in range(w) for v in
                         (sample16(x, y, 0) >> 8, sample16(x, y, 1) >> 8, sample16(x, y, 2) >> 8, 255)])

# 3. 16-bit grey + alpha, interlaced.
w, h = 6, 5
def grey16(x, y):
    return (x * 9001 + y * 3001) % 65536, (65535 - x * 1000 - y * 7000) % 65536
write("greyalpha16.png", png(w, h, 16, 4, lambda y, xs: b"".join(struct.pack(">HH", *grey16(x, y)) for x in xs), interlaced=True))
emit("greyalpha16.png", w, h, [v for y in range(h) for x in range(w) for v in
                               (grey16(x, y)[0] >> 8,) * 3 + (grey16(x, y)[1] >> 8,)])

# 4. Palette, 4 bits a pixel, with transparency for the first three entries.
palette = [(255, 0, 0), (0, 255, 0), (0, 0, 255), (255, 255, 0), (12, 34, 56), (200, 100, 50)]
alpha = [0, 128, 200]
w, h = 7, 3
def index(x, y):
    return (x + 2 * y) % len(palette)
def packed4(y, xs):
    nibbles = [index(x, y) for x in xs] + [0]
    return bytes((nibbles[i] << 4) | (nibbles[i + 1] if i + 1 < len(xs) else 0) for i in range(0, len(xs), 2))
plte = chunk(b"PLTE", bytes(c for p in palette for c in p)) + chunk(b"tRNS", bytes(alpha))
write("palette4.png", png(w, h, 4, 3, packed4, extra=plte))
emit("palette4.png", w, h, [v for y in range(h) for x in range(w) for v in
                            palette[index(x, y)] + ((alpha[index(x, y)] if index(x, y) < len(alpha) else 255),)])

# 5. BMP, 24 bits, rows stored bottom first and padded to four bytes.
w, h = 3, 2
rows = []
for y in range(h - 1, -1, -1):
    row = b"".join(bytes((colour(x, y)[2], colour(x, y)[1], colour(x, y)[0])) for x in range(w))
    rows.append(row + b"\x00" * ((4 - len(row) % 4) % 4))
pixels = b"".join(rows)
write("rgb24.bmp", b"BM" + struct.pack("<IHHI", 54 + len(pixels), 0, 0, 54)
      + struct.pack("<IiiHHIIiiII", 40, w, h, 1, 24, 0, len(pixels), 2835, 2835, 0, 0) + pixels)
emit("rgb24.bmp", w, h, [v for y in range(h) for x in range(w) for v in colour(x, y)[:3] + (255,)])

# 6. TGA, uncompressed 32-bit BGRA, origin at the top-left (descriptor bit 5).
w, h = 4, 3
header = struct.pack("<BBBHHBHHHHBB", 0, 0, 2, 0, 0, 0, 0, 0, w, h, 32, 0x28)
body = b"".join(bytes((colour(x, y)[2], colour(x, y)[1], colour(x, y)[0], colour(x, y)[3])) for y in range(h) for x in range(w))
write("rgba32.tga", header + body)
emit("rgba32.tga", w, h, [c for y in range(h) for x in range(w) for c in colour(x, y)])

# 7. JPEG, baseline and progressive, from one PPM of flat 8 x 8 blocks (no chroma subsampling, top
# quality), so each decoded pixel lies within a few steps of its block's colour.
blocks = [[(200, 30, 40), (20, 180, 60), (40, 60, 220)], [(250, 250, 250), (10, 10, 10), (128, 64, 192)]]
w, h = 24, 16
def block(x, y):
    return blocks[y // 8][x // 8]
write("blocks.ppm", b"P6 %d %d 255\n" % (w, h) + bytes(c for y in range(h) for x in range(w) for c in block(x, y)))
expected = [v for y in range(h) for x in range(w) for v in block(x, y) + (255,)]
for name, flags in (("baseline.jpg", ["-baseline"]), ("progressive.jpg", ["-progressive"])):
    with open(os.path.join(out, name), "wb") as f:
        subprocess.run(["cjpeg", "-quality", "100", "-sample", "1x1", *flags, os.path.join(out, "blocks.ppm")], stdout=f, check=True)
    emit(name, w, h, expected, tolerance=4)
