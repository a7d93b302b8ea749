#!/usr/bin/env bash
# `dotnet run` as a developer starts the game: the wall time from the command to the first frame (the build
# check, the start of the runtime and the JIT included) and the game's own count from its process start.
# The first run builds what is out of date and is not counted. Usage: bench/Startup/dotnet-run.sh [runs]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-3}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
export ALSOFT_DRIVERS=null
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
xvfb-run -a dotnet run --project src/OrbitBastion.Desktop -- --frames 2 --data-dir "$out/warm" >/dev/null 2>&1 || true
walls=()
own=()
for i in $(seq "$runs"); do
  start=$(date +%s%N)
  line=$(xvfb-run -a dotnet run --project src/OrbitBastion.Desktop -- --frames 2 --data-dir "$out/data-$i" 2>&1 \
    | while IFS= read -r l; do if [[ $l == *"First frame drawn"* ]]; then echo "$(( ($(date +%s%N) - start) / 1000000 )) $l"; fi; done)
  walls+=("${line%% *}")
  own+=("$(grep -oE 'First frame drawn [0-9]+' <<<"$line" | grep -oE '[0-9]+$')")
done
printf 'dotnet run, command to first frame (ms, %d runs): %s\n' "$runs" "$(printf '%s\n' "${walls[@]}" | sort -n | tr '\n' ' ')"
printf 'dotnet run, game process start to first frame (ms): %s\n' "$(printf '%s\n' "${own[@]}" | sort -n | tr '\n' ' ')"
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
