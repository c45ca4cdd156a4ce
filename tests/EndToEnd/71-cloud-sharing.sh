#!/usr/bin/env bash
# Two machines on one cloud folder win different levels at the same moment: after their next starts both
# machines have both levels, and each machine's reported achievements are kept beside the other's and the
# older shared list, which is only read. Then links planted in the cloud folder: a level won writes no file outside it
# and reads no record from outside it.
source "$(dirname "$0")/lib.sh"
CONTENT="${E2E_CONTENT:-$ROOT/content}"
if [ ! -f "$CONTENT/packs.json" ]; then
  CONTENT="$E2E_OUT/share-content"
  mkdir -p "$CONTENT"
  cp "$ROOT/tests/EndToEnd/level-content/"*.json "$CONTENT/"
  cp -r "$ROOT/content/i18n" "$CONTENT/"
fi
out="$E2E_OUT/share"; mkdir -p "$out"
record="$out/record"; check make-record "$record" 3
level_of() { sed -n 's/^# level \([0-9]*\) of pack.*/\1/p' "$1"; }
pack_of() { sed -n 's/^# level [0-9]* of pack \([0-9]*\).*/\1/p' "$1"; }
check level-script "$CONTENT" 3 --after > "$out/x.txt"; x="$(level_of "$out/x.txt")"
check level-script "$CONTENT" "$x" --after > "$out/y.txt"; y="$(level_of "$out/y.txt")"
[ -n "$x" ] && [ -n "$y" ] || fail "cannot tell two levels to play"

# Solve the level the game opened on, then quit.
play() { { echo "frames 5"; echo "wait 1.5"; cat "$1"; echo "wait 1"; echo "quit"; } > "$2"; }
play "$out/x.txt" "$out/play-x.txt"; play "$out/y.txt" "$out/play-y.txt"

cloud="$out/cloud"; mkdir -p "$cloud"
shared='{"achievements":[{"id":"ach.planted","progress":100,"time":"2025-01-01T00:00:00Z"}]}'
printf '%s\n' "$shared" > "$cloud/achievements.json"
dataA="$(fresh_data)"; dataB="$(fresh_data)"
cp "$record" "$dataA/usr"; cp "$record" "$dataB/usr"
pairline --content-dir "$CONTENT" --data-dir "$dataA" --cloud-dir "$cloud" --open-level "$(pack_of "$out/x.txt"):$x" \
  --script "$out/play-x.txt" --dump-state "$out/a1.json" & pa=$!
pairline --content-dir "$CONTENT" --data-dir "$dataB" --cloud-dir "$cloud" --open-level "$(pack_of "$out/y.txt"):$y" \
  --script "$out/play-y.txt" --dump-state "$out/b1.json" & pb=$!
wait "$pa" || fail "machine A did not play its level"
wait "$pb" || fail "machine B did not play its level"
check json "$out/a1.json" user.levels_stars["$x"] 3
check json "$out/b1.json" user.levels_stars["$y"] 3
[ "$(ls "$cloud"/save_slot_1.???????????????? | wc -l)" = 2 ] || fail "expected one saved game per machine: $(ls "$cloud")"

for m in A B; do
  data="$dataA"; [ "$m" = B ] && data="$dataB"
  pairline --content-dir "$CONTENT" --data-dir "$data" --cloud-dir "$cloud" --frames 90 --dump-state "$out/$m-2.json" \
    2> "$out/$m-2.log" || fail "machine $m did not start again"
  check json "$out/$m-2.json" user.levels_stars["$x"] 3
  check json "$out/$m-2.json" user.levels_stars["$y"] 3
  check json "$out/$m-2.json" user.allLevelsAmount 5
  check json "$out/$m-2.json" social.status "signed in"
done
# The starts after the wins report the unlocked achievements, each machine to its own list.
lists=("$cloud"/achievements.????????????????.json)
[ "${#lists[@]}" = 2 ] && [ -f "${lists[0]}" ] || fail "expected one achievement list per machine: $(ls "$cloud")"
for l in "${lists[@]}"; do grep -q '"progress": 100' "$l" || fail "no reported achievement in $l: $(cat "$l")"; done
[ "$(cat "$cloud/achievements.json")" = "$shared" ] || fail "the older shared achievement list was written"

# Links in the cloud folder: each names a file outside it, which must stay as it was.
links="$out/links"; mkdir -p "$links"; outside="$out/outside"; mkdir -p "$outside"
dataC="$(fresh_data)"; cp "$record" "$dataC/usr"
pairline --content-dir "$CONTENT" --data-dir "$dataC" --cloud-dir "$links" --frames 60 || fail "machine C did not start"
head="$(ls "$links"/save_slot_1.???????????????? | head -1)"; [ -n "$head" ] || fail "C saved nothing"
other="$links/achievements.00000000000000ff.json" # another machine's list
for f in "$head" "$head.json" "$other" "$links/achievements.json"; do
  name="$(basename "$f")"; echo "the player's own $name" > "$outside/$name"
  rm -f "$f"; ln -s "$outside/$name" "$f"
done
check make-record "$outside/record-20" 20
ln -s "$outside/record-20" "$links/save_slot_1.conflict-planted"
pairline --content-dir "$CONTENT" --data-dir "$dataC" --cloud-dir "$links" --open-level "$(pack_of "$out/x.txt"):$x" \
  --script "$out/play-x.txt" --dump-state "$out/c2.json" 2> "$out/c2.log" || fail "machine C did not play with links planted"
check json "$out/c2.json" user.levels_stars["$x"] 3
check json "$out/c2.json" user.allLevelsAmount 4
for f in "$head" "$head.json" "$other" "$links/achievements.json"; do
  name="$(basename "$f")"
  [ "$(cat "$outside/$name")" = "the player's own $name" ] || fail "a win wrote through the link $name"
  case "$name" in achievements.*) continue ;; esac # another machine's or the older shared list: only read
  [ -L "$f" ] && fail "the link $name is still there"
  [ -f "$f" ] || fail "$name was not written"
done
cmp -s "$head" "$dataC/usr" || fail "C's saved game is not its record"
for l in "$links"/achievements.????????????????.json; do
  if [ -L "$l" ] && [ "$l" != "$other" ]; then fail "C's own achievement list $l is a link"; fi
done
grep -q "leads out of" "$out/c2.log" || fail "the planted link was not named: $(cat "$out/c2.log")"
echo "ok: two machines on one cloud folder keep both levels and both achievement lists; links never take a write or a read out of it"
