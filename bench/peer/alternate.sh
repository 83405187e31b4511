#!/bin/bash
# Alternates the peer (peer.sh) with Korvantis's benchmark mode three times on one level and prints
# each pair and the ratio of the mean frame rates, Korvantis over the peer. Alternating spreads the
# machine's changing load over both. Needs a display; without one:
#   xvfb-run -a -s "-screen 0 1280x720x24" bench/peer/alternate.sh [LEVEL] [SECONDS]
set -euo pipefail
level=${1:-1}
seconds=${2:-20}
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
dotnet build "$repo/src/Korvantis" -c Release -o "$repo/bench/peer/.korvantis" -v quiet -nologo >/dev/null
game="$repo/bench/peer/.korvantis/Korvantis"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
k_sum=0; p_sum=0
for round in 1 2 3; do
  k_line=$("$game" --level "$level" --benchmark "$seconds" --data-dir "$data" 2>/dev/null | grep '^benchmark:')
  k_fps=$(sed -E 's/.* fps=([0-9.]+).*/\1/' <<<"$k_line")
  p_line=$("$here/peer.sh" "$seconds")
  p_fps=$(sed -E 's/.*fps=([0-9.]+).*/\1/' <<<"$p_line")
  echo "round $round: korvantis level $level fps=$k_fps | peer fps=$p_fps"
  k_sum=$(awk -v a="$k_sum" -v b="$k_fps" 'BEGIN { print a + b }')
  p_sum=$(awk -v a="$p_sum" -v b="$p_fps" 'BEGIN { print a + b }')
done
awk -v k="$k_sum" -v p="$p_sum" -v l="$level" 'BEGIN { printf "ratio: level=%s korvantis/peer=%.2f (mean fps %.1f vs %.1f over 3 alternating rounds)\n", l, (p > 0 ? k / p : 0), k / 3, p / 3 }'
