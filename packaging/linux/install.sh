#!/bin/sh
# Adds ReefBounce to the desktop's menu for this user: the desktop entry, pointing at the program in this
# folder, and its icon. "./install.sh --remove" takes both away again. Nothing outside the user's own
# data folder is touched, and the game itself stays where it is.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/reefbounce.desktop"
icon="$data/icons/hicolor/256x256/apps/reefbounce.png"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  echo "removed $entry and $icon"
  exit 0
fi
[ -x "$here/ReefBounce" ] || { echo "install.sh: no ReefBounce program beside this script" >&2; exit 1; }

# The desktop entry quotes the program's path; inside the quotes \ " ` and $ are escaped, and a literal %
# is doubled (the rules of the desktop entry specification).
program=$(printf '%s' "$here/ReefBounce" | sed -e 's/[\\"`$]/\\\\&/g' -e 's/%/%%/g')
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/reefbounce.png" "$icon"
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$program" | sed 's/[|&\\]/\\&/g')\"|" \
    -e "s|^TryExec=.*|TryExec=$(printf '%s' "$here/ReefBounce" | sed 's/[|&\\]/\\&/g')|" \
    "$here/reefbounce.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "installed $entry (runs $here/ReefBounce) and $icon"
