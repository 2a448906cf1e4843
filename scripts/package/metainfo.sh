#!/usr/bin/env bash
# Writes the AppStream metainfo of a Linux package to stdout: the template with the release list
# taken from CHANGELOG.md and the screenshots the game made of itself (scripts/package/screenshots.sh),
# at the address where the publisher puts them (FOURKEYS_SCREENSHOT_BASE).
#
#   scripts/package/metainfo.sh VERSION
set -euo pipefail
cd "$(dirname "$0")/../.."
version=${1:?metainfo.sh needs the version}
base=${FOURKEYS_SCREENSHOT_BASE:-https://fourkeys.net/appstream/$version}
home=${FOURKEYS_HOMEPAGE:-https://fourkeys.net/}

releases=$(sed -n 's/^## \([0-9][0-9.]*\) [^0-9]* \([0-9]\{4\}-[0-9]\{2\}-[0-9]\{2\}\).*/    <release version="\1" date="\2"\/>/p' CHANGELOG.md)
grep -q "release version=\"$version\"" <<<"$releases" || { echo "metainfo.sh: CHANGELOG.md has no entry '## $version — YYYY-MM-DD'" >&2; exit 1; }
shots=$(cat <<SHOTS
    <screenshot type="default">
      <caption>The title screen</caption>
      <image type="source" width="540" height="960">$base/title.png</image>
    </screenshot>
    <screenshot>
      <caption>A room of the house, with the inventory bar</caption>
      <image type="source" width="540" height="960">$base/room.png</image>
    </screenshot>
SHOTS
)
awk -v rel="$releases" -v shots="$shots" -v home="$home" '
  /@RELEASES@/ { print rel; next }
  /@SCREENSHOTS@/ { print shots; next }
  { gsub(/@HOMEPAGE@/, home); print }
' scripts/package/net.fourkeys.FourKeys.metainfo.xml.in
