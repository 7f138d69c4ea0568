#!/bin/sh
# Adds Tarvex to the desktop's application menu, pointing at this folder (run it again after moving the
# folder): the entry goes to the user's applications folder and the icon to the user's icon theme.
set -eu
dir=$(cd "$(dirname "$0")" && pwd)
case "$dir" in
  *'"'* | *'`'* | *'$'* | *'\'* | *"
"*)
    echo "install-desktop-entry: the folder's path holds a quote, backquote, dollar, backslash or line break, which a menu entry cannot name; move the folder and run this again" >&2
    exit 1 ;;
esac
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$dir/tarvex.png" "$data/icons/hicolor/256x256/apps/tarvex.png"
# awk takes the folder from the environment, so no character of the path means anything to it.
TARVEX_DIR="$dir" awk '
  /^Exec=/    { print "Exec=\"" ENVIRON["TARVEX_DIR"] "/tarvex\""; next }
  /^TryExec=/ { print "TryExec=" ENVIRON["TARVEX_DIR"] "/tarvex"; print "Path=" ENVIRON["TARVEX_DIR"]; next }
  { print }
' "$dir/tarvex.desktop" > "$data/applications/tarvex.desktop.tmp"
mv "$data/applications/tarvex.desktop.tmp" "$data/applications/tarvex.desktop"
echo "Tarvex is in the application menu: $data/applications/tarvex.desktop"
