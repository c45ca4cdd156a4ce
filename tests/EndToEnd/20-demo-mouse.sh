#!/usr/bin/env bash
# Real mouse clicks (xdotool) reach the button through the window and the canvas fit; a polite kill
# still writes the at-exit dump and screenshot.
source "$(dirname "$0")/lib.sh"
command -v xdotool >/dev/null || fail "xdotool is not installed"
"$PAIRLINE_EXE" --demo --window 540x960 --data-dir "$(fresh_data)" \
  --dump-state "$E2E_OUT/mouse.json" --screenshot "$E2E_OUT/mouse.png" 2>/dev/null &
pid=$!
trap 'kill $pid 2>/dev/null || true' EXIT
win="$(timeout 30 xdotool search --sync --name '^Pairline$' | head -1)"
[ -n "$win" ] || fail "the window did not appear"
sleep 1
# The button's centre is canvas (540, 1400) from the top; the 540x960 window shows the canvas at half size.
for _ in 1 2; do
  xdotool mousemove --window "$win" 270 700; sleep 0.1
  xdotool mousedown 1; sleep 0.1
  xdotool mouseup 1; sleep 0.15
done
# A press outside the button counts nothing.
xdotool mousemove --window "$win" 40 40; sleep 0.1
xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.2
# Wider window: the canvas is re-fitted with bars left and right (scale 0.5, offset 180), and the button moves with it.
xdotool windowsize "$win" 900 960; sleep 0.5
xdotool mousemove --window "$win" 270 700; sleep 0.1
xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.15
xdotool mousemove --window "$win" 450 700; sleep 0.1
xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.2
kill -TERM $pid
wait $pid || fail "the game did not end cleanly after SIGTERM"
trap - EXIT
check json "$E2E_OUT/mouse.json" taps 3
check image "$E2E_OUT/mouse.png" --size 1080x1920 --min-stddev 10 --min-colors 64
echo "ok: mouse"
