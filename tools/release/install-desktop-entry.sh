#!/bin/sh
# Adds Sneakpaw to this user's application menu, started from the folder this script is in.
# Run it again after moving the folder; remove-desktop-entry: delete the two files it names.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
share=${XDG_DATA_HOME:-$HOME/.local/share}
apps=$share/applications
icons=$share/icons/hicolor/256x256/apps
mkdir -p "$apps" "$icons"
cp "$here/sneakpaw.png" "$icons/sneakpaw.png"
# Exec takes a double-quoted path; inside it \ " ` $ are escaped, and % is doubled.
exe=$(printf '%s' "$here/Sneakpaw" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
tmp=$apps/.sneakpaw.desktop.tmp
sed -e '/^Exec=/d' -e '/^TryExec=/d' "$here/sneakpaw.desktop" > "$tmp"
printf 'Exec="%s"\n' "$exe" >> "$tmp"
mv "$tmp" "$apps/sneakpaw.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "added $apps/sneakpaw.desktop and $icons/sneakpaw.png"
