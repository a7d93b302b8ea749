#!/usr/bin/env bash
# Two published games (e.g. main and a branch) started in turn, run by run, so both see the same load:
# the first frame for a new player and for a returning one (a data folder with its window.json and
# profile from an earlier run), and when the window with its device was ready (the timeline's "window").
# Usage: bench/Startup/compare.sh RUNS FOLDER_A FOLDER_B
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=$1
games=("$2" "$3")
source bench/game.sh
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"

# "FRAME/WINDOW" in ms from the process start, from one run's "First frame drawn N ms … window M ms …".
first_frame() {
  local line
  line=$(xvfb-run -a "$1/OrbitBastion" --frames 2 --data-dir "$2" 2>&1 | grep -o 'First frame drawn .*' || true)
  echo "$(grep -oE 'drawn [0-9]+' <<<"$line" | grep -oE '[0-9]+')/$(grep -oE 'window [0-9]+' <<<"$line" | grep -oE '[0-9]+')"
}

for g in 0 1; do
  xvfb-run -a "${games[$g]}/OrbitBastion" --frames 400 --data-dir "$out/returning-$g" >/dev/null 2>&1 || true
done

declare -A times
for i in $(seq "$runs"); do
  for g in 0 1; do
    times[new-$g]+="$(first_frame "${games[$g]}" "$out/new-$g-$i") "
    rm -rf "$out/again"
    cp -r "$out/returning-$g" "$out/again"
    times[returning-$g]+="$(first_frame "${games[$g]}" "$out/again") "
  done
done

median() { grep . | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
for who in new returning; do
  for g in 0 1; do
    frames=$(tr ' ' '\n' <<<"${times[$who-$g]}" | cut -d/ -f1 | grep .)
    windows=$(tr ' ' '\n' <<<"${times[$who-$g]}" | cut -d/ -f2 | grep .)
    printf '%-9s %s: first frame median %s ms (%s), window ready median %s ms\n' "$who" "${games[$g]}" \
      "$(median <<<"$frames")" "$(sort -n <<<"$frames" | tr '\n' ' ')" "$(median <<<"$windows")"
  done
done
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
