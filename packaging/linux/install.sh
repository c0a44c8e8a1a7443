#!/bin/sh
# Adds Tiko to the desktop's menu for the current user: a desktop entry that starts the game from this folder,
# and its icon. Run it again after moving the folder; "./install.sh --remove" takes both away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/tiko.desktop"
icon="$data/icons/hicolor/256x256/apps/tiko.png"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  echo "Tiko removed from the menu (the game folder and your profile stay)."
  exit 0
fi

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/tiko.png" "$icon"
# Exec and Path point at this folder; quoting keeps a folder with spaces working.
sed -e "s|^Exec=.*|Exec=\"$here/Tiko.Desktop\"|" -e "/^Exec=/a Path=$here" "$here/tiko.desktop" > "$entry"
chmod 644 "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Tiko added to the menu: $entry"
