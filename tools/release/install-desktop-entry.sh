#!/usr/bin/env sh
# Adds Quorvane to your desktop's application menu, for this user only: the entry points at the game in
# this folder, and the icons go to your own icon theme folder. Run it again after moving the folder.
# ./install-desktop-entry.sh --remove takes both away again.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
entry="$data/applications/quorvane.desktop"
if [ "${1:-}" = "--remove" ]; then
    rm -f "$entry"
    for size in 16 24 32 48 64 128 256; do rm -f "$data/icons/hicolor/${size}x${size}/apps/quorvane.png"; done
    echo "Removed the Quorvane menu entry."
    exit 0
fi
case "$here" in
    *[\"\`\$\\\|]*) echo "This folder's path holds a character a menu entry cannot carry (\" \` \$ \\ |); move the game elsewhere first." >&2; exit 1 ;;
esac
for size in 16 24 32 48 64 128 256; do
    mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
    cp "$here/icons/hicolor/${size}x${size}/apps/quorvane.png" "$data/icons/hicolor/${size}x${size}/apps/quorvane.png"
done
mkdir -p "$data/applications"
# The path is quoted for the entry's Exec line, so a folder with spaces works.
sed -e "s|^Exec=.*|Exec=\"$here/Quorvane\"|" -e "s|^Icon=.*|Icon=quorvane|" "$here/quorvane.desktop" >"$entry"
chmod +x "$entry"
command -v update-desktop-database >/dev/null && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Added Quorvane to the application menu ($entry)."
