#!/usr/bin/env bash
# Checks the published build as a player's machine would run it: no .NET SDK or runtime anywhere
# (the dotnet folder is hidden in a private mount namespace, PATH and the environment are bare),
# the package installed into a fresh home, the game started from its desktop entry's command; it
# must reach the title and play the first room headless, save into the XDG data folder, and
# uninstall cleanly with the saves kept.
#
#   scripts/check-package.sh [PACKAGE_DIR]   (default: out/publish/fourkeys-linux-x64; run publish.sh first)
set -euo pipefail
cd "$(dirname "$0")/.."
pkg=$(cd "${1:-out/publish/fourkeys-$( [ "$(uname -m)" = aarch64 ] && echo linux-arm64 || echo linux-x64)}" && pwd)
script=$(pwd)/tests/package/first-room.txt
[ -x "$pkg/install.sh" ] || { echo "check-package.sh: no package at $pkg (run scripts/publish.sh)" >&2; exit 1; }

home=$(mktemp -d "${TMPDIR:-/tmp}/fourkeys-player.XXXXXX")
trap 'rm -rf "$home"' EXIT
cp -r "$pkg" "$home/package"
cp -r tests/package "$home/checks"
mkdir -p "$home/checks/autoplay" && cp -r tests/autoplay/lib "$home/checks/autoplay/lib"
sed -i 's|include ../autoplay/lib/|include autoplay/lib/|' "$home/checks/first-room.txt"

n_cmd=0
run_bare() {
  # the command goes into a file of its own, run by sh in the bare environment
  n_cmd=$((n_cmd + 1))
  local cmd=$home/cmd$n_cmd.sh
  printf '%s\n' "$*" >"$cmd"
  # hide every .NET installation there is, then run with a bare environment
  local hide=""
  for d in /usr/share/dotnet /usr/lib/dotnet /usr/local/share/dotnet /opt/dotnet "${DOTNET_ROOT:-}" "$HOME/.dotnet"; do
    if [ -n "$d" ] && [ -d "$d" ]; then hide+="mount -t tmpfs none '$d' && "; fi
  done
  if [ "$(id -u)" = 0 ] && command -v unshare >/dev/null 2>&1; then
    unshare -m sh -c "${hide}exec env -i HOME='$home' PATH=/usr/bin:/bin LANG=C.UTF-8 sh '$cmd'"
  else
    echo "check-package.sh: not root: the SDK stays on disk, only PATH and DOTNET_ROOT are cleared" >&2
    env -i HOME="$home" PATH=/usr/bin:/bin LANG=C.UTF-8 sh "$cmd"
  fi
}

fail() { echo "check-package.sh: FAILED: $*" >&2; exit 1; }

run_bare "if command -v dotnet >/dev/null 2>&1 && dotnet --info >/dev/null 2>&1; then echo 'dotnet still runs' >&2; exit 1; fi" \
  || fail "dotnet is still reachable in the bare environment"
run_bare "'$home/package/install.sh'" >"$home/install.log" 2>&1 || { cat "$home/install.log" >&2; fail "install.sh"; }
desktop=$home/.local/share/applications/fourkeys.desktop
[ -f "$desktop" ] || fail "no desktop entry at $desktop"
[ -f "$home/.local/share/icons/hicolor/256x256/apps/fourkeys.png" ] || fail "no icon installed"
exec_cmd=$(sed -n 's/^Exec=//p' "$desktop")
[ -x "$exec_cmd" ] || fail "the desktop entry's command $exec_cmd is not there"

# headless: the title, a new game and the first room, from the checks folder as working folder
run_bare "cd '$home/checks' && '$exec_cmd' --headless --autoplay first-room.txt" >"$home/play.log" 2>&1 \
  || { tail -n 20 "$home/play.log" >&2; fail "the first room did not play"; }
[ -s "$home/.local/share/fourkeys/save.bin" ] || fail "no save in the XDG data folder ($home/.local/share/fourkeys)"
log=$home/.local/share/fourkeys/debug.log
grep -q "content $home/.local/lib/fourkeys/content" "$log" || fail "the game did not read the installed content"
if grep '^\[error\]' "$log" >&2; then fail "the game logged errors (above)"; fi

run_bare "'$home/.local/lib/fourkeys/uninstall.sh'" >"$home/uninstall.log" 2>&1 || { cat "$home/uninstall.log" >&2; fail "uninstall.sh"; }
[ ! -e "$home/.local/lib/fourkeys" ] && [ ! -e "$desktop" ] && [ ! -e "$home/.local/bin/fourkeys" ] || fail "uninstall left files behind"
[ -s "$home/.local/share/fourkeys/save.bin" ] || fail "uninstall removed the saves"
echo "check-package.sh: the package installs, plays the first room with no .NET on the machine, saves in the XDG data folder and uninstalls keeping the saves"
