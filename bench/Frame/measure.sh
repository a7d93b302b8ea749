#!/usr/bin/env bash
# A whole frame in the real window: an endless battle under a virtual display with vertical sync and frame
# pacing off, so that each frame costs only what it costs. The game logs what the main thread spent per
# frame (the tick, and the drawing up to handing the batches to GL) over the second half of the run;
# time(1) adds the CPU the whole process used (the software rasteriser's threads included), which a
# loaded machine inflates less than it does the wall-clock figures.
# Bounded: a few runs of a few thousand frames. Usage: bench/Frame/measure.sh [runs] [frames] [built game folder]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-3}
frames=${2:-3000}
source bench/game.sh
game=$(built_game "${3:-}")
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
for i in $(seq "$runs"); do
  { /usr/bin/time -f 'process CPU %U s user, %S s system' xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$game/OrbitBastion.dll" --unlimited --screen battle --seed 12345 \
    --frames "$frames" --uncapped --data-dir "$out/data-$i" 2>&1; } | grep -oE 'Frame times over.*|process CPU.*' | tr '\n' ' ' || echo "run $i: no frame-time line"
  echo
done
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
