#!/bin/sh
# Installs Hexfill for the current user from this unpacked package: the program and its assets in
# ~/.local/lib/hexfill, the command `hexfill` in ~/.local/bin, the menu entry and the icons.
# `./install.sh --remove` takes it all away again (the player's data folder is left alone).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/hexfill
bin=$HOME/.local/bin

if [ "${1:-}" = "--remove" ]; then
    rm -rf "$lib"
    rm -f "$bin/hexfill" "$prefix/applications/hexfill.desktop"
    find "$prefix/icons/hicolor" -name hexfill.png -o -name hexfill.svg 2>/dev/null | while read -r f; do rm -f "$f"; done
    echo "Hexfill removed (its data folder is kept)."
    exit 0
fi

mkdir -p "$lib" "$bin" "$prefix/applications"
rm -rf "$lib/assets"
cp -r "$here/assets" "$lib/"
install -m 755 "$here/Hexfill" "$lib/Hexfill"
ln -sf "$lib/Hexfill" "$bin/hexfill"
install -m 644 "$here/hexfill.desktop" "$prefix/applications/hexfill.desktop"
(cd "$here/icons" && find hicolor -type f) | while read -r icon; do
    mkdir -p "$prefix/icons/$(dirname "$icon")"
    install -m 644 "$here/icons/$icon" "$prefix/icons/$icon"
done
echo "Hexfill installed: run 'hexfill' or pick it from the menu."
