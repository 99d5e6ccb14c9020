#!/bin/sh
# Removes what install.sh put under PREFIX: the game, its command, its menu entry, its listing
# and its icons. The player's progress and settings, log, screenshots, shared pictures and the
# art cache are left where they are (it says where).
#   uninstall.sh [PREFIX]        PREFIX as given to install.sh; ~/.local unless given. Run from
#                                the installed copy (PREFIX/lib/unbroken) it knows its own PREFIX.
set -eu

app_id=org.unbroken.Unbroken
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
apps="$prefix/share/applications"
if [ ! -f "$lib/unbroken" ] && [ ! -f "$apps/$app_id.desktop" ] && [ ! -f "$apps/unbroken.desktop" ]; then
    echo "uninstall.sh: Unbroken is not installed under $prefix" >&2
    exit 1
fi
if [ ! -w "$lib" ] && [ -d "$lib" ]; then
    echo "uninstall.sh: you may not change $lib; run it as the one who installed it (e.g. with sudo)" >&2
    exit 1
fi

# Only the command this install made: a link into the installed game.
if [ -L "$prefix/bin/unbroken" ] && [ "$(readlink "$prefix/bin/unbroken")" = "$lib/unbroken" ]; then
    rm -f "$prefix/bin/unbroken"
fi
rm -f "$apps/$app_id.desktop" "$apps/unbroken.desktop" "$prefix/share/metainfo/$app_id.metainfo.xml"
for png in "$prefix"/share/icons/hicolor/*/apps/"$app_id.png" "$prefix"/share/icons/hicolor/*/apps/unbroken.png; do
    [ -f "$png" ] && rm -f "$png"
done

# What install.sh noted it put there; an install older than that note had only these.
if [ -f "$lib/installed" ]; then
    while IFS= read -r f; do
        case "$f" in
            ''|/*|*..*) continue ;;
        esac
        rm -f "$lib/$f"
    done < "$lib/installed"
    rm -f "$lib/installed"
fi
rm -f "$lib/unbroken" "$lib/unbroken.bin" "$lib/libraylib.so" "$lib/README" "$lib/uninstall.sh"
for d in fonts art; do
    [ -d "$lib/$d" ] && rmdir "$lib/$d" 2>/dev/null || true
done
rmdir "$lib" 2>/dev/null || echo "uninstall.sh: $lib still holds files that are not the game's; left in place"

if [ -f "$apps/mimeinfo.cache" ] && command -v update-desktop-database >/dev/null 2>&1; then
    update-desktop-database -q "$apps" 2>/dev/null || true
fi
icons="$prefix/share/icons/hicolor"
if [ -f "$icons/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q -f "$icons" 2>/dev/null || true
fi

config=${XDG_CONFIG_HOME:-"$HOME/.config"}/unbroken
data=${XDG_DATA_HOME:-"$HOME/.local/share"}/unbroken
cache=${XDG_CACHE_HOME:-"$HOME/.cache"}/unbroken
echo "Unbroken is removed from $prefix. Kept, for a later install:"
echo "  your progress and settings: $config"
echo "  your log and screenshots:   $data"
echo "  the art cache:              $cache (remade when needed)"
echo "Delete those folders to forget them too."
