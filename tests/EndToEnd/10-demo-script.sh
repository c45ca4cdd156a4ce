#!/usr/bin/env bash
# A script plays in the real window: taps on the demonstration button are counted and the screenshot is a real picture.
source "$(dirname "$0")/lib.sh"
sed "s#\${OUT}#$E2E_OUT#g" "$SCRIPTS/demo-tap.txt" > "$E2E_OUT/demo-tap.txt"
pairline --demo --data-dir "$(fresh_data)" --script "$E2E_OUT/demo-tap.txt"
check json "$E2E_OUT/demo-tap.json" taps 3
check json "$E2E_OUT/demo-tap.json" keys[0] Enter
check image "$E2E_OUT/demo-tap.png" --size 1080x1920 --min-stddev 10 --min-colors 64
# A step that cannot be done stops the script with exit code 3.
printf 'frames 2\ntap NoSuchButton\nquit\n' > "$E2E_OUT/missing.txt"
rc=0; pairline --demo --script "$E2E_OUT/missing.txt" 2>"$E2E_OUT/missing.err" || rc=$?
[ "$rc" = 3 ] || fail "a missing object gave exit code $rc, expected 3"
grep -q "no active object named 'NoSuchButton'" "$E2E_OUT/missing.err" || fail "no clear message for a missing object"
echo "ok: demo script"
# The font ships beside the program: without fontconfig (no fc-match on the PATH) the game still draws with it.
printf 'frames 3\ntap DemoButton\nframes 1\ndump-state %s\nscreenshot %s\nquit\n' "$E2E_OUT/nofc.json" "$E2E_OUT/nofc.png" > "$E2E_OUT/nofc.txt"
env PATH=/nonexistent "$PAIRLINE_EXE" --demo --script "$E2E_OUT/nofc.txt" 2> "$E2E_OUT/nofc.err" || fail "the game failed without fontconfig: $(grep -v '^ALSA' "$E2E_OUT/nofc.err")"
! grep -q "using the built-in font" "$E2E_OUT/nofc.err" || fail "the shipped font was not used: $(grep font "$E2E_OUT/nofc.err")"
check json "$E2E_OUT/nofc.json" taps 1
echo "ok: shipped font without fontconfig"
# A copy of the program without its fonts/ folder falls back to the built-in font (Latin only) and goes on.
bare="$E2E_OUT/bare"; mkdir -p "$bare"
(cd "$(dirname "$PAIRLINE_EXE")" && tar --exclude=./fonts -cf - .) | tar -xf - -C "$bare"
printf 'frames 3\ntap DemoButton\nframes 1\ndump-state %s\nscreenshot %s\nquit\n' "$E2E_OUT/nofont.json" "$E2E_OUT/nofont.png" > "$E2E_OUT/nofont.txt"
"$bare/$(basename "$PAIRLINE_EXE")" --demo --script "$E2E_OUT/nofont.txt" 2> "$E2E_OUT/nofont.err" || fail "the game failed without its font: $(grep -v '^ALSA' "$E2E_OUT/nofont.err")"
grep -q "fonts/DejaVuSans.ttf is missing.*using the built-in font" "$E2E_OUT/nofont.err" || fail "no message about the missing font"
check json "$E2E_OUT/nofont.json" taps 1
check image "$E2E_OUT/nofont.png" --size 1080x1920 --min-stddev 10 --min-colors 16
echo "ok: built-in font"
