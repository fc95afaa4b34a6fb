#!/usr/bin/env sh
# Adds Tintfall to the desktop's application menu for this user, running it from this folder.
# Whatever the folder is called, the entry points at it exactly: every value is escaped as desktop entries
# require, and a run that fails leaves no entry (nor half of one) behind.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps=$data/applications
icons=$data/icons/hicolor/256x256/apps
entry=$apps/tintfall.desktop
tab=$(printf '\t')
cr=$(printf '\r')

# A value of type string: backslash, tab, carriage return and line ends written as escapes.
string_value() {
  printf '%s\n' "$1" | sed -e 's/\\/\\\\/g' -e "s/$tab/\\\\t/g" -e "s/$cr/\\\\r/g" | awk 'NR > 1 { printf "%s", "\\n" } { printf "%s", $0 }'
}

# One argument of Exec: in double quotes, with the characters special inside them escaped, a per cent sign
# doubled (it starts a field code otherwise), and then escaped once more as a string value.
exec_argument() {
  quoted=$(printf '%s\n' "$1" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g')
  string_value "\"$quoted\""
}

temp=""
cleanup() { [ -z "$temp" ] || rm -f "$temp"; }
trap cleanup EXIT
trap 'exit 1' HUP INT TERM

mkdir -p "$apps" "$icons"
cp "$here/tintfall.png" "$icons/tintfall.png"
temp=$(mktemp "$apps/.tintfall.desktop.XXXXXX")
exec_line="Exec=$(exec_argument "$here/Tintfall")"
path_line="Path=$(string_value "$here")"
icon_line="Icon=$(string_value "$icons/tintfall.png")"
while IFS= read -r line || [ -n "$line" ]; do
  case $line in
    Exec=*) printf '%s\n%s\n' "$exec_line" "$path_line" ;;
    Icon=*) printf '%s\n' "$icon_line" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/tintfall.desktop" > "$temp"
chmod 755 "$temp"
mv -f "$temp" "$entry"
temp=""
command -v update-desktop-database >/dev/null && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Tintfall is in the application menu (entry: $entry)"
