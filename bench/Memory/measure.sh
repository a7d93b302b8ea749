#!/usr/bin/env bash
# Where the resident memory of the published game (as it ships) goes in an endless battle, and over a
# battle, the menu and a battle again: the last sample of /proc/PID/smaps summed by mapping, the peak,
# and the game's own figures for its managed heap, textures and sky tiles. Bounded: two runs of about
# 25 seconds. Usage: bench/Memory/measure.sh [frames] [published game folder]
set -euo pipefail
cd "$(dirname "$0")/../.."
frames=${1:-1200}
source bench/game.sh
build=$(published_game "${2:-}")
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"

# The game's process among the descendants of $1.
find_game() {
  local pid
  for pid in $(pgrep -P "$1" 2>/dev/null); do
    if [[ "$(readlink "/proc/$pid/exe" 2>/dev/null)" == "$build/OrbitBastion" ]]; then echo "$pid"; return; fi
    find_game "$pid"
  done
}

run() {
  local name=$1; shift
  xvfb-run -a "$build/OrbitBastion" "$@" --data-dir "$out/data-$name" >"$out/$name.log" 2>&1 &
  local runner=$! game="" peak=0
  while kill -0 "$runner" 2>/dev/null; do
    [[ -z "$game" ]] && game=$(find_game "$runner")
    if [[ -n "$game" ]] && cat "/proc/$game/smaps" >"$out/$name.next" 2>/dev/null && [[ -s "$out/$name.next" ]]; then
      mv "$out/$name.next" "$out/$name.smaps"
      hwm=$(awk '/^VmHWM:/ {print $2}' "/proc/$game/status" 2>/dev/null || true)
      [[ -n "$hwm" ]] && peak=$hwm
    fi
    sleep 0.25
  done
  wait "$runner" || true
  echo "== $name: peak $peak KB; the last sample by mapping (KB resident):"
  awk '/^[0-9a-f]+-[0-9a-f]+ / { name = (NF >= 6 ? $6 : "[anonymous]"); sub(".*/", "", name) }
       /^Rss:/ { rss[name] += $2; total += $2 }
       END { printf "  %-40s %8d\n", "total", total; for (n in rss) if (rss[n] >= 1024) printf "  %-40s %8d\n", n, rss[n] }' \
    "$out/$name.smaps" | sort -k2 -n -r | head -14
  grep -oE '(Resident memory|Managed heap|Pictures held) at the last frame: .*|Sky render targets made: [0-9]+' "$out/$name.log" | sed 's/^/  /'
}

run battle --unlimited --screen battle --seed 12345 --frames "$frames"
run switch --unlimited --screen battle --seed 12345 --tap menu-button --tap menu__exit-button --tap start-button --frames $((frames + 300))
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
