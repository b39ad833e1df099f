#!/bin/sh
# Adds Vinedash to this user's applications menu: the icon into the icon theme, and the menu entry (vinedash.desktop)
# with the game started from this folder. Run it again after moving the folder; to undo, remove
# ~/.local/share/applications/vinedash.desktop and ~/.local/share/icons/hicolor/256x256/apps/vinedash.png.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/vinedash.png" "$data/icons/hicolor/256x256/apps/vinedash.png"
# The folder as the entry writes it: quoted for Exec (it may hold spaces), escaped for sed.
escaped="$(printf '%s' "$here" | sed -e 's/[\\&|]/\\&/g')"
sed -e "s|^Exec=.*|Exec=\"$escaped/Vinedash\"|" -e "s|^Type=Application|Type=Application\nPath=$escaped|" \
  "$here/vinedash.desktop" > "$data/applications/vinedash.desktop"
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database "$data/applications" >/dev/null 2>&1 || true; fi
echo "Vinedash is in the applications menu: $data/applications/vinedash.desktop"
