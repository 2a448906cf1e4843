#!/usr/bin/env bash
# Builds Four Keys and starts it. Options go to the game: ./run.sh --help, ./run.sh --headless ...
set -euo pipefail
cd "$(dirname "$0")"
. scripts/common.sh

# Japanese texts need a font that has them; the game runs without one, showing what it can draw.
if ! fk_have_cjk_font; then
  fk_apt_install fontconfig fonts-ipafont-gothic || true
  if ! fk_have_cjk_font; then
    echo "run.sh: no Japanese font found; install one to see Japanese texts (Debian/Ubuntu: sudo apt-get install fonts-ipafont-gothic)" >&2
  fi
fi

if ! out=$(dotnet build src/FourKeys/FourKeys.csproj -c Release -nologo -v quiet 2>&1); then
  echo "$out" >&2
  echo "run.sh: the build failed" >&2
  exit 1
fi

GAME_ARGS=()
# --- promotion server stand-in -------------------------------------------------------------
# (the banner adds here: start tools/PromoServer on a free loopback port, stop it on exit, and
#  point the game at it with GAME_ARGS+=(--promo-url "http://127.0.0.1:PORT/...") unless the
#  caller set FOURKEYS_PROMO_URL or passed --promo-url)
# --- end of promotion server stand-in ------------------------------------------------------

set +e
dotnet src/FourKeys/bin/Release/net10.0/FourKeys.dll ${GAME_ARGS[@]+"${GAME_ARGS[@]}"} "$@"
rc=$?
exit $rc
