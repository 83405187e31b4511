#!/bin/bash
# Restarts a race from the pause panel five times in one windowed game and prints, for each restart,
# where the time from RESTART to the car answering the throttle went (the game's own development
# log line) and the memory after it: resident set, the managed heap after a full collection, and
# the GPU resources (meshes, pictures, targets) the window holds.
# The loading screen counts frames and the lead-in and countdown are fixed, so "game" is the total
# less the wait for the start control, the lead-in and countdown, and the loading screen's frames at
# the race's 60 frames a second. Needs a display; without one:
#   xvfb-run -a -s "-screen 0 1280x720x24" bench/restart.sh [LEVEL] [RESTARTS]
set -euo pipefail
level=${1:-1}
restarts=${2:-5}
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/.." && pwd)
out="$repo/bench/.restart"
[ -n "${NO_BUILD:-}" ] || dotnet build "$repo/src/Korvantis" -c Release -o "$out" -v quiet -nologo >/dev/null
work=$(mktemp -d); [ -n "${KEEP:-}" ] && echo "work: $work"
trap '[ -n "${KEEP:-}" ] || rm -rf "$work"' EXIT
script="$work/restart.txt"
# the start control, GO, the autopilot driving a little, then the memory figures
race() {
  printf '%s\n' "press start_the_game" "until game_starter.is_Race_Begin = true 20" "drive autopilot" "wait 3" \
    "print RunStats.managed_heap_bytes" "print RunStats.rss_bytes" "print GpuGarbage.Count"
}
{
  # without the interstitial a level start may ask for: it would hide the race until it is closed
  echo "set pref RemoveAds 1"
  race
  for _ in $(seq "$restarts"); do
    printf '%s\n' "press paused_btn_pressed" "frames 2" "press restart_btn_pressed" \
      "until game_starter.is_Race_Begin = false 20" "frames 2"
    race
  done
} >"$script"
"$out/Korvantis" --dev --level "$level" --data-dir "$work/data" --script "$script" >"$work/out.txt" 2>"$work/log.txt" || {
  echo "restart bench: the game failed:"; tail -5 "$work/out.txt" "$work/log.txt"; exit 1; }
mapfile -t figures < <(grep -E '^[0-9]+$' "$work/out.txt")
mb() { awk -v b="$1" 'BEGIN { printf "%.1f", b / 1048576 }'; }
echo "before any restart: managed heap $(mb "${figures[0]}") MB, RSS $(mb "${figures[1]}") MB, ${figures[2]} GPU resources held"
n=0
grep -o 'restart: the car answered the throttle.*' "$work/log.txt" | while read -r line; do
  n=$((n + 1))
  read -r total loading frames cpu waiting countdown < <(sed -E 's/.*throttle ([0-9]+) ms.*: ([0-9]+) ms \(([0-9]+) frames, ([0-9]+) ms of CPU\) to the new.*, ([0-9]+) ms waiting.*, ([0-9]+) ms \([0-9]+ frames\) of lead-in.*/\1 \2 \3 \4 \5 \6/' <<<"$line")
  game=$(awk -v t="$total" -v w="$waiting" -v c="$countdown" -v f="$frames" 'BEGIN { printf "%.0f", t - w - c - f * 1000 / 60 }')
  heap=${figures[$((3 * n))]}; rss=${figures[$((3 * n + 1))]}; gpu=${figures[$((3 * n + 2))]}
  echo "restart $n: ${total} ms to the throttle (loading screen and build ${loading} ms over ${frames} frames and ${cpu} ms of CPU, lead-in and countdown ${countdown} ms, start control ${waiting} ms) -> game ${game} ms; managed heap $(mb "$heap") MB, RSS $(mb "$rss") MB, $gpu GPU resources held"
done
