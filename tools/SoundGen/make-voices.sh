#!/usr/bin/env bash
# Countdown voices: espeak-ng speaks each word, sox deepens, adds a short room and normalises.
# Usage: make-voices.sh OUTDIR   (needs espeak-ng and sox; both are deterministic with dither off)
set -euo pipefail
out="${1:?output folder}"
mkdir -p "$out"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

speak() { # name text speed pitch
    espeak-ng -v en-us+m3 -s "$3" -p "$4" -a 100 -w "$tmp/$1.raw.wav" "$2"
    # announcer voice: a touch lower, tighter dynamics, a small hall, trimmed
    sox -D "$tmp/$1.raw.wav" -r 44100 -c 1 -b 16 "$tmp/$1.wet.wav" \
        gain -3 highpass 90 pitch -220 compand 0.01,0.20 -60,-60,-30,-16,-10,-8,0,-6 -3 \
        pad 0 0.35 reverb 30 50 70 100 10 0 silence 1 0.005 -55d reverse silence 1 0.005 -60d reverse
    # then short fades so the word starts and ends on silence, peak at -1 dBFS
    sox -D "$tmp/$1.wet.wav" "$out/$1.wav" fade 0.004 -0 0.06 norm -1
}

speak countdown_three "three" 130 38
speak countdown_two   "two"   130 38
speak countdown_one   "one"   130 38
speak countdown_go    "go!"   120 48
