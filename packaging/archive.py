#!/usr/bin/env python3
"""Packs a folder as a release archive, the folder itself at the archive's top:
    archive.py zip|tar.gz ARCHIVE FOLDER
Files keep their execute bits (a zip records them the Unix way, which macOS's Archive Utility
and unzip honour), entries are in a fixed order with the folder's own times, and the archive is
written beside its final name and renamed at the end, so a failed run leaves no half archive."""

import os
import stat
import sys
import tarfile
import zipfile


def entries(folder):
    top = os.path.basename(os.path.normpath(folder))
    yield folder, top
    for root, dirs, files in os.walk(folder):
        dirs.sort()
        for name in sorted(dirs) + sorted(files):
            path = os.path.join(root, name)
            yield path, os.path.join(top, os.path.relpath(path, folder))


def pack_zip(archive, folder):
    with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
        for path, name in entries(folder):
            st = os.lstat(path)
            if stat.S_ISLNK(st.st_mode):
                raise SystemExit("archive.py: %s is a link; the packages hold plain files only" % path)
            info = zipfile.ZipInfo.from_file(path, name)
            info.create_system = 3
            info.external_attr = (stat.S_IMODE(st.st_mode) | (stat.S_IFDIR if stat.S_ISDIR(st.st_mode) else stat.S_IFREG)) << 16
            if stat.S_ISDIR(st.st_mode):
                info.external_attr |= 0x10
                z.writestr(info, b"")
            else:
                info.compress_type = zipfile.ZIP_DEFLATED
                with open(path, "rb") as f:
                    z.writestr(info, f.read(), compresslevel=9)


def pack_tar(archive, folder):
    def clean(info):
        info.uid = info.gid = 0
        info.uname = info.gname = ""
        return info

    with tarfile.open(archive, "w:gz", compresslevel=9, format=tarfile.PAX_FORMAT) as t:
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
