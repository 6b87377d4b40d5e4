#!/usr/bin/env python3
"""Draws the stage pictures and the Night sky from the text art below (run from this folder).

Each letter of the art is a pixel in the palette's colour, '.' a transparent pixel. The top line of
the art is the picture's top row: the end of the field nearest the player.
"""
import struct, zlib

PALETTE = {
    'r': (224, 82, 70), 'o': (240, 150, 60), 'y': (245, 205, 70), 'g': (110, 190, 90),
    'b': (70, 140, 230), 'c': (90, 210, 220), 'p': (170, 110, 220), 'w': (235, 235, 240),
    'k': (60, 60, 80), 'm': (230, 100, 170),
}

ART = {
    # a wedge of offset rows, two picture columns apart: with --spacing-x 0.28 each row stands
    # between the gaps of the one before it
    'wedge': """
......y......
.....o.o.....
....y.o.y....
...o.y.y.o...
..y.o.y.o.y..
.r.o.y.y.o.r.
r.r.o.o.o.r.r
""",
    'wide-wedge': """
.......b.......
......c.c......
.....b.w.b.....
....c.b.b.c....
...b.c.w.c.b...
..c.b.c.c.b.c..
.b.c.b.w.b.c.b.
c.b.c.b.b.c.b.c
""",
    # a one-pixel line from the bottom-left corner: with --path every domino faces the one it was
    # reached from, so knocked over at its top end (in front of the ball) the line falls back to the corner
    # a line from the bottom-left corner up the diagonal, then straight on towards the player: a line in
    # a picture turns by at most 45 degrees at a pixel (a square corner is far too tight for a chain)
    'slant': """
.........o
.........o
.........o
.........o
.........o
.........o
.........o
........o.
.......o..
......o...
.....o....
....o.....
...o......
..o.......
.o........
o.........
""",    # dominoes round a bomb in the middle, clear of its trigger: only the blast knocks them over
    'ring': """
rrr
r.r
rrr
""",
}


def write_png(path, width, height, pixel):
    """pixel(x, y) gives (r, g, b, a) for column x and row y, row 0 at the top."""
    raw = b''.join(b'\x00' + bytes(v for x in range(width) for v in pixel(x, y)) for y in range(height))

    def chunk(kind, data):
        return struct.pack('>I', len(data)) + kind + data + struct.pack('>I', zlib.crc32(kind + data) & 0xffffffff)

    header = struct.pack('>IIBBBBB', width, height, 8, 6, 0, 0, 0)
    with open(path, 'wb') as f:
        f.write(b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', header) + chunk(b'IDAT', zlib.compress(raw, 9)) + chunk(b'IEND', b''))


def draw_art(name, art):
    rows = art.strip('\n').split('\n')
    width = len(rows[0])
    assert all(len(r) == width for r in rows), name

    def pixel(x, y):
        ch = rows[y][x]
        return (0, 0, 0, 0) if ch == '.' else PALETTE[ch] + (255,)

    write_png(f'{name}.png', width, len(rows), pixel)


def night_sky(path):
    """A portrait night sky: deep blue at the top, a violet glow over the horizon, a few stars."""
    width, height = 288, 512
    top, glow = (12, 16, 48), (120, 70, 140)
    stars = {(37 * i * i + 11 * i) % width + ((53 * i) % height) * width for i in range(1, 90)}

    def pixel(x, y):
        t = (y / (height - 1)) ** 1.6
        r, g, b = (round(top[k] + (glow[k] - top[k]) * t) for k in range(3))
        if y < height * 0.6 and x + y * width in stars:
            r, g, b = 235, 235, 250
        return (r, g, b, 255)

    write_png(path, width, height, pixel)


if __name__ == '__main__':
    for name, art in ART.items():
        draw_art(name, art)
    night_sky('../../textures/sky-night.png')
