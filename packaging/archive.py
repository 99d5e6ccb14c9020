#!/usr/bin/env python3
"""Packs a folder as a release archive, the folder itself at the archive's top:
    archive.py zip|tar.gz ARCHIVE FOLDER
Files keep their execute bits (a zip records them the Unix way, which macOS's Archive Utility
and unzip honour), entries are in a fixed order, and the archive is written beside its final
name and renamed at the end, so a failed run leaves no half archive.

The same folder gives the same bytes: every entry is dated SOURCE_DATE_EPOCH (the commit's time
when the packaging script sets it), modes are 755 for folders and programs and 644 for the
rest, owners are left out, and the gzip header holds no file name and that same time."""

import gzip
import os
import stat
import sys
import tarfile
import time
import zipfile


def epoch():
    value = os.environ.get("SOURCE_DATE_EPOCH", "")
    if not value.isdigit():
        raise SystemExit("archive.py: SOURCE_DATE_EPOCH must be set to a time in seconds")
    # A zip cannot hold a time before 1980.
    return max(int(value), 315532800)


def mode_of(st):
    return 0o755 if stat.S_ISDIR(st.st_mode) or st.st_mode & 0o111 else 0o644


def entries(folder):
    top = os.path.basename(os.path.normpath(folder))
    yield folder, top
    for root, dirs, files in os.walk(folder):
        dirs.sort()
        for name in sorted(dirs) + sorted(files):
            path = os.path.join(root, name)
            yield path, os.path.join(top, os.path.relpath(path, folder))


def pack_zip(archive, folder):
    stamp = time.gmtime(epoch())[:6]
    with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
        for path, name in entries(folder):
            st = os.lstat(path)
            if stat.S_ISLNK(st.st_mode):
                raise SystemExit("archive.py: %s is a link; the packages hold plain files only" % path)
            info = zipfile.ZipInfo(name + ("/" if stat.S_ISDIR(st.st_mode) else ""), stamp)
            info.create_system = 3
            info.external_attr = (mode_of(st) | (stat.S_IFDIR if stat.S_ISDIR(st.st_mode) else stat.S_IFREG)) << 16
            if stat.S_ISDIR(st.st_mode):
                info.external_attr |= 0x10
                z.writestr(info, b"")
            else:
                info.compress_type = zipfile.ZIP_DEFLATED
                with open(path, "rb") as f:
                    z.writestr(info, f.read(), compresslevel=9)


def pack_tar(archive, folder):
    when = epoch()

    def clean(info):
        if info.issym() or info.islnk():
            raise SystemExit("archive.py: %s is a link; the packages hold plain files only" % info.name)
        info.uid = info.gid = 0
        info.uname = info.gname = ""
        info.mtime = when
        info.mode = 0o755 if info.isdir() or info.mode & 0o111 else 0o644
        return info

    with open(archive, "wb") as raw, gzip.GzipFile(filename="", mode="wb", fileobj=raw, compresslevel=9, mtime=when) as packed:
        with tarfile.open(fileobj=packed, mode="w", format=tarfile.PAX_FORMAT) as t:
            for path, name in entries(folder):
                t.add(path, arcname=name, recursive=False, filter=clean)


def main(argv):
    if len(argv) != 4 or argv[1] not in ("zip", "tar.gz"):
        raise SystemExit("usage: archive.py zip|tar.gz ARCHIVE FOLDER")
    kind, archive, folder = argv[1:]
    partial = archive + ".partial"
    (pack_zip if kind == "zip" else pack_tar)(partial, folder)
    os.replace(partial, archive)


if __name__ == "__main__":
    main(sys.argv)
