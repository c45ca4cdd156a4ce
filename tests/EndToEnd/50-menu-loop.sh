#!/usr/bin/env bash
# A new player's whole road through the real window, in English and in Russian: the tutorial level played
# by a script, the result page, on to the next level, solved from its level file's solution, the result page,
# closed to the menu. The saved record is read back by a second start. Screenshots of a level, the result
# page and the menu are kept in $E2E_OUT/menu-loop-LANG/.
source "$(dirname "$0")/lib.sh"
# The shipped levels when they are there, else the small stand-in set of the level-play check.
CONTENT="${E2E_CONTENT:-$ROOT/content}"
if [ ! -f "$CONTENT/packs.json" ]; then
  CONTENT="$E2E_OUT/menu-loop-content"
  mkdir -p "$CONTENT"
  cp "$ROOT/tests/EndToEnd/level-content/"*.json "$CONTENT/"
  cp -r "$ROOT/content/i18n" "$CONTENT/"
  echo "note: no shipped levels yet; playing the stand-in levels of tests/EndToEnd/level-content"
fi
OK=PageLocation_ShowedTutorialBtn

for lang in en ru; do
  out="$E2E_OUT/menu-loop-$lang"; mkdir -p "$out"
  data="$(fresh_data)"
  check level-script "$CONTENT" 1 --tutorial "$OK" > "$out/tutorial.txt"
  check level-script "$CONTENT" 1 --after > "$out/next.txt"
  next="$(sed -n 's/^# level \([0-9]*\) of pack.*/\1/p' "$out/next.txt")"
  [ -n "$next" ] || fail "cannot tell the level after the tutorial"
  # The level the game should choose next: the one after, or none (0) when the play order ends there.
  after="$(check level-script "$CONTENT" "$next" --after 2>/dev/null | sed -n 's/^# level \([0-9]*\) of pack.*/\1/p' || true)"
  after="${after:-0}"
  {
    echo "# a new player starts in the tutorial level"
    echo "frames 5"
    echo "wait 1.5"
    cat "$out/tutorial.txt"
    echo "wait 2"
    echo "screenshot $out/result-tutorial.png"
    echo "dump-state $out/result-tutorial.json"
    echo "tap PageGoNextLevel_GoNextLevelBtn"
    echo "wait 1.5"
    # The level screenshot after its first line is drawn.
    awk -v shot="$out/level.png" '{ print } /^frames 2$/ && !done { print "screenshot " shot; done = 1 }' "$out/next.txt"
    echo "wait 2"
    echo "screenshot $out/result.png"
    echo "dump-state $out/result.json"
    echo "tap PageGoNextLevel_CloseBtn"
    echo "wait 1.5"
    echo "screenshot $out/menu.png"
    echo "dump-state $out/menu.json"
    echo "quit"
  } > "$out/loop.txt"

  pairline --lang "$lang" --content-dir "$CONTENT" --data-dir "$data" --script "$out/loop.txt" \
    || fail "the loop script did not play to its end ($lang)"

  check json "$out/result-tutorial.json" pages[1].name PageGoNextLevel
  check json "$out/result-tutorial.json" user.levels_stars[1] 3
  check json "$out/result.json" pages[1].name PageGoNextLevel
  check json "$out/menu.json" pages[0].name PageMenu
  check json-count "$out/menu.json" pages 1
  check json "$out/menu.json" user.levels_stars[1] 3
  check json "$out/menu.json" user.levels_stars["$next"] 3
  check json "$out/menu.json" user.nextPlayLevelID "$after"
  check json-min "$out/menu.json" user.index 2
  for shot in result-tutorial level result menu; do
    check image "$out/$shot.png" --size 1080x1920 --min-stddev 10 --min-colors 32
  done

  # The record on disk: a second start reads it back and opens the menu of a returning player.
  pairline --lang "$lang" --content-dir "$CONTENT" --data-dir "$data" --frames 60 --dump-state "$out/restart.json" \
    || fail "the second start failed ($lang)"
  check json "$out/restart.json" pages[0].name PageMenu
  check json "$out/restart.json" user.levels_stars[1] 3
  check json "$out/restart.json" user.levels_stars["$next"] 3
  check json "$out/restart.json" user.nextPlayLevelID "$after"
  index="$(sed -n 's/.*"index": *\([0-9]*\).*/\1/p' "$out/menu.json" | head -1)"
  check json "$out/restart.json" user.index "$index"
done
echo "ok: menu loop (screenshots in $E2E_OUT/menu-loop-en and menu-loop-ru)"
