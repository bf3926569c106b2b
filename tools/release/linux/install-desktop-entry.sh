#!/bin/sh
# Adds Beat Rider, as unpacked in this folder, to the desktop's menu for this user.
# Run it again after moving the folder; remove the two files it names to undo it.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/beatrider.png" "$data/icons/hicolor/256x256/apps/beatrider.png"
# The entry starts the program by its full path, quoted for a folder name with spaces.
sed -e "s|^Exec=.*|Exec=\"$here/BeatRider\"|" -e "s|^Icon=.*|Icon=$data/icons/hicolor/256x256/apps/beatrider.png|" \
  "$here/beatrider.desktop" > "$data/applications/beatrider.desktop"
echo "added $data/applications/beatrider.desktop and $data/icons/hicolor/256x256/apps/beatrider.png"
