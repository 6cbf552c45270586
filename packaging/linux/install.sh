#!/bin/sh
# Installs this unpacked release for the current user: the game under ~/.local/lib/hookwire, a "hookwire"
# command in ~/.local/bin, and the menu entry, icons and level-file type where the desktop looks for them.
# Run it again after unpacking a newer release; ./install.sh --remove takes it all away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
bin=$HOME/.local/bin
# Not under the data folder: the player's progress lives in ~/.local/share/Hookwire, and a reinstall replaces $app whole.
app=$HOME/.local/lib/hookwire
id=org.hookwire.Hookwire

refresh() {
  command -v update-desktop-database >/dev/null && update-desktop-database -q "$data/applications" || true
  command -v update-mime-database >/dev/null && update-mime-database "$data/mime" || true
  command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
}

if [ "${1:-}" = "--remove" ]; then
  rm -rf "$app"
  rm -f "$bin/hookwire" "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml" "$data/mime/packages/$id.xml"
  find "$data/icons/hicolor" -name "$id.*" -delete 2>/dev/null || true
  refresh
  echo "Hookwire removed."
  exit 0
fi

if [ "$here" != "$app" ]; then
  rm -rf "$app"
  mkdir -p "$app"
  cp -R "$here/." "$app/"
fi

mkdir -p "$bin" "$data/applications" "$data/metainfo" "$data/mime/packages"
ln -sf "$app/hookwire" "$bin/hookwire"
# The menu entry names the game by its full path: ~/.local/bin is not on every desktop's search path.
sed "s|^Exec=hookwire|Exec=\"$app/hookwire\"|" "$app/share/applications/$id.desktop" >"$data/applications/$id.desktop"
cp "$app/share/metainfo/$id.metainfo.xml" "$data/metainfo/"
cp "$app/share/mime/packages/$id.xml" "$data/mime/packages/"
cp -R "$app/share/icons" "$data/"
refresh
echo "Hookwire installed: \"hookwire\" or the game's menu entry starts it, and a double-click on a .scene file plays it."
