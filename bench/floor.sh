#!/usr/bin/env bash
# The game against its floor: the same boards drawn by the game and by bench/Tintfall.Floor (bare raylib: a clear,
# one DrawMesh per lit cube and a sphere, nothing else), both uncapped in a 540 x 960 window under a virtual
# display with Mesa's software rasteriser (llvmpipe), run one after the other, round after round, so that whatever
# else the machine does weighs on both alike. Prints each round, then the medians and the ratio game / floor:
#   frame on level 1 (9 cubes), level 24 (60), a 300-cube scratch board and the city with every area built;
#   process start to first frame; peak memory of a one-frame run.
# The ratios are the figures to compare between runs; the times depend on the machine and its load.
# With "start" as third argument only the start and memory rows run (FRAMES is then unused). The game's data folders
# are new for each run of the script; a windowed start notes the methods it compiled there (startup.jitprofile) for
# the next one, so in a start-only run the first round starts without that note.
# Usage (from the project root): bench/floor.sh [ROUNDS] [FRAMES] [start]
set -eu
rounds=${1:-3}
frames=${2:-600}
only=${3:-}
[[ -z $only || $only == start ]] || { echo "the third argument can only be: start"; exit 2; }
command -v xvfb-run >/dev/null || { echo "needs xvfb-run (apt-get install xvfb xauth)"; exit 1; }
command -v python3 >/dev/null || { echo "needs python3 (to seed the data folders)"; exit 1; }
root=$(pwd)
dotnet build src/Tintfall.Desktop -c Release -v q -nologo >/dev/null
dotnet build bench/Tintfall.Floor -c Release -v q -nologo >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

game_bin="$root/src/Tintfall.Desktop/bin/Release/net10.0"
floor="$root/bench/Tintfall.Floor/bin/Release/net10.0/tintfall-floor"
# The scratch board runs from a copy of the program whose content has a 5 x 60 first level.
cp -r "$game_bin" "$work/big"
cat > "$work/big/content/levels/Level 1.json" <<'JSON'
{ "number": 1, "color": "#55EFC4", "cameraColor": "#0E2A25", "columns": 5, "randomGeneration": true,
  "generation": { "rows": 60, "startY": -2, "randomColors": true } }
JSON

# seed DIR LEVEL [full-city]: a player past the privacy terms on LEVEL; with full-city, every city object bought.
seed() {
  mkdir -p "$1"
  python3 - "$1" "$2" "${3:-}" "$root/content/city/city.json" <<'PY'
import json, sys
folder, level, city, content = sys.argv[1], int(sys.argv[2]), sys.argv[3], sys.argv[4]
strings = {"GaPRRRReeppepSR": json.dumps({"Level": level, "Score": 0, "CityPlayed": True}),
           "PROOOSDISFREE": json.dumps({"Coins": 100})}
if city:
    areas = [{"Id": a["id"], "IsCompleted": True,
              "Objects": [{"Id": o["id"], "SpentCoins": o.get("price", 0), "IsBought": True} for o in a["objects"]]}
             for a in json.load(open(content))["areas"]]
    strings["CiidasidaRepsty"] = json.dumps({"Areas": areas})
json.dump({"ints": {"PrivacyAccepted": 1}, "floats": {}, "strings": strings}, open(folder + "/prefs.json", "w"))
PY
}
seed "$work/level1" 1
seed "$work/level24" 24
seed "$work/big-data" 1
seed "$work/city" 30 full-city

display() { xvfb-run -a -s "-screen 0 1280x1024x24" env LIBGL_ALWAYS_SOFTWARE=1 GALLIUM_DRIVER=llvmpipe "$@"; }
# game BIN DATA FRAMES [options]: the game's frame and start lines, as "mean p99 first peak".
game() {
  local bin=$1 data=$2 n=$3; shift 3
  display env TINTFALL_FRAME_STATS=1 "$bin/Tintfall" --data-dir "$data" --offline --no-analytics --fps 0 --frames "$n" "$@" 2>&1 |
    awk '/First frame/ { for (i = 1; i <= NF; i++) { if ($i == "frame" && $(i - 1) == "First") first = $(i + 1); if ($i == "MiB") peak = $(i - 1) } }
         /Drew [0-9]+ frames/ { for (i = 1; i <= NF; i++) { if ($i ~ /^\(.*$/ && $(i + 1) ~ /^ms\),?$/) mean = substr($i, 2); if ($i == "within") p99 = $(i + 1) } }
         END { print (mean == "" ? "-" : mean), (p99 == "" ? "-" : p99), (first == "" ? "-" : first), (peak == "" ? "-" : peak) }'
}
floor() {
  display "$floor" "$@" | awk '{ for (i = 1; i <= NF; i++) { split($i, kv, "="); v[kv[1]] = kv[2] } }
    END { print v["mean"], v["p99"], v["first-frame"], v["peak"] }'
}

boards=("level1:9:3" "level24:60:5" "big:300:5" "city:60:5")
: > "$work/results"
[[ $only == start ]] && boards=()
for ((r = 1; r <= rounds; r++)); do
  for b in ${boards[@]+"${boards[@]}"}; do
    IFS=: read -r name cubes columns <<<"$b"
    case $name in
      big) bin="$work/big"; data="$work/big-data"; extra=() ;;
      city) bin="$game_bin"; data="$work/city"; extra=(--scene City) ;;
      *) bin="$game_bin"; data="$work/$name"; extra=() ;;
    esac
    read -r fm fp _ _ <<<"$(floor --cubes "$cubes" --columns "$columns" --frames "$frames")"
    read -r gm gp _ _ <<<"$(game "$bin" "$data" $((frames + 10)) "${extra[@]}")"
    echo "round $r $name: floor $fm ms (p99 $fp), game $gm ms (p99 $gp)"
    echo "frame $name $fm $gm" >> "$work/results"
  done
  read -r _ _ ff fpk <<<"$(floor --cubes 9 --columns 3 --frames 1)"
  read -r _ _ gf gpk <<<"$(game "$game_bin" "$work/level1" 1)"
  echo "round $r start: floor $ff s ($fpk MiB), game $gf s ($gpk MiB)"
  echo "start start $ff $gf" >> "$work/results"
  echo "memory memory $fpk $gpk" >> "$work/results"
done

echo
echo "| measure | floor | game | ratio |"
echo "|---|---|---|---|"
python3 - "$work/results" <<'PY'
import statistics, sys
rows = {}
for line in open(sys.argv[1]):
    kind, name, floor, game = line.split()
    if "-" in (floor, game): continue
    rows.setdefault((kind, name), []).append((float(floor), float(game)))
labels = {"level1": "frame, level 1 (9 cubes), uncapped", "level24": "frame, level 24 (60 cubes), uncapped",
          "big": "frame, 300-cube board, uncapped", "city": "frame, city with every area built (floor: 60 cubes)",
          "start": "process start to first frame", "memory": "peak memory after one frame"}
units = {"frame": "ms", "start": "s", "memory": "MiB"}
for (kind, name), pairs in rows.items():
    f = statistics.median(p[0] for p in pairs)
    g = statistics.median(p[1] for p in pairs)
    ratios = [p[1] / p[0] for p in pairs]
    u = units[kind]
    print(f"| {labels[name]} | {f:g} {u} | {g:g} {u} | {statistics.median(ratios):.2f}x ({min(ratios):.2f}-{max(ratios):.2f}) |")
PY
