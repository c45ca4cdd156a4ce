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

# What the command line names on the disk, checked before a window opens.
printf 'wait 0.1\nkey Foo\n' > "$E2E_OUT/badkey.txt"
touch "$E2E_OUT/a-file"
while IFS='|' read -r want pattern args; do
  # shellcheck disable=SC2086
  expect_exit "$want" "$pattern" $args
done <<EOF
2|there is no pack 14|--open-level 14:1 --frames 1
2|pack 1 has no level 301|--open-level 1:301 --frames 1
2|cannot read the content folder $E2E_OUT/no-such-content: no such folder|--content-dir $E2E_OUT/no-such-content --frames 1
2|it has no packs.json|--content-dir $E2E_OUT --frames 1
2|cannot create the data folder $E2E_OUT/a-file|--data-dir $E2E_OUT/a-file --frames 1
2|16384x16384|--window 20000x1000
3|unknown key 'Foo'|--script $E2E_OUT/badkey.txt
3|cannot read the script|--script $E2E_OUT/no-such-script.txt
EOF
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
pairline --help | grep -q -- "Exit codes" || fail "--help does not give the exit codes"
echo "ok: --help"

# The README's example script works for a new player, who starts on the tutorial.
example="$(awk '/^An example that works for a new player/ {found=1; next} found && /^```/ {if (inside) exit; inside=1; next} inside {print}' "$ROOT/README.md")"
[ -n "$example" ] || fail "the README's example script was not found"
mkdir -p "$E2E_OUT/example" && cd "$E2E_OUT/example"
printf '%s\n' "$example" > pairline-look.txt
pairline --data-dir "$(fresh_data)" --script pairline-look.txt || fail "the README's example script failed"
[ -s shots/tutorial.png ] && grep -q '"PageLocation"' shots/state.json || fail "the README's example did not leave its picture and state"
cd - >/dev/null
echo "ok: the README's example script"
# The version is kept in one place, the build's properties.
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$ROOT/Directory.Build.props")"
[ -n "$version" ] || fail "no <Version> in Directory.Build.props"
got="$(env -u DISPLAY "$PAIRLINE_EXE" --version)" || fail "--version failed"
[ "$got" = "Pairline $version" ] || fail "--version said '$got', expected 'Pairline $version'"
echo "ok: --version"
