#!/usr/bin/env bash
# On Windows too a click whose press and release come between two frames presses the button under it: Play
# on a returning player's menu opens a level (without the Windows side of the quick-click seam it stays on
# the menu).
source "$(dirname "$0")/../lib.sh"
data="$(fresh_data)"
check make-record "$data/usr" 3 >/dev/null
out="$E2E_OUT/quick-click-windows"; mkdir -p "$out"
"$PAIRLINE_EXE" --window 540x960 --data-dir "$data" --frames 500 --dump-state "$out/state.json" 2>"$out/stderr.txt" &
pid=$!
wid="$(wait_window 100)"
[ -n "$wid" ] || { kill "$pid" 2>/dev/null; fail "the game's window did not appear"; }
sleep 2
# Play sits at the canvas point (540, 630): half of it in a 540 x 960 window.
xdotool mousemove --window "$wid" 270 315
sleep 0.3
xdotool click 1
wait "$pid" || fail "the game failed: $(tr -d '\r' < "$out/stderr.txt" | grep -v '^ALSA' | tail -3)"
grep -q '"PageLocation"' "$out/state.json" || fail "a quick click on Play did not open a level: $(grep -o '"name": "[A-Za-z]*"' "$out/state.json" | head -3 | tr '\n' ' ')"
echo "ok: a quick click presses the button under it (Windows)"
