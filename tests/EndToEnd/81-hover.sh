#!/usr/bin/env bash
# Buttons that answer the mouse: the real pointer moved with xdotool onto the menu's main button gives it
# the hover colour (the accent lightened); resting elsewhere, the button keeps its accent.
source "$(dirname "$0")/lib.sh"
out="$E2E_OUT/hover"; mkdir -p "$out"
data="$(fresh_data)"
check make-record "$data/usr" 3

# The menu in a 540 x 960 window (half the canvas) with the mouse at window pixel (X, Y); the picture is
# the at-exit screenshot, written when the game is asked politely to end.
with_mouse_at() {
  timeout 120 "$PAIRLINE_EXE" --data-dir "$data" --lang en --window 540x960 --screenshot "$3" \
    2> >(grep -v '^ALSA lib' >&2) &
  local pid=$! wid
  wid="$(timeout 30 xdotool search --sync --name '^Pairline$' | head -1)" || fail "no game window"
  sleep 2
  xdotool mousemove --window "$wid" 20 900
  sleep 0.2
  xdotool mousemove --window "$wid" "$1" "$2"
  sleep 0.6
  kill -TERM "$pid"
  wait "$pid" || fail "the game did not end cleanly"
}

# The main button: a circle of 420 units centred at (540, 630) on the canvas.
with_mouse_at 270 315 "$out/hover.png"
with_mouse_at 270 700 "$out/rest.png"
check colour-share "$out/hover.png" "#619BFF" 0.04 0.2
check colour-share "$out/hover.png" "#4C8DFF" 0 0.005
check colour-share "$out/rest.png" "#4C8DFF" 0.04 0.2
check colour-share "$out/rest.png" "#619BFF" 0 0.005
echo "ok: hover (pictures in $out)"
