#!/usr/bin/env bash
# Smooth edges: a 15 x 15 level at the default window size. The end points' rims meet the background
# through in-between shades (a hard-edged circle has none), in the canvas picture the checks read.
source "$(dirname "$0")/lib.sh"
out="$E2E_OUT/smooth"; mkdir -p "$out"
pairline --data-dir "$(fresh_data)" --lang en --open-level 13:5321 --frames 90 \
  --screenshot "$out/level-15.png" --dump-state "$out/level-15.json"
check json "$out/level-15.json" pages[0].name PageLocation
check json-count "$out/level-15.json" level.cells 225
check image "$out/level-15.png" --size 1080x1920 --min-stddev 10 --min-colors 64
# Colour A's end points: #F47886 under a rim of white at 25 % (#F79AA4), on the background #0F1218.
check blend-share "$out/level-15.png" "#F79AA4" "#0F1218" 0.05 2
echo "ok: smooth edges (picture in $out)"
