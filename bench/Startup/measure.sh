#!/usr/bin/env bash
# The published game (ReadyToRun, self-contained, as it ships) started under a virtual display: time to
# the first drawn frame, resident memory in a running endless battle, and the peak over two scene changes
# (battle, menu, battle). Bounded: a few runs of a few seconds each. Usage: bench/Startup/measure.sh [runs]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-5}
rid=$(dotnet --info | awk '/RID:/ {print $2; exit}')
out=$(mktemp -d)
dotnet publish src/OrbitBastion.Desktop -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true -o "$out/game" -v q -nologo >/dev/null
export ALSOFT_DRIVERS=null
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"

first=()
for i in $(seq "$runs"); do
  line=$(xvfb-run -a "$out/game/OrbitBastion" --frames 2 --data-dir "$out/data-$i" 2>&1 | grep -o 'First frame drawn [0-9]* ms' || true)
  first+=("${line//[^0-9]/}")
done
printf 'first frame (ms, %d runs): %s\n' "$runs" "$(printf '%s\n' "${first[@]}" | sort -n | tr '\n' ' ')"

battle=$( { /usr/bin/time -f 'peak %M KB' xvfb-run -a "$out/game/OrbitBastion" --unlimited --screen battle --seed 12345 \
  --frames 1200 --data-dir "$out/data-battle" 2>&1; } | grep -oE 'Resident memory at the last frame: [0-9]+ MB|peak [0-9]+ KB' | tr '\n' ' ')
echo "endless battle, frame 1200: $battle"

switches=$( { /usr/bin/time -f 'peak %M KB' xvfb-run -a "$out/game/OrbitBastion" --unlimited --screen battle --seed 12345 \
  --tap menu-button --tap menu__exit-button --tap start-button --frames 1500 --data-dir "$out/data-switch" 2>&1; } \
  | grep -oE 'Resident memory at the last frame: [0-9]+ MB|Sky render targets made: [0-9]+|peak [0-9]+ KB' | tr '\n' ' ')
echo "battle, menu, battle, frame 1500: $switches"
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
rm -rf "$out"
