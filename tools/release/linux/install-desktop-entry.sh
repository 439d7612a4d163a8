#!/bin/sh
# Puts Soakworks into this user's application menu, pointing at this folder:
#   ./install-desktop-entry.sh            add (or renew) the menu entry
#   ./install-desktop-entry.sh --remove   take it out again
# Nothing outside ~/.local/share/applications (or $XDG_DATA_HOME/applications) is touched. Run it again after
# moving the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd -P)
data=${XDG_DATA_HOME:-}
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
entry="$data/applications/soakworks.desktop"

refresh() {
  if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database "$data/applications" 2>/dev/null || true; fi
}

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  refresh
  echo "Removed $entry"
  exit 0
fi
if [ $# -gt 0 ]; then
  echo "usage: $0 [--remove]" >&2
  exit 2
fi
if [ ! -x "$here/Soakworks" ]; then
  echo "install-desktop-entry.sh: no Soakworks executable next to this script ($here)" >&2
  exit 1
fi

# A desktop entry's string values escape backslashes; Exec is also a quoted command line, in which ", `, $ and \
# are escaped inside the quotes and % is doubled. So any folder name, spaces and all, starts the right program.
string_value() { printf '%s' "$1" | sed -e 's/\\/\\\\/g'; }
exec_value() { printf '%s' "$1" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g' -e 's/\\/\\\\/g'; }

exe="$here/Soakworks"
case "$here" in
  *%*) echo "install-desktop-entry.sh: note: some desktops cannot start a program from a folder whose name holds '%'; if the menu entry does nothing, move the folder and run this again" >&2 ;;
esac
mkdir -p "$data/applications"
tmp="$entry.tmp.$$"
sed -e "/^Exec=/d" -e "/^TryExec=/d" -e "/^Icon=/d" "$here/soakworks.desktop" > "$tmp"
{
  printf 'Exec="%s"\n' "$(exec_value "$exe")"
  # The menu hides the entry by itself once the folder is gone.
  printf 'TryExec=%s\n' "$(string_value "$exe")"
  printf 'Icon=%s\n' "$(string_value "$here/assets/icon/soakworks.png")"
} >> "$tmp"
mv "$tmp" "$entry"
refresh
echo "Added $entry"
