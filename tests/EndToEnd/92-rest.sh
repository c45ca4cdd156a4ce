#!/usr/bin/env bash
# While nothing moves the game waits for the next event instead of running frames, and the first press after
# such a wait is taken as usual: a press held on Play of a resting menu opens a level, which then rests too.
# A timer still fires while the game rests: the offline toast of the start stays its three seconds and leaves.
# PAIRLINE_NO_SLEEP=1 keeps the frames running.
source "$(dirname "$0")/lib.sh"
out="$E2E_OUT/rest"; mkdir -p "$out"
data="$(fresh_data)"
check make-record "$data/usr" 3 >/dev/null
PAIRLINE_MARKS=1 "$PAIRLINE_EXE" --window 540x960 --data-dir "$data" --dump-state "$out/state.json" >"$out/marks.txt" 2>"$out/stderr.txt" &
pid=$!
trap 'kill $pid 2>/dev/null || true' EXIT
wid="$(wait_window)"
[ -n "$wid" ] || fail "the game's window did not appear"
sleep 4
# Play sits at the canvas point (540, 630): half of it in a 540 x 960 window.
xdotool mousemove --window "$wid" 270 315
sleep 1
xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
sleep 4
kill -TERM $pid; wait $pid || fail "the game did not end cleanly on SIGTERM"
trap - EXIT
grep -q '"PageLocation"' "$out/state.json" || fail "a press on Play after a rest did not open a level: $(grep -o '"name": "[A-Za-z]*"' "$out/state.json" | head -3 | tr '\n' ' ')"
line="$(grep '^mark rests ' "$out/marks.txt")" || fail "no rest mark: $(cat "$out/marks.txt")"
echo "$line"
frames="$(sed 's/.* frames=\([0-9]*\).*/\1/' <<<"$line")"
seconds="$(sed 's/.* seconds=\([0-9.]*\).*/\1/' <<<"$line")"
# About 9 s on screen: at 60 frames a second well over 500 frames; resting, most of that time is waiting.
awk -v s="$seconds" 'BEGIN { exit !(s >= 4) }' || fail "rested only $seconds s: $line"
[ "$frames" -lt 400 ] || fail "$frames frames while mostly still: $line"

PAIRLINE_MARKS=1 PAIRLINE_NO_SLEEP=1 "$PAIRLINE_EXE" --window 540x960 --data-dir "$data" >"$out/marks-off.txt" 2>/dev/null &
pid=$!
trap 'kill $pid 2>/dev/null || true' EXIT
[ -n "$(wait_window)" ] || fail "the game's window did not appear"
sleep 3
kill -TERM $pid; wait $pid || fail "the game did not end cleanly on SIGTERM"
trap - EXIT
grep -q '^mark rests count=0 .*waker=off' "$out/marks-off.txt" || fail "PAIRLINE_NO_SLEEP=1 still rested: $(grep '^mark rests' "$out/marks-off.txt")"
# The offline toast of the start: there after 1.5 s, gone after 6 s, most of which the game rested.
for at in 1.5 6; do
  PAIRLINE_MARKS=1 "$PAIRLINE_EXE" --offline --window 540x960 --data-dir "$data" --dump-state "$out/toast-$at.json" >"$out/marks-$at.txt" 2>/dev/null &
  pid=$!
  trap 'kill $pid 2>/dev/null || true' EXIT
  for _ in $(seq 1 200); do grep -q '^mark page-visible' "$out/marks-$at.txt" && break; sleep 0.05; done
  sleep "$at"
  kill -TERM $pid; wait $pid || fail "the game did not end cleanly on SIGTERM"
  trap - EXIT
done
check json "$out/toast-1.5.json" toasts[0] NoInternet
check json-count "$out/toast-6.json" toasts 0
seconds="$(sed -n 's/^mark rests .* seconds=\([0-9.]*\).*/\1/p' "$out/marks-6.txt")"
awk -v s="$seconds" 'BEGIN { exit !(s >= 3) }' || fail "the toast's run rested only ${seconds:-no} s"
echo "ok: rest between events"
