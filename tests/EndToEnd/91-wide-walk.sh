#!/usr/bin/env bash
# Every page in both languages at 360 x 640, the default size and 1920 x 1080: no text clipped by its box,
# none with a capital under 9 pixels, and content spanning at least 70 % of the window's width. Then the
# real keyboard through the X server at 1400 x 800: the settings switch flipped, the history's level
# replayed, with keys alone.
source "$(dirname "$0")/lib.sh"
command -v xdotool >/dev/null || fail "xdotool is not installed"
out="$E2E_OUT/wide-walk"; mkdir -p "$out"
steps="$(check level-script "$ROOT/content" 20 --after | grep -v '^#')"

walk() { # SIZE LANG: one run through every page, a picture and a dump of each
  local size="$1" lang="$2" dir="$out/$1-$2" data
  mkdir -p "$dir"; data="$(fresh_data)"
  check make-record "$data/usr" 20 >/dev/null
  local s; s() { echo "wait 0.4"; echo "screenshot $dir/$1.png"; echo "dump-state $dir/$1.json"; }
  {
    echo "frames 5"; echo "wait 1.2"; s menu
    echo "tap PageMenu_ShowSizeChoiceBtn"; s sizes
    # Colour-blind letters on, so the level's letters are read too.
    echo "tap PageMenu_GoPageSettingsBtn"; echo "wait 0.4"; echo "tap PageSettings_SwitchColorblindBtn"; s settings
    echo "tap PageSettings_GoWindowResetBtn"; s reset
    echo "key Escape"; echo "wait 0.6"; echo "key Escape"; echo "wait 0.6"
    echo "tap PageMenu_GoPageRateBtn"; s rate; echo "key Escape"; echo "wait 0.6"
    echo "tap PageMenu_GoPageShopBtn"; s shop-packs; echo "tap PageShop_TabHintsBtn"; s shop-hints; echo "key Escape"; echo "wait 0.6"
    echo "tap PageMenu_GoPageAchievementsBtn"; s achievements-time
    for fam in level star uniq; do echo "tap PageAchievements_FilterBtn_$fam"; s "achievements-$fam"; done
    echo "key Escape"; echo "wait 0.6"
    echo "tap PageMenu_GoPageHistoryBtn"; s history-empty; echo "tap PageHistory_FilterBtn_3"; s history
    echo "key Escape"; echo "wait 0.8"
    echo "tap PageMenu_GoPageLocationByParametersBtn"; echo "wait 1.2"; s level
    echo "$steps"
    echo "wait 1.8"; s result
    echo "quit"
  } > "$dir/walk.txt"
  pairline --data-dir "$data" --lang "$lang" --window "$size" --script "$dir/walk.txt" || fail "the walk at $size in $lang stopped"
  local failed=0 shot
  for shot in "$dir"/*.json; do
    check readable "$shot" "${shot%.json}.png" 9 0.7 >/dev/null || failed=1
  done
  [ "$failed" = 0 ] || fail "pages at $size in $lang are not readable (above)"
  check json "$dir/result.json" pages[1].name PageGoNextLevel >/dev/null
  echo "ok: every page at $size in $lang"
}

for lang in en ru; do
  walk 360x640 "$lang"
  walk 495x880 "$lang"   # the default window on this display
  walk 1920x1080 "$lang"
done

# The real keyboard at 1400 x 800: Tab to the settings button, Enter; Tab to the sound switch, Space; Escape;
# Shift+Tab to the history, Enter; the three-star filter and a level block by the arrows; Enter replays it.
data="$(fresh_data)"
check make-record "$data/usr" 20 >/dev/null
"$PAIRLINE_EXE" --data-dir "$data" --window 1400x800 --dump-state "$out/keys.json" 2>/dev/null &
pid=$!
trap 'kill $pid 2>/dev/null || true' EXIT
win="$(timeout 30 xdotool search --sync --name '^Pairline$' | head -1)"
[ -n "$win" ] || fail "the window did not appear"
sleep 1.5
xdotool mousemove --window "$win" 2 2; sleep 0.2
k() { xdotool key --window "$win" "$@"; sleep 0.4; }
# Shift+Tab with Shift held as a hand holds it (a chord sent in one go can come and go within a frame).
back() { xdotool keydown --window "$win" shift; sleep 0.1; k Tab; xdotool keyup --window "$win" shift; sleep 0.2; }
# Menu, in reading order: the main button, the size choice's button, then the icons from the left.
k Tab; k Tab; k Tab; k Tab; k Tab; k Tab; k Return; sleep 0.8
# Settings in two columns: back, then the sound switch at the top of the left one.
k Tab; k Tab; k space; sleep 0.4
k Escape; sleep 1.2
# Back on the menu the focus is where it was, on the settings icon: two back is the history's.
back; back; k Return; sleep 1
# History: back, down to the row of sizes, down to the filters, right to three stars; then down to a level.
k Tab; k Down; k Down; k Right; k Right; k Return; sleep 0.6
k Down; k Return; sleep 1.5
kill -TERM $pid
wait $pid || fail "the game did not end cleanly after SIGTERM"
trap - EXIT
check json "$out/keys.json" user.isAudioOn false
check json "$out/keys.json" pages[0].name PageLocation
echo "ok: wide walk"
