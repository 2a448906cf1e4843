#!/usr/bin/env bash
# Checks the Windows build as a Windows machine would run it, under Wine on a private virtual
# display: the zip unpacked into a fresh Wine user's folder, FourKeys.exe with its icon and version
# resource, --version, a headless first room, then the game in a window (Wine's OpenGL on the
# virtual display): the title, a new game through rooms 1 and 3 (a picture of each, kept in
# out/check-package-windows/), the save in the Wine user's AppData\Roaming\FourKeys, and no error
# line in the game's log. Wine (Debian's wine and wine64) is installed when it may be.
#
#   scripts/check-package-windows.sh [ZIP]   (default: out/publish/FourKeys-VERSION-win-x64.zip; run publish.sh --rid win-x64 first)
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/common.sh
zip=${1:-$(ls out/publish/FourKeys-*-win-x64.zip 2>/dev/null | sort -V | tail -n 1 || true)}
[ -n "$zip" ] && [ -f "$zip" ] || { echo "check-package-windows.sh: no Windows zip (run scripts/publish.sh --rid win-x64)" >&2; exit 1; }
zip=$(cd "$(dirname "$zip")" && pwd)/$(basename "$zip")
fail() { echo "check-package-windows.sh: FAILED: $*" >&2; exit 1; }
name=$(basename "$zip" .zip)
version=${name#FourKeys-}; version=${version%-win-*}

command -v wine >/dev/null 2>&1 || fk_apt_install wine wine64 || true
command -v wine >/dev/null 2>&1 || fail "no wine (Debian: apt-get install wine wine64)"
command -v unzip >/dev/null 2>&1 || fk_apt_install unzip || true

work=$(mktemp -d "${TMPDIR:-/tmp}/fourkeys-wine.XXXXXX")
out=$(pwd)/out/check-package-windows
rm -rf "$out" && mkdir -p "$out"
cleanup() {
  [ -n "${WINEPREFIX:-}" ] && wineserver -k >/dev/null 2>&1 || true
  fk_stop_xvfb
  rm -rf "$work"
}
trap cleanup EXIT
# no web engine in the fresh Wine user (it would ask to download one); Wine's .NET loader (mscoree)
# stays, since Wine's program loader hands every .NET program file to it, but it is left out while
# the user is made, which would otherwise ask to download Wine's own .NET
export WINEPREFIX=$work/prefix WINEARCH=win64 WINEDEBUG=-all WINEDLLOVERRIDES="mshtml="
unset DISPLAY
fk_start_xvfb 1280x1024x24 || fail "no Xvfb for Wine's windows"

# the package as it was published: the program file's icon and version resource
unzip -q "$zip" -d "$work"
game=$work/$name
[ -f "$game/FourKeys.exe" ] || fail "no FourKeys.exe in $zip"
for f in LICENSE THIRD-PARTY-NOTICES CHANGELOG.md licenses/IPA_Font_License_Agreement_v1.0.txt licenses/OFL-1.1.txt fonts/ipagp.ttf fonts/FourKeysSansKR.otf fonts/FourKeysSansSC.otf fonts/FourKeysSansTC.otf content/settings.txt content-gen/.compiled; do
  [ -e "$game/$f" ] || fail "the zip has no $f"
done
python3 - "$game/FourKeys.exe" "$version" <<'PY' || fail "FourKeys.exe has no icon or no version resource"
import struct, sys
exe, version = sys.argv[1], sys.argv[2]
d = open(exe, 'rb').read()
pe = struct.unpack_from('<I', d, 0x3c)[0]
assert d[pe:pe+4] == b'PE\0\0'
nsec = struct.unpack_from('<H', d, pe + 6)[0]
opt = pe + 24
magic = struct.unpack_from('<H', d, opt)[0]
dirs = opt + (112 if magic == 0x20b else 96)
rva, size = struct.unpack_from('<II', d, dirs + 2 * 8)   # the resource directory
secs = pe + 24 + struct.unpack_from('<H', d, pe + 20)[0]
def off(r):
    for i in range(nsec):
        vsize, va, rawsize, rawptr = struct.unpack_from('<IIII', d, secs + 40 * i + 8)
        if va <= r < va + max(vsize, rawsize): return r - va + rawptr
    raise SystemExit('resource rva outside the sections')
root = off(rva)
named, ids = struct.unpack_from('<HH', d, root + 12)
types = [struct.unpack_from('<I', d, root + 16 + 8 * i)[0] for i in range(named + ids)]
assert 14 in types, 'no icon group (RT_GROUP_ICON)'
assert 3 in types, 'no icons (RT_ICON)'
assert 16 in types, 'no version resource (RT_VERSION)'
for key in ('ProductName', 'Four Keys', 'FileVersion', 'ProductVersion', version):
    assert key.encode('utf-16-le') in d, 'the version resource has no ' + key
print(f'check-package-windows.sh: FourKeys.exe has its icon and version {version}')
PY

echo "check-package-windows.sh: making a fresh Wine user (a minute or two)" >&2
WINEDLLOVERRIDES="mscoree,mshtml=" timeout 300 wineboot --init >"$work/wineboot.log" 2>&1 || { tail -n 20 "$work/wineboot.log" >&2; fail "wineboot"; }
wineserver -w || true
appdata=$(ls -d "$WINEPREFIX"/drive_c/users/*/AppData/Roaming 2>/dev/null | grep -v /Public/ | head -n 1)
[ -n "$appdata" ] || fail "the Wine user has no AppData\\Roaming"
data=$appdata/FourKeys

# where a player unpacks it, and the checks beside it
mkdir -p "$WINEPREFIX/drive_c/Games"
mv "$game" "$WINEPREFIX/drive_c/Games/FourKeys"
game=$WINEPREFIX/drive_c/Games/FourKeys
checks=$WINEPREFIX/drive_c/checks
mkdir -p "$checks/autoplay"
cp tests/package/first-room.txt tests/package/rooms-1-3.txt "$checks/"
cp -r tests/autoplay/lib "$checks/autoplay/lib"
sed -i 's|include ../autoplay/lib/|include autoplay/lib/|' "$checks/first-room.txt"

# Wine 8's memory mapping and the runtime's write-xor-execute code pages do not agree: the first
# finalizer of a reflection-emitted method ends the process ("Internal CLR error 0x80131506 at
# DynamicResolver+DestroyScout.Finalize", every windowed run here); Windows itself has no such
# trouble, so only the runs under Wine turn it off
runwine() { (cd "$checks" && DOTNET_EnableWriteXorExecute=0 timeout "${FK_WINE_TIMEOUT:-300}" wine "$game/FourKeys.exe" "$@"); }

v=$(runwine --version 2>"$work/version.err" | tr -d '\r') || { cat "$work/version.err" >&2; fail "FourKeys.exe --version"; }
[ "$v" = "Four Keys $version" ] || fail "--version says '$v', not 'Four Keys $version'"

# headless: the title and the first room, saved in AppData\Roaming\FourKeys (not a Linux path)
runwine --headless --autoplay first-room.txt >"$work/headless.log" 2>&1 || { tail -n 30 "$work/headless.log" >&2; fail "the first room did not play headless"; }
[ -s "$data/save.bin" ] || { find "$WINEPREFIX/drive_c/users" -name save.bin >&2; fail "no save in $data"; }
[ ! -e "$WINEPREFIX/drive_c/users/$(basename "$(dirname "$(dirname "$appdata")")")/.local" ] || fail "the game made a Linux-style .local folder in the Wine user's home"
grep -q "content C:\\\\Games\\\\FourKeys\\\\content" "$data/debug.log" || { grep content "$data/debug.log" >&2; fail "the game did not read its own content folder"; }
if grep '^\[error\]' "$data/debug.log" >&2; then fail "the game logged errors headless (above)"; fi
grep -q 'http: ' "$data/debug.log" && fail "the game made a request nobody configured"

# in a window: the title, rooms 1 and 3, through Wine's OpenGL, from a first start again
rm -rf "$data"
if runwine --autoplay rooms-1-3.txt >"$work/window.log" 2>&1; then
  for s in title room1 room3; do
    [ -s "$checks/$s.png" ] || fail "no picture of $s"
    cp "$checks/$s.png" "$out/$s.png"
  done
  [ -s "$data/save.bin" ] || fail "no save in $data after the window run"
  grep -q 'fonts: using' "$data/debug.log" && grep 'fonts: using' "$data/debug.log" >&2
  if grep '^\[error\]' "$data/debug.log" >&2; then fail "the game logged errors in its window (above)"; fi
  cp "$data/debug.log" "$out/debug.log"
  echo "check-package-windows.sh: $name runs under Wine: headless and in a window (pictures in $out), saves in AppData\\Roaming\\FourKeys, no error lines"
else
  tail -n 40 "$work/window.log" >&2
  cp "$work/window.log" "$out/window.log"
  [ -f "$data/debug.log" ] && cp "$data/debug.log" "$out/debug.log"
  fail "the game did not play in a window under Wine (log in $out)"
fi
