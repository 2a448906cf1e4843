#!/usr/bin/env bash
# Builds Four Keys for players: a self-contained Linux build (the .NET runtime inside, no SDK needed
# to play) with its content, icons, a desktop entry and install/uninstall scripts, as a folder and a
# tarball under out/publish/.
#
#   scripts/publish.sh [--rid linux-x64|linux-arm64] [--out DIR]
#
# Then, on the player's machine: tar xzf fourkeys-linux-x64.tar.gz && fourkeys-linux-x64/install.sh
set -euo pipefail
cd "$(dirname "$0")/.."

rid=""
out=out/publish
while [ $# -gt 0 ]; do
  case "$1" in
    --rid) rid=${2:?--rid needs a runtime id}; shift 2 ;;
    --out) out=${2:?--out needs a folder}; shift 2 ;;
    -h|--help) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "publish.sh: unknown option $1" >&2; exit 2 ;;
  esac
done
if [ -z "$rid" ]; then
  case "$(uname -m)" in
    aarch64|arm64) rid=linux-arm64 ;;
    *) rid=linux-x64 ;;
  esac
fi

name=fourkeys-$rid
pkg=$out/$name
rm -rf "$pkg" "$out/$name.tar.gz"
mkdir -p "$pkg/game"

# The game reads its texts and numbers in the invariant culture throughout, so the build carries no
# ICU dependency: it starts on machines without libicu.
echo "publish.sh: building the $rid game" >&2
if ! log=$(dotnet publish src/FourKeys/FourKeys.csproj -c Release -r "$rid" --self-contained true \
      -p:InvariantGlobalization=true -p:DebugType=none -p:GenerateDocumentationFile=false \
      -o "$pkg/game" -nologo -v quiet 2>&1); then
  echo "$log" >&2
  echo "publish.sh: the build failed" >&2
  exit 1
fi

# content next to the program, marked so that the game finds it from any working folder
cp -r content "$pkg/game/content"
touch "$pkg/game/content/.content-root"
# the story scenes, compiled from content/story by the build
gen=src/FourKeys/bin/Release/net10.0/$rid/content-gen
[ -f "$gen/.compiled" ] || { echo "publish.sh: the build wrote no compiled story scenes ($gen)" >&2; exit 1; }
cp -r "$gen" "$pkg/game/content-gen"

# icons drawn from the game's own icon art by the game itself
if [ "$rid" = "$(case "$(uname -m)" in aarch64|arm64) echo linux-arm64 ;; *) echo linux-x64 ;; esac)" ]; then
  "$pkg/game/FourKeys" --write-icon "$pkg/icons" >/dev/null
else
  dotnet build src/FourKeys/FourKeys.csproj -c Release -nologo -v quiet >/dev/null
  dotnet src/FourKeys/bin/Release/net10.0/FourKeys.dll --write-icon "$pkg/icons" >/dev/null
fi

cp scripts/package/install.sh scripts/package/uninstall.sh "$pkg/"
cp scripts/package/fourkeys.desktop.in "$pkg/"
chmod +x "$pkg/install.sh" "$pkg/uninstall.sh" "$pkg/game/FourKeys"

tar -C "$out" -czf "$out/$name.tar.gz" "$name"
echo "publish.sh: $pkg ($(du -sh "$pkg" | cut -f1)), $out/$name.tar.gz" >&2
echo "publish.sh: install with $pkg/install.sh (see README)" >&2
