#!/bin/sh
# Puts Palisade in your applications menu: its desktop file, pointing at the program in this
# folder, and its icon, both in your own data folder (nothing system-wide, no root needed).
# Run it again after moving the folder. To take it out, delete the two files it names.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/palisade.png" "$icons/palisade.png"
# The desktop file's Exec takes a quoted path; a double quote, backquote, dollar or backslash in it is escaped.
program="$(printf '%s' "$here/palisade" | sed 's/[\\"`$]/\\\\&/g')"
sed "s|^Exec=.*|Exec=\"$program\"|" "$here/palisade.desktop" >"$apps/palisade.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" 2>/dev/null || true
echo "Palisade is in your applications menu:"
echo "  $apps/palisade.desktop"
echo "  $icons/palisade.png"
