#!/usr/bin/env bash
# Checks a macOS build without a Mac: the zip holds "Four Keys.app" laid out as macOS wants it
# (Contents/Info.plist, the program and its libraries in Contents/MacOS, built for the right
# processor, the content, stories, font, icon set and notices in Contents/Resources), the
# program's execute bit survives the zip, and Info.plist names the identifier, the version, the
# program and the icon. Running it needs a Mac; signing is the publisher's step (README).
#
#   scripts/check-package-macos.sh [ZIP]...   (default: every out/publish/FourKeys-VERSION-osx-*.zip)
set -euo pipefail
cd "$(dirname "$0")/.."
zips=("$@")
[ ${#zips[@]} -gt 0 ] || mapfile -t zips < <(ls out/publish/FourKeys-*-osx-*.zip 2>/dev/null | sort -V)
[ ${#zips[@]} -gt 0 ] || { echo "check-package-macos.sh: no macOS zip (run scripts/publish.sh --rid osx-arm64 --rid osx-x64)" >&2; exit 1; }
work=$(mktemp -d "${TMPDIR:-/tmp}/fourkeys-mac.XXXXXX")
trap 'rm -rf "$work"' EXIT
for zip in "${zips[@]}"; do
  name=$(basename "$zip" .zip)
  rid=${name##*-osx-}; rid=osx-$rid
  version=${name#FourKeys-}; version=${version%-osx-*}
  rm -rf "$work/x" && mkdir "$work/x"
  unzip -q "$zip" -d "$work/x"
  python3 - "$work/x" "$rid" "$version" "$name" <<'PY'
import os, plistlib, stat, struct, sys
root, rid, version, zipname = sys.argv[1:5]
def fail(m): sys.exit(f'check-package-macos.sh: FAILED: {zipname} {rid}: {m}')
app = os.path.join(root, 'Four Keys.app')
c = os.path.join(app, 'Contents')
if not os.path.isdir(c): fail('no Four Keys.app/Contents')
for f in ('LICENSE', 'THIRD-PARTY-NOTICES', 'CHANGELOG.md'):
    if not os.path.isfile(os.path.join(root, f)): fail(f'the zip has no {f} beside the bundle')
with open(os.path.join(c, 'Info.plist'), 'rb') as fh: p = plistlib.load(fh)
want = {'CFBundleIdentifier': 'net.fourkeys.FourKeys', 'CFBundleExecutable': 'FourKeys', 'CFBundleName': 'Four Keys',
        'CFBundlePackageType': 'APPL', 'CFBundleShortVersionString': version, 'CFBundleVersion': version, 'CFBundleIconFile': 'FourKeys.icns'}
for k, v in want.items():
    if p.get(k) != v: fail(f'Info.plist {k} is {p.get(k)!r}, not {v!r}')
if not p.get('LSMinimumSystemVersion'): fail('Info.plist has no LSMinimumSystemVersion')
if not p.get('NSHighResolutionCapable'): fail('Info.plist does not ask for sharp Retina drawing')
exe = os.path.join(c, 'MacOS', p['CFBundleExecutable'])
if not os.path.isfile(exe): fail('no program at Contents/MacOS/FourKeys')
if not os.stat(exe).st_mode & stat.S_IXUSR: fail('the program lost its execute bit in the zip')
cpu = {'osx-arm64': 0x0100000c, 'osx-x64': 0x01000007}[rid]
def macho(path):
    with open(path, 'rb') as fh: h = fh.read(8)
    return len(h) == 8 and struct.unpack('<I', h[:4])[0] == 0xfeedfacf and struct.unpack('<I', h[4:])[0] == cpu
if not macho(exe): fail(f'Contents/MacOS/FourKeys is not a 64-bit Mach-O program for {rid}')
for lib in ('libraylib.dylib', 'libSystem.Native.dylib', 'libcoreclr.dylib', 'libclrjit.dylib'):
    f = os.path.join(c, 'MacOS', lib)
    if not os.path.isfile(f): fail(f'no {lib} beside the program')
    if not macho(f) and lib != 'libraylib.dylib': fail(f'{lib} is not built for {rid}')
for dll in ('FourKeys.dll', 'Engine.dll', 'Engine.Raylib.dll', 'Raylib-cs.dll'):
    if not os.path.isfile(os.path.join(c, 'MacOS', dll)): fail(f'no {dll}')
r = os.path.join(c, 'Resources')
for f in ('content/.content-root', 'content/settings.txt', 'content-gen/.compiled', 'fonts/ipagp.ttf', 'fonts/FourKeysSansKR.otf', 'fonts/FourKeysSansSC.otf', 'fonts/FourKeysSansTC.otf', 'LICENSE', 'THIRD-PARTY-NOTICES',
          'licenses/IPA_Font_License_Agreement_v1.0.txt', 'licenses/OFL-1.1.txt', 'licenses/dotnet-runtime-THIRD-PARTY-NOTICES.txt'):
    if not os.path.exists(os.path.join(r, f)): fail(f'no Contents/Resources/{f}')
with open(os.path.join(r, 'FourKeys.icns'), 'rb') as fh: icns = fh.read()
if icns[:4] != b'icns' or struct.unpack('>I', icns[4:8])[0] != len(icns): fail('FourKeys.icns is not an icon set')
types, o = [], 8
while o < len(icns):
    types.append(icns[o:o+4].decode()); o += struct.unpack('>I', icns[o+4:o+8])[0]
for t in ('icp4', 'ic07', 'ic10'):
    if t not in types: fail(f'the icon set has no {t}')
if any(n.startswith(('content', 'fonts')) for n in os.listdir(os.path.join(c, 'MacOS'))): fail('data in Contents/MacOS (signing wants it in Resources)')
print(f'check-package-macos.sh: {zipname}: Four Keys.app {version} for {rid} is laid out right, Info.plist names net.fourkeys.FourKeys')
PY
done
