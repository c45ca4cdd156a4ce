#!/usr/bin/env bash
# Content that cannot be played, in the real window: a level opened later that is damaged brings the player
# back to the menu with a toast and one log line; a damaged file of the pack the start needs shows the
# damage page instead of an empty window.
source "$(dirname "$0")/lib.sh"

copy_content() {
  local dir="$E2E_OUT/$1"; rm -rf "$dir"; mkdir -p "$dir"
  cp "$ROOT/content/"*.json "$dir/"; cp -r "$ROOT/content/i18n" "$dir/"
  echo "$dir"
}

# 1. Level 30 (pack 1) with one step raised, opened with --open-level by a player whose start reads pack 2.
content="$(copy_content damaged-30)"
check damage-level "$content/levels_1.json" 30
data="$(fresh_data)"
check make-record "$data/usr" 100 5 2
pairline --content-dir "$content" --data-dir "$data" --open-level 1:30 --frames 150 \
  --dump-state "$data/dump.json" --screenshot "$E2E_OUT/damaged-30.png" 2> "$data/log.txt"
check json "$data/dump.json" pages[0].name PageMenu
check json-count "$data/dump.json" pages 1
grep -q '"LevelDamaged"' "$data/dump.json" || fail "no LevelDamaged toast: $(grep -A3 toasts "$data/dump.json")"
[ "$(grep -c "level 30 " "$data/log.txt")" = 1 ] || fail "expected one log line naming level 30: $(cat "$data/log.txt")"
grep "level 30 " "$data/log.txt" | grep -q "levels_1.json" || fail "the line does not name the file: $(cat "$data/log.txt")"
echo "ok: a damaged level opened later ends on the menu"

# 2. A damaged pack-1 file at the start of a new player: the damage page, with the way to the menu.
content="$(copy_content damaged-pack1)"
printf '{"levels":[{"id":1,"w":2,"h":2,"cs":["A0","A2","B0","B1"]}]}' > "$content/levels_1.json"
data="$(fresh_data)"
pairline --content-dir "$content" --data-dir "$data" --frames 60 --dump-state "$data/dump.json" \
  --screenshot "$E2E_OUT/damage-page.png" 2> "$data/log.txt"
check json "$data/dump.json" pages[0].name PageDamage
check json "$data/dump.json" pages[0].active true
check json-count "$data/dump.json" pages 1
check image "$E2E_OUT/damage-page.png" --size 1080x1920 --min-stddev 5 --min-colors 16
grep -q "levels_1.json, level 1 (entry 0): colour A skips step 1" "$data/log.txt" || fail "no line naming the damage: $(cat "$data/log.txt")"

# The menu button goes on with a pack that can be played.
# For a new player Play then opens the first level that can be played, not the damaged pack's tutorial.
printf 'wait 1\ntap PageDamage_GoPageMenuBtn\nwait 1\ndump-state %s\ntap PageMenu_GoPageLocationByParametersBtn\nwait 1.5\ndump-state %s\nquit\n' \
  "$data/after.json" "$data/play.json" > "$data/menu.txt"
pairline --content-dir "$content" --data-dir "$data" --script "$data/menu.txt" 2> /dev/null
check json "$data/after.json" pages[0].name PageMenu
check json "$data/play.json" pages[0].name PageLocation
echo "ok: a damaged start pack shows the damage page"
