#!/usr/bin/env bash
# The hint shop through the real window: on a level with no hint left, the hint button opens the shop on
# "hints"; the lot starts the simulated video, which the script waits out; the hint count is one higher in
# the dump and on the level page, and the hint then draws. The menu opens the shop on its empty "packs" tab.
# Screenshots of the shop, the video and the level in $E2E_OUT/shop/.
source "$(dirname "$0")/lib.sh"
CONTENT="${E2E_CONTENT:-$ROOT/content}"
if [ ! -f "$CONTENT/packs.json" ]; then
  CONTENT="$E2E_OUT/shop-content"
  mkdir -p "$CONTENT"
  cp "$ROOT/tests/EndToEnd/level-content/"*.json "$CONTENT/"
  cp -r "$ROOT/content/i18n" "$CONTENT/"
fi
out="$E2E_OUT/shop"; mkdir -p "$out"
data="$(fresh_data)"
check make-record "$data/usr" 3 0
check level-script "$CONTENT" 3 --after > "$out/next.txt"
next="$(sed -n 's/^# level \([0-9]*\) of pack \([0-9]*\).*/\2:\1/p' "$out/next.txt")"
[ -n "$next" ] || fail "cannot tell the level to open"

cat > "$out/script.txt" <<STEPS
frames 5
wait 2
tap PageLocation_HintBtn
wait 1
screenshot $out/shop.png
dump-state $out/shop.json
tap PageShop_LotBtn
wait 1
screenshot $out/video.png
dump-state $out/video.json
wait 5
dump-state $out/after.json
screenshot $out/after.png
# The toast of the earned hint lies over the back button for a moment: Escape closes the shop as back does.
key Escape
wait 1
screenshot $out/level.png
dump-state $out/level.json
tap PageLocation_HintBtn
wait 2
dump-state $out/hinted.json
screenshot $out/hinted.png
quit
STEPS
pairline --lang en --content-dir "$CONTENT" --data-dir "$data" --open-level "$next" --script "$out/script.txt" \
  || fail "the shop script did not play to its end"
check json "$out/shop.json" pages[0].name PageShop
check json "$out/shop.json" pages[1].active false
check json "$out/shop.json" shop.currentTab hints
check json-count "$out/shop.json" shop.lots 1
check json "$out/shop.json" shop.lots[0].id Hints1
check json "$out/shop.json" user.hint 0
check json "$out/video.json" user.hint 0
check json "$out/after.json" user.hint 1
check json "$out/after.json" toasts[0] BoughtSuccess
check json-count "$out/level.json" pages 1
check json "$out/level.json" user.hint 1
check json "$out/hinted.json" user.hint 0
check json "$out/hinted.json" user.hintUsed 1
for shot in shop video after level; do
  check image "$out/$shot.png" --size 1080x1920 --min-stddev 10 --min-colors 32
done
# The video covers the shop; the level page after the hint shows a line drawn.
check image-diff "$out/shop.png" "$out/video.png" 0.08 1
# The record on disk has the hint: a second start reads it back.
pairline --content-dir "$CONTENT" --data-dir "$data" --frames 30 --dump-state "$out/restart.json" || fail "the second start failed"
check json "$out/restart.json" user.hintUsed 1

# From the menu the shop opens on "packs", which lists nothing and says so.
cat > "$out/menu.txt" <<STEPS
frames 5
wait 2
tap PageMenu_GoPageShopBtn
wait 1.5
screenshot $out/packs.png
dump-state $out/packs.json
tap PageShop_GoBackBtn
wait 1
dump-state $out/closed.json
quit
STEPS
pairline --lang ru --content-dir "$CONTENT" --data-dir "$data" --script "$out/menu.txt" || fail "the menu shop script did not play to its end"
check json "$out/packs.json" shop.currentTab packs
check json-count "$out/packs.json" shop.lots 1
check json "$out/packs.json" shop.lots[0].tab hints
check json-count "$out/closed.json" pages 1
check json "$out/closed.json" pages[0].name PageMenu
check image "$out/packs.png" --size 1080x1920 --min-stddev 10 --min-colors 32
echo "ok: hint shop and rewarded video (screenshots in $E2E_OUT/shop)"
