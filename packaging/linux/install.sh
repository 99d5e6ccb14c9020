#!/bin/sh
# Installs Unbroken for one user: the game under PREFIX/lib/unbroken, a command in PREFIX/bin,
# the menu entry and the icons under PREFIX/share. PREFIX is ~/.local unless given:
#   ./install.sh [PREFIX]        e.g. ./install.sh /opt/unbroken (as root) or ./install.sh ~/games
# Installing again over an earlier version replaces it; progress is kept.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
prefix=${1:-"$HOME/.local"}
case "$prefix" in
    -h|--help) sed -n '2,6p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "install.sh: unknown option $prefix (usage: ./install.sh [PREFIX])" >&2; exit 2 ;;
esac
case "$prefix" in
    *'
'*) echo "install.sh: the prefix must not contain a line break" >&2; exit 2 ;;
esac
mkdir -p "$prefix"
prefix=$(cd "$prefix" && pwd)

for f in unbroken libraylib.so unbroken.desktop uninstall.sh; do
    [ -f "$here/$f" ] || { echo "install.sh: $f is missing beside this script; unpack the whole archive again" >&2; exit 1; }
done

lib="$prefix/lib/unbroken"
bin="$prefix/bin"
apps="$prefix/share/applications"
icons="$prefix/share/icons/hicolor"
mkdir -p "$lib" "$bin" "$apps"

# Copy beside the target, then rename over it: a running game keeps its old file and the new
# one is complete or absent, never half written.
put() { # put SOURCE TARGET MODE
    cp "$1" "$2.new.$$"
    chmod "$3" "$2.new.$$"
    mv -f "$2.new.$$" "$2"
}

put "$here/unbroken" "$lib/unbroken" 755
put "$here/libraylib.so" "$lib/libraylib.so" 644
put "$here/uninstall.sh" "$lib/uninstall.sh" 755
[ -f "$here/README" ] && put "$here/README" "$lib/README" 644
ln -sfn "$lib/unbroken" "$bin/unbroken.new.$$"
mv -f "$bin/unbroken.new.$$" "$bin/unbroken"

for png in "$here"/icons/hicolor/*/apps/unbroken.png; do
    [ -f "$png" ] || continue
    size=$(basename "$(dirname "$(dirname "$png")")")
    mkdir -p "$icons/$size/apps"
    put "$png" "$icons/$size/apps/unbroken.png" 644
done

# The menu entry starts the game by its full path, since PREFIX/bin need not be on PATH. In a
# desktop entry's Exec value a quoted argument escapes " ` $ and \ with a backslash, the value
# itself escapes every backslash again, and a per cent sign is doubled.
escaped=$(printf '%s' "$lib/unbroken" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$escaped" | sed 's/[|&\\]/\\&/g')\"|" \
    "$here/unbroken.desktop" > "$apps/unbroken.desktop.new.$$"
chmod 644 "$apps/unbroken.desktop.new.$$"
mv -f "$apps/unbroken.desktop.new.$$" "$apps/unbroken.desktop"

# Menus and icon themes notice new files by themselves on most desktops; these refresh the
# caches where the tools exist.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
touch "$icons" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true

echo "Unbroken is installed in $lib"
echo "  menu entry: $apps/unbroken.desktop"
echo "  command:    $bin/unbroken"
case ":$PATH:" in
    *":$bin:"*) ;;
    *) echo "  ($bin is not on your PATH: start the game from the menu, or add it to PATH)" ;;
esac
echo "To remove it: $lib/uninstall.sh"
