#!/bin/bash
# Frame rate of a peer: the kart racer Debian packages as `supertuxkart`, at its lowest settings
# (no dynamic lights, glow, light shafts, anti-aliasing, SSAO, image lighting, shadows or anisotropic
# filtering), 2 karts, windowed 1280x720, measured by its own profile mode (the AI drives).
# Prints one line: `peer: fps=… seconds=…`. Needs a display; on a machine without one run it under
#   xvfb-run -a -s "-screen 0 1280x720x24" bench/peer/peer.sh [SECONDS] [TRACK]
# Install the peer with `apt-get install supertuxkart` (about 650 MB).
set -euo pipefail
seconds=${1:-20}
track=${2:-lighthouse}
stk=$(command -v supertuxkart || echo /usr/games/supertuxkart)
[ -x "$stk" ] || { echo "peer: supertuxkart is not installed (apt-get install supertuxkart)" >&2; exit 2; }
# its own settings folder, so the player's settings neither change the figures nor are changed
home=$(mktemp -d)
trap 'rm -rf "$home"' EXIT
log="$home/run.log"
HOME="$home" XDG_CONFIG_HOME="$home/config" XDG_DATA_HOME="$home/data" XDG_CACHE_HOME="$home/cache" \
  "$stk" --windowed --screensize=1280x720 --numkarts=2 --track="$track" --laps=99 --profile-time="$seconds" \
  --disable-dynamic-lights --disable-glow --disable-light-shaft --disable-mlaa --disable-ssao --disable-ibl \
  --shadows=0 --anisotropic=0 >"$log" 2>&1 || true
# "profile: Number of frames: 1805 time 61.597004, Average FPS: 29.303373"
line=$(grep -a "Average FPS" "$log" | tail -1 || true)
if [ -z "$line" ]; then
  echo "peer: no profile figures in its log; last lines:" >&2
  tail -5 "$log" >&2
  exit 1
fi
fps=$(sed -E 's/.*Average FPS: *([0-9.]+).*/\1/' <<<"$line")
time=$(sed -E 's/.*time *([0-9.]+).*/\1/' <<<"$line")
echo "peer: fps=$fps seconds=$time"
