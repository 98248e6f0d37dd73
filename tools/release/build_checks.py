#!/usr/bin/env python3
"""Checks of the release builds that need to look inside files; each prints what it found and
exits 1 with the reason when the check fails.

  build_checks.py drawn PNG             the screenshot shows a picture: at least 16 colours
  build_checks.py windows EXE ICON.png VERSION PRODUCT
                                   the Windows executable carries the icon and its version information
  build_checks.py macos APP ARCH VERSION
                                   the bundle's Info.plist keys, and every Mach-O file in it built for
                                   ARCH (arm64, x86_64), and signed when ARCH is arm64, as macOS requires
"""
import plistlib
import struct
import sys
import zlib
from pathlib import Path


def fail(message: str) -> None:
    sys.exit(message)


def png_pixels(path: Path):
    """Rows of bytes of an 8-bit RGB or RGBA PNG, unfiltered, and the bytes a pixel."""
    data = path.read_bytes()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        fail(f"{path}: not a PNG file")
    pos, idat, width = 8, b"", 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                fail(f"{path}: only 8-bit RGB or RGBA PNG files without interlacing are read here")
            bpp = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw = zlib.decompress(idat)
    stride = width * bpp
    rows, previous = [], bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        kind, row = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        for i in range(stride):
            a = row[i - bpp] if i >= bpp else 0
            b = previous[i]
            c = previous[i - bpp] if i >= bpp else 0
            if kind == 1:
                row[i] = (row[i] + a) & 0xFF
            elif kind == 2:
                row[i] = (row[i] + b) & 0xFF
            elif kind == 3:
                row[i] = (row[i] + (a + b) // 2) & 0xFF
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                row[i] = (row[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 0xFF
        rows.append(bytes(row))
        previous = row
    return rows, bpp


def drawn(name: str) -> None:
    path = Path(name)
    rows, bpp = png_pixels(path)
    colours = set()
    for row in rows[::8]:
        for x in range(0, len(row), bpp * 8):
            colours.add(row[x:x + 3])
    if len(colours) < 16:
        fail(f"{path}: the screenshot is blank ({len(colours)} colours)")
    print(f"{path.name}: {len(rows[0]) // bpp}x{len(rows)}, {len(colours)} colours in a sample of its pixels")


def windows(exe_name: str, icon_name: str, version: str, product: str) -> None:
    exe, icon = Path(exe_name), Path(icon_name)
    data = exe.read_bytes()
    if data[:2] != b"MZ":
        fail(f"{exe}: not a Windows executable")
    # The icon's image is stored as it is in the executable's resources.
    if icon.read_bytes() not in data:
        fail(f"{exe}: the icon {icon.name} is not among its resources")
    # The version resource holds its strings as UTF-16 key, padding, value.
    def has(key: str, value: str) -> bool:
        k, v = key.encode("utf-16-le"), value.encode("utf-16-le")
        at = data.find(k + b"\0\0")
        while at >= 0:
            if v in data[at:at + len(k) + 8 + len(v)]:
                return True
            at = data.find(k + b"\0\0", at + 1)
        return False
    for key, value in (("ProductName", product), ("ProductVersion", version), ("FileDescription", product)):
        if not has(key, value):
            fail(f"{exe}: the version information has no {key} {value}")
    print(f"{exe.name}: the icon and the version information ({product} {version})")


def macho_files(root: Path):
    for path in sorted(root.rglob("*")):
        if path.is_file() and not path.is_symlink():
            head = path.read_bytes()[:4]
            if head in (b"\xcf\xfa\xed\xfe", b"\xca\xfe\xba\xbe"):
                yield path


CPU = {"arm64": 0x0100000C, "x86_64": 0x01000007}
LC_CODE_SIGNATURE = 0x1D


def slices(data: bytes):
    """(cputype, bytes) of each architecture of a thin or universal Mach-O file."""
    if data[:4] == b"\xca\xfe\xba\xbe":
        count = struct.unpack(">I", data[4:8])[0]
        for i in range(count):
            cpu, _, offset, size, _ = struct.unpack(">iiIII", data[8 + 20 * i:28 + 20 * i])
            yield cpu, data[offset:offset + size]
    else:
        yield struct.unpack("<i", data[4:8])[0], data


def signed(data: bytes) -> bool:
    ncmds = struct.unpack("<I", data[16:20])[0]
    pos = 32
    for _ in range(ncmds):
        cmd, size = struct.unpack("<II", data[pos:pos + 8])
        if cmd == LC_CODE_SIGNATURE:
            return True
        pos += size
    return False


def macos(app_name: str, arch: str, version: str) -> None:
    app = Path(app_name)
    contents = app / "Contents"
    plist_path = contents / "Info.plist"
    if not plist_path.is_file():
        fail(f"{app}: no Contents/Info.plist")
    with plist_path.open("rb") as f:
        plist = plistlib.load(f)
    required = ["CFBundleExecutable", "CFBundleIdentifier", "CFBundleName", "CFBundleDisplayName",
                "CFBundlePackageType", "CFBundleShortVersionString", "CFBundleVersion",
                "CFBundleIconFile", "CFBundleInfoDictionaryVersion", "LSMinimumSystemVersion",
                "NSHighResolutionCapable"]
    missing = [k for k in required if k not in plist]
    if missing:
        fail(f"{plist_path}: missing {', '.join(missing)}")
    if plist["CFBundlePackageType"] != "APPL" or plist["CFBundleShortVersionString"] != version:
        fail(f"{plist_path}: CFBundlePackageType {plist['CFBundlePackageType']}, version {plist['CFBundleShortVersionString']}")
    executable = contents / "MacOS" / plist["CFBundleExecutable"]
    if not executable.is_file() or not executable.stat().st_mode & 0o111:
        fail(f"{app}: CFBundleExecutable {plist['CFBundleExecutable']} is not an executable file in Contents/MacOS")
    icon = contents / "Resources" / plist["CFBundleIconFile"]
    if not icon.is_file() and not icon.with_suffix(".icns").is_file():
        fail(f"{app}: CFBundleIconFile {plist['CFBundleIconFile']} is not in Contents/Resources")
    if icon.with_suffix(".icns").read_bytes()[:4] != b"icns":
        fail(f"{app}: {icon.name} is not an icns file")
    count = 0
    for path in macho_files(app):
        archs = dict(slices(path.read_bytes()))
        if CPU[arch] not in archs:
            fail(f"{path}: not built for {arch}")
        # macOS loads no unsigned arm64 code at all (an ad-hoc signature will do); x86_64 code
        # may be unsigned.
        if arch == "arm64" and not signed(archs[CPU[arch]]):
            fail(f"{path}: its {arch} code is not signed; macOS will not load it")
        count += 1
    signatures = ", all signed" if arch == "arm64" else ""
    print(f"{app.name}: Info.plist with {len(plist)} keys, {count} Mach-O files for {arch}{signatures}")


def main() -> None:
    args = sys.argv[1:]
    commands = {"drawn": (drawn, 1), "windows": (windows, 4), "macos": (macos, 3)}
    if not args or args[0] not in commands or len(args) != commands[args[0]][1] + 1:
        fail(__doc__.strip())
    commands[args[0]][0](*args[1:])


if __name__ == "__main__":
    main()
