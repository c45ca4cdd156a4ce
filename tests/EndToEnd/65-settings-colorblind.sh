#!/usr/bin/env bash
# The colour-blind letters through the settings page, in the real window: switched on from the menu's
# settings, seen on the next level opened; switched off from the level's own settings, gone again.
# The settings page is kept as a screenshot in both languages ($E2E_OUT/settings-LANG/).
source "$(dirname "$0")/lib.sh"
for lang in en ru; do
  out="$E2E_OUT/settings-$lang"; mkdir -p "$out"
  data="$(fresh_data)"
  check make-record "$data/usr" 3
  cat > "$out/script.txt" <<STEPS
frames 5
wait 1.5
tap PageMenu_GoPageSettingsBtn
wait 1
screenshot $out/settings.png
tap PageSettings_SwitchColorblindBtn
wait 0.5
dump-state $out/switched-on.json
tap PageSettings_GoBackBtn
wait 1
tap PageMenu_GoPageLocationByParametersBtn
wait 2
screenshot $out/level-letters.png
dump-state $out/level-letters.json
tap PageLocation_GoPageSettingsBtn
wait 1
tap PageSettings_SwitchColorblindBtn
wait 0.5
dump-state $out/switched-off.json
tap PageSettings_GoBackBtn
wait 1
screenshot $out/level-plain.png
dump-state $out/level-plain.json
quit
STEPS
  pairline --lang "$lang" --data-dir "$data" --script "$out/script.txt" || fail "the settings script did not play to its end ($lang)"

  check json "$out/switched-on.json" settings.colorblind.isColorblindOn true
  check json "$out/switched-on.json" settings.colorblind.x 30
  check json "$out/switched-on.json" settings.colorblind.isAnim false
  check json "$out/switched-on.json" user.isColorblindOn true
  check json "$out/level-letters.json" pages[0].name PageLocation
  check json-count "$out/level-letters.json" pages 1
  check json "$out/level-letters.json" user.isColorblindOn true
  # Opened from the level, the settings page lies over it.
  check json "$out/switched-off.json" pages[0].name PageLocation
  check json "$out/switched-off.json" pages[0].active false
  check json "$out/switched-off.json" settings.colorblind.isColorblindOn false
  check json "$out/level-plain.json" user.isColorblindOn false
  check json "$out/level-plain.json" pages[0].active true
  # The same level drawn with and without its letters: only the letters on the end points differ.
  check image-diff "$out/level-letters.png" "$out/level-plain.png" 0.0005 0.05
  check image "$out/settings.png" --size 1080x1920 --min-stddev 10 --min-colors 32
  # The saved record holds the choice: a second start reads it.
  pairline --lang "$lang" --data-dir "$data" --frames 30 --dump-state "$out/restart.json" || fail "second start ($lang)"
  check json "$out/restart.json" user.isColorblindOn false
done
echo "ok: colour-blind letters through the settings (screenshots in $E2E_OUT/settings-en and settings-ru)"
