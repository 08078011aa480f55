#!/bin/sh
# Adds StretcherCrew to the desktop's application menu for this user, pointing at this folder.
# Run it again after moving the folder; remove ~/.local/share/applications/stretchercrew.desktop to undo.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/stretchercrew.png" "$data/icons/hicolor/256x256/apps/stretchercrew.png"
# Exec takes a quoted path; inside the quotes \, ", ` and $ are escaped.
quoted=$(printf '%s' "$here/StretcherCrew" | sed 's/[\\"`$]/\\\\&/g')
sed -e "s|^Exec=.*|Exec=\"$quoted\"|" -e "s|^TryExec=.*|TryExec=$here/StretcherCrew|" \
    "$here/stretchercrew.desktop" > "$data/applications/stretchercrew.desktop"
echo "Added StretcherCrew to the application menu ($data/applications/stretchercrew.desktop)."
