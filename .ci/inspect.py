#!/usr/bin/env python3
"""Reads the files a release package holds, for the package check: a Windows executable's
header and resources, a PNG's pixels, an icon file's sizes. Every finding that is wrong ends
the run with one line saying what and a non-zero exit code."""

import struct
import sys
import zlib


def fail(message):
    print("package-check: FAIL: " + message, file=sys.stderr)
    sys.exit(1)


# --- Windows executables -------------------------------------------------------------------

RT_ICON, RT_GROUP_ICON, RT_VERSION, RT_MANIFEST = 3, 14, 16, 24


def pe_sections(data):
    if data[:2] != b"MZ":
        fail("not a Windows executable (no MZ header)")
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        fail("not a Windows executable (no PE signature)")
    machine, nsections, _, _, _, optsize, _ = struct.unpack_from("<HHIIIHH", data, pe + 4)
    opt = pe + 24
    magic = struct.unpack_from("<H", data, opt)[0]
    subsystem = struct.unpack_from("<H", data, opt + 68)[0]
    dirs = opt + (112 if magic == 0x20B else 96)
    res_rva, res_size = struct.unpack_from("<II", data, dirs + 2 * 8)
    sections = []
    table = opt + optsize
    for i in range(nsections):
        name, vsize, rva, rawsize, rawptr = struct.unpack_from("<8sIIII", data, table + 40 * i)
        sections.append((rva, max(vsize, rawsize), rawptr))
    return machine, subsystem, res_rva, res_size, sections


def rva_to_offset(sections, rva):
    for start, size, raw in sections:
        if start <= rva < start + size:
            return raw + rva - start
    fail("resource address 0x%x lies in no section" % rva)


def pe_resources(data, sections, res_rva):
    """Returns {type: [(name, bytes)]} for the resource tree's first two levels (any language)."""
    base = rva_to_offset(sections, res_rva)

    def entries(offset):
        named, ids = struct.unpack_from("<HH", data, base + offset + 12)
        for i in range(named + ids):
            ident, target = struct.unpack_from("<II", data, base + offset + 16 + 8 * i)
            yield ident, target

    found = {}
    for rtype, t in entries(0):
        if not t & 0x80000000:
            continue
        for name, n in entries(t & 0x7FFFFFFF):
            leaf = n
            while leaf & 0x80000000:
                leaf = next(entries(leaf & 0x7FFFFFFF))[1]
            data_rva, size = struct.unpack_from("<II", data, base + leaf)
            off = rva_to_offset(sections, data_rva)
            found.setdefault(rtype, []).append((name, data[off:off + size]))
    return found


def version_strings(blob):
    """The StringFileInfo values of a VS_VERSIONINFO resource, as a dict."""
    text = blob.decode("utf-16-le", errors="replace")
    values = {}
    for key in ("ProductVersion", "FileVersion", "ProductName", "FileDescription", "OriginalFilename", "InternalName"):
        at = text.find(key + "\0")
        if at >= 0:
            rest = text[at + len(key) + 1:].lstrip("\0")
            values[key] = rest.split("\0", 1)[0]
    return values


def check_windows_exe(path, version):
    data = open(path, "rb").read()
    machine, subsystem, res_rva, res_size, sections = pe_sections(data)
    if machine != 0x8664:
        fail("%s is not an x64 executable (machine 0x%x)" % (path, machine))
    if subsystem != 2:
        fail("%s opens a console window: its subsystem is %d, not 2 (Windows GUI)" % (path, subsystem))
    if res_size == 0:
        fail("%s has no resources: no icon, no version" % path)
    res = pe_resources(data, sections, res_rva)
    groups = res.get(RT_GROUP_ICON, [])
    icons = res.get(RT_ICON, [])
    if not groups or not icons:
        fail("%s carries no icon resource" % path)
    group = groups[0][1]
    count = struct.unpack_from("<H", group, 4)[0]
    sizes = sorted((group[6 + 14 * i] or 256) for i in range(count))
    if 256 not in sizes or 16 not in sizes or len(icons) < count:
        fail("%s has an icon of sizes %s; 16 to 256 expected" % (path, sizes))
    versions = res.get(RT_VERSION, [])
    if not versions:
        fail("%s carries no version resource" % path)
    strings = version_strings(versions[0][1])
    if not strings.get("ProductVersion", "").startswith(version):
        fail("%s says product version %r, not %s" % (path, strings.get("ProductVersion"), version))
    if strings.get("OriginalFilename") != "Unbroken.exe":
        fail("%s names itself %r in its version resource, not 'Unbroken.exe'" % (path, strings.get("OriginalFilename")))
    manifests = res.get(RT_MANIFEST, [])
    if not manifests:
        fail("%s carries no application manifest" % path)
    manifest = manifests[0][1].decode("utf-8", errors="replace")
    if "PerMonitorV2" not in manifest or "MyApplication.app" in manifest or "org.unbroken.Unbroken" not in manifest:
        fail("%s carries the default manifest, not the game's own (per-monitor DPI aware)" % path)
    print("windows executable: GUI subsystem, icon sizes %s, version %s, product %r, file %s, per-monitor DPI manifest"
          % (sizes, strings.get("ProductVersion"), strings.get("ProductName"), strings.get("OriginalFilename")))


# --- Pictures ------------------------------------------------------------------------------

def read_png(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        fail(path + " is not a PNG file")
    pos, idat = 8, b""
    width = height = channels = 0
    while pos < len(data):
        length, kind = struct.unpack_from(">I4s", data, pos)
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or interlace != 0 or colour not in (2, 6):
                fail("%s: only 8-bit RGB or RGBA without interlace is read here" % path)
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev, at = [], bytearray(stride), 0
    for _ in range(height):
        kind = raw[at]
        line = bytearray(raw[at + 1:at + 1 + stride])
        at += 1 + stride
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if kind == 1:
                line[i] = (line[i] + a) & 255
            elif kind == 2:
                line[i] = (line[i] + b) & 255
            elif kind == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, channels, rows


def check_icon_png(path, size):
    width, height, channels, rows = read_png(path)
    if (width, height) != (size, size) or channels != 4:
        fail("%s is %dx%d with %d channels, not %dx%d RGBA" % (path, width, height, channels, size, size))
    corner = rows[0][3]
    middle = rows[size // 2][(size // 2) * 4 + 3]
    if corner != 0 or middle != 255:
        fail("%s: the corner should be clear and the middle solid (alpha %d and %d)" % (path, corner, middle))


def check_board_screenshot(path, min_width, min_height):
    """A screenshot that shows the first board: mostly the run's dark background, with a clear
    share of the board's own block colours near the middle, not one flat or black picture."""
    width, height, channels, rows = read_png(path)
    if width < min_width or height < min_height:
        fail("%s is %dx%d, smaller than the %dx%d window" % (path, width, height, min_width, min_height))
    colours = {}
    bright = 0
    step = 4
    samples = 0
    for y in range(0, height, step):
        row = rows[y]
        for x in range(0, width, step):
            px = bytes(row[x * channels:x * channels + 3])
            colours[px] = colours.get(px, 0) + 1
            if sum(px) > 300:
                bright += 1
            samples += 1
    commonest, count = max(colours.items(), key=lambda kv: kv[1])
    if count == samples:
        fail("%s is one flat colour %s: the board was not drawn" % (path, commonest.hex()))
    # The blocks are in the run's colour: lighter than the background and clearly coloured,
    # unlike the white icons of the buttons; together they sit around the middle.
    base = sum(commonest)
    lit, sx, sy = 0, 0, 0
    for y in range(0, height, step):
        row = rows[y]
        for x in range(0, width, step):
            px = row[x * channels:x * channels + 3]
            if sum(px) > base + 90 and max(px) - min(px) > 30:
                lit += 1
                sx += x
                sy += y
    if lit < samples * 3 // 1000:
        fail("%s: only %d of %d samples have a block's colour; no board is shown" % (path, lit, samples))
    cx, cy = sx / lit, sy / lit
    if not (width / 3 < cx < 2 * width / 3 and height / 3 < cy < 2 * height / 3):
        fail("%s: the block-coloured pixels centre on (%d, %d), not around the middle" % (path, cx, cy))
    print("screenshot %dx%d: background %s, %.1f%% block-coloured around (%d, %d), %d colours"
          % (width, height, commonest.hex(), 100.0 * lit / samples, cx, cy, len(colours)))


def check_ico(path, sizes):
    data = open(path, "rb").read()
    reserved, kind, count = struct.unpack_from("<HHH", data, 0)
    if reserved != 0 or kind != 1:
        fail(path + " is not an icon file")
    found = []
    for i in range(count):
        w, h, _, _, planes, bits, size, offset = struct.unpack_from("<BBBBHHII", data, 6 + 16 * i)
        if offset + size > len(data):
            fail("%s: image %d runs past the end of the file" % (path, i))
        body = data[offset:offset + size]
        side = w or 256
        if body[:8] == b"\x89PNG\r\n\x1a\n":
            pw, ph = struct.unpack_from(">II", body, 16)
        else:
            hs, pw, ph2 = struct.unpack_from("<Iii", body, 0)
            ph = ph2 // 2
            if hs != 40 or size != 40 + side * side * 4 + ((side + 31) // 32 * 4) * side:
                fail("%s: the %d pixel bitmap has a wrong header or length" % (path, side))
        if (pw, ph) != (side, side) or bits != 32:
            fail("%s: entry %d says %d pixels but holds %dx%d" % (path, i, side, pw, ph))
        found.append(side)
    if sorted(found) != sorted(sizes):
        fail("%s holds sizes %s, not %s" % (path, sorted(found), sorted(sizes)))


def check_icns(path):
    data = open(path, "rb").read()
    if data[:4] != b"icns" or struct.unpack_from(">I", data, 4)[0] != len(data):
        fail(path + " is not an icns file (or its length is wrong)")
    pos, kinds = 8, []
    while pos < len(data):
        kind, length = struct.unpack_from(">4sI", data, pos)
        if length < 8 or pos + length > len(data):
            fail("%s: entry %r has a wrong length" % (path, kind))
        if data[pos + 8:pos + 16] != b"\x89PNG\r\n\x1a\n":
            fail("%s: entry %r is not a PNG" % (path, kind))
        kinds.append(kind.decode())
        pos += length
    for needed in ("ic07", "ic08", "ic09", "ic10"):
        if needed not in kinds:
            fail("%s lacks the %s entry (it has %s)" % (path, needed, kinds))


# --- Archives ------------------------------------------------------------------------------

def zip_listing(path):
    import zipfile
    try:
        z = zipfile.ZipFile(path)
    except (OSError, zipfile.BadZipFile) as e:
        fail("%s is not a readable zip: %s" % (path, e))
    bad = z.testzip()
    if bad:
        fail("%s: %s is damaged" % (path, bad))
    return z, {i.filename.rstrip("/"): i for i in z.infolist()}


def expect_files(path, names, wanted):
    files = {n for n, i in names.items() if not i.is_dir()}
    if files != set(wanted):
        fail("%s holds %s; expected exactly %s" % (path, sorted(files), sorted(wanted)))


# The art painted at package time, shipped so a first start need not paint it.
ART = ("art/atlas.bin",)


def check_windows_zip(path, version, work):
    import os
    z, names = zip_listing(path)
    expect_files(path, names, ["Unbroken/" + f for f in (
        "Unbroken.exe", "raylib.dll", "README.txt", "LICENSE", "THIRD-PARTY-NOTICES.txt",
        "fonts/DejaVuSans.ttf", "fonts/DejaVuSans-LICENSE.txt") + ART])
    exe = z.extract("Unbroken/Unbroken.exe", work)
    check_windows_exe(exe, version)
    dll = z.read("Unbroken/raylib.dll")
    machine = struct.unpack_from("<H", dll, struct.unpack_from("<I", dll, 0x3C)[0] + 4)[0]
    if machine != 0x8664:
        fail("%s: raylib.dll is not the x64 library" % path)
    readme = z.read("Unbroken/README.txt").decode("utf-8")
    if version not in readme or "\r\n" not in readme:
        fail("%s: README.txt does not name %s or lacks Windows line ends" % (path, version))
    print("%s: %s" % (os.path.basename(path), ", ".join(sorted(n for n in names if not names[n].is_dir()))))


MACHO_CPU = {"osx-arm64": 0x0100000C, "osx-x64": 0x01000007}


def macho(data, what):
    if struct.unpack_from("<I", data, 0)[0] != 0xFEEDFACF:
        fail(what + " is not a 64-bit Mach-O file")
    cpu, _, kind, count = struct.unpack_from("<iiII", data, 4)
    commands, at = {}, 32
    for _ in range(count):
        command, size = struct.unpack_from("<II", data, at)
        commands.setdefault(command, at)
        at += size
    minos = None
    if 0x32 in commands:
        minos = struct.unpack_from("<I", data, commands[0x32] + 12)[0]
    return cpu, kind, 0x1D in commands, minos


def check_macos_zip(path, rid, version):
    import os
    import plistlib
    z, names = zip_listing(path)
    app = "Unbroken.app/Contents/"
    expect_files(path, names, [app + f for f in (
        "Info.plist", "PkgInfo", "MacOS/Unbroken", "MacOS/libraylib.dylib", "Resources/unbroken.icns",
        "Resources/LICENSE", "Resources/THIRD-PARTY-NOTICES.txt",
        "Resources/fonts/DejaVuSans.ttf", "Resources/fonts/DejaVuSans-LICENSE.txt") + tuple("Resources/" + a for a in ART)])
    for exe in ("MacOS/Unbroken", "MacOS/libraylib.dylib"):
        mode = names[app + exe].external_attr >> 16
        if not mode & 0o100:
            fail("%s: %s is not executable in the archive (mode %o)" % (path, exe, mode))
    plist = plistlib.loads(z.read(app + "Info.plist"))
    wanted = {
        "CFBundleExecutable": "Unbroken", "CFBundleName": "Unbroken", "CFBundlePackageType": "APPL",
        "CFBundleShortVersionString": version, "CFBundleVersion": version,
        "CFBundleIconFile": "unbroken.icns", "NSHighResolutionCapable": True,
    }
    for key, value in wanted.items():
        if plist.get(key) != value:
            fail("%s: Info.plist has %s = %r, not %r" % (path, key, plist.get(key), value))
    ident = plist.get("CFBundleIdentifier", "")
    if ident.count(".") < 2 or "@" in ident:
        fail("%s: Info.plist has no reverse-DNS bundle id (%r)" % (path, ident))
    cpu, kind, signed, _ = macho(z.read(app + "MacOS/Unbroken"), "the executable")
    if cpu != MACHO_CPU[rid] or kind != 2:
        fail("%s: the executable is not a %s program (cpu 0x%x, type %d)" % (path, rid, cpu, kind))
    if not signed:
        fail("%s: the executable carries no code signature; macOS on Apple silicon will not start it" % path)
    cpu, kind, _, lib_minos = macho(z.read(app + "MacOS/libraylib.dylib"), "libraylib.dylib")
    if cpu != MACHO_CPU[rid] or kind != 6:
        fail("%s: libraylib.dylib is not a %s library" % (path, rid))
    declared = [int(p) for p in str(plist.get("LSMinimumSystemVersion", "0")).split(".")] + [0, 0]
    if (declared[0] << 16 | declared[1] << 8) < lib_minos:
        fail("%s: Info.plist promises macOS %s but raylib's library needs %d.%d"
             % (path, plist.get("LSMinimumSystemVersion"), lib_minos >> 16, (lib_minos >> 8) & 255))
    if z.read(app + "PkgInfo") != b"APPL????":
        fail("%s: PkgInfo is not APPL????" % path)
    icns = os.path.join(os.environ.get("TMPDIR", "/tmp"), "unbroken-check-%d.icns" % os.getpid())
    with open(icns, "wb") as f:
        f.write(z.read(app + "Resources/unbroken.icns"))
    try:
        check_icns(icns)
    finally:
        os.remove(icns)
    print("%s: bundle %s %s, macOS %s or later, signed %s executable"
          % (os.path.basename(path), ident, version, plist["LSMinimumSystemVersion"], rid))


def main(argv):
    command = argv[1]
    if command == "windows-exe":
        check_windows_exe(argv[2], argv[3])
    elif command == "icon-png":
        check_icon_png(argv[2], int(argv[3]))
    elif command == "board-screenshot":
        check_board_screenshot(argv[2], int(argv[3]), int(argv[4]))
    elif command == "ico":
        check_ico(argv[2], [int(s) for s in argv[3].split(",")])
    elif command == "icns":
        check_icns(argv[2])
    elif command == "windows-zip":
        check_windows_zip(argv[2], argv[3], argv[4])
    elif command == "macos-zip":
        check_macos_zip(argv[2], argv[3], argv[4])
    else:
        fail("unknown check " + command)


if __name__ == "__main__":
    main(sys.argv)
