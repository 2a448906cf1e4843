#!/usr/bin/env bash
# The monkey soak: plays the game headless with random input from every start in
# tests/monkey/starts.txt (a new game, crafted saves deep in the main and bonus games), once per seed,
# several runs at a time. Fails when a run fails; each failure prints its seed and frame, and the
# command that plays it again.
#
#   scripts/monkey.sh                          # the short soak test.sh runs: seeds 1-6, 40000 frames each
#   scripts/monkey.sh --seeds 1-200 --frames 200000   # a long soak
#   scripts/monkey.sh --seeds 17 --start bonus        # one seed from one start
#   scripts/monkey.sh --min-rooms 87                  # also fail unless the runs together show every room
#
# The summary gives the share of frames in which a tap reached something (frames of play) and the
# rooms the runs showed together.
set -euo pipefail
cd "$(dirname "$0")/.."

seeds="1-6"; frames=40000; only=""; jobs=$(nproc 2>/dev/null || echo 2); keep=""; minrooms=0
while [ $# -gt 0 ]; do
  case "$1" in
    --seeds) seeds=$2; shift 2 ;;
    --frames) frames=$2; shift 2 ;;
    --start) only=$2; shift 2 ;;
    --jobs) jobs=$2; shift 2 ;;
    --keep) keep=1; shift ;;
    --min-rooms) minrooms=$2; shift 2 ;;
    *) echo "usage: scripts/monkey.sh [--seeds A-B|N] [--frames N] [--start NAME] [--jobs N] [--min-rooms N] [--keep]" >&2; exit 2 ;;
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

# at most $jobs children at once: a finished one is waited for (wait -n) before the next starts,
# so the cost per run stays the same however many runs there are
running=0
for r in "${runs[@]}"; do
  read -r name seed args <<<"$r"
  d="$work/$name-$seed"; mkdir -p "$d"
  if [ -n "$args" ]; then read -r -a save <<<"$args"; dotnet "$savemaker" "$d/save.bin" "${save[@]}" >"$d/out.txt" 2>&1 || { echo 1 >"$d/rc"; continue; }; fi
  if [ "$running" -ge "$jobs" ]; then wait -n || true; running=$((running - 1)); fi
  ( rc=0; timeout 900 dotnet "$game" --monkey "$seed" "$frames" --data-dir "$d" --log "$d/events.log" >"$d/out.txt" 2>&1 || rc=$?; echo "$rc" >"$d/rc" ) &
  running=$((running + 1))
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
# the closing line of a run: "monkey: seed S: F frames, P of play (x %), ...; N rooms: 1 2 3"
cat "$work"/*/out.txt 2>/dev/null | awk -v minrooms="$minrooms" '
  /^monkey: seed [0-9-]+: [0-9]+ frames, [0-9]+ of play/ {
    total += $4; play += $6
    line = $0; sub(/.* rooms: */, "", line); n = split(line, r, " ")
    for (i = 1; i <= n; i++) seen[r[i]] = 1
  }
  END {
    rooms = 0; missing = ""
    for (k in seen) rooms++
    for (k = 1; k <= 87; k++) if (!(k in seen)) missing = missing " " k
    printf "monkey: %d of %d frames of play (%.1f %%); %d of 87 rooms reached%s\n", play, total, total ? 100 * play / total : 0, rooms, missing == "" ? "" : " (not:" missing ")"
    if (rooms < minrooms) { printf "monkey: FAILED: fewer than %d rooms reached\n", minrooms > "/dev/stderr"; exit 1 }
  }' || failed=1
[ -n "$keep" ] && echo "monkey: runs kept in $work"
[ $failed -eq 0 ]
