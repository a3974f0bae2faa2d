#!/bin/sh
# Puts Clearway into this user's application menu, starting the game from the folder this script is in.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
share="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$share/applications" "$share/icons/hicolor/256x256/apps"
cp "$here/clearway.png" "$share/icons/hicolor/256x256/apps/clearway.png"
# Exec takes a quoted path; inside the quotes a desktop entry escapes ", `, $ and \ with a backslash.
quoted=$(printf '%s' "$here/Clearway" | sed -e 's/[\\"`$]/\\&/g')
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/clearway.desktop" > "$share/applications/clearway.desktop"
echo "Clearway is in the application menu (entry: $share/applications/clearway.desktop)."
