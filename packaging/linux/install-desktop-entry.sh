#!/bin/sh
# Adds Broadside to the desktop's application menu for the current user, pointing at the folder this script is in
# (the published game). Run it again after moving the folder. To undo, remove the three files it names under
# ~/.local/share: applications/, icons/hicolor/scalable/apps/ and metainfo/, each io.github.broadside.Broadside.*.
set -eu
id=io.github.broadside.Broadside
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-"$HOME/.local/share"}
apps="$data/applications"
icons="$data/icons/hicolor/scalable/apps"
meta="$data/metainfo"
mkdir -p "$apps" "$icons" "$meta"
cp "$here/assets/icon/broadside.svg" "$icons/$id.svg"
cp "$here/$id.metainfo.xml" "$meta/$id.metainfo.xml"
# The names an earlier version of this script used.
rm -f "$apps/broadside.desktop" "$icons/broadside.svg"
# The program's path as one quoted Exec argument: \ " ` and $ take a backslash, then every backslash is doubled (the
# file's own string escape) and % is written %%. The path is never read by a shell.
quoted=$(printf '%s' "$here/Broadside" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$quoted" | sed -e 's/[|&\\]/\\&/g')\"|" "$here/$id.desktop" > "$apps/$id.desktop.tmp"
mv "$apps/$id.desktop.tmp" "$apps/$id.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" || true
echo "Broadside added to the application menu ($apps/$id.desktop)."
