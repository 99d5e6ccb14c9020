#!/bin/sh
# Removes what install.sh put under PREFIX: the game, its command, its menu entry and its icons.
# The player's progress and settings (~/.config/unbroken), log and screenshots
# (~/.local/share/unbroken) and shared pictures are left where they are.
#   uninstall.sh [PREFIX]        PREFIX as given to install.sh; ~/.local unless given. Run from
#                                the installed copy (PREFIX/lib/unbroken) it knows its own PREFIX.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
if [ $# -gt 0 ]; then
    prefix=$1
elif [ "$(basename "$here")" = unbroken ] && [ "$(basename "$(dirname "$here")")" = lib ]; then
    prefix=$(dirname "$(dirname "$here")")
else
    prefix="$HOME/.local"
fi
case "$prefix" in
    -h|--help) sed -n '2,6p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "uninstall.sh: unknown option $prefix (usage: uninstall.sh [PREFIX])" >&2; exit 2 ;;
esac
if [ ! -d "$prefix" ]; then
    echo "uninstall.sh: $prefix does not exist: nothing to remove" >&2
    exit 1
fi
prefix=$(cd "$prefix" && pwd)

lib="$prefix/lib/unbroken"
if [ ! -f "$lib/unbroken" ] && [ ! -f "$prefix/share/applications/unbroken.desktop" ]; then
    echo "uninstall.sh: Unbroken is not installed under $prefix" >&2
    exit 1
fi

# Only the command this install made: a link into the installed game.
if [ -L "$prefix/bin/unbroken" ] && [ "$(readlink "$prefix/bin/unbroken")" = "$lib/unbroken" ]; then
    rm -f "$prefix/bin/unbroken"
fi
rm -f "$prefix/share/applications/unbroken.desktop"
for png in "$prefix"/share/icons/hicolor/*/apps/unbroken.png; do
    [ -f "$png" ] && rm -f "$png"
done
rm -f "$lib/unbroken" "$lib/libraylib.so" "$lib/README" "$lib/uninstall.sh"
rmdir "$lib" 2>/dev/null || echo "uninstall.sh: $lib still holds files that are not the game's; left in place"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" 2>/dev/null || true

echo "Unbroken is removed from $prefix."
echo "Your progress and settings are kept in ${XDG_CONFIG_HOME:-$HOME/.config}/unbroken and your log and"
echo "screenshots in ${XDG_DATA_HOME:-$HOME/.local/share}/unbroken; delete those folders to forget them too."
