#!/usr/bin/env python3
"""Makes the Windows and macOS icon files from the game's 256x256 PNG icon.

Usage: icons.py ICON.png OUT_DIR   writes OUT_DIR/drawbreak.ico and OUT_DIR/drawbreak.icns

Both formats hold the PNG as it is: an .ico entry may be PNG-compressed (Windows scales it for
the smaller sizes), and the .icns type 'ic08' is a 256x256 PNG. The output depends only on the
PNG, so two runs give the same bytes.
"""
import struct
import sys
from pathlib import Path

SIZE = 256


def read_png(path: Path) -> bytes:
    data = path.read_bytes()
    if data[:8] != b"\x89PNG\r\n\x1a\n" or data[12:16] != b"IHDR":
        sys.exit(f"{path}: not a PNG file; export the icon as PNG")
    width, height = struct.unpack(">II", data[16:24])
    if (width, height) != (SIZE, SIZE):
        sys.exit(f"{path}: the icon is {width}x{height}; it must be {SIZE}x{SIZE}")
    return data


def ico(png: bytes) -> bytes:
    # ICONDIR (reserved, type 1 = icon, one image), then one ICONDIRENTRY: width and height 0
    # mean 256, no palette, one plane, 32 bits a pixel, the image's size and its offset.
    header = struct.pack("<HHH", 0, 1, 1)
    entry = struct.pack("<BBBBHHII", 0, 0, 0, 0, 1, 32, len(png), 6 + 16)
    return header + entry + png


def icns(png: bytes) -> bytes:
    # The file is a big-endian 'icns' block holding typed blocks, each length counting its header.
    block = b"ic08" + struct.pack(">I", 8 + len(png)) + png
    return b"icns" + struct.pack(">I", 8 + len(block)) + block


def main() -> None:
    if len(sys.argv) != 3:
        sys.exit(__doc__.strip().splitlines()[2])
    png = read_png(Path(sys.argv[1]))
    out = Path(sys.argv[2])
    out.mkdir(parents=True, exist_ok=True)
    (out / "drawbreak.ico").write_bytes(ico(png))
    (out / "drawbreak.icns").write_bytes(icns(png))


if __name__ == "__main__":
    main()
