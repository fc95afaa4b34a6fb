#!/usr/bin/env bash
# Replays a few hundred recorded attempts: demo runs of the shipped levels, each on a seed of its own, leave
# their replays in replays/ (the newest 50 of a data folder are kept, so a run of 40 levels keeps them all);
# every file is then played back headless and must come out as recorded (matches=true).
# Usage (from the project root): bench/replay-soak.sh [RUNS] [LEVELS]   (default 8 runs of 40 levels)
set -eu
runs=${1:-8}
levels=${2:-40}
dotnet build src/Tintfall.Desktop -c Release -v q -nologo >/dev/null
game=src/Tintfall.Desktop/bin/Release/net10.0/Tintfall
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
played=0; matched=0
for run in $(seq 1 "$runs"); do
  dir="$data/run$run"
  "$game" --headless --autoplay --levels "$levels" --seed "$run" --data-dir "$dir" 2>/dev/null | grep '^autoplay:' || true
  for file in "$dir"/replays/*.tfr; do
    played=$((played + 1))
    line=$("$game" --headless --replay "$file" --data-dir "$dir" 2>/dev/null | grep '^replay:' || echo "replay: no result")
    if [[ $line == *matches=true ]]; then matched=$((matched + 1)); else echo "$(basename "$file"): $line"; fi
  done
done
echo "replays: played=$played matched=$matched"
[ "$played" -eq "$matched" ]
