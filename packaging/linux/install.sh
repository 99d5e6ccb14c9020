#!/bin/sh
# Installs Unbroken: the game under PREFIX/lib/unbroken, a command in PREFIX/bin, the menu entry,
# the software-centre listing and the icons under PREFIX/share. PREFIX is ~/.local unless given:
#   ./install.sh [PREFIX]        e.g. ./install.sh /usr/local (as root, for every user)
# Installing again over an earlier version replaces it; progress is kept. Nothing is written
# until every folder it needs is known to be writable.
set -eu

# Everything installed is readable by every user whatever the caller's umask; the modes of the
# files are set one by one below as well.
umask 022

app_id=org.unbroken.Unbroken
here=$(cd "$(dirname "$0")" && pwd)
prefix=${1:-"$HOME/.local"}
case "$prefix" in
    -h|--help) sed -n '2,6p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "install.sh: unknown option $prefix (usage: ./install.sh [PREFIX])" >&2; exit 2 ;;
    '') echo "install.sh: the prefix is empty (usage: ./install.sh [PREFIX])" >&2; exit 2 ;;
esac
case "$prefix" in
    *'
'*) echo "install.sh: the prefix must not contain a line break" >&2; exit 2 ;;
esac
case "$prefix" in
    /*) ;;
    *) prefix="$(pwd)/$prefix" ;;
esac

# The game's files, as the package holds them; the folders among them are copied whole.
game_files="unbroken unbroken.bin libraylib.so uninstall.sh README LICENSE THIRD-PARTY-NOTICES.txt"
game_dirs="fonts"
[ -d "$here/art" ] && game_dirs="$game_dirs art"
for f in $game_files "$app_id.desktop" "$app_id.metainfo.xml" fonts/DejaVuSans.ttf; do
    [ -f "$here/$f" ] || { echo "install.sh: $f is missing beside this script; unpack the whole archive again" >&2; exit 1; }
done

lib="$prefix/lib/unbroken"
bin="$prefix/bin"
apps="$prefix/share/applications"
listing="$prefix/share/metainfo"
icons="$prefix/share/icons/hicolor"

# Rights first: each folder must be writable, or, where it does not exist yet, the nearest one
# above it that does, so that a refusal comes before anything is written.
writable() { # writable FOLDER: names the folder that stops the install, if any
    d=$1
    while [ ! -e "$d" ] && [ ! -L "$d" ]; do d=$(dirname "$d"); done
    if [ ! -d "$d" ]; then
        echo "install.sh: $d is not a folder, so nothing can be installed under $prefix" >&2
        return 1
    fi
    if [ ! -w "$d" ] || [ ! -x "$d" ]; then
        echo "install.sh: you may not write to $d, so nothing was installed under $prefix." >&2
        echo "  Install under a folder of yours (./install.sh with no argument uses ~/.local), or run it as its owner (e.g. with sudo)." >&2
        return 1
    fi
}
for d in "$lib" "$lib/fonts" "$bin" "$apps" "$listing" "$icons"; do
    writable "$d" || exit 1
done
for png in "$here"/icons/hicolor/*/apps/"$app_id.png"; do
    [ -f "$png" ] || continue
    writable "$icons/$(basename "$(dirname "$(dirname "$png")")")/apps" || exit 1
done

# A failed copy leaves no half-written file behind.
cleanup() { find "$lib" "$bin" "$apps" "$listing" "$icons" -name "*.new.$$" -exec rm -f {} + 2>/dev/null || true; }
trap cleanup EXIT

folder() { # folder PATH: made if missing, 755 either way (its parents are made 755 by the umask)
    mkdir -p "$1"
    chmod 755 "$1"
}

# Copy beside the target, then rename over it: a running game keeps its old file and the new
# one is complete or absent, never half written.
put() { # put SOURCE TARGET MODE
    cp "$1" "$2.new.$$"
    chmod "$3" "$2.new.$$"
    mv -f "$2.new.$$" "$2"
}

folder "$lib"
folder "$bin"
folder "$apps"
folder "$listing"

# What this install put in the game's folder, for uninstall.sh to remove exactly that.
: > "$lib/installed.new.$$"
for f in $game_files; do
    case "$f" in unbroken|unbroken.bin|uninstall.sh) mode=755 ;; *) mode=644 ;; esac
    put "$here/$f" "$lib/$f" "$mode"
    echo "$f" >> "$lib/installed.new.$$"
done
for d in $game_dirs; do
    folder "$lib/$d"
    for f in "$here/$d"/*; do
        [ -f "$f" ] || continue
        put "$f" "$lib/$d/$(basename "$f")" 644
        echo "$d/$(basename "$f")" >> "$lib/installed.new.$$"
    done
done
chmod 644 "$lib/installed.new.$$"
mv -f "$lib/installed.new.$$" "$lib/installed"

ln -sfn "$lib/unbroken" "$bin/unbroken.new.$$"
mv -f "$bin/unbroken.new.$$" "$bin/unbroken"

for png in "$here"/icons/hicolor/*/apps/"$app_id.png"; do
    [ -f "$png" ] || continue
    size=$(basename "$(dirname "$(dirname "$png")")")
    folder "$icons/$size"
    folder "$icons/$size/apps"
    put "$png" "$icons/$size/apps/$app_id.png" 644
done

# The menu entry starts the game by its full path, since PREFIX/bin need not be on PATH. In a
# desktop entry's Exec value a quoted argument escapes " ` $ and \ with a backslash, the value
# itself escapes every backslash again, and a per cent sign is doubled.
escaped=$(printf '%s' "$lib/unbroken" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$escaped" | sed 's/[|&\\]/\\&/g')\"|" \
    "$here/$app_id.desktop" > "$apps/$app_id.desktop.new.$$"
chmod 644 "$apps/$app_id.desktop.new.$$"
mv -f "$apps/$app_id.desktop.new.$$" "$apps/$app_id.desktop"
put "$here/$app_id.metainfo.xml" "$listing/$app_id.metainfo.xml" 644

# Earlier versions named the menu entry and the icons "unbroken".
rm -f "$apps/unbroken.desktop" "$icons"/*/apps/unbroken.png

# Menus and icon themes notice new files by themselves on most desktops. Caches are refreshed
# only where they already exist: a new icon cache in a folder that had none would hide the
# icons other programs add there later.
if [ -f "$apps/mimeinfo.cache" ] && command -v update-desktop-database >/dev/null 2>&1; then
    update-desktop-database -q "$apps" 2>/dev/null || true
fi
touch "$icons" 2>/dev/null || true
if [ -f "$icons/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q -f "$icons" 2>/dev/null || true
fi

echo "Unbroken is installed in $lib"
echo "  menu entry: $apps/$app_id.desktop"
echo "  command:    $bin/unbroken"
case ":$PATH:" in
    *":$bin:"*) ;;
    *) echo "  ($bin is not on your PATH: start the game from the menu, or add it to PATH)" ;;
esac

# Desktops read menu entries from $XDG_DATA_HOME/applications and from each folder of
# $XDG_DATA_DIRS; an entry anywhere else is never shown.
share="$prefix/share"
seen=no
data_home=${XDG_DATA_HOME:-"$HOME/.local/share"}
[ "${share%/}" = "${data_home%/}" ] && seen=yes
old_ifs=$IFS
IFS=:
for d in ${XDG_DATA_DIRS:-/usr/local/share:/usr/share}; do
    [ "${share%/}" = "${d%/}" ] && seen=yes
done
IFS=$old_ifs
if [ "$seen" = no ]; then
    echo "Note: the menu will not show Unbroken, since desktops do not read $share. Either"
    echo "  install with no PREFIX (~/.local) or under /usr/local, or add the folder for your desktop"
    echo "  session, e.g. in ~/.profile (then log in again):"
    echo "    export XDG_DATA_DIRS=\"$share:\${XDG_DATA_DIRS:-/usr/local/share:/usr/share}\""
fi
echo "To remove it: $lib/uninstall.sh"
