#!/usr/bin/env python3
"""Lays level screenshots out in a grid with a caption under each, as one PNG. Standard library only.

    python3 tools/contact_sheet.py OUT.png COLUMNS "caption one=shot1.png" "caption two=shot2.png" ...

Reads 8-bit RGB or RGBA PNGs (what the game's --screenshot writes); every shot is scaled to the first one's size.
"""
import struct
import sys
import zlib

# 5x7 capitals, digits and a few signs; each row is five bits, high bit on the left.
GLYPHS = {
    "A": "0E 11 11 1F 11 11 11", "B": "1E 11 11 1E 11 11 1E", "C": "0E 11 10 10 10 11 0E",
    "D": "1E 11 11 11 11 11 1E", "E": "1F 10 10 1E 10 10 1F", "F": "1F 10 10 1E 10 10 10",
    "G": "0E 11 10 17 11 11 0F", "H": "11 11 11 1F 11 11 11", "I": "0E 04 04 04 04 04 0E",
    "J": "07 02 02 02 02 12 0C", "K": "11 12 14 18 14 12 11", "L": "10 10 10 10 10 10 1F",
    "M": "11 1B 15 15 11 11 11", "N": "11 11 19 15 13 11 11", "O": "0E 11 11 11 11 11 0E",
    "P": "1E 11 11 1E 10 10 10", "Q": "0E 11 11 11 15 12 0D", "R": "1E 11 11 1E 14 12 11",
    "S": "0F 10 10 0E 01 01 1E", "T": "1F 04 04 04 04 04 04", "U": "11 11 11 11 11 11 0E",
    "V": "11 11 11 11 11 0A 04", "W": "11 11 11 15 15 15 0A", "X": "11 11 0A 04 0A 11 11",
    "Y": "11 11 0A 04 04 04 04", "Z": "1F 01 02 04 08 10 1F",
    "0": "0E 11 13 15 19 11 0E", "1": "04 0C 04 04 04 04 0E", "2": "0E 11 01 02 04 08 1F",
    "3": "1F 02 04 02 01 11 0E", "4": "02 06 0A 12 1F 02 02", "5": "1F 10 1E 01 01 11 0E",
    "6": "06 08 10 1E 11 11 0E", "7": "1F 01 02 04 08 08 08", "8": "0E 11 11 0E 11 11 0E",
    "9": "0E 11 11 0F 01 02 0C", " ": "00 00 00 00 00 00 00", "-": "00 00 00 0E 00 00 00",
    ".": "00 00 00 00 00 0C 0C", "'": "04 04 08 00 00 00 00", "!": "04 04 04 04 04 00 04",
    "?": "0E 11 01 02 04 00 04", "/": "01 01 02 04 08 10 10", ":": "00 0C 0C 00 0C 0C 00",
}


def read_png(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit(f"{path}: not a PNG file")
    pos, idat, width = 8, [], 0
    while pos < len(data):
        (length,) = struct.unpack(">I", data[pos:pos + 4])
        kind, body = data[pos + 4:pos + 8], data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                raise SystemExit(f"{path}: only 8-bit RGB/RGBA PNGs without interlacing are read")
            channels = 4 if colour == 6 else 3
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
    raw = zlib.decompress(b"".join(idat))
    stride = width * channels
    rows, prev, at = [], bytearray(stride), 0
    for _ in range(height):
        filt, line = raw[at], bytearray(raw[at + 1:at + 1 + stride])
        at += 1 + stride
        if filt == 1:
            for i in range(channels, stride):
                line[i] = (line[i] + line[i - channels]) & 255
        elif filt == 2:
            for i in range(stride):
                line[i] = (line[i] + prev[i]) & 255
        elif filt == 3:
            for i in range(stride):
                left = line[i - channels] if i >= channels else 0
                line[i] = (line[i] + ((left + prev[i]) >> 1)) & 255
        elif filt == 4:
            for i in range(stride):
                a = line[i - channels] if i >= channels else 0
                b = prev[i]
                c = prev[i - channels] if i >= channels else 0
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rgb = bytearray(width * 3)
        if channels == 4:
            rgb[0::3], rgb[1::3], rgb[2::3] = line[0::4], line[1::4], line[2::4]
        else:
            rgb = line
        rows.append(rgb)
        prev = line
    return width, height, rows


def scaled(image, width, height):
    w, h, rows = image
    if (w, h) == (width, height):
        return rows
    out = []
    for y in range(height):
        src = rows[min(h - 1, y * h // height)]
        line = bytearray(width * 3)
        for x in range(width):
            s = min(w - 1, x * w // width) * 3
            line[x * 3:x * 3 + 3] = src[s:s + 3]
        out.append(line)
    return out


def draw_text(canvas, text, x, y, scale, colour):
    for ch in text.upper():
        rows = GLYPHS.get(ch, GLYPHS["?"]).split()
        for gy, bits in enumerate(rows):
            value = int(bits, 16)
            for gx in range(5):
                if value & (16 >> gx):
                    for dy in range(scale):
                        line = canvas[y + gy * scale + dy]
                        for dx in range(scale):
                            px = (x + gx * scale + dx) * 3
                            if 0 <= px < len(line) - 2:
                                line[px:px + 3] = colour
        x += 6 * scale


def write_png(path, width, rows):
    raw = b"".join(b"\x00" + bytes(r) for r in rows)

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", width, len(rows), 8, 2, 0, 0, 0)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def main(argv):
    if len(argv) < 4:
        raise SystemExit(__doc__)
    out, columns, entries = argv[1], int(argv[2]), argv[3:]
    shots = []
    for entry in entries:
        caption, _, path = entry.rpartition("=")
        shots.append((caption, read_png(path)))
    tile_w, tile_h = shots[0][1][0], shots[0][1][1]
    gap, scale = 6, 2
    caption_h = 7 * scale + 10
    rows_n = (len(shots) + columns - 1) // columns
    width = columns * tile_w + (columns + 1) * gap
    height = rows_n * (tile_h + caption_h) + (rows_n + 1) * gap
    background = bytes((38, 42, 54))
    canvas = [bytearray(background * width) for _ in range(height)]
    for i, (caption, image) in enumerate(shots):
        col, row = i % columns, i // columns
        x0 = gap + col * (tile_w + gap)
        y0 = gap + row * (tile_h + caption_h + gap)
        for dy, line in enumerate(scaled(image, tile_w, tile_h)):
            canvas[y0 + dy][x0 * 3:(x0 + tile_w) * 3] = line
        limit = max(1, tile_w // (6 * scale))
        draw_text(canvas, caption[:limit], x0 + 2, y0 + tile_h + 5, scale, bytes((236, 238, 244)))
    write_png(out, width, canvas)


if __name__ == "__main__":
    main(sys.argv)
