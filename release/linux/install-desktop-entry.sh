#!/usr/bin/env sh
# Adds Tintfall to the desktop's application menu for this user, running it from this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps
mkdir -p "$apps" "$icons"
cp "$here/tintfall.png" "$icons/tintfall.png"
# Exec and the working folder point at this copy of the game; quoted, so a folder with spaces works.
sed -e "s|^Exec=.*|Exec=\"$here/Tintfall\"|" -e "/^Exec=/a Path=$here" "$here/tintfall.desktop" > "$apps/tintfall.desktop"
chmod +x "$apps/tintfall.desktop"
command -v update-desktop-database >/dev/null && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Tintfall is in the application menu (entry: $apps/tintfall.desktop)"
