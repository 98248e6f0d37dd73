#!/usr/bin/env bash
# Installs this Drawbreak build for the current user, without root: the game under
# ~/.local/opt/drawbreak, the command ~/.local/bin/drawbreak, the menu entry and the icon.
# Run it from the unpacked build folder; run it again to update; remove those four to uninstall.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
opt="$HOME/.local/opt/drawbreak"
mkdir -p "$opt" "$HOME/.local/bin" "$data/applications" "$data/icons/hicolor/256x256/apps"
cp -a "$here/." "$opt/"
ln -sfn "$opt/drawbreak" "$HOME/.local/bin/drawbreak"
sed "s|^Exec=drawbreak$|Exec=$opt/drawbreak|" "$here/drawbreak.desktop" > "$data/applications/drawbreak.desktop"
cp "$here/content/icon/drawbreak.png" "$data/icons/hicolor/256x256/apps/drawbreak.png"
echo "installed in $opt; start it from the menu or with: drawbreak"
