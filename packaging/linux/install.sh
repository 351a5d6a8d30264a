#!/bin/sh
# Installs Sketch Isles for this user: the game in ~/.local/opt/sketch-isles, its menu entry and icons under
# ~/.local/share (XDG_DATA_HOME), and a sketch-isles command in ~/.local/bin. Run it from the unpacked folder.
# Saves stay where the game keeps them (~/.local/share/sketch-isles); uninstall.sh leaves them alone.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac
game=$HOME/.local/opt/sketch-isles
bin=$HOME/.local/bin

[ -x "$here/sketch-isles" ] || { echo "install.sh: run it from the unpacked Sketch Isles folder" >&2; exit 1; }

if [ "$here" != "$game" ]; then
  # copy beside, then swap, so a failed copy leaves the installed game as it was
  mkdir -p "$(dirname "$game")"
  rm -rf "$game.new"
  cp -R "$here" "$game.new"
  rm -rf "$game"
  mv "$game.new" "$game"
fi

mkdir -p "$data/applications" "$bin"
# The menu entry starts the installed executable by its full path (quoted for the desktop's Exec rules).
exec_path=$(printf '%s' "$game/sketch-isles" | sed 's/\\/\\\\\\\\/g; s/"/\\\\"/g; s/`/\\\\`/g; s/\$/\\\\$/g')
EXEC="\"$exec_path\"" awk '/^Exec=/ { print "Exec=" ENVIRON["EXEC"]; next } { print }' "$game/sketch-isles.desktop" > "$data/applications/sketch-isles.desktop"
chmod 644 "$data/applications/sketch-isles.desktop"
for png in "$game"/icons/sketch-isles-*.png; do
  size=$(basename "$png" .png); size=${size#sketch-isles-}
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$png" "$data/icons/hicolor/${size}x${size}/apps/sketch-isles.png"
done
ln -sfn "$game/sketch-isles" "$bin/sketch-isles"

# The menu picks the entry up at once where the desktop keeps a cache of entries.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
# An icon cache hides icons it does not list: renew one that is there, never start one.
if [ -f "$data/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q -t -f "$data/icons/hicolor" 2>/dev/null || true
fi
touch "$data/icons/hicolor" 2>/dev/null || true

echo "Sketch Isles $(cat "$game/VERSION" 2>/dev/null) installed in $game"
echo "Start it from the desktop's menu (Games), or run: $bin/sketch-isles"
echo "To remove it: $game/uninstall.sh"
