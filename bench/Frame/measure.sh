#!/usr/bin/env bash
# A whole frame in the real window: an endless battle under a virtual display with vertical sync and frame
# pacing off, so that each frame costs only what it costs. The game logs what the main thread spent per
# frame (the tick, and the drawing up to handing the batches to GL) over the second half of the run.
# Bounded: a few runs of a few thousand frames. Usage: bench/Frame/measure.sh [runs] [frames]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-3}
frames=${2:-3000}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build src/OrbitBastion.Desktop -c Release -o "$out/game" -v q -nologo >/dev/null
export ALSOFT_DRIVERS=null
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
for i in $(seq "$runs"); do
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$out/game/OrbitBastion.dll" --unlimited --screen battle --seed 12345 \
    --frames "$frames" --uncapped --data-dir "$out/data-$i" 2>&1 | grep -o 'Frame times over.*' || echo "run $i: no frame-time line"
done
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
