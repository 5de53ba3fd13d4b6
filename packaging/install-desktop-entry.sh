#!/bin/sh
# Adds Porami to the desktop's application menu (for this user), pointing at this folder; with --remove, takes
# out everything it added (the entry and the icons), leaving the game's folder and your progress alone.
set -e
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" >/dev/null 2>&1 || true
}
if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/porami.desktop"
  for icon in "$data"/icons/hicolor/*/apps/porami.png; do [ -e "$icon" ] && rm -f "$icon"; done
  refresh
  echo "Porami is no longer in the application menu (the game's folder and your progress are untouched)."
  exit 0
fi
mkdir -p "$apps"
for size_dir in "$here"/icons/hicolor/*; do
  size="$(basename "$size_dir")"
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$size_dir/apps/porami.png" "$data/icons/hicolor/$size/apps/porami.png"
done
# The entry in the menu names this folder's launcher by its full path.
escaped="$(printf '%s' "$here/porami" | sed 's/[\\"`$]/\\\\&/g')"
{ sed '/^Exec=/d' "$here/porami.desktop"; printf 'Exec="%s"\n' "$escaped"; } > "$apps/porami.desktop"
chmod +x "$apps/porami.desktop"
refresh
echo "Porami is in the application menu now ($apps/porami.desktop); ./install-desktop-entry.sh --remove takes it out."
