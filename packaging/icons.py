#!/usr/bin/env python3
"""Writes the Windows .ico and the macOS .icns of the game from its 256-pixel PNG icon.

Both formats may carry a PNG as it is (ICO since Windows Vista, ICNS as the 'ic08' 256-pixel entry since
macOS 10.5), so no image library is needed: the systems scale the one picture for their smaller sizes.
usage: icons.py ICON.png OUT.ico OUT.icns
"""
import os
import struct
import sys


def main() -> int:
    if len(sys.argv) != 4:
        print(__doc__.strip().splitlines()[-1], file=sys.stderr)
        return 2
    png_path, ico_path, icns_path = sys.argv[1:]
    # Only a regular file is read: a folder or a missing file is named, and a device or pipe is never opened
    # (/dev/zero would be read until memory runs out, a pipe without a writer waits for ever).
    if not os.path.isfile(png_path):
        what = "is a folder, not a file" if os.path.isdir(png_path) else "is not a file" if os.path.exists(png_path) else "no such file"
        print(f"{png_path}: {what}", file=sys.stderr)
        return 2
    try:
        with open(png_path, "rb") as f:
            png = f.read(16 * 1024 * 1024 + 1)
    except OSError as e:
        print(f"{png_path}: cannot be read: {e.strerror}", file=sys.stderr)
        return 2
    if png[:8] != b"\x89PNG\r\n\x1a\n" or png[12:16] != b"IHDR":
        print(f"{png_path}: not a PNG file", file=sys.stderr)
        return 2
    width, height = struct.unpack(">II", png[16:24])
    if (width, height) != (256, 256):
        print(f"{png_path}: the icon is {width}x{height}; both formats want it 256x256", file=sys.stderr)
        return 2
    # ICONDIR, one ICONDIRENTRY (0 stands for 256 in its one-byte sizes), then the PNG itself.
    ico = struct.pack("<HHH", 0, 1, 1) + struct.pack("<BBBBHHII", 0, 0, 0, 0, 1, 32, len(png), 6 + 16) + png
    entry = b"ic08" + struct.pack(">I", 8 + len(png)) + png
    for path, data in ((ico_path, ico), (icns_path, b"icns" + struct.pack(">I", 8 + len(entry)) + entry)):
        try:
            with open(path, "wb") as f:
                f.write(data)
        except OSError as e:
            print(f"{path}: cannot be written: {e.strerror}", file=sys.stderr)
            return 2
    return 0


if __name__ == "__main__":
    sys.exit(main())
