#!/usr/bin/env bash
# The game against its floor: the same boards drawn by the game and by bench/Tintfall.Floor (bare raylib: a clear,
# one DrawMesh per lit cube and a sphere, nothing else), both uncapped in a 540 x 960 window under a virtual
# display with Mesa's software rasteriser (llvmpipe), run one after the other, round after round, so that whatever
# else the machine does weighs on both alike. Prints each round, then the medians and the ratio game / floor:
#   frame on level 1 (9 cubes, 3 a row, as its file has them), level 24 (40, 5 a row), both also in demo play,
#   a 300-cube scratch board and the city with every area built (against 60 cubes, and against a floor drawing the
#   meshes the game's city view shows, listed by the game itself, with raylib's own shapes); process start to first
#   frame; peak memory of a one-frame run. Each row also gives the share of frames late for 60 Hz.
# The ratios are the figures to compare between runs; the times depend on the machine and its load.
# Settings from the environment:
#   SIZE=WxH        the window (default 540x960); the game's is set through its window.json
#   FPS=N           aim both at N frames a second (default 0: as fast as they can)
#   GAME_ARGS="..." more options for the game, e.g. "--render-scale 1"
#   BASE=DIR        a second build of the game (its bin/Release/net10.0 folder) run in the same rounds, as "base"
#   BASE_ARGS="..." more options for the base build (default none: an old build may not know GAME_ARGS' options)
#   BOARDS="..."    the rows to run (default: level1 level24 level1-demo level24-demo big city)
#   LP_NUM_THREADS  passed on to llvmpipe (its rasteriser threads)
# With "start" as third argument only the start and memory rows run (FRAMES is then unused). The game's data folders
# are new for each run of the script; a windowed start notes the methods it compiled there (startup.jitprofile) for
# the next one, so in a start-only run the first round starts without that note.
# START=0 leaves the start and memory rows out of a frame run.
# Usage (from the project root): [SIZE=WxH] [FPS=N] [GAME_ARGS=...] [BASE=DIR] bench/floor.sh [ROUNDS] [FRAMES] [start]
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
size=${SIZE:-540x960}
width=${size%x*}
height=${size#*x}
fps=${FPS:-0}
read -r -a game_args <<<"${GAME_ARGS:-}"
read -r -a base_args <<<"${BASE_ARGS:-}"
base=${BASE:-}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

game_bin="$root/src/Tintfall.Desktop/bin/Release/net10.0"
floor="$root/bench/Tintfall.Floor/bin/Release/net10.0/tintfall-floor"
# The scratch board runs from a copy of the program whose content has a 5 x 60 first level.
cp -r "$game_bin" "$work/big"
[[ -n $base ]] && cp -r "$base" "$work/big-base"
for big in "$work"/big*; do
  cat > "$big/content/levels/Level 1.json" <<'JSON'
{ "number": 1, "color": "#55EFC4", "cameraColor": "#0E2A25", "columns": 5, "randomGeneration": true,
  "generation": { "rows": 60, "startY": -2, "randomColors": true } }
JSON
done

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
# Each program and board has data folders of its own, with the window placed at the size asked for.
seed "$work/city-list" 30 full-city
echo "{\"X\":0,\"Y\":0,\"Width\":$width,\"Height\":$height,\"FullScreen\":false}" > "$work/city-list/window.json"
for who in game base; do
  seed "$work/$who/level1" 1
  seed "$work/$who/level24" 24
  seed "$work/$who/level1-demo" 1
  seed "$work/$who/level24-demo" 24
  seed "$work/$who/big-data" 1
  seed "$work/$who/city" 30 full-city
  for d in "$work/$who"/*; do echo "{\"X\":0,\"Y\":0,\"Width\":$width,\"Height\":$height,\"FullScreen\":false}" > "$d/window.json"; done
done

display() { xvfb-run -a -s "-screen 0 $((width + 64))x$((height + 64))x24" env LIBGL_ALWAYS_SOFTWARE=1 GALLIUM_DRIVER=llvmpipe "$@"; }
# game BIN DATA FRAMES [options]: the game's frame and start lines, as "mean p99 first peak late scale".
game() {
  local bin=$1 data=$2 n=$3; shift 3
  display env TINTFALL_FRAME_STATS=1 "$bin/Tintfall" --data-dir "$data" --offline --no-analytics --fps "$fps" --frames "$n" "$@" 2>&1 |
    awk '/First frame/ { for (i = 1; i <= NF; i++) { if ($i == "frame" && $(i - 1) == "First") first = $(i + 1); if ($i == "MiB") peak = $(i - 1) } }
         /Drew [0-9]+ frames/ { for (i = 1; i <= NF; i++) { if ($i ~ /^\(.*$/ && $(i + 1) ~ /^ms\),?$/) mean = substr($i, 2); if ($i == "within") p99 = $(i + 1)
                                   if ($i == "Hz" && $(i + 1) ~ /^\(/) late = substr($(i + 1), 2); if ($i == "scale") scale = $(i + 1) } }
         END { print (mean == "" ? "-" : mean), (p99 == "" ? "-" : p99), (first == "" ? "-" : first), (peak == "" ? "-" : peak),
                     (late == "" ? "-" : late), (scale == "" ? "-" : scale) }'
}
floor() {
  display "$floor" --width "$width" --height "$height" --fps "$fps" "$@" | awk '{ for (i = 1; i <= NF; i++) { split($i, kv, "="); v[kv[1]] = kv[2] } }
    END { print v["mean"], v["p99"], v["first-frame"], v["peak"], v["late"] }'
}

read -r -a boards <<<"${BOARDS:-level1 level24 level1-demo level24-demo big city}"
: > "$work/results"
[[ $only == start ]] && boards=()
# The meshes a settled frame of the city shows, for its like-for-like floor.
if [[ " ${boards[*]-} " == *" city "* ]]; then
  display env TINTFALL_MESH_LIST="$work/city.meshes" "$game_bin/Tintfall" --data-dir "$work/city-list" --offline --no-analytics --scene City \
    --render-scale 1 --frames 310 >/dev/null 2>&1
  [[ -s $work/city.meshes ]] || { echo "the city's meshes could not be listed"; exit 1; }
fi
# cubes and a row of each board, as the floor draws it
declare -A cubes=([level1]=9:3 [level24]=40:5 [level1-demo]=9:3 [level24-demo]=40:5 [big]=300:5 [city]=60:5)
for ((r = 1; r <= rounds; r++)); do
  for name in ${boards[@]+"${boards[@]}"}; do
    IFS=: read -r count columns <<<"${cubes[$name]}"
    read -r fm fp _ _ fl <<<"$(floor --cubes "$count" --columns "$columns" --frames "$frames")"
    line="round $r $name: floor $fm ms (p99 $fp, late $fl %)"
    # The city also against a floor that draws the city's own meshes.
    [[ $name == city ]] && read -r mm mp _ _ ml <<<"$(floor --meshes "$work/city.meshes" --frames "$frames")" && line+=", floor of its meshes $mm ms (p99 $mp, late $ml %)"
    for who in game base; do
      [[ $who == base && -z $base ]] && continue
      bin=$([[ $who == base ]] && echo "$base" || echo "$game_bin")
      extra=("${game_args[@]}")
      [[ $who == base ]] && extra=(${base_args[@]+"${base_args[@]}"})
      case $name in
        big) data="$work/$who/big-data"
             if [[ $who == base ]]; then bin="$work/big-base"; else bin="$work/big"; fi ;;
        city) data="$work/$who/city"; extra+=(--scene City) ;;
        # The demo plays on from the same level each round: its progress is put back first.
        *-demo) data="$work/$who/$name"; seed "$data" "${name//[!0-9]/}"; extra+=(--autoplay --seed 7) ;;
        *) data="$work/$who/$name" ;;
      esac
      read -r gm gp _ _ gl gs <<<"$(game "$bin" "$data" $((frames + 10)) "${extra[@]}")"
      line+=", $who $gm ms (p99 $gp, late $gl %, scale $gs)"
      echo "frame $name $who $fm $gm $fl $gl $gs" >> "$work/results"
      [[ $name == city ]] && echo "frame city-meshes $who $mm $gm $ml $gl $gs" >> "$work/results"
    done
    echo "$line"
  done
  if [[ -n $only || ${START:-1} == 1 ]]; then
    read -r _ _ ff fpk _ <<<"$(floor --cubes 9 --columns 3 --frames 1)"
    read -r _ _ gf gpk _ _ <<<"$(game "$game_bin" "$work/game/level1" 1)"
    echo "round $r start: floor $ff s ($fpk MiB), game $gf s ($gpk MiB)"
    echo "start start game $ff $gf - - -" >> "$work/results"
    echo "memory memory game $fpk $gpk - - -" >> "$work/results"
  fi
done
echo
echo "| measure | who | floor | game | ratio | late frames: floor, game | render scale |"
echo "|---|---|---|---|---|---|---|"
python3 - "$work/results" <<'PY'
import statistics, sys
rows = {}
for line in open(sys.argv[1]):
    kind, name, who, floor, game, floor_late, game_late, scale = line.split()
    if "-" in (floor, game): continue
    rows.setdefault((kind, name, who), []).append((float(floor), float(game), floor_late, game_late, scale))
labels = {"level1": "frame, level 1 (9 cubes)", "level24": "frame, level 24 (40 cubes)",
          "level1-demo": "frame, level 1 in demo play", "level24-demo": "frame, level 24 in demo play",
          "big": "frame, 300-cube board", "city": "frame, city with every area built (floor: 60 cubes)",
          "city-meshes": "frame, city with every area built (floor: the city's own meshes)",
          "start": "process start to first frame", "memory": "peak memory after one frame"}
units = {"frame": "ms", "start": "s", "memory": "MiB"}
def spread(values):
    values = [float(v) for v in values if v != "-"]
    return f"{statistics.median(values):g} ({min(values):g}-{max(values):g})" if values else "-"
for (kind, name, who), pairs in rows.items():
    f = statistics.median(p[0] for p in pairs)
    g = statistics.median(p[1] for p in pairs)
    ratios = [p[1] / p[0] for p in pairs]
    u = units[kind]
    late = f"{spread(p[2] for p in pairs)} %, {spread(p[3] for p in pairs)} %" if kind == "frame" else ""
    scales = " ".join(sorted(set(p[4] for p in pairs))) if kind == "frame" else ""
    print(f"| {labels[name]} | {who} | {f:g} {u} | {g:g} {u} | {statistics.median(ratios):.2f}x ({min(ratios):.2f}-{max(ratios):.2f}) | {late} | {scales} |")
PY
