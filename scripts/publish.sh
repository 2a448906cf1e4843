#!/usr/bin/env bash
# Builds Four Keys for players, from Linux, for every desktop it is published on: self-contained
# (the .NET runtime inside, nothing to install first), trimmed of the runtime parts the game never
# uses and precompiled (ReadyToRun), with the game's content, its compiled story scenes, the
# fonts it carries (Japanese, Korean, Chinese), its icons, LICENSE, THIRD-PARTY-NOTICES and CHANGELOG.md. Every
# package's name carries the version (Version in src/FourKeys/FourKeys.csproj).
#
#   scripts/publish.sh [--rid RID]... [--all] [--out DIR] [--untrimmed]
#
#   linux-x64, linux-arm64   out/publish/fourkeys-VERSION-RID/ and .tar.gz (install.sh, a menu entry, AppStream metainfo;
#                            its screenshots in out/publish/appstream-VERSION/)
#   win-x64, win-x86         out/publish/FourKeys-VERSION-RID/ and .zip   (FourKeys.exe with the icon and version resource)
#   osx-arm64, osx-x64       out/publish/FourKeys-VERSION-RID/Four Keys.app and .zip (unsigned: see README)
#
# Without --rid: the machine's own Linux build. --untrimmed keeps the whole runtime (for comparison).
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/common.sh

ALL_RIDS="linux-x64 linux-arm64 win-x64 win-x86 osx-arm64 osx-x64"
rids=()
out=out/publish
trim=true
while [ $# -gt 0 ]; do
  case "$1" in
    --rid) rids+=("${2:?--rid needs a runtime id}"); shift 2 ;;
    --rid=*) rids+=("${1#--rid=}"); shift ;;
    --all) read -r -a rids <<<"$ALL_RIDS"; shift ;;
    --out) out=${2:?--out needs a folder}; shift 2 ;;
    --out=*) out=${1#--out=}; shift ;;
    --untrimmed) trim=false; shift ;;
    -h|--help) sed -n '2,15p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "publish.sh: unknown option $1" >&2; exit 2 ;;
  esac
done
host_rid=$(case "$(uname -m)" in aarch64|arm64) echo linux-arm64 ;; *) echo linux-x64 ;; esac)
[ ${#rids[@]} -gt 0 ] || rids=("$host_rid")
for rid in "${rids[@]}"; do
  case " $ALL_RIDS " in *" $rid "*) ;; *) echo "publish.sh: unknown runtime id $rid (one of: $ALL_RIDS)" >&2; exit 2 ;; esac
done
mkdir -p "$out" && out=$(cd "$out" && pwd)
repo=$(pwd)

version=$(dotnet msbuild src/FourKeys/FourKeys.csproj -getProperty:Version -nologo 2>/dev/null | tr -d '[:space:]')
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+ ]] || { echo "publish.sh: no Version in src/FourKeys/FourKeys.csproj ('$version')" >&2; exit 1; }

# the font every package carries (Debian's fonts-ipafont-gothic) and the tools the packages are checked with
font=/usr/share/fonts/opentype/ipafont-gothic/ipagp.ttf
[ -f "$font" ] || fk_apt_install fonts-ipafont-gothic || true
[ -f "$font" ] || { echo "publish.sh: $font is missing (Debian: apt-get install fonts-ipafont-gothic); every package carries it" >&2; exit 1; }
command -v zip >/dev/null 2>&1 || fk_apt_install zip || true

# --- what every package shares, made once by the game built for this machine --------------------
echo "publish.sh: Four Keys $version" >&2
if ! log=$(dotnet build src/FourKeys/FourKeys.csproj -c Release -nologo -v quiet 2>&1); then
  echo "$log" >&2; echo "publish.sh: the build failed" >&2; exit 1
fi
game_dll=src/FourKeys/bin/Release/net10.0/FourKeys.dll
shared=$out/.shared-$version
rm -rf "$shared" && mkdir -p "$shared/licenses"
dotnet "$game_dll" --write-icon "$shared/icons" >/dev/null
cp LICENSE THIRD-PARTY-NOTICES CHANGELOG.md "$shared/"
# the runtime's own licence and notices, as the runtime package has them; the font's licence on its own
runtime_pack=$(ls -d "${NUGET_PACKAGES:-$HOME/.nuget/packages}"/microsoft.netcore.app.runtime.linux-x64/*/ 2>/dev/null | sort -V | tail -n 1 || true)
# (texts D and E of THIRD-PARTY-NOTICES, each up to the rule before the next text)
licence_text() { awk -v head="$1" 'on && /^====/ { exit } on && ++n > 1 { print } index($0, head) == 1 { on = 1 }' THIRD-PARTY-NOTICES | sed '${/^$/d}'; }
licence_text "D. IPA Font License Agreement v1.0" >"$shared/licenses/IPA_Font_License_Agreement_v1.0.txt"
licence_text "E. SIL Open Font License 1.1" >"$shared/licenses/OFL-1.1.txt"
[ -s "$shared/licenses/IPA_Font_License_Agreement_v1.0.txt" ] && [ -s "$shared/licenses/OFL-1.1.txt" ] || { echo "publish.sh: THIRD-PARTY-NOTICES lacks a font licence text" >&2; exit 1; }

# the software centres' screenshots, made by the game itself in a window (a private virtual display
# when there is one): the title and a room, at the design size; the publisher puts them where the
# metainfo says (FOURKEYS_SCREENSHOT_BASE, see scripts/package/metainfo.sh)
make_screenshots() { # DIR
  local dir=$1 play
  mkdir -p "$dir"
  play=$(mktemp -d)
  mkdir -p "$play/autoplay" && cp -r tests/autoplay/lib "$play/autoplay/lib" && cp tests/package/rooms-1-3.txt "$play/"
  local display_was=${DISPLAY:-}
  if fk_start_xvfb 1280x1024x24; then
    (cd "$play" && FOURKEYS_PROMO_URL= dotnet "$repo/$game_dll" --size 540x960 --data-dir "$play/data" --autoplay rooms-1-3.txt >"$play/log" 2>&1) \
      || { tail -n 20 "$play/log" >&2; echo "publish.sh: the screenshots could not be made" >&2; }
    fk_stop_xvfb
  else
    echo "publish.sh: no Xvfb: the screenshots for the metainfo are not made" >&2
  fi
  if [ -n "$display_was" ]; then export DISPLAY=$display_was; else unset DISPLAY; fi
  [ -s "$play/title.png" ] && cp "$play/title.png" "$dir/title.png"
  [ -s "$play/room3.png" ] && cp "$play/room3.png" "$dir/room.png"
  rm -rf "$play"
}
case " ${rids[*]} " in *" linux-"*) make_screenshots "$out/appstream-$version" ;; esac

# --- one package --------------------------------------------------------------------------------
publish_game() { # RID DIR [extra msbuild properties]
  local rid=$1 dir=$2; shift 2
  local props=(-p:FourKeysReadyToRun=false -p:PublishReadyToRun=true -p:InvariantGlobalization=true
               -p:DebugType=none -p:GenerateDocumentationFile=false -p:SatelliteResourceLanguages=en)
  if [ "$trim" = true ]; then props+=(-p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true); fi
  echo "publish.sh: building the $rid game" >&2
  if ! log=$(dotnet publish src/FourKeys/FourKeys.csproj -c Release -r "$rid" --self-contained true "${props[@]}" "$@" \
        -o "$dir" -nologo -v quiet 2>&1); then
    echo "$log" >&2; echo "publish.sh: the $rid build failed" >&2; exit 1
  fi
  # parts of the runtime that only debuggers, crash-dump tools, tracers and other collectors load:
  # a player's copy never does (5-9 MB)
  (cd "$dir" && rm -f createdump createdump.exe \
     libmscordaccore.so libmscordbi.so libclrgc.so libclrgcexp.so libcoreclrtraceptprovider.so \
     libmscordaccore.dylib libmscordbi.dylib libclrgc.dylib libclrgcexp.dylib \
     mscordaccore.dll mscordaccore_*.dll mscordbi.dll clrgc.dll clrgcexp.dll Microsoft.DiaSymReader.Native.*.dll)
  local gen=src/FourKeys/bin/Release/net10.0/$rid/content-gen
  [ -f "$gen/.compiled" ] || { echo "publish.sh: the build wrote no compiled story scenes ($gen)" >&2; exit 1; }
  [ -f "$dir/fonts/ipagp.ttf" ] || { echo "publish.sh: the $rid build carries no font" >&2; exit 1; }
  # the Korean and Chinese faces (their licence, text E, is in licenses/OFL-1.1.txt)
  for face in FourKeysSansKR FourKeysSansSC FourKeysSansTC; do
    [ -f "$dir/fonts/$face.otf" ] || { echo "publish.sh: the $rid build lacks fonts/$face.otf" >&2; exit 1; }
  done
  # the runtime's licence files, from the runtime package this build used
  local pack
  pack=$(ls -d "${NUGET_PACKAGES:-$HOME/.nuget/packages}/microsoft.netcore.app.runtime.$rid"/*/ 2>/dev/null | sort -V | tail -n 1 || true)
  if [ -n "$pack" ]; then
    cp "$pack/LICENSE.TXT" "$shared/licenses/dotnet-runtime-LICENSE.txt"
    cp "$pack/THIRD-PARTY-NOTICES.TXT" "$shared/licenses/dotnet-runtime-THIRD-PARTY-NOTICES.txt"
  fi
}

# content and stories into FOLDER (marked so that the game finds it from any working folder)
add_content() { # RID CONTENT_PARENT GEN_PARENT
  cp -r content "$2/content"
  touch "$2/content/.content-root"
  cp -r "src/FourKeys/bin/Release/net10.0/$1/content-gen" "$3/content-gen"
}

add_notices() { # DIR
  cp "$shared/LICENSE" "$shared/THIRD-PARTY-NOTICES" "$shared/CHANGELOG.md" "$1/"
  cp -r "$shared/licenses" "$1/licenses"
}

zip_tree() { # PARENT NAME ZIP (keeps the program's execute bit and the links of a bundle)
  rm -f "$3"
  (cd "$1" && zip -qry -X "$3" "$2")
}

made=()
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-*)
      name=fourkeys-$version-$rid
      pkg=$out/$name
      rm -rf "$pkg" "$out/$name.tar.gz"
      mkdir -p "$pkg/game"
      publish_game "$rid" "$pkg/game"
      add_content "$rid" "$pkg/game" "$pkg/game"
      cp -r "$shared/icons" "$pkg/icons"
      cp scripts/package/install.sh scripts/package/uninstall.sh scripts/package/net.fourkeys.FourKeys.desktop.in "$pkg/"
      scripts/package/metainfo.sh "$version" >"$pkg/net.fourkeys.FourKeys.metainfo.xml"
      add_notices "$pkg"
      echo "$version" >"$pkg/VERSION"
      chmod +x "$pkg/install.sh" "$pkg/uninstall.sh" "$pkg/game/FourKeys"
      [ -f "$pkg/game/libraylib.so" ] || echo "publish.sh: $rid: no raylib library for this runtime id ships with Raylib-cs; the package uses the system's libraylib.so (raylib 5.5) for its window" >&2
      tar -C "$out" -czf "$out/$name.tar.gz" "$name"
      made+=("$out/$name.tar.gz")
      ;;
    win-*)
      name=FourKeys-$version-$rid
      pkg=$out/$name
      rm -rf "$pkg" "$out/$name.zip"
      mkdir -p "$pkg"
      publish_game "$rid" "$pkg" -p:ApplicationIcon="$shared/icons/fourkeys.ico"
      add_content "$rid" "$pkg" "$pkg"
      add_notices "$pkg"
      echo "$version" >"$pkg/VERSION"
      zip_tree "$out" "$name" "$out/$name.zip"
      made+=("$out/$name.zip")
      ;;
    osx-*)
      name=FourKeys-$version-$rid
      pkg=$out/$name
      app="$pkg/Four Keys.app"
      rm -rf "$pkg" "$out/$name.zip"
      mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
      publish_game "$rid" "$app/Contents/MacOS"
      # data beside the program goes to Resources, where a signed bundle keeps what is not code
      mv "$app/Contents/MacOS/fonts" "$app/Contents/Resources/fonts"
      add_content "$rid" "$app/Contents/Resources" "$app/Contents/Resources"
      cp "$shared/icons/fourkeys.icns" "$app/Contents/Resources/FourKeys.icns"
      scripts/package/info-plist.sh "$version" "$rid" >"$app/Contents/Info.plist"
      printf 'APPL????' >"$app/Contents/PkgInfo"
      add_notices "$app/Contents/Resources"
      add_notices "$pkg"
      chmod +x "$app/Contents/MacOS/FourKeys"
      zip_tree "$pkg" "Four Keys.app" "$out/$name.zip"
      (cd "$pkg" && zip -qry -X "$out/$name.zip" LICENSE THIRD-PARTY-NOTICES CHANGELOG.md licenses)
      made+=("$out/$name.zip")
      ;;
  esac
  echo "publish.sh: $pkg ($(du -sh "$pkg" | cut -f1))" >&2
done
rm -rf "$shared"
for m in "${made[@]}"; do echo "publish.sh: $m ($(du -h "$m" | cut -f1))" >&2; done
