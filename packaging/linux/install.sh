#!/bin/sh
# Installs the game for the current user from this unpacked release:
#   the program         ~/.local/lib/nonogram/ (with a link ~/.local/bin/nonogram)
#   the desktop entry   ~/.local/share/applications/com.varnok.Nonogram.desktop
#   the icons           ~/.local/share/icons/hicolor/SIZExSIZE/apps/com.varnok.Nonogram.png
#   the metadata        ~/.local/share/metainfo/com.varnok.Nonogram.metainfo.xml
# (~/.local/share is $XDG_DATA_HOME when that is set). The program does not go to
# ~/.local/share/nonogram: that folder holds the player's saves, which an update must not touch.
#
#   ./install.sh              install, or replace an earlier install
#   ./install.sh --uninstall  remove what an install put there; saves and settings stay
set -eu

id=com.varnok.Nonogram
here=$(cd "$(dirname "$0")" && pwd)
: "${HOME:?install: HOME is not set}"
app_dir=$HOME/.local/lib/nonogram
bin_dir=$HOME/.local/bin
share=${XDG_DATA_HOME:-$HOME/.local/share}
entry=$share/applications/$id.desktop
metainfo=$share/metainfo/$id.metainfo.xml

fail() {
  echo "install: $*" >&2
  exit 1
}

# The folder is replaced whole on every install, so only one that this script made is removed.
remove_program() {
  if [ -e "$app_dir" ]; then
    [ -f "$app_dir/nonogram" ] || fail "$app_dir is not an earlier install of the game; move it away first"
    rm -rf "$app_dir"
  fi
}

remove_link() {
  if [ -L "$bin_dir/nonogram" ] && [ "$(readlink "$bin_dir/nonogram")" = "$app_dir/nonogram" ]; then
    rm -f "$bin_dir/nonogram"
  fi
}

refresh_desktop() {
  if command -v update-desktop-database >/dev/null 2>&1; then
    update-desktop-database -q "$share/applications" 2>/dev/null || true
  fi
  # A newer folder time tells icon caches to look again.
  [ -d "$share/icons/hicolor" ] && touch "$share/icons/hicolor"
  return 0
}

case "${1:-}" in
  --uninstall)
    remove_program
    remove_link
    rm -f "$entry" "$metainfo" "$share"/icons/hicolor/*/apps/"$id".png
    refresh_desktop
    echo "install: removed the game (saves and settings are kept)"
    exit 0
    ;;
  "") ;;
  *)
    echo "usage: $0 [--uninstall]" >&2
    exit 2
    ;;
esac

[ -x "$here/nonogram/nonogram" ] || fail "$here/nonogram/nonogram is missing: run this from the unpacked release"
case "$app_dir" in
  *"
"*) fail "the home folder's name holds a line break" ;;
esac

# The program: copied beside the old one first, so a failed copy leaves the old one working.
mkdir -p "$(dirname "$app_dir")"
staging=$app_dir.new.$$
rm -rf "$staging"
trap 'rm -rf "$staging"' EXIT
cp -R "$here/nonogram" "$staging"
remove_program
mv "$staging" "$app_dir"
trap - EXIT

mkdir -p "$bin_dir"
if [ -e "$bin_dir/nonogram" ] && [ ! -L "$bin_dir/nonogram" ]; then
  echo "install: $bin_dir/nonogram is another file; left as it is (the menu entry starts the game anyway)" >&2
else
  ln -sfn "$app_dir/nonogram" "$bin_dir/nonogram"
fi

# The desktop entry starts the installed program by its full path, so it works whether or not
# ~/.local/bin is on the desktop session's PATH. The path is quoted as desktop entries quote
# arguments: ", `, $ and \ escaped inside the quotes, % doubled, and backslashes doubled once more
# because the value is itself an escaped string.
quoted=$(printf '%s' "$app_dir/nonogram" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g' -e 's/\\/\\\\/g')
mkdir -p "$share/applications"
EXEC_LINE="Exec=\"$quoted\"" awk '/^Exec=/ { print ENVIRON["EXEC_LINE"]; next } { print }' \
  "$here/share/applications/$id.desktop" >"$entry.new"
mv "$entry.new" "$entry"

for icon in "$here"/share/icons/hicolor/*/apps/"$id".png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$share/icons/hicolor/$size/apps"
  cp "$icon" "$share/icons/hicolor/$size/apps/$id.png"
done

mkdir -p "$share/metainfo"
cp "$here/share/metainfo/$id.metainfo.xml" "$metainfo"
refresh_desktop

echo "install: the game is in $app_dir; start it from the menu (Nonogram) or with $bin_dir/nonogram"
case ":${PATH:-}:" in
  *":$bin_dir:"*) ;;
  *) echo "install: $bin_dir is not on PATH; add it there to start the game as plain 'nonogram'" ;;
esac
