#!/usr/bin/env bash
# Keys on the settings pages: Enter never confirms the reset window, Escape closes it, then the settings
# page; on the rate page Escape cancels. Nothing of the record is lost.
source "$(dirname "$0")/lib.sh"
out="$E2E_OUT/settings-keys"; mkdir -p "$out"
data="$(fresh_data)"
check make-record "$data/usr" 20
cat > "$out/script.txt" <<STEPS
frames 5
wait 1.5
tap PageMenu_GoPageSettingsBtn
wait 1
tap PageSettings_GoWindowResetBtn
wait 1
key Enter
wait 0.5
dump-state $out/enter.json
key Escape
wait 1
dump-state $out/window-closed.json
key Escape
wait 1
dump-state $out/settings-closed.json
tap PageMenu_GoPageRateBtn
wait 1
key Enter
key Escape
wait 1
dump-state $out/rate-closed.json
quit
STEPS
pairline --data-dir "$data" --script "$out/script.txt" || fail "the keys script did not play to its end"
check json "$out/enter.json" windowsSize 1
check json "$out/enter.json" user.allLevelsAmount 20
check json "$out/window-closed.json" windowsSize 0
check json "$out/window-closed.json" pages[1].name PageSettings
check json-count "$out/settings-closed.json" pages 1
check json "$out/settings-closed.json" pages[0].name PageMenu
check json-count "$out/rate-closed.json" pages 1
check json-count "$out/rate-closed.json" linksOpened 0
check json "$out/rate-closed.json" user.allLevelsAmount 20
echo "ok: settings keys"
