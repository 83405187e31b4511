#!/bin/bash
# Launch time: builds the game (Release), starts it RUNS times and prints the time from the process
# start to its first drawn frame (the start card) and to the first frame of its scene, as the window
# logs them: the minimum and the median over the runs. The first start makes the data folder (a
# first launch, reported on its own line); the runs after it use that folder, as a player's later
# launches do. Game options after RUNS choose the scene (default: the main menu). Needs a display;
# without one:
#   xvfb-run -a -s "-screen 0 1280x720x24" bench/launch/launch.sh [RUNS] [--level 1 | --scene NAME]
set -euo pipefail
runs=${1:-10}
shift || true
[ $# -eq 0 ] && set -- --scene main_menu
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
dotnet build "$repo/src/Korvantis" -c Release -o "$here/.korvantis" -v quiet -nologo >/dev/null
game="$here/.korvantis/Korvantis"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

# the two times one start logged, "CARD SCENE" (the same twice when no start card was drawn)
one_start() {
  local log card scene
  log=$("$game" "$@" --frames 3 --data-dir "$data" 2>&1 | grep 'window: first frame' || true)
  card=$(grep -oE 'first frame drawn [0-9]+' <<<"$log" | grep -oE '[0-9]+$' || true)
  scene=$(grep -oE 'of the scene drawn [0-9]+' <<<"$log" | grep -oE '[0-9]+$' || true)
  [ -n "$card" ] || { echo "launch: the game logged no first frame (is there a display?)" >&2; exit 1; }
  echo "$card ${scene:-$card}"
}

# "min=… median=…" of the numbers on standard input
summary() { sort -n | awk '{ v[NR] = $1 } END { printf "min=%d median=%d", v[1], v[int((NR + 1) / 2)] }'; }

read -r first_card first_scene <<<"$(one_start "$@")"
echo "launch: first launch (new data folder) first_frame_ms=$first_card scene_frame_ms=$first_scene"
cards=(); scenes=()
for _ in $(seq "$runs"); do
  read -r c s <<<"$(one_start "$@")"
  cards+=("$c"); scenes+=("$s")
done
echo "launch: $* runs=$runs first_frame_ms $(printf '%s\n' "${cards[@]}" | summary) scene_frame_ms $(printf '%s\n' "${scenes[@]}" | summary)"
