#!/usr/bin/env bash
# Pictures of the screens a reader of each language checks, in a window, written to
# out/languages/LANG/: title.png, credits.png, story.png (a message with its speaker's name),
# room.png (a room with its info line), menu.png, hint.png and answer.png, and sheet.png with all
# seven side by side. Uses the display in DISPLAY, else starts a virtual one (Xvfb).
#
#   scripts/language-shots.sh [LANG ...]      (default: every language the game ships)
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/common.sh
langs=("$@")
[ ${#langs[@]} -gt 0 ] || langs=(EN JA ZH1 ZH2 KO FR DE ES PT RU)
dotnet build src/FourKeys/FourKeys.csproj -c Release -nologo -v quiet >/dev/null
game=$PWD/src/FourKeys/bin/Release/net10.0/FourKeys.dll
script=$PWD/scripts/language-shots/shots.txt
xvfb=""
trap '[ -z "$xvfb" ] || kill "$xvfb" 2>/dev/null || true' EXIT
if [ -z "${DISPLAY:-}" ]; then
  fk_start_xvfb || { echo "language-shots.sh: no DISPLAY and no Xvfb" >&2; exit 1; }
  xvfb=$FK_XVFB_PID
fi
failed=0
for l in "${langs[@]}"; do
  out=out/languages/$l
  rm -rf "$out"; mkdir -p "$out"
  data=$(mktemp -d)
  # a new game from a fresh data folder, on the fixed-step clock: the same pictures every time
  if ! (cd "$out" && timeout 300 dotnet "$game" --fixed-step --language "$l" --autoplay "$script" --data-dir "$data" >"$data/out.txt" 2>&1); then
    echo "language-shots.sh: $l failed:" >&2; grep '^autoplay:\|\[error\]\|\[warn\]' "$data/out.txt" >&2 || tail -n 5 "$data/out.txt" >&2
    failed=1
  else
    grep '\[warn\] content:\|\[error\]' "$data/out.txt" >&2 || true
    if command -v convert >/dev/null; then
      (cd "$out" && convert title.png credits.png story.png room.png menu.png hint.png answer.png +append -resize 50% sheet.png)
    fi
    echo "language-shots.sh: $out/"
  fi
  rm -rf "$data"
done
exit $failed
