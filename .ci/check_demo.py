#!/usr/bin/env python3
"""After a demo run from a fresh data folder: a flight was finished (the stored totalFlights is above 0)
and the screenshot shows a picture.

usage: check_demo.py PREFS_JSON SCREENSHOT_PNG
"""
import json
import struct
import sys
import zlib


def stored_flights(path):
    with open(path, encoding="utf-8") as f:
        values = json.load(f)["values"]
    return int(values.get("totalFlights", {}).get("int", 0))


def png_pixels(path):
    """Decodes an 8-bit RGB or RGBA PNG into rows of bytes (enough for the game's own screenshots)."""
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, header = 8, bytearray(), None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    width, height, depth, colour, _, _, interlace = header
    if depth != 8 or colour not in (2, 6) or interlace:
        raise ValueError(f"unexpected PNG layout (depth {depth}, colour type {colour}, interlace {interlace})")
    bpp = 3 if colour == 2 else 4
    raw = zlib.decompress(bytes(idat))
    stride = width * bpp
    rows, prev = [], bytearray(stride)
    for y in range(height):
        kind = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b = prev[x]
            c = prev[x - bpp] if x >= bpp else 0
            if kind == 1:
                line[x] = (line[x] + a) & 255
            elif kind == 2:
                line[x] = (line[x] + b) & 255
            elif kind == 3:
                line[x] = (line[x] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        prev = line
    return width, height, bpp, rows


def main():
    prefs, shot = sys.argv[1], sys.argv[2]
    flights = stored_flights(prefs)
    if flights <= 0:
        print("ci: the demo finished no flight (totalFlights is 0)", file=sys.stderr)
        return 1
    width, height, bpp, rows = png_pixels(shot)
    colours = set()
    for y in range(0, height, 4):
        row = rows[y]
        for x in range(0, width, 4):
            colours.add(row[x * bpp:x * bpp + 3])
    if len(colours) < 16:
        print(f"ci: the demo's screenshot looks blank ({width}x{height}, {len(colours)} colours)", file=sys.stderr)
        return 1
    print(f"ci: demo finished {flights} flight(s); screenshot {width}x{height} with {len(colours)} colours")
    return 0


if __name__ == "__main__":
    sys.exit(main())
