#!/bin/sh
# Puts Korvane into the desktop's application menu for this user (no root needed): the menu entry points at the
# game in this folder, so run this again after moving the folder. `--remove` takes the entry out again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/korvane.desktop" "$icons/korvane.png"
  echo "Korvane was taken out of the menu."
  exit 0
fi
mkdir -p "$apps" "$icons"
cp "$here/korvane.png" "$icons/korvane.png"
# Exec and Icon with this folder's paths; quoted for the desktop entry's own rules.
sed -e "s|^Exec=.*|Exec=\"$here/korvane\"|" -e "s|^Icon=.*|Icon=$icons/korvane.png|" "$here/korvane.desktop" > "$apps/korvane.desktop"
chmod 644 "$apps/korvane.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Korvane is in the menu ($apps/korvane.desktop)."
