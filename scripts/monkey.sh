#!/usr/bin/env bash
# The monkey soak: plays the game headless with random input from every start in
# tests/monkey/starts.txt (a new game, crafted saves deep in the main and bonus games), once per seed,
# several runs at a time. Fails when a run fails; each failure prints its seed and frame, and the
# command that plays it again.
#
#   scripts/monkey.sh                          # the short soak test.sh runs: seeds 1-6, 40000 frames each
#   scripts/monkey.sh --seeds 1-200 --frames 200000   # a long soak
#   scripts/monkey.sh --seeds 17 --start bonus        # one seed from one start
set -euo pipefail
cd "$(dirname "$0")/.."

seeds="1-6"; frames=40000; only=""; jobs=$(nproc 2>/dev/null || echo 2); keep=""
while [ $# -gt 0 ]; do
  case "$1" in
    --seeds) seeds=$2; shift 2 ;;
    --frames) frames=$2; shift 2 ;;
    --start) only=$2; shift 2 ;;
    --jobs) jobs=$2; shift 2 ;;
    --keep) keep=1; shift ;;
    *) echo "usage: scripts/monkey.sh [--seeds A-B|N] [--frames N] [--start NAME] [--jobs N] [--keep]" >&2; exit 2 ;;
  esac
done
if [[ $seeds == *-* ]]; then first=${seeds%-*}; last=${seeds#*-}; else first=$seeds; last=$seeds; fi

game=src/FourKeys/bin/Release/net10.0/FourKeys.dll
savemaker=tools/SaveMaker/bin/Release/net10.0/SaveMaker.dll
[ -f "$game" ] || dotnet build src/FourKeys/FourKeys.csproj -c Release -nologo -v quiet
[ -f "$savemaker" ] || dotnet build tools/SaveMaker/SaveMaker.csproj -c Release -nologo -v quiet

work=$(mktemp -d "${TMPDIR:-/tmp}/fourkeys-monkey.XXXXXX")
[ -n "$keep" ] || trap 'rm -rf "$work"' EXIT
# nothing answers here: the banner fails at once, the same way every run
export FOURKEYS_PROMO_URL="${FOURKEYS_PROMO_URL:-http://127.0.0.1:9/promo/}"

runs=()
while read -r name args; do
  [ -z "$name" ] || [[ $name == \#* ]] && continue
  [ -n "$only" ] && [ "$name" != "$only" ] && continue
  for ((seed = first; seed <= last; seed++)); do runs+=("$name $seed $args"); done
done < tests/monkey/starts.txt

pids=()
running() { local n=0 p; for p in ${pids[@]+"${pids[@]}"}; do kill -0 "$p" 2>/dev/null && n=$((n + 1)); done; echo "$n"; }
for r in "${runs[@]}"; do
  read -r name seed args <<<"$r"
  d="$work/$name-$seed"; mkdir -p "$d"
  if [ -n "$args" ]; then read -r -a save <<<"$args"; dotnet "$savemaker" "$d/save.bin" "${save[@]}" >"$d/out.txt" 2>&1 || { echo 1 >"$d/rc"; continue; }; fi
  while [ "$(running)" -ge "$jobs" ]; do sleep 0.05; done
  ( rc=0; timeout 900 dotnet "$game" --monkey "$seed" "$frames" --data-dir "$d" --log "$d/events.log" >"$d/out.txt" 2>&1 || rc=$?; echo "$rc" >"$d/rc" ) &
  pids+=($!)
done
wait || true

failed=0; passed=0
for r in "${runs[@]}"; do
  read -r name seed args <<<"$r"
  d="$work/$name-$seed"
  if [ "$(cat "$d/rc" 2>/dev/null)" = 0 ]; then passed=$((passed + 1)); continue; fi
  failed=$((failed + 1))
  echo "monkey FAILED from start '$name':" >&2
  grep '^monkey:' "$d/out.txt" >&2 || { echo "  (no monkey line; exit $(cat "$d/rc" 2>/dev/null)) last output:" >&2; tail -n 10 "$d/out.txt" >&2; }
  echo "  again: scripts/monkey.sh --start $name --seeds $seed --frames $frames --keep" >&2
done
echo "monkey: $passed of ${#runs[@]} runs passed ($frames frames each)"
[ -n "$keep" ] && echo "monkey: runs kept in $work"
[ $failed -eq 0 ]
