#!/usr/bin/env bash
# Idle CPU of the game on the title in a window, with the silent ALSA device that ./test.sh sets up
# (pcm "null": it swallows sound and never makes the sound thread wait), next to the same with no
# sound device at all, and with the silent device forced on (FOURKEYS_AUDIO_IDLE_CHECK=0: what a
# spinning sound thread costs). Starts its own Xvfb when no display is set. Linux only (reads /proc).
#   bench/AudioIdle/audio-idle.sh [SECONDS]      (default 10 s measured, after 8 s to reach the title)
set -euo pipefail
cd "$(dirname "$0")/../.."
. scripts/common.sh
secs=${1:-10}
work=$(mktemp -d "${TMPDIR:-/tmp}/fourkeys-audio-idle.XXXXXX")
xpid=""
cleanup() { [ -n "$xpid" ] && kill "$xpid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
if [ -z "${DISPLAY:-}" ]; then
  if fk_start_xvfb; then xpid=$FK_XVFB_PID; fi
fi
[ -n "${DISPLAY:-}" ] || { echo "audio-idle: no display and no Xvfb" >&2; exit 1; }
dotnet build src/FourKeys/FourKeys.csproj -c Release -nologo -v quiet >/dev/null
game=src/FourKeys/bin/Release/net10.0/FourKeys.dll
printf 'pcm.!default {\n  type null\n}\n' >"$work/alsa-null.conf"
: >"$work/alsa-none.conf"            # no devices: the sound device does not open
hz=$(getconf CLK_TCK)

ticks() { awk '{print $14 + $15}' "$1/stat" 2>/dev/null || echo 0; }

# run NAME ALSA_CONFIG CHECK: prints one table row
run() {
  local name=$1 conf=$2 check=$3 data="$work/data-$1"
  mkdir -p "$data"
  FOURKEYS_AUDIO_IDLE_CHECK=$check ALSA_CONFIG_PATH="$conf" FOURKEYS_PROMO_URL=http://127.0.0.1:9/ \
    dotnet "$game" --data-dir "$data" >"$work/$name.out" 2>&1 &
  local pid=$!
  sleep 8
  declare -A t0
  local t
  for t in /proc/$pid/task/*; do t0[$t]=$(ticks "$t"); done
  local p0; p0=$(ticks /proc/$pid)
  sleep "$secs"
  local p1; p1=$(ticks /proc/$pid)
  # the game's own threads (not the software renderer's), and the busiest of them besides the main
  # thread: the sound thread when there is one
  local best=0 own=0 tid c
  for t in /proc/$pid/task/*; do
    case "$(cat "$t/comm" 2>/dev/null)" in llvmpipe*) continue ;; esac
    c=$(( $(ticks "$t") - ${t0[$t]:-0} )); own=$((own + c))
    tid=${t##*/}; [ "$tid" = "$pid" ] && continue
    [ "$c" -gt "$best" ] && best=$c
  done
  kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true
  local sound; sound=$(grep -o 'audio: .*' "$work/$name.out" | head -n 1 || true)
  [ -n "$sound" ] || sound="(device open, not checked)"
  awk -v n="$name" -v p=$((p1 - p0)) -v o="$own" -v b="$best" -v s="$secs" -v hz="$hz" -v a="$sound" \
    'BEGIN { printf "| %-30s | %7.1f %% | %7.1f %% | %7.1f %% | %s |\n", n, 100 * p / hz / s, 100 * o / hz / s, 100 * b / hz / s, a }'
}

echo "Idle CPU on the title, ${secs} s in a window (100 % = one core); $(nproc) cores, load $(cut -d' ' -f1 /proc/loadavg)"
echo
echo "The software renderer (llvmpipe under Xvfb) draws the title's animation; its threads are in the"
echo "process figure only. The busiest other thread is the sound thread when a device is open."
echo
echo "| sound device                   | process   | game threads | busiest other thread | what the game says |"
echo "|---|---|---|---|---|"
run "silent ALSA device (test.sh)" "$work/alsa-null.conf" 1
run "no sound device" "$work/alsa-none.conf" 1
run "silent ALSA device, check off" "$work/alsa-null.conf" 0
