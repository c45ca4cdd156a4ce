#!/usr/bin/env bash
# The command line refuses bad input with exit code 2 and a clear message, without a display too.
source "$(dirname "$0")/lib.sh"

expect_exit() {
  local want=$1 pattern=$2; shift 2
  local rc=0 err
  err="$( { pairline "$@" >/dev/null; } 2>&1 )" || rc=$?
  [ "$rc" = "$want" ] || fail "Pairline $* exited $rc, expected $want ($err)"
  echo "$err" | grep -q -- "$pattern" || fail "Pairline $* said '$err', expected '$pattern'"
  echo "ok: Pairline $* -> $rc"
}

expect_exit 2 "unknown option '--nope'" --nope
expect_exit 2 "option --lang" --lang de
expect_exit 2 "option --window" --window 100x100
expect_exit 2 "option --open-level" --open-level x:1
expect_exit 2 "option --frames" --frames 0
printf 'tap\n' > "$E2E_OUT/bad.txt"
expect_exit 3 "bad.txt line 1" --script "$E2E_OUT/bad.txt"
# Without a display: one clear line, exit code 2 (and no native crash).
rc=0; err="$( { env -u DISPLAY "$PAIRLINE_EXE" --frames 1 >/dev/null; } 2>&1 )" || rc=$?
[ "$rc" = 2 ] || fail "without a display the game exited $rc, expected 2 ($err)"
echo "$err" | grep -q "cannot open a window: no display" || fail "without a display it said '$err'"
echo "ok: no display -> 2"
rc=0; err="$( { DISPLAY=:12345 "$PAIRLINE_EXE" --frames 1 >/dev/null; } 2>&1 )" || rc=$?
[ "$rc" = 2 ] || fail "with an unreachable display the game exited $rc, expected 2 ($err)"
echo "$err" | grep -q "cannot open a window: cannot connect to the display ':12345'" || fail "with an unreachable display it said '$err'"
echo "ok: unreachable display -> 2"
pairline --help | grep -q -- "--dump-state" || fail "--help does not list the options"
echo "ok: --help"
