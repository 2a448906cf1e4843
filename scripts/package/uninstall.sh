#!/usr/bin/env bash
# Removes an installed Four Keys: the game folder, the `fourkeys` command, the icon and the menu
# entry. Saves and memo pages stay in $XDG_DATA_HOME/fourkeys (~/.local/share/fourkeys) unless
# --purge is given.
#
#   uninstall.sh [--prefix DIR] [--purge]      (default ~/.local)
set -euo pipefail
prefix="${HOME:?}/.local"
purge=0
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) prefix=${2:?--prefix needs a folder}; shift 2 ;;
    --purge) purge=1; shift ;;
    -h|--help) sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "uninstall.sh: unknown option $1" >&2; exit 2 ;;
  esac
done
lib=$prefix/lib/fourkeys
share=$prefix/share
if [ ! -x "$lib/FourKeys" ] && [ ! -e "$share/applications/fourkeys.desktop" ]; then
  echo "uninstall.sh: Four Keys is not installed under $prefix" >&2
  exit 1
fi
# only the launcher link this installer made, never a file of the same name it did not
if [ -L "$prefix/bin/fourkeys" ] && [ "$(readlink "$prefix/bin/fourkeys")" = "$lib/FourKeys" ]; then rm -f "$prefix/bin/fourkeys"; fi
rm -f "$share/applications/fourkeys.desktop"
for d in "$share"/icons/hicolor/*/apps; do rm -f "$d/fourkeys.png"; done
rm -rf "$lib"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true

data=${XDG_DATA_HOME:-$HOME/.local/share}/fourkeys
if [ $purge = 1 ]; then
  rm -rf "$data" "${XDG_CACHE_HOME:-$HOME/.cache}/fourkeys"
  echo "Four Keys is removed, with its saves."
else
  echo "Four Keys is removed. Your saves are kept in $data (uninstall.sh --purge removes them too)."
fi
