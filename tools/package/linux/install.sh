#!/bin/sh
# Puts this unpacked build in the desktop's menu for the current user, with its icon and
# description, and puts `skyhop` on the command line (~/.local/bin). The game stays where
# it was unpacked; `./install.sh --remove` takes the entries away again.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
id=org.skyhop.Skyhop
data=${XDG_DATA_HOME:-$HOME/.local/share}
bin=$HOME/.local/bin

if [ "${1:-}" = "--remove" ]; then
  rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml" \
    "$data/icons/hicolor/128x128/apps/$id.png" "$bin/skyhop"
  echo "removed the menu entry and $bin/skyhop"
  exit 0
fi

mkdir -p "$data/applications" "$data/metainfo" "$data/icons/hicolor/128x128/apps" "$bin"

# The entry as shipped starts `skyhop` from the PATH; here it names this folder's executable,
# so the menu works whether or not ~/.local/bin is on the desktop session's PATH.
# Quoted as the entry format asks, whose string escapes apply before its quoting: a backslash
# is written as four, " ` and $ get two in front, and % is doubled.
exec_path=$(printf '%s' "$here/Skyhop" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
{ grep -v '^Exec=' "$here/$id.desktop"; printf 'Exec="%s"\n' "$exec_path"; } > "$data/applications/$id.desktop"
cp "$here/$id.metainfo.xml" "$data/metainfo/"
cp "$here/$id.png" "$data/icons/hicolor/128x128/apps/"
ln -sf "$here/Skyhop" "$bin/skyhop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Skyhop is in the desktop's menu; $bin/skyhop starts it from a terminal"
