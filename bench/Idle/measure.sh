#!/usr/bin/env bash
# How busy the published game keeps the machine on screens where nothing happens: the menu, the first
# tutorial slide, a paused battle, and the tutorial's stopped battle where a pointer nods at the first
# thing to buy. Each runs under its own virtual display; after the screen has settled, the CPU ticks
# of the game (all its threads) and of the display server are read from /proc over a few seconds. One
# core fully busy is 1.00. The run is then left to end at its last frame, and
# the frames it drew over its second half give the frame rate the screen draws at. Bounded: four
# screens, about 20 s each (the pointer 30 s).
# Usage: bench/Idle/measure.sh [seconds] [published game folder]
set -euo pipefail
cd "$(dirname "$0")/../.."
seconds=${1:-8}
settle=8
source bench/game.sh
game=$(published_game "${2:-}")
hz=$(getconf CLK_TCK)

ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }

# measure NAME DATA-DIR ARGS...: the cores the game and the display server used while the screen stood still.
measure() {
  local name=$1 data=$2; shift 2
  local display=$((100 + RANDOM % 800))
  while [[ -e /tmp/.X11-unix/X$display ]]; do display=$((100 + RANDOM % 800)); done
  Xvfb ":$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
  local xvfb=$!
  sleep 1
  # Ends by itself a few seconds after the measured span; its frame-time line covers the second half.
  local frames=$(( (settle + seconds + 3) * 60 ))
  DISPLAY=":$display" "$game/OrbitBastion" --data-dir "$data" --frames "$frames" "$@" >"$out/$name.log" 2>&1 &
  local pid=$!
  sleep "$settle"
  local g0 x0 g1 x1
  g0=$(ticks "$pid"); x0=$(ticks "$xvfb")
  sleep "$seconds"
  g1=$(ticks "$pid"); x1=$(ticks "$xvfb")
  local waited=0
  while kill -0 "$pid" 2>/dev/null && (( waited < 60 )); do sleep 1; waited=$((waited + 1)); done
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  local drawn
  drawn=$(grep -o 'Frame times over the last [0-9]* frames ([0-9]* drawn).*one frame every [0-9.]* ms' "$out/$name.log" |
    awk '{ n = $6; d = substr($8, 2); ms = $(NF - 1); printf "%d of %d frames drawn, %.1f a second", d, n, d / (n * ms / 1000) }')
  kill "$xvfb" 2>/dev/null || true
  wait "$xvfb" 2>/dev/null || true
  awk -v n="$name" -v g=$((g1 - g0)) -v x=$((x1 - x0)) -v hz="$hz" -v s="$seconds" \
    -v drawn="${drawn:-frame count not logged}" \
    'BEGIN { printf "%-16s game %.2f cores, display server %.2f cores; %s\n", n, g / hz / s, x / hz / s, drawn }'
}

echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
# A first run shows the tutorial's first slide over the menu; the second run of the same profile the menu.
measure tutorial-slide "$out/profile"
measure menu "$out/profile"
measure paused-battle "$out/battle" --unlimited --screen battle --seed 12345 --tap menu-button
# A new player's three slides pressed through; the battle stops for the first purchase 5.5 s after it loads.
settle=18 measure tutorial-pointer "$out/pointer" --tap tutorial-slide-button --tap tutorial-slide-button --tap tutorial-slide-button
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
