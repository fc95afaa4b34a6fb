#!/usr/bin/env bash
# Plays attempts in real windows as a person would (under Xvfb with a window manager, driven by xdotool): pauses by
# key and by focus loss, the leaderboard with the name card, the settings and daily cards, full screen and back,
# resizes, drags after a size change, and the demo handing over; then plays every replay headless. Prints
# "windowed replays: N matched of M" and fails unless all matched.
# Usage (from the project root): bench/windowed-replay-soak.sh [SESSIONS] [RUNS] [ATTEMPTS]   (default 3 sessions
# of 4 games of 6 attempts); KEEP=1 keeps the data folders.
set -eu
for tool in Xvfb:xvfb xdotool:xdotool openbox:openbox xmessage:x11-utils; do
  command -v "${tool%%:*}" >/dev/null || { apt-get update -qq && apt-get install -y -qq "${tool##*:}" >/dev/null; }
done
dotnet build src/Tintfall.Desktop -c Release -v q -nologo >/dev/null
exec python3 "$(dirname "$0")/windowed-soak.py" "$(realpath src/Tintfall.Desktop/bin/Release/net10.0/Tintfall)" "$@"
