#!/bin/sh
# Puts Shatterball in the desktop's applications menu: its entry and icon go to the user's folders for them, with
# this folder's path in the entry. Run it again after moving the folder; remove the two files to take it out.
set -eu
here=$(dirname "$(readlink -f "$0")")
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/512x512/apps"
cp "$here/Shatterball.png" "$data/icons/hicolor/512x512/apps/shatterball.png"
sed -e '/^#/d' -e "s|^Exec=.*|Exec=\"$here/Shatterball\"|" "$here/Shatterball.desktop" > "$data/applications/shatterball.desktop"
echo "Shatterball is in the applications menu: $data/applications/shatterball.desktop"
