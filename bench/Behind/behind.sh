#!/usr/bin/env bash
# CPU of the game in a window, in front, behind another window and minimised, and whether it went
# quiet (the event log's "sound quiet" line: the setting "quiet when not in front" is on by default).
# The game plays the first room of a new game (music, the room drawn; nothing moving on its own).
# Starts its own Xvfb and a small window manager (jwm) when no display is set; needs xdotool and
# xmessage (the window laid over the game). Linux only (reads /proc).
#   bench/Behind/behind.sh [SECONDS]      (default 8 s measured in each state)
set -euo pipefail
cd "$(dirname "$0")/../.."
. scripts/common.sh
secs=${1:-8}
work=$(mktemp -d "${TMPDIR:-/tmp}/fourkeys-behind.XXXXXX")
xpid="" wmpid="" gpid="" mpid=""
cleanup() {
  for p in "$mpid" "$gpid" "$wmpid" "$xpid"; do [ -n "$p" ] && kill "$p" 2>/dev/null; done
  rm -rf "$work"
}
trap cleanup EXIT
if [ -z "${DISPLAY:-}" ]; then
  if fk_start_xvfb; then xpid=$FK_XVFB_PID; fi
  [ -n "${DISPLAY:-}" ] && { jwm >/dev/null 2>&1 & wmpid=$!; sleep 1; }
fi
[ -n "${DISPLAY:-}" ] || { echo "behind: no display and no Xvfb" >&2; exit 1; }
dotnet build src/FourKeys/FourKeys.csproj -c Release -nologo -v quiet >/dev/null
game=src/FourKeys/bin/Release/net10.0/FourKeys.dll
printf 'pcm.!default {\n  type null\n}\n' >"$work/alsa-null.conf"
hz=$(getconf CLK_TCK)
ticks() { awk '{print $14 + $15}' "$1/stat" 2>/dev/null || echo 0; }

# a new game standing in room 1 (the story skipped), then the script waits while the states are measured
cat >"$work/play.txt" <<SCRIPT
include $PWD/tests/autoplay/lib/new-game.txt
wait 600
SCRIPT
mkdir -p "$work/data"
ALSA_CONFIG_PATH="$work/alsa-null.conf" dotnet "$game" --data-dir "$work/data" --autoplay "$work/play.txt" --log "$work/events.log" >"$work/game.out" 2>&1 &
gpid=$!
for _ in $(seq 1 300); do grep -q ' room 1$' "$work/events.log" 2>/dev/null && break; sleep 0.1; done
sleep 2
win=$(xdotool search --onlyvisible --pid "$gpid" 2>/dev/null | head -n 1 || true)
[ -n "$win" ] || { echo "behind: the game's window was not found" >&2; exit 1; }

measure() {
  local p0 p1; p0=$(ticks /proc/$gpid); sleep "$secs"; p1=$(ticks /proc/$gpid)
  awk -v p=$((p1 - p0)) -v s="$secs" -v hz="$hz" 'BEGIN { printf "%.1f", 100 * p / hz / s }'
}
quiet() { grep -c 'sound quiet' "$work/events.log" || true; }

printf '| state | CPU (process) | "sound quiet" lines so far |\n|---|---|---|\n'
xdotool windowactivate --sync "$win" 2>/dev/null || true; sleep 1
printf '| in front | %s %% | %s |\n' "$(measure)" "$(quiet)"
xmessage -geometry 700x1000+0+0 "another window over the game" & mpid=$!
sleep 1; m=$(xdotool search --onlyvisible --pid "$mpid" 2>/dev/null | head -n 1 || true)
[ -n "$m" ] && xdotool windowactivate --sync "$m" 2>/dev/null || true; sleep 1
printf '| behind another window | %s %% | %s |\n' "$(measure)" "$(quiet)"
kill "$mpid" 2>/dev/null || true; mpid=""
xdotool windowactivate --sync "$win" 2>/dev/null || true; sleep 1
xdotool windowminimize --sync "$win" 2>/dev/null || xdotool windowminimize "$win" || true; sleep 1
printf '| minimised | %s %% | %s |\n' "$(measure)" "$(quiet)"
xdotool windowactivate "$win" 2>/dev/null || xdotool windowmap "$win" 2>/dev/null || true; sleep 1
printf '| in front again | %s %% | %s |\n' "$(measure)" "$(quiet)"
grep -E 'sound (quiet|back)|window (in front|behind|minimised)' "$work/events.log" | sed 's/^/    /' || true
