#!/bin/sh
# Puts Brickfall in this user's application menu (a .desktop entry and icons under ~/.local/share, or under
# $XDG_DATA_HOME when set), pointing at the game in this folder. "./install.sh --uninstall" takes them out again.
# Nothing outside those two places is touched, and neither the game folder nor the saves are removed.
set -eu

id=com.brickfall.game
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps=$data/applications
icons=$data/icons/hicolor
sizes="16 24 32 48 64 128 256 512"

refresh() {
  # Menus notice new entries by themselves on most desktops; these only speed it up where they exist.
  if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$apps" 2>/dev/null || true; fi
  if [ -f "$icons/index.theme" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true; fi
  touch "$icons" 2>/dev/null || true
}

case "${1:-}" in
  "")
    case $here in
      *[\"\`\$\\%]*)
        echo "install.sh: the folder '$here' has a character a menu entry cannot name (\" \` \$ \\ %); move the game to another folder first" >&2
        exit 1 ;;
    esac
    if [ ! -x "$here/Brickfall" ]; then echo "install.sh: no Brickfall program beside this script in $here" >&2; exit 1; fi
    mkdir -p "$apps"
    for size in $sizes; do
      mkdir -p "$icons/${size}x${size}/apps"
      cp "$here/StreamingAssets/Icons/brickfall-$size.png" "$icons/${size}x${size}/apps/$id.png"
    done
    program=$(printf '%s\n' "$here/Brickfall" | sed 's/[&|]/\\&/g')
    sed "s|@EXEC@|$program|g" "$here/$id.desktop" > "$apps/$id.desktop.part"
    chmod 644 "$apps/$id.desktop.part"
    mv "$apps/$id.desktop.part" "$apps/$id.desktop"
    refresh
    echo "Brickfall is in the application menu ($apps/$id.desktop). Remove it with: $here/install.sh --uninstall"
    ;;
  --uninstall)
    rm -f "$apps/$id.desktop"
    for size in $sizes; do rm -f "$icons/${size}x${size}/apps/$id.png"; done
    refresh
    echo "Brickfall is out of the application menu. The game folder and the saves in $data/$id are still there."
    ;;
  *)
    echo "Usage: install.sh [--uninstall]" >&2
    exit 2 ;;
esac
