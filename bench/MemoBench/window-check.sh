#!/bin/sh
# Draws on the memo pad in a real window with the mouse (xdotool), copies the room, undoes; the bench
# saves a screenshot after each step into DIR. Starts its own Xvfb when no display is set.
#   bench/MemoBench/window-check.sh [DIR]
set -e
DIR=${1:-memo-window}
cd "$(dirname "$0")/../.."
XPID=
if [ -z "$DISPLAY" ]; then
  Xvfb :97 -screen 0 1280x1024x24 >/dev/null 2>&1 &
  XPID=$!
  export DISPLAY=:97
  sleep 1
fi
dotnet build -c Release bench/MemoBench >/dev/null
dotnet bench/MemoBench/bin/Release/net10.0/MemoBench.dll --window "$DIR" --seconds 12 &
APP=$!
W=
for i in $(seq 1 100); do
  W=$(xdotool search --onlyvisible --name "Four Keys memo" 2>/dev/null | head -n1) || true
  [ -n "$W" ] && break
  sleep 0.2
done
[ -n "$W" ] || { echo "no window"; kill $APP; [ -n "$XPID" ] && kill $XPID; exit 1; }
sleep 2.5                                   # the pad slides in and the first screenshot is taken
# a stroke: press on the page, a loop drawn in small steps, release
xdotool mousemove --window "$W" 390 420 mousedown 1
for t in $(seq 0 60); do
  x=$(awk "BEGIN{printf \"%d\", 270 + 120*cos($t/60*6.2832)}")
  y=$(awk "BEGIN{printf \"%d\", 420 + 110*sin($t/60*12.566)}")
  xdotool mousemove --window "$W" "$x" "$y"
  sleep 0.01
done
xdotool mouseup 1
sleep 1
# copy the room (the stand-in scene answers yes), then undo
xdotool mousemove --window "$W" 205 894 mousedown 1; sleep 0.1; xdotool mouseup 1
sleep 1
xdotool mousemove --window "$W" 270 792 mousedown 1; sleep 0.1; xdotool mouseup 1
sleep 1
xdotool mousemove --window "$W" 370 792 mousedown 1; sleep 0.1; xdotool mouseup 1
sleep 1
wait $APP || true
[ -n "$XPID" ] && kill $XPID
exit 0
