#!/bin/sh
# Removes what install.sh put in place: the game in ~/.local/opt/sketch-isles, the menu entry, the icons and the
# sketch-isles command. The saves in ~/.local/share/sketch-isles stay.
set -eu
data=${XDG_DATA_HOME:-$HOME/.local/share}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac
game=$HOME/.local/opt/sketch-isles
bin=$HOME/.local/bin

# The closed game's notification timers would start a program that is gone.
if command -v systemctl >/dev/null 2>&1; then
  for unit in $(systemctl --user list-units --all --plain --no-legend 'sketch-isles-notify-*' 2>/dev/null | awk '{print $1}'); do
    systemctl --user stop "$unit" 2>/dev/null || true
  done
fi

rm -f "$data/applications/sketch-isles.desktop"
for icon in "$data"/icons/hicolor/*/apps/sketch-isles.png; do
  [ -e "$icon" ] && rm -f "$icon"
done
if [ -L "$bin/sketch-isles" ] && [ "$(readlink "$bin/sketch-isles")" = "$game/sketch-isles" ]; then
  rm -f "$bin/sketch-isles"
fi
# Run from inside the folder it removes, the script reads on: the shell holds the file open.
rm -rf "$game"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
# An icon cache hides icons it does not list: renew one that is there, never start one.
if [ -f "$data/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q -t -f "$data/icons/hicolor" 2>/dev/null || true
fi
touch "$data/icons/hicolor" 2>/dev/null || true

echo "Sketch Isles removed. Your saves stay in $data/sketch-isles."
