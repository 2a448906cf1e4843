#!/usr/bin/env bash
# Installs Four Keys from this folder for the current user (or, with --prefix /usr/local as root,
# for everyone): the game under PREFIX/lib/fourkeys, a `fourkeys` command in PREFIX/bin, the icons,
# a menu entry and the AppStream metainfo for software centres. Saves are not here: they stay in
# $XDG_DATA_HOME/fourkeys (~/.local/share/fourkeys). Everything it adds is listed in
# PREFIX/lib/fourkeys/installed.txt, which uninstall.sh follows.
#
#   ./install.sh [--prefix DIR]      (default ~/.local)
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
prefix="${HOME:?}/.local"
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) prefix=${2:?--prefix needs a folder}; shift 2 ;;
    --prefix=*) prefix=${1#--prefix=}; shift ;;
    -h|--help) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "install.sh: unknown option $1" >&2; exit 2 ;;
  esac
done
[ -x "$here/game/FourKeys" ] || { echo "install.sh: $here/game/FourKeys is missing; run this from the unpacked package" >&2; exit 1; }
id=net.fourkeys.FourKeys
mkdir -p "$prefix" && prefix=$(cd "$prefix" && pwd)
lib=$prefix/lib/fourkeys
bin=$prefix/bin
share=$prefix/share

# an installed copy is removed first (its own list says what it added), so nothing of it is left over
if [ -x "$lib/uninstall.sh" ] && [ -f "$lib/installed.txt" ]; then "$lib/uninstall.sh" --prefix "$prefix" --quiet || true; fi

list=$(mktemp)
trap 'rm -f "$list"' EXIT
# folders this install makes (not those that were there), so that uninstall.sh removes only them
mkdirs() {
  local d
  for d in "$@"; do
    local missing=() p=$d
    while [ ! -d "$p" ]; do missing+=("$p"); p=$(dirname "$p"); done
    mkdir -p "$d"
    local i
    for ((i = ${#missing[@]} - 1; i >= 0; i--)); do echo "dir ${missing[$i]}" >>"$list"; done
  done
}
put() { # SOURCE DEST
  mkdirs "$(dirname "$2")"
  cp "$1" "$2"
  chmod 644 "$2"
  echo "file $2" >>"$list"
}
cache_if_new() { [ -e "$1" ] || echo "file $1" >>"$list"; }

mkdirs "$prefix/lib" "$bin"
rm -rf "$lib.new"
mkdir "$lib.new"
cp -r "$here/game/." "$lib.new/"
cp "$here/uninstall.sh" "$here/LICENSE" "$here/THIRD-PARTY-NOTICES" "$here/CHANGELOG.md" "$lib.new/"
cp -r "$here/licenses" "$lib.new/licenses"
rm -rf "$lib"
mv "$lib.new" "$lib"
echo "dir $lib" >>"$list"
ln -sfn "$lib/FourKeys" "$bin/fourkeys"
echo "link $bin/fourkeys" >>"$list"

for png in "$here"/icons/*.png; do
  size=$(basename "$png" .png)
  put "$png" "$share/icons/hicolor/${size}x${size}/apps/$id.png"
done
put "$here/icons/fourkeys.svg" "$share/icons/hicolor/scalable/apps/$id.svg"
mkdirs "$share/applications"
sed -e "s|@BIN@|$lib/FourKeys|" -e "s|@WMCLASS@|Four Keys|" "$here/$id.desktop.in" >"$share/applications/$id.desktop"
chmod 644 "$share/applications/$id.desktop"
echo "file $share/applications/$id.desktop" >>"$list"
put "$here/$id.metainfo.xml" "$share/metainfo/$id.metainfo.xml"

# menus pick the entry and icon up sooner when their caches are refreshed (where the tools exist);
# a cache that this install makes is removed again by uninstall.sh
if command -v update-desktop-database >/dev/null 2>&1; then
  cache_if_new "$share/applications/mimeinfo.cache"
  update-desktop-database -q "$share/applications" 2>/dev/null || true
fi
if command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$share/icons/hicolor/index.theme" ]; then
  cache_if_new "$share/icons/hicolor/icon-theme.cache"
  gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true
fi
cp "$list" "$lib/installed.txt"

echo "Four Keys $(cat "$here/VERSION" 2>/dev/null || true) is installed in $lib."
echo "Start it from the Games menu, or with: $bin/fourkeys"
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH; add it to start the game by typing fourkeys)" ;; esac
if [ "$prefix" = "$HOME/.local" ]; then echo "To remove it: $lib/uninstall.sh"; else echo "To remove it: $lib/uninstall.sh --prefix $prefix"; fi
