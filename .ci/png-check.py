#!/usr/bin/env python3
"""Checks that a PNG is a real picture: decodes it with zlib alone (no imaging package) and
fails when it has too few distinct colours or one colour covers nearly all of it."""
import argparse
import struct
import sys
import zlib
from collections import Counter

CHANNELS = {0: 1, 2: 3, 3: 1, 4: 2, 6: 4}


def decode(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, header, palette = 8, [], None, None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"PLTE":
            palette = body
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
    if header is None:
        raise ValueError("no IHDR chunk")
    width, height, depth, colour, _, _, interlace = header
    if depth != 8 or interlace != 0 or colour not in CHANNELS:
        raise ValueError(f"unsupported PNG layout (depth {depth}, colour type {colour}, interlace {interlace})")
    bpp = CHANNELS[colour]
    stride = width * bpp
    raw = zlib.decompress(b"".join(idat))
    if len(raw) != height * (stride + 1):
        raise ValueError("pixel data has the wrong length")
    rows, prev = [], bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        filt, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        if filt == 1:
            for i in range(bpp, stride):
                line[i] = (line[i] + line[i - bpp]) & 0xFF
        elif filt == 2:
            line = bytearray((a + b) & 0xFF for a, b in zip(line, prev))
        elif filt == 3:
            for i in range(stride):
                left = line[i - bpp] if i >= bpp else 0
                line[i] = (line[i] + ((left + prev[i]) >> 1)) & 0xFF
        elif filt == 4:
            for i in range(stride):
                a = line[i - bpp] if i >= bpp else 0
                b = prev[i]
                c = prev[i - bpp] if i >= bpp else 0
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 0xFF
        elif filt != 0:
            raise ValueError(f"bad filter {filt} on row {y}")
        rows.append(bytes(line))
        prev = line
    return width, height, bpp, colour, palette, rows


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("png")
    ap.add_argument("--min-colours", type=int, default=8)
    ap.add_argument("--max-share", type=float, default=0.95)
    args = ap.parse_args()
    try:
        width, height, bpp, colour, palette, rows = decode(args.png)
    except (OSError, ValueError, zlib.error) as e:
        print(f"screenshot check FAILED: {args.png}: {e}")
        return 1
    counts = Counter()
    for row in rows:
        # Colour only: alpha from a GL read-back says nothing about the picture.
        step = bpp
        take = 3 if bpp >= 3 else 1
        for i in range(0, len(row), step):
            counts[row[i:i + take]] += 1
    total = width * height
    top, top_count = counts.most_common(1)[0]
    share = top_count / total
    shown = tuple(top) if colour != 3 else tuple(palette[top[0] * 3:top[0] * 3 + 3])
    print(f"screenshot {args.png}: {width}x{height}, {len(counts)} distinct colours "
          f"(need {args.min_colours}), commonest {shown} covers {share:.1%} (limit {args.max_share:.0%})")
    ok = len(counts) >= args.min_colours and share <= args.max_share and total > 0
    print("screenshot check " + ("passed" if ok else "FAILED"))
    return 0 if ok else 1


if __name__ == "__main__":
    sys.exit(main())
