#!/usr/bin/env python3
"""Gives a Windows executable's version resource the file names of the shipped game:
    version-names.py EXE ORIGINAL_FILENAME INTERNAL_NAME
The .NET build names the managed library it was made from (Unbroken.Desktop.dll) there, which
Windows shows in the file's properties and which installers and crash reports quote. The
resource is rebuilt with the new names in place of the old ones and written over them, padded,
which is always possible when the new names are no longer than the old; the file changes
nowhere else but in the resource's recorded size."""

import struct
import sys

RT_VERSION = 16


def fail(message):
    raise SystemExit("version-names.py: " + message)


def sections_of(data):
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[:2] != b"MZ" or data[pe:pe + 4] != b"PE\0\0":
        fail("not a Windows executable")
    nsections, optsize = struct.unpack_from("<H", data, pe + 6)[0], struct.unpack_from("<H", data, pe + 20)[0]
    opt = pe + 24
    magic = struct.unpack_from("<H", data, opt)[0]
    dirs = opt + (112 if magic == 0x20B else 96)
    res_rva = struct.unpack_from("<I", data, dirs + 2 * 8)[0]
    sections = []
    for i in range(nsections):
        vsize, rva, rawsize, rawptr = struct.unpack_from("<IIII", data, opt + optsize + 40 * i + 8)
        sections.append((rva, max(vsize, rawsize), rawptr))
    return res_rva, sections


def offset_of(sections, rva):
    for start, size, raw in sections:
        if start <= rva < start + size:
            return raw + rva - start
    fail("address 0x%x lies in no section" % rva)


def version_entries(data, sections, res_rva):
    """Offsets of the data entries (RVA, size) of every version resource."""
    base = offset_of(sections, res_rva)

    def entries(offset):
        named, ids = struct.unpack_from("<HH", data, base + offset + 12)
        for i in range(named + ids):
            yield struct.unpack_from("<II", data, base + offset + 16 + 8 * i)

    found = []
    for rtype, t in entries(0):
        if rtype != RT_VERSION or not t & 0x80000000:
            continue
        stack = [t & 0x7FFFFFFF]
        while stack:
            for _, target in entries(stack.pop()):
                if target & 0x80000000:
                    stack.append(target & 0x7FFFFFFF)
                else:
                    found.append(base + target)
    return found


def parse(blob, at):
    """One node of the version tree: (key, type, value bytes, value length field, children), and its end."""
    length, value_length, kind = struct.unpack_from("<HHH", blob, at)
    end = at + length
    key_at = at + 6
    key_end = key_at
    while blob[key_end:key_end + 2] != b"\0\0":
        key_end += 2
    key = blob[key_at:key_end].decode("utf-16-le")
    value_at = (key_end + 2 + 3) & ~3
    value_bytes = value_length * 2 if kind == 1 else value_length
    value = blob[value_at:value_at + value_bytes]
    children = []
    child = (value_at + value_bytes + 3) & ~3
    while child < end:
        node, child_end = parse(blob, child)
        children.append(node)
        child = (child_end + 3) & ~3
    return [key, kind, value, value_length, children], end


def build(node):
    key, kind, value, value_length, children = node
    head = key.encode("utf-16-le") + b"\0\0"
    body = bytearray(struct.pack("<HHH", 0, value_length, kind) + head)
    while len(body) % 4:
        body += b"\0"
    body += value
    for child in children:
        while len(body) % 4:
            body += b"\0"
        body += build(child)
    struct.pack_into("<H", body, 0, len(body))
    return bytes(body)


def rename(node, names):
    key, kind, _, _, children = node
    if kind == 1 and key in names and not children:
        text = names[key].encode("utf-16-le") + b"\0\0"
        node[2] = text
        node[3] = len(text) // 2
    for child in children:
        rename(child, names)


def main(argv):
    if len(argv) != 4:
        fail("usage: version-names.py EXE ORIGINAL_FILENAME INTERNAL_NAME")
    path, original, internal = argv[1:]
    data = bytearray(open(path, "rb").read())
    res_rva, sections = sections_of(data)
    entries = version_entries(data, sections, res_rva)
    if not entries:
        fail("%s has no version resource" % path)
    for entry in entries:
        rva, size = struct.unpack_from("<II", data, entry)
        at = offset_of(sections, rva)
        blob = bytes(data[at:at + size])
        tree, _ = parse(blob, 0)
        if build(tree) != blob[:len(build(tree))]:
            fail("%s: its version resource is not laid out as expected" % path)
        rename(tree, {"OriginalFilename": original, "InternalName": internal})
        new = build(tree)
        if len(new) > size:
            fail("%s: the new names do not fit in the version resource" % path)
        data[at:at + size] = new + b"\0" * (size - len(new))
        struct.pack_into("<I", data, entry + 4, len(new))
    partial = path + ".partial"
    with open(partial, "wb") as f:
        f.write(data)
    import os
    os.chmod(partial, os.stat(path).st_mode)
    os.replace(partial, path)


if __name__ == "__main__":
    main(sys.argv)
