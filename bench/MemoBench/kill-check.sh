#!/bin/sh
# Kills a process that keeps saving the ten memo pages at random moments (SIGKILL, no clean-up) and
# checks after each kill that every page file is whole: a page is 500 x 640 x 3 = 960000 bytes.
#   bench/MemoBench/kill-check.sh [KILLS]
set -e
KILLS=${1:-20}
cd "$(dirname "$0")/../.."
dotnet build -c Release bench/MemoBench >/dev/null
DIR=$(mktemp -d)
BAD=0
MID=0
for k in $(seq 1 "$KILLS"); do
  dotnet bench/MemoBench/bin/Release/net10.0/MemoBench.dll --save-loop "$DIR" >/dev/null 2>&1 &
  PID=$!
  sleep "$(awk "BEGIN{srand($k); printf \"%.2f\", 1.5 + rand()*2}")"
  kill -9 $PID
  wait $PID 2>/dev/null || true
  # a kill in the middle of a write leaves its temporary file behind, never a short page
  if ls "$DIR"/*.tmp >/dev/null 2>&1; then MID=$((MID+1)); fi
  for f in "$DIR"/memo*.bin; do
    [ -e "$f" ] || continue
    size=$(stat -c %s "$f")
    if [ "$size" -ne 960000 ]; then echo "kill $k: $(basename "$f") is $size bytes"; BAD=$((BAD+1)); fi
  done
done
echo "$KILLS kills ($MID in the middle of a write), $(ls "$DIR"/memo*.bin 2>/dev/null | wc -l) page files, $BAD torn"
rm -rf "$DIR"
[ "$BAD" -eq 0 ]
