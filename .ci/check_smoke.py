#!/usr/bin/env python3
"""Checks the smoke run's output: every screenshot exists and shows a picture, and the saved progress is right."""
import sqlite3
import struct
import sys
import zlib
from pathlib import Path


def png_pixels(path):
    """Decodes an 8-bit RGB/RGBA PNG with the standard library; returns (width, height, channels, rows)."""
    data = path.read_bytes()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, width = 8, b"", None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, color = struct.unpack(">IIBB", body[:10])
            if depth != 8 or color not in (2, 6):
                raise ValueError(f"unsupported PNG (depth {depth}, colour type {color})")
            channels = 3 if color == 2 else 4
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev, i = [], bytearray(stride), 0
    for _ in range(height):
        f, line = raw[i], bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - channels] if x >= channels else 0
            b = prev[x]
            c = prev[x - channels] if x >= channels else 0
            if f == 1:
                line[x] = (line[x] + a) & 255
            elif f == 2:
                line[x] = (line[x] + b) & 255
            elif f == 3:
                line[x] = (line[x] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        prev = line
    return width, height, channels, rows


def distinct_colours(path, step=4):
    width, height, channels, rows = png_pixels(path)
    return width, height, count_colours(rows, channels, 0, 0, width, height, step)


def count_colours(rows, channels, x0, y0, x1, y1, step=4):
    seen = set()
    for y in range(y0, y1, step):
        row = rows[y]
        for x in range(x0, x1, step):
            seen.add(row[x * channels:x * channels + 3])
    return len(seen)


def flat_quarters(path):
    """The quarters of a picture that hold one flat colour: a view drawn into part of the window leaves some."""
    width, height, channels, rows = png_pixels(path)
    hw, hh = width // 2, height // 2
    quarters = {"top left": (0, 0), "top right": (hw, 0), "bottom left": (0, hh), "bottom right": (hw, hh)}
    return [name for name, (x, y) in quarters.items() if count_colours(rows, channels, x, y, x + hw, y + hh) < 8]


def main():
    shots, prefs = Path(sys.argv[1]), Path(sys.argv[2])
    failures = []
    for name in ("agreement.png", "menu.png", "city.png"):
        p = shots / name
        if not p.exists():
            failures.append(f"{name}: missing")
            continue
        try:
            w, h, colours = distinct_colours(p)
        except Exception as e:  # a broken file is a failure, not a crash of the check
            failures.append(f"{name}: unreadable ({e})")
            continue
        print(f"{name}: {w}x{h}, {colours} distinct colours")
        if colours < 8:
            failures.append(f"{name}: a single flat colour ({colours} colours)")
        elif name == "city.png" and (flat := flat_quarters(p)):
            failures.append(f"{name}: the view does not fill the window (flat {', '.join(flat)})")
    if not prefs.exists():
        failures.append("prefs.db: missing")
    else:
        with sqlite3.connect(prefs) as db:
            stored = dict(db.execute("SELECT key, value FROM prefs"))
        print("prefs:", stored)
        for key in ("privacy", "FirstRun", "audio"):
            if stored.get(key) != 1:
                failures.append(f"prefs.db: {key} is {stored.get(key)!r}, expected 1")
    for f in failures:
        print("FAIL:", f)
    sys.exit(1 if failures else 0)


if __name__ == "__main__":
    main()
