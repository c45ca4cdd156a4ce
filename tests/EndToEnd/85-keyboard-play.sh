#!/usr/bin/env bash
# A level solved with the keyboard alone: the cursor is moved to each line's first end point with the
# arrows, Space puts the finger down, the arrows follow the stored solution, Space lifts. The result page
# must follow.
source "$(dirname "$0")/lib.sh"
content="$E2E_OUT/keyboard-content"
mkdir -p "$content"
cp "$ROOT/tests/EndToEnd/level-content/"*.json "$content/"
cp -r "$ROOT/content/i18n" "$content/"
script="$E2E_OUT/keyboard.txt"
# The solution's finger steps, turned into keys: the cursor starts on the top-left cell.
check level-script "$content" 2 | awk -v out="$E2E_OUT" '
  function go(tx, ty) {
    while (x < tx) { print "key Right"; x++ } while (x > tx) { print "key Left"; x-- }
    while (y < ty) { print "key Down"; y++ } while (y > ty) { print "key Up"; y-- }
  }
  BEGIN { x = 0; y = 0; print "wait 1.5" }
  $1 == "down-cell" { go($2, $3); print "key Space" }
  $1 == "enter-cell" { go($2, $3); n++; if (n == 3) { print "screenshot " out "/keyboard-mid.png"; print "dump-state " out "/keyboard-mid.json" } }
  $1 == "up" { print "key Space" }
  END { print "wait 2.5"; print "dump-state " out "/keyboard-won.json"; print "quit" }
' > "$script"
grep -q "down-cell\|enter-cell" "$script" && fail "the script still moves the finger directly"
pairline --content-dir "$content" --data-dir "$(fresh_data)" --lang en --open-level 1:2 --script "$script"

mid="$E2E_OUT/keyboard-mid.json"
check json "$mid" pages[0].name PageLocation
check json "$mid" level.isFinished false
check json "$mid" level.lines.A[3] "[2,1]"
check image "$E2E_OUT/keyboard-mid.png" --size 1080x1920 --min-stddev 10 --min-colors 64
won="$E2E_OUT/keyboard-won.json"
check json "$won" pages[1].name PageGoNextLevel
check json "$won" user.levels_stars[2] 3
echo "ok: a level solved with the keyboard"
