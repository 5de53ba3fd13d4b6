#!/bin/sh
# Adds Porami to the desktop's application menu (for this user), pointing at this folder.
set -e
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/porami.png" "$icons/porami.png"
sed "s|^Exec=.*|Exec=\"$here/porami\"|" "$here/porami.desktop" > "$apps/porami.desktop"
chmod +x "$apps/porami.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Porami is in the application menu now ($apps/porami.desktop)."
