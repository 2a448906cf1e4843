#!/usr/bin/env bash
# Writes the Info.plist of the macOS bundle "Four Keys.app" to stdout.
#
#   scripts/package/info-plist.sh VERSION RID
set -euo pipefail
version=${1:?info-plist.sh needs the version}
rid=${2:?info-plist.sh needs the runtime id}
case "$rid" in osx-arm64) minos=11.0 ;; *) minos=10.15 ;; esac
cat <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleDevelopmentRegion</key>
  <string>en</string>
  <key>CFBundleLocalizations</key>
  <array>
    <string>en</string>
    <string>ja</string>
  </array>
  <key>CFBundleDisplayName</key>
  <string>Four Keys</string>
  <key>CFBundleName</key>
  <string>Four Keys</string>
  <key>CFBundleExecutable</key>
  <string>FourKeys</string>
  <key>CFBundleIdentifier</key>
  <string>net.fourkeys.FourKeys</string>
  <key>CFBundleIconFile</key>
  <string>FourKeys.icns</string>
  <key>CFBundleInfoDictionaryVersion</key>
  <string>6.0</string>
  <key>CFBundlePackageType</key>
  <string>APPL</string>
  <key>CFBundleShortVersionString</key>
  <string>$version</string>
  <key>CFBundleVersion</key>
  <string>$version</string>
  <key>LSApplicationCategoryType</key>
  <string>public.app-category.puzzle-games</string>
  <key>LSMinimumSystemVersion</key>
  <string>$minos</string>
  <key>NSHighResolutionCapable</key>
  <true/>
  <key>NSHumanReadableCopyright</key>
  <string>Copyright (c) 2027 the Four Keys team</string>
</dict>
</plist>
PLIST
