#!/usr/bin/env bash
# Game files that are not what they should be: how long the game takes to reach the title (and the
# game scene, for a memo page), and its peak memory, with
#   save.bin a named pipe nobody writes / linked to /dev/zero / a 3 GB sparse file,
#   memo3.bin a named pipe.
# Each should reach its scene within a few seconds, under 200 MB, with one log line for the file.
#   bench/BadFiles/bad-files.sh
set -euo pipefail
cd "$(dirname "$0")/../.."
game=src/FourKeys/bin/Release/net10.0/FourKeys.dll
[ -f "$game" ] || dotnet build src/FourKeys/FourKeys.csproj -c Release -nologo -v quiet
command -v /usr/bin/time >/dev/null || { echo "bad-files: needs /usr/bin/time (apt-get install time)" >&2; exit 1; }
work=$(mktemp -d "${TMPDIR:-/tmp}/fourkeys-badfiles.XXXXXX")
trap 'rm -rf "$work"' EXIT
export FOURKEYS_PROMO_URL=http://127.0.0.1:9/promo/

cat >"$work/title.txt" <<'S'
await scene TitleScene 30
S
cat >"$work/game.txt" <<'S'
await scene TitleScene 30
await visible TitleScene.ButtonClick 1 5s
button TitleScene.ButtonClick 1
await scene GameMainScene 30
await room 1 30
S

printf '%-26s %8s %9s  %s\n' case seconds "peak MB" "log line"
for c in save-pipe save-zero save-sparse memo3-pipe; do
  d="$work/$c"; mkdir -p "$d"; script=title.txt
  case $c in
    save-pipe) mkfifo "$d/save.bin" ;;
    save-zero) ln -s /dev/zero "$d/save.bin" ;;
    save-sparse) truncate -s 3G "$d/save.bin" ;;
    memo3-pipe) mkfifo "$d/memo3.bin"; dotnet tools/SaveMaker/bin/Release/net10.0/SaveMaker.dll "$d/save.bin" SCRIPT_001 >/dev/null 2>&1 || true; script=game.txt ;;
  esac
  /usr/bin/time -f "%e %M" -o "$d/time" dotnet "$game" --headless --data-dir "$d" --autoplay "$work/$script" >"$d/out.txt" 2>&1 || echo "  ($c: the script failed: $(grep '^autoplay:' "$d/out.txt" | head -n 1))"
  read -r secs kb < <(tail -n 1 "$d/time")
  printf '%-26s %8s %9d  %s\n' "$c" "$secs" $((kb / 1024)) "$(grep -m1 -E 'save.bin|memo3.bin' "$d/out.txt" | cut -c1-90)"
done
