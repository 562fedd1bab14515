#!/usr/bin/env bash
# Installs Brindle for this user from the release folder this script stands in:
#   the game under PREFIX/share/brindle-game/, its menu entry under PREFIX/share/applications/ and its icons
#   under PREFIX/share/icons/hicolor/. PREFIX is ~/.local unless --prefix names another.
# Run it again to update; uninstall.sh (also copied into the game's folder) removes exactly what it put there.
# The player's saves (~/.local/share/brindle) are never touched.
set -euo pipefail

usage() { echo "usage: install.sh [--prefix DIR]   (default: ~/.local)"; }
prefix="${HOME:?HOME is not set}/.local"
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) [ $# -ge 2 ] || { usage >&2; exit 2; }; prefix="$2"; shift 2 ;;
    --prefix=*) prefix="${1#--prefix=}"; shift ;;
    -h|--help) usage; exit 0 ;;
    *) echo "install.sh: unknown option $1" >&2; usage >&2; exit 2 ;;
  esac
done
case "$prefix" in
  /*) ;;
  *) prefix="$(pwd)/$prefix" ;;
esac
case "$prefix" in
  *$'\n'*|*$'\t'*) echo "install.sh: the prefix may not hold a line break or a tab" >&2; exit 2 ;;
esac

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
if [ ! -x "$here/Brindle" ] || [ ! -f "$here/brindle.desktop" ]; then
  echo "install.sh: run me from a Brindle release folder (Brindle and brindle.desktop beside me)" >&2
  exit 1
fi

share="$prefix/share"
game="$share/brindle-game"
manifest="$game/.installed"

# An earlier install goes first, the same way uninstall.sh would remove it.
if [ -f "$manifest" ]; then
  "$here/uninstall.sh" --prefix "$prefix" --keep-quiet
fi

created=()
# Makes a folder and its missing parents, noting each one made so that uninstall can take it away again.
make_dir() {
  local dir="$1" missing=()
  while [ ! -d "$dir" ]; do missing=("$dir" "${missing[@]}"); dir="$(dirname "$dir")"; done
  for dir in "${missing[@]}"; do mkdir "$dir"; created+=("$dir"); done
}

make_dir "$game"
staging="$(mktemp -d "$share/.brindle-game.XXXXXX")"
trap 'rm -rf "$staging"' EXIT
cp -a "$here/." "$staging/"
rm -rf "$game"
mv "$staging" "$game"
trap - EXIT
chmod 755 "$game"

files=()
# The menu entry, pointing at the installed game: the path quoted as desktop entries quote an argument.
make_dir "$share/applications"
entry="$share/applications/brindle.desktop"
quoted="$(printf '%s' "$game/Brindle" | sed -e 's/[\\"`$]/\\\\&/g')"
exec_line="\"$quoted\""
awk -v exec="$exec_line" '{ if ($0 == "Exec=@EXEC@") print "Exec=" exec; else print }' "$game/brindle.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
files+=("$entry")

for icon in "$game"/icons/hicolor/*/apps/brindle.png; do
  size="$(basename "$(dirname "$(dirname "$icon")")")"
  make_dir "$share/icons/hicolor/$size/apps"
  cp "$icon" "$share/icons/hicolor/$size/apps/brindle.png"
  files+=("$share/icons/hicolor/$size/apps/brindle.png")
done

# What uninstall.sh removes: the files above, then the folders this install made (deepest first), then the game.
{
  for f in "${files[@]}"; do printf 'file\t%s\n' "$f"; done
  for ((i = ${#created[@]} - 1; i >= 0; i--)); do printf 'dir\t%s\n' "${created[$i]}"; done
} > "$manifest"

echo "Brindle is installed in $game"
echo "Start it from your desktop's menu (Games), or run: \"$game/Brindle\""
