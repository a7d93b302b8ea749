#!/usr/bin/env bash
# Whole endless battles per second on one worker and on every core, and the worker processes' resident
# memory early and late in a long run. Bounded: a fixed number of battles per measurement.
# Usage: bench/BalanceSimulator/scaling.sh [battles-on-one-core] [battles-on-all-cores]
set -euo pipefail
cd "$(dirname "$0")/../.."
one=${1:-300}
all=${2:-10000}
cores=$(nproc)
dotnet build tools/BalanceSimulator -c Release -v q -nologo >/dev/null
sim="dotnet tools/BalanceSimulator/bin/Release/net10.0/balance-sim.dll"
out=$(mktemp -d)

rate() { # battles workers -> battles per second
  local start end
  start=$(date +%s.%N)
  $sim --levels endless --seeds "$1" --workers "$2" --out "$out/w$2" >/dev/null
  end=$(date +%s.%N)
  echo "$1 / ($end - $start)" | bc -l
}

single=$(rate "$one" 1)
printf 'one worker:  %7.1f endless battles/s (%d battles)\n' "$single" "$one"

# The long run, with the workers' memory sampled every two seconds.
samples="$out/rss.txt"
( while sleep 2; do
    pgrep -f 'balance-sim.dll --worker' | xargs -r ps -o rss= -p | awk '{s+=$1; n++} END {if (n) printf "%d %d\n", n, s/n/1024}'
  done ) > "$samples" &
sampler=$!
many=$(rate "$all" "$cores")
kill "$sampler" 2>/dev/null || true
printf '%d workers: %7.1f endless battles/s (%d battles), %.1fx one worker\n' "$cores" "$many" "$all" "$(echo "$many / $single" | bc -l)"
grep -v '^$' "$samples" | awk 'NR==2 {first=$2} {last=$2; if ($2>max) max=$2} END {printf "worker resident memory: %d MB early, %d MB late, %d MB at most (mean per worker)\n", first, last, max}'
rm -rf "$out"
