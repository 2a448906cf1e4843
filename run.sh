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
# The title's banner asks a promotion server; a local stand-in answers on a free loopback port
# for this run and stops with the game. A server named by FOURKEYS_PROMO_URL or --promo-url wins.
. tools/PromoServer/promo.sh
promo_wanted=1
if [ -n "${FOURKEYS_PROMO_URL:-}" ]; then promo_wanted=0; fi
for a in "$@"; do case "$a" in --promo-url|--promo-url=*|--help|-h) promo_wanted=0 ;; esac; done
if [ "$promo_wanted" = 1 ]; then
  trap promo_stop EXIT
  promo_start Release
  if [ -n "${FOURKEYS_PROMO_URL:-}" ]; then GAME_ARGS+=(--promo-url "$FOURKEYS_PROMO_URL"); fi
fi
# --- end of promotion server stand-in ------------------------------------------------------

set +e
dotnet src/FourKeys/bin/Release/net10.0/FourKeys.dll ${GAME_ARGS[@]+"${GAME_ARGS[@]}"} "$@"
rc=$?
exit $rc
