#!/bin/sh
# Adds Beat Rider, as unpacked in this folder, to the desktop's menu for this user.
# Run it again after moving the folder; remove the two files it names to undo it.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
icon="$data/icons/hicolor/256x256/apps/beatrider.png"
entry="$data/applications/beatrider.desktop"
mkdir -p "$data/applications" "$(dirname "$icon")"
cp "$here/beatrider.png" "$icon"
# The entry starts the program by its full path, quoted as desktop entries quote: \ " ` $ escaped.
quoted=$(printf '%s/BeatRider' "$here" | sed -e 's/[\\"`$]/\\&/g')
{
  grep -v -e '^Exec=' -e '^Icon=' "$here/beatrider.desktop"
  printf 'Exec="%s"\nIcon=%s\n' "$quoted" "$icon"
} > "$entry"
echo "added $entry and $icon"
