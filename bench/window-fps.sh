#!/usr/bin/env bash
# Frame rate of the real window at 540 x 960 under a virtual display, drawn by Mesa's software rasteriser
# (llvmpipe), the slowest setting the game promises 60 frames a second on. Two measurements:
#   1. the game itself, played by the demo player (--autoplay), frame times summed up by TINTFALL_FRAME_STATS;
#   2. the scripted play check on a busy board (level 24: five lanes, twelve rows, bursts, coins and strikes
#      going off all the time), once capped at 60 Hz and once uncapped to show the headroom.
# Numbers depend on the machine and on what else runs on it; run it on a quiet machine and compare runs.
# Usage (from the project root): bench/window-fps.sh [FRAMES]
set -eu
frames=${1:-1200}
command -v xvfb-run >/dev/null || { echo "needs xvfb-run (apt-get install xvfb xauth)"; exit 1; }
dotnet build src/Tintfall.Desktop -c Release -v q -nologo >/dev/null
dotnet build tests/Tintfall.Desktop.Tests -c Release -v q -nologo >/dev/null
display() { xvfb-run -a -s "-screen 0 1280x1024x24" env LIBGL_ALWAYS_SOFTWARE=1 GALLIUM_DRIVER=llvmpipe "$@"; }
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

echo "== the game, demo player, $frames frames"
display env TINTFALL_FRAME_STATS=1 dotnet run --no-build -c Release --project src/Tintfall.Desktop -- \
  --data-dir "$data/game" --autoplay --frames "$frames" 2>&1 | grep -E "Drawing with|Drew [0-9]+ frames" || true

check=tests/Tintfall.Desktop.Tests/bin/Release/net10.0/Tintfall.Desktop.Tests.dll
for level in 1 24; do
  for mode in capped uncapped; do
    echo "== play check, level $level, $mode"
    flag=""; [ "$mode" = uncapped ] && flag="--uncapped"
    display dotnet "$check" play-scene "$data/check" "$level" --frames "$frames" $flag 2>&1 | grep -E "renderer:|frame timing:" || true
  done
done
