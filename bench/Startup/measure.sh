#!/usr/bin/env bash
# The published game (ReadyToRun, self-contained, as it ships) started under a virtual display: time to
# the first drawn frame for a new player and for a returning one, when the menu first offers a button, the
# resident memory in a running endless battle, and the peak over two scene changes (battle, menu, battle).
# Bounded: a few runs of a few seconds each. Usage: bench/Startup/measure.sh [runs] [published game folder]
# (without a folder the game is published first; `dotnet run` starts are timed by bench/Startup/dotnet-run.sh).
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-5}
source bench/game.sh
game=$(published_game "${2:-}")
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"

# One run's "First frame drawn N ms …" line (with the steps of the start), given its data folder.
first_frame() {
  xvfb-run -a "$game/OrbitBastion" --frames 2 --data-dir "$1" 2>&1 | grep -o 'First frame drawn .*' || true
}

report() {
  local what=$1; shift
  printf '%s (ms, %d runs): %s\n' "$what" "$runs" "$(printf '%s\n' "$@" | sort -n | tr '\n' ' ')"
}

fresh=()
steps=""
for i in $(seq "$runs"); do
  line=$(first_frame "$out/data-$i")
  fresh+=("$(grep -oE '^First frame drawn [0-9]+' <<<"$line" | grep -oE '[0-9]+$')")
  steps=$line
done
report "first frame, new player" "${fresh[@]}"
echo "  last run: $steps"

# A returning player: a profile that went through a start, its loading and a quit, started again.
xvfb-run -a "$game/OrbitBastion" --frames 400 --data-dir "$out/returning" >/dev/null 2>&1 || true
returning=()
for i in $(seq "$runs"); do
  rm -rf "$out/again"
  cp -r "$out/returning" "$out/again"
  line=$(first_frame "$out/again")
  returning+=("$(grep -oE '^First frame drawn [0-9]+' <<<"$line" | grep -oE '[0-9]+$')")
  steps=$line
done
report "first frame, returning player" "${returning[@]}"
echo "  last run: $steps"

# The menu keeps its start screen up at least 2 s after it starts; then its buttons take presses.
ready=()
for i in $(seq "$runs"); do
  rm -rf "$out/again"
  cp -r "$out/returning" "$out/again"
  ready+=("$(xvfb-run -a "$game/OrbitBastion" --frames 240 --data-dir "$out/again" 2>&1 | grep -oE 'First button ready [0-9]+' | grep -oE '[0-9]+$' || true)")
done
report "first button ready, returning player" "${ready[@]}"

battle=$( { /usr/bin/time -f 'peak %M KB' xvfb-run -a "$game/OrbitBastion" --unlimited --screen battle --seed 12345 \
  --frames 1200 --data-dir "$out/data-battle" 2>&1; } | grep -oE 'Resident memory at the last frame: [0-9]+ MB|peak [0-9]+ KB' | tr '\n' ' ')
echo "endless battle, frame 1200: $battle"

switches=$( { /usr/bin/time -f 'peak %M KB' xvfb-run -a "$game/OrbitBastion" --unlimited --screen battle --seed 12345 \
  --tap menu-button --tap menu__exit-button --tap start-button --frames 1500 --data-dir "$out/data-switch" 2>&1; } \
  | grep -oE 'Resident memory at the last frame: [0-9]+ MB|Sky render targets made: [0-9]+|peak [0-9]+ KB' | tr '\n' ' ')
echo "battle, menu, battle, frame 1500: $switches"
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
