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
# the Korean and Chinese faces the font tests draw from
command -v fc-list >/dev/null 2>&1 && fc-list :lang=ko 2>/dev/null | grep -q . || need+=(fontconfig fonts-noto-cjk)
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
. tools/PromoServer/promo.sh
cleanup() {
  local p
  for p in ${xvfb_pids[@]+"${xvfb_pids[@]}"}; do kill "$p" 2>/dev/null || true; wait "$p" 2>/dev/null || true; done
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

# Virtual displays on free numbers for the window tests: one for each set of tests and one for the
# window scripts, which run at the same time, so that no test clicks into another's window.
xvfb_pids=()
# display_for NAME: starts a display for NAME and sets disp_NAME to it (empty when none started)
display_for() {
  local outer=${DISPLAY-}
  if fk_start_xvfb 2>"$work/xvfb-$1.log"; then
    xvfb_pids+=("$FK_XVFB_PID")
    printf -v "disp_$1" '%s' "$DISPLAY"
    echo "test.sh: Xvfb for $1 on $DISPLAY"
  else
    printf -v "disp_$1" '%s' ""
    echo "test.sh: no Xvfb for $1; its window tests are skipped (and a CI run fails)" >&2
    cat "$work/xvfb-$1.log" >&2 2>/dev/null || true
  fi
  FK_XVFB_PID=""
  if [ -n "$outer" ]; then export DISPLAY=$outer; else unset DISPLAY; fi
}
if ! command -v Xvfb >/dev/null 2>&1; then echo "test.sh: no Xvfb; window tests are skipped (and a CI run fails)" >&2; fi
for d in shared_state services parallel scripts; do display_for "$d"; done
# what is run from here on without its own display uses the scripts' one
if [ -n "$disp_scripts" ]; then export DISPLAY=$disp_scripts; fi

failed=0
# what ran, for the summary at the end ("?" where a step could not say)
t_passed="?" t_skipped="?" t_failed="?" s_passed=0 s_skipped=0 s_failed=0 m_passed="?" m_skipped=0 m_failed="?"
under_ci=""
if [ "${CI:-}" = true ]; then under_ci=1; fi

# ---- build once; then the unit and window tests, the autoplay scripts and the monkey run side by side
if ! dotnet build FourKeys.sln -c Release -nologo; then
  echo "test.sh: the build failed" >&2
  exit 1
fi

# The unit and window tests, in three processes at once: the tests of the game's shared state and
# those of the platform's files and services each run one at a time (their collections), so each set
# gets a process of its own beside the tests that run in parallel (a class without its "Shared" trait
# still runs safely, one at a time at the end of the third process). A test that cannot run its tools
# is Skipped with the reason (it fails under CI=true); the results files say which and why.
test_sets=("shared_state:Shared=GlobalState" "services:Shared=AppServices" "parallel:Shared!=GlobalState&Shared!=AppServices")
test_pids=()
for set in "${test_sets[@]}"; do
  name=${set%%:*} filter=${set#*:}
  disp_var="disp_$name"
  ( rc=0; [ -z "${!disp_var}" ] || export DISPLAY=${!disp_var}; dotnet test tests/FourKeys.Tests -c Release --no-build -nologo --filter "$filter" \
      --logger "trx;LogFileName=$work/tests-$name.trx" >"$work/tests-$name.out" 2>&1 || rc=$?; echo "$rc" >"$work/tests-$name.rc" ) &
  test_pids+=($!)
done

# ---- the monkey: random play from a new game and from saves across both passes (a short soak);
# together its runs must show every room. It plays alongside the tests and the scripts, read at the end.
# It plays at a lower priority: it soaks up the cores the tests leave, and the window tests, which
# wait on the real clock, keep theirs.
( rc=0; nice -n 10 scripts/monkey.sh --min-rooms 87 >"$work/monkey.txt" 2>"$work/monkey.err" || rc=$?; echo "$rc" >"$work/monkey.rc" ) &
monkey_pid=$!

# ---- which folder uses which: no folder of the game may use one that uses it back -----------------
if ! dotnet run scripts/folder-graph.cs; then
  failed=1
fi

# ---- autoplay scripts (headless) ----------------------------------------------------------------
game=src/FourKeys/bin/Release/net10.0/FourKeys.dll
shopt -s nullglob
scripts=(tests/autoplay/*.txt)
# scripts with a line "# fourkeys-window: yes" play in a window on the virtual display, on the
# game's fixed-step clock as fast as the window draws (--fixed-step), or in real time with a line
# "# fourkeys-clock: real" as well; they start first, so that the headless ones run alongside
window_scripts=() other_scripts=()
for s in ${scripts[@]+"${scripts[@]}"}; do
  if grep -q '^# fourkeys-window:[[:space:]]*yes' "$s"; then window_scripts+=("$s"); else other_scripts+=("$s"); fi
done
scripts=(${window_scripts[@]+"${window_scripts[@]}"} ${other_scripts[@]+"${other_scripts[@]}"})
# a script with a line "# fourkeys-languages: EN KO ..." plays once per language named, headless,
# as if the device were set to it, its texts measured in the real font; each run is a script of its
# own ("NAME@KO") and fails on any content fault it logs (a missing or untranslated text, a text
# that does not fit, an error)
runs=()
for s in ${scripts[@]+"${scripts[@]}"}; do
  langs=$(sed -n 's/^# fourkeys-languages:[[:space:]]*//p' "$s" | head -n 1)
  if [ -n "$langs" ]; then for l in $langs; do runs+=("$s@$l"); done; else runs+=("$s"); fi
done
script_files=(${scripts[@]+"${scripts[@]}"})
scripts=(${runs[@]+"${runs[@]}"})
if [ ${#scripts[@]} -gt 0 ]; then
  [ -f "$game" ] || dotnet build src/FourKeys/FourKeys.csproj -c Release -nologo -v quiet
  savemaker=tools/SaveMaker/bin/Release/net10.0/SaveMaker.dll
  [ -f "$savemaker" ] || dotnet build tools/SaveMaker/SaveMaker.csproj -c Release -nologo -v quiet
  # scripts with a line "# fourkeys-promo: stand-in" talk to the promotion stand-in, started once here
  promo_url=""
  # (over the script files: a run "name.txt@LANG" is no file, and grep fails on a missing file even when another matched)
  if grep -l '^# fourkeys-promo:[[:space:]]*stand-in' "${script_files[@]}" >/dev/null 2>&1; then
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
  for run in "${scripts[@]}"; do
    s=${run%@*}
    name=$(basename "$s" .txt)${run#"$s"}
    data="$work/autoplay-$name"
    mkdir -p "$data"
    # a script may ask for more options in a line "# fourkeys-options: --demo"
    read -r -a opts <<<"$(sed -n 's/^# fourkeys-options:[[:space:]]*//p' "$s" | head -n 1)" || true
    if [ "$run" != "$s" ]; then opts+=(--language "${run##*@}" --measure-text); fi
    # a script may start from a crafted save record: "# fourkeys-save: room=17 skip BG018_CLEAR ..."
    read -r -a save <<<"$(sed -n 's/^# fourkeys-save:[[:space:]]*//p' "$s" | head -n 1)" || true
    if grep -q '^# fourkeys-promo:[[:space:]]*stand-in' "$s"; then opts+=(--promo-url "${promo_url:-http://127.0.0.1:9/promo/}"); fi
    mode=(--headless)
    if grep -q '^# fourkeys-window:[[:space:]]*yes' "$s"; then
      mode=(--fixed-step)
      if grep -q '^# fourkeys-clock:[[:space:]]*real' "$s"; then mode=(); fi
    fi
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
  for run in "${scripts[@]}"; do
    s=${run%@*}
    name=$(basename "$s" .txt)${run#"$s"}
    data="$work/autoplay-$name"
    if [ "$run" != "$s" ] && [ "$(cat "$data/rc" 2>/dev/null)" = 0 ] && grep -q '^\[error\]\|^\[warn\] content:' "$data/out.txt"; then
      echo "autoplay: content faults logged in ${run##*@}:" >>"$data/out.txt"
      grep '^\[error\]\|^\[warn\] content:' "$data/out.txt" | head -n 10 | sed 's/^/autoplay:   /' >>"$data/out.txt"
      echo 1 >"$data/rc"
    fi
    # a script ends with a check of what it was for: after its last move an expect or an await
    last=$(sed -e 's/#.*//' -e 's/[[:space:]]*$//' "$s" | grep -v '^[[:space:]]*$' | grep -v '^quit$' | tail -n 1)
    case "$last" in
      expect\ *|await\ *) ;;
      *) echo "autoplay: the script ends with '$last', not with a check of what it did (expect or await)" >>"$data/out.txt"; echo 1 >"$data/rc" ;;
    esac
    if [ "$(cat "$data/rc" 2>/dev/null)" = 0 ]; then
      passed=$((passed + 1))
    else
      failed=1
      s_failed=$((s_failed + 1))
      echo "autoplay $name FAILED:" >&2
      grep '^autoplay:' "$data/out.txt" >&2 || tail -n 20 "$data/out.txt" >&2
      echo "  events: $(wc -l 2>/dev/null <"$data/events.log" || echo 0) lines; last ones:" >&2
      tail -n 5 "$data/events.log" >&2 2>/dev/null || true
    fi
  done
  echo "test.sh: autoplay scripts: $passed of ${#scripts[@]} passed"
  s_passed=$passed
fi

# ---- what the unit and window tests said ----------------------------------------------------------
for p in "${test_pids[@]}"; do wait "$p" || true; done
t_passed=0 t_skipped=0 t_failed=0
: >"$work/skipped.txt"
for set in "${test_sets[@]}"; do
  name=${set%%:*}
  trx="$work/tests-$name.trx"
  cat "$work/tests-$name.out"
  [ "$(cat "$work/tests-$name.rc" 2>/dev/null)" = 0 ] || failed=1
  if [ ! -f "$trx" ]; then
    echo "test.sh: the $name tests wrote no results file" >&2
    failed=1; t_failed="?"
    continue
  fi
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  attr() { sed -n "s/.* $1=\"\([0-9]*\)\".*/\1/p" <<<"$counters"; }
  # a skipped test is one counted but not run
  t_passed=$((t_passed + $(attr passed)))
  t_skipped=$((t_skipped + $(attr total) - $(attr executed)))
  [ "$t_failed" = "?" ] || t_failed=$((t_failed + $(attr failed) + $(attr error) + $(attr timeout) + $(attr aborted)))
  # each skipped test with the reason it gave
  awk '/<UnitTestResult / && /outcome="NotExecuted"/ { match($0, /testName="[^"]*"/); name = substr($0, RSTART + 10, RLENGTH - 11); want = 1; next }
       want && /<Message>/ { msg = $0; sub(/.*<Message>/, "", msg); sub(/<\/Message>.*/, "", msg); print "  skipped: " name ": " msg; want = 0 }
       want && /<\/UnitTestResult>/ { print "  skipped: " name; want = 0 }' "$trx" >>"$work/skipped.txt"
done
if [ "$t_skipped" -gt 0 ]; then
  echo "test.sh: $t_skipped tests skipped:" >&2
  cat "$work/skipped.txt" >&2
  if [ -n "$under_ci" ]; then
    echo "test.sh: under CI no test may be skipped: a window or desktop test that cannot run its tools must not pass for one that ran" >&2
    failed=1
  fi
fi

# ---- what the monkey said ------------------------------------------------------------------------
wait "$monkey_pid" || true
cat "$work/monkey.txt"
cat "$work/monkey.err" >&2
[ "$(cat "$work/monkey.rc" 2>/dev/null)" = 0 ] || failed=1
runs=$(sed -n 's/^monkey: \([0-9]*\) of \([0-9]*\) runs passed.*/\1 \2/p' "$work/monkey.txt" | tail -n 1)
if [ -n "$runs" ]; then m_passed=${runs% *}; m_failed=$(( ${runs#* } - m_passed )); fi

echo "test.sh: tests: $t_passed passed, $t_skipped skipped, $t_failed failed"
echo "test.sh: scripts: $s_passed passed, $s_skipped skipped, $s_failed failed"
echo "test.sh: monkey runs: $m_passed passed, $m_skipped skipped, $m_failed failed"
if [ $failed -ne 0 ]; then
  echo "test.sh: FAILED" >&2
  exit 1
fi
echo "test.sh: all tests passed"
