#!/bin/sh
# Adds Pelloria, from the folder this script is in, to your desktop's menu (for you alone; no root
# needed). Run it again after moving the folder. To remove: ./install-menu-entry.sh --remove
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
id=org.pelloria.Pelloria

if [ "${1:-}" = "--remove" ]; then
  rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml"
  for icon in "$data"/icons/hicolor/*/apps/$id.*; do rm -f "$icon"; done
  echo "Pelloria is no longer in the menu (its songs are kept)."
  exit 0
fi

mkdir -p "$data/applications" "$data/metainfo"
( cd "$here/share/icons" && find hicolor -type f ) | while read -r icon; do
  mkdir -p "$data/icons/$(dirname "$icon")"
  cp "$here/share/icons/$icon" "$data/icons/$icon"
done
cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/"
# The menu starts the program where it was unpacked. The path is quoted (it may hold spaces) and then
# escaped as the launcher format wants it: \ " ` $ inside the quotes, then every backslash doubled.
program=$(printf '%s' "$here/Pelloria" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g')
PROGRAM=$program awk '/^Exec=/ { print "Exec=\"" ENVIRON["PROGRAM"] "\""; next } { print }' \
  "$here/share/applications/$id.desktop" > "$data/applications/$id.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Pelloria is in the menu now."
