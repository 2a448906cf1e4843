#!/usr/bin/env bash
# Installs Four Keys from this folder for the current user (or, with --prefix /usr/local as root,
# for everyone): the game under PREFIX/lib/fourkeys, a `fourkeys` command in PREFIX/bin, the icon
# and a menu entry. Saves are not here: they stay in $XDG_DATA_HOME/fourkeys (~/.local/share/fourkeys).
#
#   ./install.sh [--prefix DIR]      (default ~/.local)
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
prefix="${HOME:?}/.local"
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) prefix=${2:?--prefix needs a folder}; shift 2 ;;
    -h|--help) sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "install.sh: unknown option $1" >&2; exit 2 ;;
  esac
done
[ -x "$here/game/FourKeys" ] || { echo "install.sh: $here/game/FourKeys is missing; run this from the unpacked package" >&2; exit 1; }
mkdir -p "$prefix" && prefix=$(cd "$prefix" && pwd)

lib=$prefix/lib/fourkeys
bin=$prefix/bin
share=$prefix/share
# the game folder is replaced as a whole, so an update leaves no stale files of the last version
rm -rf "$lib.new"
mkdir -p "$lib.new" "$bin" "$share/applications"
cp -r "$here/game/." "$lib.new/"
cp "$here/uninstall.sh" "$lib.new/"
rm -rf "$lib"
mv "$lib.new" "$lib"
ln -sfn "$lib/FourKeys" "$bin/fourkeys"

for png in "$here"/icons/*.png; do
  size=$(basename "$png" .png)
  mkdir -p "$share/icons/hicolor/${size}x${size}/apps"
  cp "$png" "$share/icons/hicolor/${size}x${size}/apps/fourkeys.png"
done
sed -e "s|@BIN@|$lib/FourKeys|" -e "s|@WMCLASS@|Four Keys|" "$here/fourkeys.desktop.in" >"$share/applications/fourkeys.desktop"
chmod 644 "$share/applications/fourkeys.desktop"

# menus pick the entry and icon up sooner when their caches are refreshed (where the tools exist)
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true

echo "Four Keys is installed in $lib."
echo "Start it from the Games menu, or with: $bin/fourkeys"
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH; add it to start the game by typing fourkeys)" ;; esac
if [ "$prefix" = "$HOME/.local" ]; then echo "To remove it: $lib/uninstall.sh"; else echo "To remove it: $lib/uninstall.sh --prefix $prefix"; fi
