#!/usr/bin/env bash
# Erasing all progress in the real window: a player with 20 completed levels opens the reset window from
# the settings, confirms, and is a new player in the tutorial level; the record on disk is a new one.
# The reset window is kept as a screenshot in both languages ($E2E_OUT/reset-LANG/).
source "$(dirname "$0")/lib.sh"
for lang in en ru; do
  out="$E2E_OUT/reset-$lang"; mkdir -p "$out"
  data="$(fresh_data)"
  check make-record "$data/usr" 20
  cat > "$out/script.txt" <<STEPS
frames 5
wait 1.5
tap PageMenu_GoPageSettingsBtn
wait 1
tap PageSettings_GoWindowResetBtn
wait 1
screenshot $out/reset.png
dump-state $out/window.json
tap WindowReset_OkBtn
dump-state $out/confirmed.json
wait 2.5
screenshot $out/tutorial.png
dump-state $out/tutorial.json
quit
STEPS
  pairline --lang "$lang" --data-dir "$data" --script "$out/script.txt" || fail "the reset script did not play to its end ($lang)"

  check json "$out/window.json" windowsSize 1
  check json "$out/window.json" user.allLevelsAmount 20
  check json "$out/confirmed.json" windowsSize 0
  check json "$out/confirmed.json" user.allLevelsAmount 0
  check json-count "$out/tutorial.json" pages 1
  check json "$out/tutorial.json" pages[0].name PageLocation
  check json "$out/tutorial.json" user.allLevelsAmount 0
  check json-count "$out/tutorial.json" user.levels_stars 0
  check json-min "$out/tutorial.json" user.hint 5
  check image "$out/reset.png" --size 1080x1920 --min-stddev 10 --min-colors 32
  # The destructive OK is the warning colour.
  check colour-share "$out/reset.png" "#FF6B6B" 0.01 1

  # The record on disk is the new one: the next start is a new player's, straight into the tutorial.
  pairline --lang "$lang" --data-dir "$data" --frames 90 --dump-state "$out/restart.json" || fail "second start ($lang)"
  check json "$out/restart.json" pages[0].name PageLocation
  check json "$out/restart.json" user.allLevelsAmount 0
  check json-count "$out/restart.json" user.levels_stars 0
done
echo "ok: reset (screenshots in $E2E_OUT/reset-en and reset-ru)"
