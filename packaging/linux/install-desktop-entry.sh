#!/bin/sh
# Adds Broadside to the desktop's application menu for the current user, pointing at the folder this script is in
# (the published game). Run it again after moving the folder; remove ~/.local/share/applications/broadside.desktop
# and ~/.local/share/icons/hicolor/scalable/apps/broadside.svg to undo.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-"$HOME/.local/share"}
apps="$data/applications"
icons="$data/icons/hicolor/scalable/apps"
mkdir -p "$apps" "$icons"
cp "$here/assets/icon/broadside.svg" "$icons/broadside.svg"
# The program's path as one quoted Exec argument: \ " ` and $ take a backslash, then every backslash is doubled (the
# file's own string escape) and % is written %%. The path is never read by a shell.
quoted=$(printf '%s' "$here/Broadside" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$quoted" | sed -e 's/[|&\\]/\\&/g')\"|" "$here/broadside.desktop" > "$apps/broadside.desktop.tmp"
mv "$apps/broadside.desktop.tmp" "$apps/broadside.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" || true
echo "Broadside added to the application menu ($apps/broadside.desktop)."
