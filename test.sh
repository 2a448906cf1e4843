#!/usr/bin/env bash
# Runs every test: the unit and window tests of the solution, then the autoplay scripts in
# tests/autoplay/*.txt (headless, or in a window on the virtual display for those that ask). Installs what the tests need when it is missing.
set -euo pipefail
cd "$(dirname "$0")"
. scripts/common.sh

# ---- what the tests need ----------------------------------------------------------------------
need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
# a small window manager and its remote control: the desktop tests run the game among other windows
command -v jwm >/dev/null 2>&1 || need+=(jwm)
command -v wmctrl >/dev/null 2>&1 || need+=(wmctrl)
command -v xmessage >/dev/null 2>&1 || need+=(x11-utils)
command -v import >/dev/null 2>&1 || need+=(imagemagick)
fk_have_cjk_font || need+=(fontconfig fonts-ipafont-gothic)
fk_have_lib libGL.so.1 || need+=(libgl1 libgl1-mesa-dri)
fk_have_lib libX11.so.6 || need+=(libx11-6)
for lib in libXrandr.so.2:libxrandr2 libXinerama.so.1:libxinerama1 libXcursor.so.1:libxcursor1 libXi.so.6:libxi6; do
  fk_have_lib "${lib%%:*}" || need+=("${lib##*:}")
done
if ! fk_have_lib libasound.so.2; then
  # the package was renamed on newer releases
  if apt-cache show libasound2t64 >/dev/null 2>&1; then need+=(libasound2t64); else need+=(libasound2); fi
fi
if [ ${#need[@]} -gt 0 ]; then
  fk_apt_install "${need[@]}" || echo "test.sh: could not install ${need[*]}; tests that need them will fail" >&2
fi

work=$(mktemp -d "${TMPDIR:-/tmp}/fourkeys-test.XXXXXX")
xvfb_pid=""
. tools/PromoServer/promo.sh
cleanup() {
  if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; wait "$xvfb_pid" 2>/dev/null || true; fi
  promo_stop
  rm -rf "$work"
}
trap cleanup EXIT

# An ALSA device that swallows sound, so that audio start-up can be tested on machines without a card.
# FOURKEYS_TEST_AUDIO tells the audio tests that a device must open.
cat >"$work/alsa-null.conf" <<'ALSA'
pcm.!default {
  type null
}
ALSA
export ALSA_CONFIG_PATH="$work/alsa-null.conf"
if fk_have_lib libasound.so.2; then export FOURKEYS_TEST_AUDIO=1; fi
# Keep test runs off the network: the banner asks a closed loopback port unless a test starts its own stand-in.
export FOURKEYS_PROMO_URL="${FOURKEYS_PROMO_URL:-http://127.0.0.1:9/promo/}"

# A virtual display on a free number for the window tests.
if command -v Xvfb >/dev/null 2>&1; then
  # a number well away from the ones people use by hand (:0, :1, :99), tried until one is free
  for _ in $(seq 1 20); do
    n=$((200 + RANDOM % 700))
    [ -e "/tmp/.X$n-lock" ] && continue
    Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp 2>"$work/xvfb.log" &
    xvfb_pid=$!
    for _ in $(seq 1 50); do [ -S "/tmp/.X11-unix/X$n" ] && break; kill -0 "$xvfb_pid" 2>/dev/null || break; sleep 0.1; done
    if [ -S "/tmp/.X11-unix/X$n" ]; then echo "$n" > "$work/display"; break; fi
    kill "$xvfb_pid" 2>/dev/null || true; wait "$xvfb_pid" 2>/dev/null || true; xvfb_pid=""
  done
  if [ -s "$work/display" ]; then
    export DISPLAY=":$(head -n 1 "$work/display")"
    echo "test.sh: Xvfb on $DISPLAY"
  else
    echo "test.sh: Xvfb did not start; window tests will fail" >&2
    cat "$work/xvfb.log" >&2 || true
  fi
else
  echo "test.sh: no Xvfb; window tests will fail" >&2
fi

failed=0

# ---- unit and window tests ----------------------------------------------------------------------
if ! dotnet test FourKeys.sln -c Release -nologo; then
  failed=1
fi

# ---- which folder uses which: no folder of the game may use one that uses it back -----------------
if ! dotnet run scripts/folder-graph.cs; then
  failed=1
fi

# ---- autoplay scripts (headless) ----------------------------------------------------------------
game=src/FourKeys/bin/Release/net10.0/FourKeys.dll
shopt -s nullglob
scripts=(tests/autoplay/*.txt)
# scripts with a line "# fourkeys-window: yes" play in a window on the virtual display, in real
# time: they start first, so that the headless ones run alongside
window_scripts=() other_scripts=()
for s in ${scripts[@]+"${scripts[@]}"}; do
  if grep -q '^# fourkeys-window:[[:space:]]*yes' "$s"; then window_scripts+=("$s"); else other_scripts+=("$s"); fi
done
scripts=(${window_scripts[@]+"${window_scripts[@]}"} ${other_scripts[@]+"${other_scripts[@]}"})
if [ ${#scripts[@]} -gt 0 ]; then
  [ -f "$game" ] || dotnet build src/FourKeys/FourKeys.csproj -c Release -nologo -v quiet
  savemaker=tools/SaveMaker/bin/Release/net10.0/SaveMaker.dll
  [ -f "$savemaker" ] || dotnet build tools/SaveMaker/SaveMaker.csproj -c Release -nologo -v quiet
  # scripts with a line "# fourkeys-promo: stand-in" talk to the promotion stand-in, started once here
  promo_url=""
  if grep -l '^# fourkeys-promo:[[:space:]]*stand-in' "${scripts[@]}" >/dev/null 2>&1; then
    closed_url=$FOURKEYS_PROMO_URL
    unset FOURKEYS_PROMO_URL
    promo_start Release >/dev/null
    promo_url=${FOURKEYS_PROMO_URL:-}
    export FOURKEYS_PROMO_URL=$closed_url
    [ -n "$promo_url" ] || echo "test.sh: the promotion stand-in did not start; its scripts will fail" >&2
  fi
  passed=0
  # the scripts are independent runs of the game, each with its own data folder: run several at once
  max_jobs=$(nproc 2>/dev/null || echo 2)
  pids=()
  running() { local n=0 p; for p in ${pids[@]+"${pids[@]}"}; do kill -0 "$p" 2>/dev/null && n=$((n + 1)); done; echo "$n"; }
  for s in "${scripts[@]}"; do
    name=$(basename "$s" .txt)
    data="$work/autoplay-$name"
    mkdir -p "$data"
    # a script may ask for more options in a line "# fourkeys-options: --demo"
    read -r -a opts <<<"$(sed -n 's/^# fourkeys-options:[[:space:]]*//p' "$s" | head -n 1)" || true
    # a script may start from a crafted save record: "# fourkeys-save: room=17 skip BG018_CLEAR ..."
    read -r -a save <<<"$(sed -n 's/^# fourkeys-save:[[:space:]]*//p' "$s" | head -n 1)" || true
    if grep -q '^# fourkeys-promo:[[:space:]]*stand-in' "$s"; then opts+=(--promo-url "${promo_url:-http://127.0.0.1:9/promo/}"); fi
    mode=(--headless)
    if grep -q '^# fourkeys-window:[[:space:]]*yes' "$s"; then mode=(); fi
    if [ ${#save[@]} -gt 0 ] && ! dotnet "$savemaker" "$data/save.bin" "${save[@]}" >"$data/out.txt" 2>&1; then
      echo "autoplay: its save record could not be written: $(head -n 1 "$data/out.txt")" >>"$data/out.txt"
      echo 1 >"$data/rc"
      continue
    fi
    while [ "$(running)" -ge "$max_jobs" ]; do sleep 0.05; done
    (
      rc=0
      (cd "$data" && timeout 600 dotnet "$OLDPWD/$game" ${mode[@]+"${mode[@]}"} ${opts[@]+"${opts[@]}"} --autoplay "$OLDPWD/$s" --data-dir "$data" --log "$data/events.log") >"$data/out.txt" 2>&1 || rc=$?
      echo "$rc" >"$data/rc"
    ) &
    pids+=($!)
  done
  for p in "${pids[@]}"; do wait "$p" || true; done
  for s in "${scripts[@]}"; do
    name=$(basename "$s" .txt)
    data="$work/autoplay-$name"
    if [ "$(cat "$data/rc" 2>/dev/null)" = 0 ]; then
      passed=$((passed + 1))
    else
      failed=1
      echo "autoplay $name FAILED:" >&2
      grep '^autoplay:' "$data/out.txt" >&2 || tail -n 20 "$data/out.txt" >&2
      echo "  events: $(wc -l 2>/dev/null <"$data/events.log" || echo 0) lines; last ones:" >&2
      tail -n 5 "$data/events.log" >&2 2>/dev/null || true
    fi
  done
  echo "test.sh: autoplay scripts: $passed of ${#scripts[@]} passed"
fi

# ---- the monkey: random play from a new game and from saves across both passes (a short soak);
# together its runs must show every room ------
if ! scripts/monkey.sh --min-rooms 87; then
  failed=1
fi

if [ $failed -ne 0 ]; then
  echo "test.sh: FAILED" >&2
  exit 1
fi
echo "test.sh: all tests passed"
