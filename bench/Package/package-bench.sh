#!/usr/bin/env bash
# The Linux package as players get it, trimmed against untrimmed (the whole .NET runtime, as the
# packages were before trimming), side by side: the folder and tarball sizes, and the time from
# starting the program to the title screen, headless and in a window on a private Xvfb (the median
# of N starts each, taken in turns so that both see the same machine).
#
#   bench/Package/package-bench.sh [--runs N] [--keep]   (builds both packages with scripts/publish.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
. scripts/common.sh
runs=7
keep=0
while [ $# -gt 0 ]; do
  case "$1" in
    --runs) runs=${2:?--runs needs a number}; shift 2 ;;
    --keep) keep=1; shift ;;
    *) echo "package-bench.sh: unknown option $1" >&2; exit 2 ;;
  esac
done
rid=$( [ "$(uname -m)" = aarch64 ] && echo linux-arm64 || echo linux-x64)
base=$(pwd)/out/bench-package
[ $keep = 1 ] && [ -d "$base/trimmed" ] && [ -d "$base/untrimmed" ] || {
  rm -rf "$base"
  scripts/publish.sh --rid "$rid" --out "$base/untrimmed" --untrimmed
  scripts/publish.sh --rid "$rid" --out "$base/trimmed"
}
work=$(mktemp -d)
trap 'fk_stop_xvfb; rm -rf "$work"' EXIT
printf 'await scene TitleScene 60\nquit\n' >"$work/title.txt"
fk_start_xvfb 1280x1024x24 || { echo "package-bench.sh: no Xvfb" >&2; exit 1; }

start_ms() { # PACKAGE_GAME_DIR [--headless]
  local t0 t1
  rm -rf "$work/data"
  t0=$(date +%s%N)
  (cd "$work" && "$1/FourKeys" "${@:2}" --data-dir "$work/data" --autoplay title.txt >/dev/null 2>&1) || { echo "package-bench.sh: $1 did not reach the title" >&2; exit 1; }
  t1=$(date +%s%N)
  echo $(((t1 - t0) / 1000000))
}
median() { tr ' ' '\n' | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }

declare -A head win
for kind in untrimmed trimmed; do head[$kind]=""; win[$kind]=""; done
for kind in untrimmed trimmed; do start_ms "$(ls -d $base/$kind/fourkeys-*-$rid)/game" --headless >/dev/null; done # warm the disk cache
for _ in $(seq 1 "$runs"); do
  for kind in untrimmed trimmed; do
    g=$(ls -d $base/$kind/fourkeys-*-$rid)/game
    head[$kind]+=" $(start_ms "$g" --headless)"
    win[$kind]+=" $(start_ms "$g")"
  done
done
printf '%-10s %12s %12s %16s %16s\n' package folder tarball "to title, no window" "to title, window"
for kind in untrimmed trimmed; do
  pkg=$(ls -d $base/$kind/fourkeys-*-$rid)
  size=$(du -sb "$pkg" | cut -f1)
  tar=$(stat -c %s "$pkg.tar.gz")
  printf '%-10s %9.1f MB %9.1f MB %13s ms %13s ms\n' "$kind" "$(echo "$size / 1048576" | bc -l)" "$(echo "$tar / 1048576" | bc -l)" \
    "$(echo "${head[$kind]}" | xargs -n1 | median)" "$(echo "${win[$kind]}" | xargs -n1 | median)"
done
echo "($runs starts each, medians; $(nproc) cores, $(uname -m))"
