#!/usr/bin/env python3
"""Prints the newest "minimum macOS" that the given 64-bit Mach-O files were built for, as X.Y:
the oldest macOS every one of them runs on."""

import struct
import sys

LC_VERSION_MIN_MACOSX = 0x24
LC_BUILD_VERSION = 0x32


def minimum(path):
    data = open(path, "rb").read()
    if struct.unpack_from("<I", data, 0)[0] != 0xFEEDFACF:
        raise SystemExit("macho-minos.py: %s is not a 64-bit Mach-O file" % path)
    count = struct.unpack_from("<I", data, 16)[0]
    at = 32
    for _ in range(count):
        command, size = struct.unpack_from("<II", data, at)
        if command == LC_BUILD_VERSION:
            return struct.unpack_from("<I", data, at + 12)[0]
        if command == LC_VERSION_MIN_MACOSX:
            return struct.unpack_from("<I", data, at + 8)[0]
        at += size
    raise SystemExit("macho-minos.py: %s names no minimum macOS" % path)


newest = max(minimum(p) for p in sys.argv[1:])
print("%d.%d" % (newest >> 16, (newest >> 8) & 0xFF))
