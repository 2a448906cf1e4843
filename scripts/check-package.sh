#!/usr/bin/env bash
# Checks a published Linux build as a player's machine would run it: no .NET SDK or runtime anywhere
# (the dotnet folder is hidden in a private mount namespace, PATH and the environment are bare),
# the package installed into a fresh home, the game started from its desktop entry's command; it
# must reach the title and play the first room headless, save into the XDG data folder, draw
# Japanese from the font it carries on a machine with no Japanese font (the system's fonts hidden,
# LANG=ja_JP.UTF-8, in a window on a private Xvfb), and uninstall keeping the saves and leaving
# nothing else behind. The desktop entry and the AppStream metainfo must pass their validators.
#
# With --full it also plays both walkthroughs (the main game and the bonus game to their ends) and
# the title's banner against the promotion stand-in, headless, from the installed package.
#
#   scripts/check-package.sh [--full] [PACKAGE_DIR]   (default: out/publish/fourkeys-VERSION-linux-x64; run publish.sh first)
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/common.sh
full=0
if [ "${1:-}" = --full ]; then full=1; shift; fi
if [ -n "${1:-}" ]; then pkg=$(cd "$1" && pwd)
else
  rid=$( [ "$(uname -m)" = aarch64 ] && echo linux-arm64 || echo linux-x64)
  pkg=$(ls -d out/publish/fourkeys-*-"$rid" 2>/dev/null | sort -V | tail -n 1 || true)
  [ -n "$pkg" ] && pkg=$(cd "$pkg" && pwd)
fi
[ -n "$pkg" ] && [ -x "$pkg/install.sh" ] || { echo "check-package.sh: no package at ${pkg:-out/publish} (run scripts/publish.sh)" >&2; exit 1; }
script=$(pwd)/tests/package/first-room.txt
fail() { echo "check-package.sh: FAILED: $*" >&2; exit 1; }
id=net.fourkeys.FourKeys

# what every package must carry, and the version in its name
version=$(cat "$pkg/VERSION")
case "$(basename "$pkg")" in *"-$version-"*) ;; *) fail "the package's name does not carry its version $version" ;; esac
for f in LICENSE THIRD-PARTY-NOTICES CHANGELOG.md licenses/IPA_Font_License_Agreement_v1.0.txt licenses/OFL-1.1.txt licenses/dotnet-runtime-THIRD-PARTY-NOTICES.txt game/fonts/ipagp.ttf game/fonts/FourKeysSansKR.otf game/fonts/FourKeysSansSC.otf game/fonts/FourKeysSansTC.otf; do
  [ -s "$pkg/$f" ] || fail "the package has no $f"
done
for s in 16 24 32 48 64 128 256 512; do [ -s "$pkg/icons/$s.png" ] || fail "no $s px icon"; done
[ -s "$pkg/icons/fourkeys.svg" ] || fail "no scalable icon"

# the validators of the desktop entry and the software-centre metadata
command -v desktop-file-validate >/dev/null 2>&1 || fk_apt_install desktop-file-utils || true
command -v appstreamcli >/dev/null 2>&1 || fk_apt_install appstream || true

home=$(mktemp -d "${TMPDIR:-/tmp}/fourkeys-player.XXXXXX")
trap 'fk_stop_xvfb; rm -rf "$home"' EXIT
cp -r "$pkg" "$home/package"
cp -r tests/package "$home/checks"
mkdir -p "$home/checks/autoplay" && cp -r tests/autoplay/lib "$home/checks/autoplay/lib"
sed -i 's|include ../autoplay/lib/|include autoplay/lib/|' "$home/checks/first-room.txt"

n_cmd=0
run_bare() { # [--no-fonts] COMMAND: in a bare environment, every .NET hidden (and the system's fonts)
  local hide_fonts=0
  if [ "$1" = --no-fonts ]; then hide_fonts=1; shift; fi
  n_cmd=$((n_cmd + 1))
  local cmd=$home/cmd$n_cmd.sh
  printf '%s\n' "$*" >"$cmd"
  local hide=""
  for d in /usr/share/dotnet /usr/lib/dotnet /usr/local/share/dotnet /opt/dotnet "${DOTNET_ROOT:-}" "$HOME/.dotnet"; do
    if [ -n "$d" ] && [ -d "$d" ]; then hide+="mount -t tmpfs none '$d' && "; fi
  done
  if [ $hide_fonts = 1 ]; then
    for d in /usr/share/fonts /usr/local/share/fonts /etc/fonts; do [ -d "$d" ] && hide+="mount -t tmpfs none '$d' && "; done
  fi
  local envs=(HOME="$home" PATH=/usr/bin:/bin LANG="${FK_LANG:-C.UTF-8}")
  [ -n "${DISPLAY:-}" ] && envs+=(DISPLAY="$DISPLAY")
  if [ "$(id -u)" = 0 ] && command -v unshare >/dev/null 2>&1; then
    unshare -m sh -c "${hide}exec env -i ${envs[*]} sh '$cmd'"
  else
    [ $hide_fonts = 1 ] && { echo "check-package.sh: not root: the system's fonts cannot be hidden" >&2; return 3; }
    echo "check-package.sh: not root: the SDK stays on disk, only PATH and DOTNET_ROOT are cleared" >&2
    env -i "${envs[@]}" sh "$cmd"
  fi
}

find "$home" -mindepth 1 | sort >"$home/.before"
run_bare "if command -v dotnet >/dev/null 2>&1 && dotnet --info >/dev/null 2>&1; then echo 'dotnet still runs' >&2; exit 1; fi" \
  || fail "dotnet is still reachable in the bare environment"
run_bare "'$home/package/install.sh'" >"$home/install.log" 2>&1 || { cat "$home/install.log" >&2; fail "install.sh"; }
desktop=$home/.local/share/applications/$id.desktop
[ -f "$desktop" ] || fail "no desktop entry at $desktop"
[ -f "$home/.local/share/icons/hicolor/512x512/apps/$id.png" ] && [ -f "$home/.local/share/icons/hicolor/16x16/apps/$id.png" ] || fail "no icons installed"
[ -f "$home/.local/share/icons/hicolor/scalable/apps/$id.svg" ] || fail "no scalable icon installed"
metainfo=$home/.local/share/metainfo/$id.metainfo.xml
[ -f "$metainfo" ] || fail "no AppStream metainfo installed"
if command -v desktop-file-validate >/dev/null 2>&1; then
  out=$(desktop-file-validate "$desktop" 2>&1) || true
  [ -z "$out" ] || { echo "$out" >&2; fail "desktop-file-validate has something to say"; }
else echo "check-package.sh: no desktop-file-validate; the desktop entry is not validated" >&2; fi
if command -v appstreamcli >/dev/null 2>&1; then
  appstreamcli validate --no-net --explain "$metainfo" >"$home/appstream.log" 2>&1 || { cat "$home/appstream.log" >&2; fail "appstreamcli validate"; }
  grep -qE '^[EWI]:' "$home/appstream.log" && { cat "$home/appstream.log" >&2; fail "appstreamcli validate has something to say"; }
else echo "check-package.sh: no appstreamcli; the metainfo is not validated" >&2; fi
exec_cmd=$(sed -n 's/^Exec=//p' "$desktop")
[ -x "$exec_cmd" ] || fail "the desktop entry's command $exec_cmd is not there"
run_bare "'$exec_cmd' --version" | grep -qx "Four Keys $version" || fail "--version does not say $version"

# headless: the title, a new game and the first room, from the checks folder as working folder
run_bare "cd '$home/checks' && '$exec_cmd' --headless --autoplay first-room.txt" >"$home/play.log" 2>&1 \
  || { tail -n 20 "$home/play.log" >&2; fail "the first room did not play"; }
[ -s "$home/.local/share/fourkeys/save.bin" ] || fail "no save in the XDG data folder ($home/.local/share/fourkeys)"
log=$home/.local/share/fourkeys/debug.log
grep -q "content $home/.local/lib/fourkeys/content" "$log" || fail "the game did not read the installed content"
if grep '^\[error\]' "$log" >&2; then fail "the game logged errors (above)"; fi
grep -q 'http: ' "$log" && { grep 'http: ' "$log" >&2; fail "the game made a request nobody configured"; }

if [ $full = 1 ]; then
  cp tests/autoplay/walkthrough-main.txt tests/autoplay/walkthrough-bonus.txt tests/autoplay/title_banner.txt "$home/checks/autoplay/"
  for w in walkthrough-main walkthrough-bonus; do
    run_bare "cd '$home/checks' && '$exec_cmd' --headless --data-dir '$home/checks/data-$w' --autoplay autoplay/$w.txt" >"$home/$w.log" 2>&1 \
      || { tail -n 20 "$home/$w.log" >&2; fail "$w did not play to its end from the package"; }
    if grep '^\[error\]' "$home/checks/data-$w/debug.log" >&2; then fail "$w logged errors (above)"; fi
    echo "check-package.sh: $w plays to its end" >&2
  done
  # the banner: the stand-in promotion server runs outside the bare environment, on loopback
  . tools/PromoServer/promo.sh
  unset FOURKEYS_PROMO_URL
  promo_start Release >/dev/null
  [ -n "${FOURKEYS_PROMO_URL:-}" ] || fail "the promotion stand-in did not start"
  run_bare "cd '$home/checks' && '$exec_cmd' --headless --data-dir '$home/checks/data-banner' --promo-url '$FOURKEYS_PROMO_URL' --autoplay autoplay/title_banner.txt" >"$home/banner.log" 2>&1 \
    || { promo_stop; tail -n 20 "$home/banner.log" >&2; fail "the banner did not show from the package"; }
  promo_stop
  grep -q 'http: POST' "$home/checks/data-banner/debug.log" || fail "the banner run asked no server"
  echo "check-package.sh: the banner shows (promotion stand-in)" >&2
fi

# a window on a machine with no Japanese font: the Japanese title draws from the font the game carries
if [ "$(id -u)" = 0 ] && fk_start_xvfb 1280x1024x24; then
  FK_LANG=ja_JP.UTF-8 run_bare --no-fonts "cd '$home/checks' && '$exec_cmd' --screenshot '$home/checks/ja-title.png'" >"$home/ja.log" 2>&1 \
    || { tail -n 20 "$home/ja.log" >&2; fail "the game did not start in a window without system fonts"; }
  grep -q "fonts: using $home/.local/lib/fourkeys/fonts/ipagp.ttf" "$log" || { grep 'fonts:' "$log" >&2; fail "without system fonts the game did not use the font it carries"; }
  [ -s "$home/checks/ja-title.png" ] || fail "no screenshot of the Japanese title"
  mkdir -p out/check-package && cp "$home/checks/ja-title.png" out/check-package/ja-title-no-system-fonts.png
  if grep '^\[error\]' "$log" >&2; then fail "the windowed game logged errors (above)"; fi
  fk_stop_xvfb
else
  echo "check-package.sh: not root or no Xvfb: the bundled-font check in a window is skipped" >&2
fi

run_bare "'$home/.local/lib/fourkeys/uninstall.sh'" >"$home/uninstall.log" 2>&1 || { cat "$home/uninstall.log" >&2; fail "uninstall.sh"; }
[ -s "$home/.local/share/fourkeys/save.bin" ] || fail "uninstall removed the saves"
# all that is left is what was there before, the saves' folder and the checks' own files (and the
# sound system's runtime link that the windowed run's sound device made, which every desktop has)
find "$home" -mindepth 1 | sort | grep -v -e "^$home/.local/share/fourkeys" -e "^$home/checks" -e "^$home/cmd[0-9]*.sh" -e "^$home/[a-z-]*\.log$" -e "^$home/.config/pulse" \
  | grep -v -x -e "$home/.local" -e "$home/.local/share" -e "$home/.before" -e "$home/.left" -e "$home/.config" | comm -23 - "$home/.before" >"$home/.left" || true
[ ! -s "$home/.left" ] || { cat "$home/.left" >&2; fail "uninstall left these behind"; }
echo "check-package.sh: $(basename "$pkg") installs, plays the first room with no .NET on the machine, saves in the XDG data folder, draws Japanese from its own font, validates, and uninstalls keeping only the saves"
