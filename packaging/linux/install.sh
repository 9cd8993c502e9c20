#!/bin/sh
# Adds Cobbleway to this user's application menu, running it from this folder:
#   ./install.sh              install (again, after moving the folder)
#   ./install.sh --uninstall  remove the menu entry and icons (saved games stay)
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
apps="$data/applications"
icons="$data/icons/hicolor"
sizes="16 24 32 48 64 128 256 512"
if [ "${1:-}" = "--uninstall" ]; then
    rm -f "$apps/cobbleway.desktop" "$data/metainfo/com.halvex.cobbleway.metainfo.xml"
    for s in $sizes; do rm -f "$icons/${s}x${s}/apps/cobbleway.png"; done
    echo "Cobbleway removed from the menu; your saved game is still in $data/Cobbleway"
    exit 0
fi
mkdir -p "$apps" "$data/metainfo"
for s in $sizes; do
    mkdir -p "$icons/${s}x${s}/apps"
    cp "$here/icons/cobbleway-$s.png" "$icons/${s}x${s}/apps/cobbleway.png"
done
# The menu entry runs the game where it was unpacked: the path quoted as the desktop-entry rules want.
exec_path="$(printf '%s' "$here/Cobbleway" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')"
{
    sed '/^Exec=/d' "$here/cobbleway.desktop"
    printf 'Exec="%s"\n' "$exec_path"
} > "$apps/cobbleway.desktop"
cp "$here/com.halvex.cobbleway.metainfo.xml" "$data/metainfo/"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" >/dev/null 2>&1 || true
echo "Cobbleway is in your application menu (runs $here/Cobbleway)"
