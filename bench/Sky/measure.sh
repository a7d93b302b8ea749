#!/usr/bin/env bash
# What the sky costs at three window sizes: the backdrop alone (world only, one colour scheme and seed),
# frame pacing and vertical sync off, in a window placed at each size on a large virtual display. Each
# size runs twice: the sky, and a bare frame (the window cleared and presented, nothing drawn), so the
# sky's own share of a frame is the difference and the present through the display is shown apart. The
# game logs its frame rate over the second half of the run; the process's CPU use is read from time(1).
# Bounded: three sizes, two runs of a few thousand frames each.
# Usage: bench/Sky/measure.sh [frames] [built game folder]; SKY_FLAGS adds flags to every sky run (e.g.
# SKY_FLAGS=--sky-whole draws each layer whole, as before the sky was drawn over its lit parts only).
set -euo pipefail
cd "$(dirname "$0")/../.."
frames=${1:-1200}
source bench/game.sh
game=$(built_game "${2:-}")

# run SIZE FLAG: "FPS CPU" of one run.
run() {
  local width=${1%x*} height=${1#*x} data="$out/data-$1$2"
  mkdir -p "$data"
  printf '{"x":0,"y":0,"width":%d,"height":%d,"mode":"Windowed"}' "$width" "$height" > "$data/window.json"
  { /usr/bin/time -f 'cpu %P' xvfb-run -a -s "-screen 0 2400x2400x24" dotnet "$game/OrbitBastion.dll" --world-only --color-scheme 2 \
    --seed 7 --uncapped --frames "$frames" --data-dir "$data" $2 2>&1; } \
    | sed -nE 's/.*\(([0-9]+) frames per second\).*/\1/p; s/^cpu ([0-9]+)%.*/\1/p' | tr '\n' ' '
  echo
}

echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
# sky ms: the sky's share of a frame's time; cpu ms: of the CPU time a frame takes (all threads, the
# rasteriser's among them), less the bare frame's, which tells more than the time on a loaded machine.
printf '%-10s %18s %18s %8s %8s\n' size "sky fps (cpu %)" "bare fps (cpu %)" "sky ms" "cpu ms"
for size in 540x960 810x1440 1215x2160; do
  read -r sky sky_cpu < <(run "$size" "${SKY_FLAGS:-}")
  read -r bare bare_cpu < <(run "$size" --bare-frame)
  printf '%-10s %10s (%4s) %11s (%4s) %8s %8s\n' "$size" "$sky" "$sky_cpu" "$bare" "$bare_cpu" \
    "$(awk -v s="$sky" -v b="$bare" 'BEGIN { printf "%.2f", 1000 / s - 1000 / b }')" \
    "$(awk -v s="$sky" -v sc="$sky_cpu" -v b="$bare" -v bc="$bare_cpu" 'BEGIN { printf "%.1f", sc * 10 / s - bc * 10 / b }')"
done
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
