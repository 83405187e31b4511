#!/usr/bin/env bash
# Takes the looks contact sheet: the menu, the showroom, a race in each of the four sceneries, a car in
# a jump and the win panel, each at 1280x720, 800x600 and 2560x1080, then lays them out in one picture.
# Usage: tools/scripts/contact-sheet.sh OUT_DIR [GAME_DLL] [extra game options...]
# Needs xvfb-run; builds the game (Release) and ShotCheck when GAME_DLL is not given.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=$(realpath "$1"); shift
game=${1:-}
[ $# -gt 0 ] && shift
if [ -z "$game" ]; then
  dotnet build src/Korvantis -c Release -v q -nologo >/dev/null
  game=src/Korvantis/bin/Release/net10.0/Korvantis.dll
fi
dotnet build tools/ShotCheck -c Release -v q -nologo >/dev/null
check=tools/ShotCheck/bin/Release/net10.0/ShotCheck.dll
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
printf 'pcm.!default { type null }\n' >"$work/asound.conf"
export ALSA_CONFIG_PATH="$work/asound.conf"

sizes="1280x720 800x600 2560x1080"
# Writes the screenshot steps of one moment at every size.
shots() {
  for s in $sizes; do
    printf 'window %s %s\nframes 4\nscreenshot %s/%s_%s.png\n' "${s%x*}" "${s#*x}" "$out" "$1" "$s"
  done
}

# ONLY="menu win" takes just those runs (menu race1 race4 race6 race8 jump win)
run() {
  local name=$1; shift
  [ -n "${ONLY:-}" ] && [[ " $ONLY " != *" $name "* ]] && return 0
  timeout 300 xvfb-run -a -s "-screen 0 2560x1080x24" dotnet "$game" --data-dir "$work/data-$name" "$@" \
    --script "$work/$name.txt" >"$work/$name.log" 2>&1 || { echo "contact sheet: $name failed"; tail -n 5 "$work/$name.log"; }
}

{ echo "set pref language_selected 1"; echo "wait 2"; shots menu
  echo "press play_btn_presssed"; echo "wait 2"; shots showroom; } >"$work/menu.txt"
run menu --scene main_menu "$@"

race_start='press start_the_game
until game_starter.is_Race_Begin = true 10
drive autopilot'
for level in 1 4 6 8; do
  { echo "$race_start"; echo "wait 5"; shots "race_level$level"; } >"$work/race$level.txt"
  run "race$level" --level "$level" "$@"
done
{ echo "$race_start"; echo "until VehicleController.airTime > 0.6 60"; shots jump; } >"$work/jump.txt"
run jump --level 3 "$@"
# no ads, so the result's interstitial does not cover the win panel
{ echo "set pref RemoveAds 1"; echo "$race_start"; echo "until InGameGUI.level_success_panel = true 120"; echo "wait 1.5"; shots win; } >"$work/win.txt"
run win --level 1 "$@"

files=()
for shot in menu showroom race_level1 race_level4 race_level6 race_level8 jump win; do
  for s in $sizes; do files+=("$out/${shot}_$s.png"); done
done
dotnet "$check" sheet "$out/contact-sheet.png" 240 3 "${files[@]}"
