#!/usr/bin/env bash
# Removes what install.sh put under PREFIX (default ~/.local): the game's folder, its menu entry and its icons,
# and the folders the install made for them when they are empty again. The player's saves
# (~/.local/share/brindle, or $XDG_DATA_HOME/brindle) stay where they are.
set -euo pipefail

usage() { echo "usage: uninstall.sh [--prefix DIR]   (default: ~/.local)"; }
prefix="${HOME:?HOME is not set}/.local"
quiet=false
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) [ $# -ge 2 ] || { usage >&2; exit 2; }; prefix="$2"; shift 2 ;;
    --prefix=*) prefix="${1#--prefix=}"; shift ;;
    --keep-quiet) quiet=true; shift ;;
    -h|--help) usage; exit 0 ;;
    *) echo "uninstall.sh: unknown option $1" >&2; usage >&2; exit 2 ;;
  esac
done
case "$prefix" in
  /*) ;;
  *) prefix="$(pwd)/$prefix" ;;
esac

share="$prefix/share"
game="$share/brindle-game"
manifest="$game/.installed"
if [ ! -f "$manifest" ]; then
  echo "uninstall.sh: Brindle is not installed under $prefix (no $manifest)" >&2
  exit 1
fi

# Only what the install wrote down: files inside the prefix's share folder, and the folders it made there
# or on the way to it (removed only when empty).
dirs=()
while IFS=$'\t' read -r kind path; do
  case "$kind:$path" in
    file:"$share"/*) rm -f -- "$path" ;;
    dir:"$share"/*) dirs+=("$path") ;;
    dir:*)
      case "$share/" in
        "$path"/*) dirs+=("$path") ;;
        *) echo "uninstall.sh: leaving $path alone: it is not on the way to $share" >&2 ;;
      esac ;;
    *) echo "uninstall.sh: leaving $path alone: it is outside $share" >&2 ;;
  esac
done < "$manifest"

# The game's own folder: everything in it came from the release.
rm -rf -- "$game"
for dir in "${dirs[@]}"; do
  [ "$dir" = "$game" ] && continue
  rmdir -- "$dir" 2>/dev/null || true
done

$quiet || echo "Brindle is uninstalled from $prefix; your saves are kept."
