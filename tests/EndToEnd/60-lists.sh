#!/usr/bin/env bash
# The history and achievements pages through the real window. A new player plays the tutorial and four more
# levels (two of them with extra moves, for 2 and 1 stars), opens the history from the menu, reads the 5 x 5
# block's stars, switches the filter, drags the grid row and the level pages, replays a level from its block
# and closes its result page back to the history; then opens the achievements page and switches every family.
# A second start in Russian shows both pages again. Screenshots are kept in $E2E_OUT/lists/.
source "$(dirname "$0")/lib.sh"
CONTENT="${E2E_CONTENT:-$ROOT/content}"
if [ ! -f "$CONTENT/packs.json" ]; then
  CONTENT="$E2E_OUT/lists-content"
  mkdir -p "$CONTENT"
  cp "$ROOT/tests/EndToEnd/level-content/"*.json "$CONTENT/"
  cp -r "$ROOT/content/i18n" "$CONTENT/"
fi
out="$E2E_OUT/lists"; mkdir -p "$out"
data="$(fresh_data)"
OK=PageLocation_ShowedTutorialBtn

# The levels in play order after the tutorial, and the scripts that solve them.
check level-script "$CONTENT" 1 --tutorial "$OK" > "$out/level-1.txt"
levels=()
prev=1
for i in 1 2 3 4; do
  check level-script "$CONTENT" "$prev" --after > "$out/next-$i.txt"
  prev="$(sed -n 's/^# level \([0-9]*\) of pack.*/\1/p' "$out/next-$i.txt")"
  [ -n "$prev" ] || fail "cannot tell the level after the tutorial"
  levels+=("$prev")
  cp "$out/next-$i.txt" "$out/level-$prev.txt"
done

# Taps on end points of two colours that differ from the first stroke's colour: each one is a move.
extra_moves() {
  local file="$1" n="$2" a b i
  a="$(grep '^down-cell' "$file" | tail -1)"
  b="$(grep '^down-cell' "$file" | tail -2 | head -1)"
  for ((i = 0; i < n; i++)); do
    if ((i % 2 == 0)); then echo "$a"; else echo "$b"; fi
    echo "up"
    echo "frames 2"
  done
}
colours() { grep -c '^down-cell' "$1"; }

l2="${levels[0]}"; l3="${levels[1]}"; l4="${levels[2]}"; l5="${levels[3]}"
c3="$(colours "$out/level-$l3.txt")"; c4="$(colours "$out/level-$l4.txt")"
[ "$c3" -ge 3 ] && [ "$c4" -ge 3 ] || fail "the levels need at least 3 colours for the extra moves"
{
  echo "frames 5"
  echo "wait 1.5"
  cat "$out/level-1.txt"
  echo "wait 2"
  echo "tap PageGoNextLevel_GoNextLevelBtn"
  echo "wait 1.5"
  cat "$out/level-$l2.txt"            # 3 stars
  echo "wait 2"
  echo "tap PageGoNextLevel_GoNextLevelBtn"
  echo "wait 1.5"
  extra_moves "$out/level-$l3.txt" 1  # one move more than colours: 2 stars
  cat "$out/level-$l3.txt"
  echo "wait 2"
  echo "dump-state $out/result-$l3.json"
  echo "tap PageGoNextLevel_GoNextLevelBtn"
  echo "wait 1.5"
  extra_moves "$out/level-$l4.txt" $((c4 / 2 + 1))  # past colours + colours / 2: 1 star
  cat "$out/level-$l4.txt"
  echo "wait 2"
  echo "dump-state $out/result-$l4.json"
  echo "tap PageGoNextLevel_GoNextLevelBtn"
  echo "wait 1.5"
  cat "$out/level-$l5.txt"            # 3 stars
  echo "wait 2"
  echo "tap PageGoNextLevel_CloseBtn"
  echo "wait 1.5"

  echo "tap PageMenu_GoPageHistoryBtn"
  echo "wait 1"
  echo "screenshot $out/history-en.png"
  echo "dump-state $out/history-1.json"
  echo "tap PageHistory_FilterBtn_3"
  echo "wait 0.5"
  echo "dump-state $out/history-3.json"
  echo "screenshot $out/history-3-en.png"
  # The grid row: a free drag to the left (it glides on and stops).
  echo "down 700 335"
  echo "move 600 335"
  echo "move 400 335"
  echo "move 300 335"
  echo "up"
  echo "wait 1.5"
  # The level pages, one page only: the drag moves nothing.
  echo "down 540 880"
  echo "move 400 880"
  echo "move 250 880"
  echo "move 540 880"
  echo "up"
  echo "wait 1"
  echo "dump-state $out/history-dragged.json"
  echo "tap PageHistory_LevelBlock_$l2"
  echo "wait 1.5"
  echo "dump-state $out/replay.json"
  cat "$out/level-$l2.txt"
  echo "wait 2"
  echo "tap PageGoNextLevel_CloseBtn"
  echo "wait 1.5"
  echo "dump-state $out/history-back.json"
  echo "tap PageHistory_GoPageMenuBtn"
  echo "wait 1"

  echo "tap PageMenu_GoPageAchievementsBtn"
  echo "wait 1"
  echo "screenshot $out/achievements-time-en.png"
  for family in level star uniq; do
    echo "tap PageAchievements_FilterBtn_$family"
    echo "wait 0.3"
    echo "screenshot $out/achievements-$family-en.png"
  done
  echo "dump-state $out/achievements.json"
  echo "key Escape"
  echo "wait 1"
  echo "dump-state $out/menu.json"
  echo "quit"
} > "$out/play.txt"

pairline --lang en --content-dir "$CONTENT" --data-dir "$data" --script "$out/play.txt" \
  || fail "the lists script did not play to its end"

# The results as played: 3, 2, 1 and 3 stars after the tutorial's 3.
check json "$out/result-$l3.json" user.levels_stars["$l3"] 2
check json "$out/result-$l4.json" user.levels_stars["$l4"] 1

h="$out/history-1.json"
check json "$h" pages[0].name PageHistory
check json "$h" history.size_x 5
check json "$h" history.filterSize 1
check json "$h" history.gridBlocks[0].size_x 5
check json "$h" history.gridBlocks[0].starsHave 12
check json "$h" history.gridBlocks[0].starsNeed 15
check json "$h" history.gridBlocks[0].isActive true
check json "$h" history.gridBlocks[1].isActive false
check json-count "$h" history.levels 1
check json "$h" history.levels[0].level_id "$l4"
check json "$h" history.levels[0].stars 1
check json-count "$h" history.gridBlocks 8

h="$out/history-3.json"
check json "$h" history.filterSize 3
check json-count "$h" history.levels 3
check json "$h" history.levels[0].level_id 1
check json "$h" history.levels[1].level_id "$l2"
check json "$h" history.levels[1].numberOfLevel 2

h="$out/history-dragged.json"
check json "$h" scrollers[0].name ScrollerGrids
check json-max "$h" scrollers[0].x -150
check json "$h" scrollers[1].name ScrollerLevels
check json "$h" scrollers[1].isWorking false
check json "$h" scrollers[1].x 0
check json "$h" pages[0].name PageHistory

check json "$out/replay.json" pages[0].name PageLocation
check json "$out/history-back.json" pages[0].name PageHistory
check json "$out/history-back.json" history.size_x 5
check json "$out/history-back.json" history.gridBlocks[0].isActive true

a="$out/achievements.json"
check json "$a" pages[1].name PageAchievements
check json "$a" achievements.currentPage uniq
check json "$a" achievements.rendered "[true,true,true,true]"
check json "$a" achievements.cards[34].name Achievements_Uniq_1
check json "$a" achievements.cards[34].isCompleted true
check json "$a" achievements.cards[12].name Achievements_Level_1
check json "$a" achievements.cards[12].isCompleted false
check json "$a" achievements.cards[12].texts[2] "5 / 20"
check json "$a" achievements.haves[1] "Levels completed: 5"
check json "$out/menu.json" pages[0].name PageMenu
check json-count "$out/menu.json" pages 1

# Both pages again in Russian, from the saved record.
{
  echo "frames 5"
  echo "wait 1.5"
  echo "tap PageMenu_GoPageHistoryBtn"
  echo "wait 1"
  echo "screenshot $out/history-ru.png"
  echo "dump-state $out/history-ru.json"
  echo "key Escape"
  echo "wait 1"
  echo "tap PageMenu_GoPageAchievementsBtn"
  echo "wait 1"
  echo "screenshot $out/achievements-time-ru.png"
  for family in level star uniq; do
    echo "tap PageAchievements_FilterBtn_$family"
    echo "wait 0.3"
    echo "screenshot $out/achievements-$family-ru.png"
  done
  echo "dump-state $out/achievements-ru.json"
  echo "quit"
} > "$out/ru.txt"
pairline --lang ru --content-dir "$CONTENT" --data-dir "$data" --script "$out/ru.txt" \
  || fail "the Russian lists script did not play to its end"
check json "$out/history-ru.json" history.gridBlocks[0].starsHave 12
check json "$out/achievements-ru.json" achievements.haves[1] "Пройдено уровней: 5"

# A record of 30 three-star levels: three level pages to drag through.
many="$(fresh_data)"
check make-record "$many/usr" 30
{
  echo "frames 5"
  echo "wait 1.5"
  echo "tap PageMenu_GoPageHistoryBtn"
  echo "wait 1"
  echo "tap PageHistory_FilterBtn_3"
  echo "wait 0.5"
  echo "dump-state $out/pages-0.json"
  # A sideways drag of a third of the page, ending over a level block: one page on, and no replay.
  echo "down 900 1000"
  echo "move 800 1000"
  echo "move 650 1000"
  echo "move 540 1000"
  echo "up"
  echo "wait 1"
  echo "screenshot $out/history-pages-en.png"
  echo "dump-state $out/pages-1.json"
  echo "key PageDown"
  echo "wait 1"
  echo "dump-state $out/pages-2.json"
  echo "down 200 1000"
  echo "move 300 1000"
  echo "move 500 1000"
  echo "up"
  echo "wait 1"
  echo "dump-state $out/pages-back.json"
  echo "quit"
} > "$out/pages.txt"
pairline --lang en --content-dir "$CONTENT" --data-dir "$many" --script "$out/pages.txt" \
  || fail "the level pages script did not play to its end"
check json "$out/pages-0.json" history.amountPages 3
check json "$out/pages-0.json" scrollers[1].isWorking true
check json "$out/pages-1.json" pages[0].name PageHistory
check json "$out/pages-1.json" history.currentPage 1
check json "$out/pages-1.json" scrollers[1].x -1080
check json "$out/pages-2.json" history.currentPage 2
check json "$out/pages-2.json" scrollers[1].x -2160
check json "$out/pages-back.json" history.currentPage 1
check json "$out/pages-back.json" scrollers[1].x -1080

for shot in history-en history-3-en history-ru history-pages-en achievements-time-en achievements-level-en achievements-star-en achievements-uniq-en \
  achievements-time-ru achievements-level-ru achievements-star-ru achievements-uniq-ru; do
  check image "$out/$shot.png" --size 1080x1920 --min-stddev 10 --min-colors 32
done
echo "ok: lists (screenshots in $E2E_OUT/lists)"
