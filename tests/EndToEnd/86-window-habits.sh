#!/usr/bin/env bash
# The window as the player left it: a run at --window 700x1000 is followed by a run without --window that
# opens at 700 x 1000; F11 (a real key through xdotool) makes the window borderless fullscreen, and the next
# start opens fullscreen again. The state dump's "window" object tells.
source "$(dirname "$0")/lib.sh"
command -v xdotool >/dev/null || fail "xdotool is not installed"
data="$(fresh_data)"
pairline --data-dir "$data" --window 700x1000 --frames 5
[ -f "$data/desktop.json" ] || fail "no desktop.json in the data folder after a run"
pairline --data-dir "$data" --frames 5 --dump-state "$E2E_OUT/window-second.json"
check json "$E2E_OUT/window-second.json" window.width 700
check json "$E2E_OUT/window-second.json" window.height 1000
check json "$E2E_OUT/window-second.json" window.fullscreen false

# F11 in the real window, then a polite kill: the dump is written at exit.
"$PAIRLINE_EXE" --data-dir "$data" --dump-state "$E2E_OUT/window-full.json" 2>/dev/null &
pid=$!
trap 'kill $pid 2>/dev/null || true' EXIT
win="$(timeout 30 xdotool search --sync --name '^Pairline$' | head -1)"
[ -n "$win" ] || fail "the window did not appear"
sleep 1
# Without a window manager the key goes to the window under the pointer.
xdotool mousemove --window "$win" 100 100; sleep 0.2
xdotool key F11; sleep 0.8
kill -TERM $pid
wait $pid || fail "the game did not end cleanly after SIGTERM"
trap - EXIT
check json "$E2E_OUT/window-full.json" window.fullscreen true
check json "$E2E_OUT/window-full.json" window.width 1280
# Fullscreen is remembered; the windowed size behind it too.
pairline --data-dir "$data" --frames 5 --dump-state "$E2E_OUT/window-third.json"
check json "$E2E_OUT/window-third.json" window.fullscreen true
grep -q '"width": 700' "$data/desktop.json" || fail "the windowed size behind fullscreen was not kept: $(cat "$data/desktop.json")"
echo "ok: window habits"
