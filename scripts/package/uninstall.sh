#!/usr/bin/env bash
# Removes an installed Four Keys: everything install.sh added (the game folder, the `fourkeys`
# command, the icons, the menu entry, the metainfo, the menu caches and the folders it made), and
# the game's cache. Saves and memo pages stay in $XDG_DATA_HOME/fourkeys (~/.local/share/fourkeys)
# unless --purge is given.
#
#   uninstall.sh [--prefix DIR] [--purge]      (default ~/.local)
set -euo pipefail
prefix="${HOME:?}/.local"
purge=0
quiet=0
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) prefix=${2:?--prefix needs a folder}; shift 2 ;;
    --prefix=*) prefix=${1#--prefix=}; shift ;;
    --purge) purge=1; shift ;;
    --quiet) quiet=1; shift ;;
    -h|--help) sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "uninstall.sh: unknown option $1" >&2; exit 2 ;;
  esac
done
id=net.fourkeys.FourKeys
lib=$prefix/lib/fourkeys
share=$prefix/share
list=$lib/installed.txt
if [ ! -f "$list" ]; then
  echo "uninstall.sh: Four Keys is not installed under $prefix (no $list)" >&2
  exit 1
fi
entries=$(cat "$list")
dirs=()
while read -r kind path; do
  [ -n "$path" ] || continue
  case "$path" in "$prefix"/*) ;; *) continue ;; esac   # never anything outside the prefix
  case "$kind" in
    file) rm -f "$path" ;;
    # only the launcher link this installer made, never a file of the same name it did not
    link) if [ -L "$path" ] && [ "$(readlink "$path")" = "$lib/FourKeys" ]; then rm -f "$path"; fi ;;
    dir) dirs+=("$path") ;;
  esac
done <<<"$entries"
rm -rf "$lib"
command -v update-desktop-database >/dev/null 2>&1 && [ -d "$share/applications" ] && [ -f "$share/applications/mimeinfo.cache" ] && update-desktop-database -q "$share/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$share/icons/hicolor/icon-theme.cache" ] && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true
# the folders it made, deepest first, where nothing else has been put since
for ((i = ${#dirs[@]} - 1; i >= 0; i--)); do rmdir "${dirs[$i]}" 2>/dev/null || true; done

data=${XDG_DATA_HOME:-$HOME/.local/share}/fourkeys
cache=${XDG_CACHE_HOME:-$HOME/.cache}/fourkeys
rm -rf "$cache"
[ $quiet = 1 ] && exit 0
if [ $purge = 1 ]; then
  rm -rf "$data"
  echo "Four Keys is removed, with its saves."
else
  echo "Four Keys is removed. Your saves are kept in $data (uninstall.sh --purge removes them too)."
fi
