#!/usr/bin/env bash
# What the sky costs at three window sizes: the backdrop alone (world only, one colour scheme and seed),
# frame pacing and vertical sync off, in a window placed at each size on a large virtual display. The
# game logs its frame rate over the second half of the run; the process's CPU use is read from time(1).
# Bounded: three sizes, a few thousand frames each. Usage: bench/Sky/measure.sh [frames] [built game folder]
set -euo pipefail
cd "$(dirname "$0")/../.."
frames=${1:-1200}
source bench/game.sh
game=$(built_game "${2:-}")
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
for size in 540x960 810x1440 1215x2160; do
  width=${size%x*}
  height=${size#*x}
  data="$out/data-$size"
  mkdir -p "$data"
  printf '{"x":0,"y":0,"width":%d,"height":%d,"mode":"Windowed"}' "$width" "$height" > "$data/window.json"
  line=$( { /usr/bin/time -f 'cpu %P' xvfb-run -a -s "-screen 0 2400x2400x24" dotnet "$game/OrbitBastion.dll" --world-only --color-scheme 2 \
    --seed 7 --uncapped --frames "$frames" --data-dir "$data" 2>&1; } | grep -oE '\([0-9]+ frames per second\)|cpu [0-9]+%' | tr '\n' ' ')
  echo "$size: $line"
done
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
