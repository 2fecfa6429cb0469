#!/bin/sh
# Puts Sandtable into the desktop's menu for this user: run from the unpacked folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/scalable/apps"
mkdir -p "$apps" "$icons"
cp "$here/sandtable.svg" "$icons/sandtable.svg"
sed -e "s|@EXEC@|\"$here/Sandtable\"|" -e "s|@ICON@|sandtable|" "$here/sandtable.desktop" > "$apps/sandtable.desktop"
chmod 644 "$apps/sandtable.desktop"
echo "Sandtable is in the menu; start it from there or with $here/Sandtable"
