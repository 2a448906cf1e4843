#!/bin/sh
# The memo pad in the game, in a window: a new game, the pad opened over room 1, two strokes drawn
# by pointer drags, the room copied onto the page, the copy undone, the pad closed (pages saved);
# then a second run continues the game and finds the page again. Screenshots go to DIR.
#   bench/MemoBench/game-check.sh [DIR]
set -e
DIR=$(realpath -m "${1:-memo-game}")
cd "$(dirname "$0")/../.."
ROOT=$(pwd)
XPID=
if [ -z "$DISPLAY" ]; then
  Xvfb :93 -screen 0 1280x1024x24 >/dev/null 2>&1 &
  XPID=$!
  export DISPLAY=:93
  sleep 1
fi
dotnet build -c Release src/FourKeys >/dev/null
rm -rf "$DIR"; mkdir -p "$DIR/data"
cd "$DIR"
RC=0
dotnet "$ROOT/src/FourKeys/bin/Release/net10.0/FourKeys.dll" --autoplay "$ROOT/tests/autoplay/memo_pad.txt" --data-dir "$DIR/data" --log "$DIR/events1.log" >"$DIR/out1.txt" 2>&1 || RC=1
dotnet "$ROOT/src/FourKeys/bin/Release/net10.0/FourKeys.dll" --autoplay "$ROOT/bench/MemoBench/memo_restart.txt" --data-dir "$DIR/data" --log "$DIR/events2.log" >"$DIR/out2.txt" 2>&1 || RC=1
[ -n "$XPID" ] && kill $XPID
grep -h "^autoplay:" "$DIR"/out*.txt || true
ls "$DIR"/*.png
echo "pages: $(ls "$DIR"/data/memo*.bin | wc -l), $(stat -c %s "$DIR"/data/memo0.bin) bytes each"
exit $RC
