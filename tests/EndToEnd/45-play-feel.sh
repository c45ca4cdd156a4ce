#!/usr/bin/env bash
# Play feel from outside, in the real window: the finished board stays in view after the last lift, undo
# puts back the lines of before the last stroke and keeps the moves, Share fills the clipboard, the menu's
# visible texts hold the solved count, an empty history filter leads to the one with levels, a control
# under a toast answers at once, and the real mouse moving over the window stays out of a script's stroke.
source "$(dirname "$0")/lib.sh"
command -v python3 >/dev/null || fail "python3 is not installed"
out="$E2E_OUT/play-feel"; mkdir -p "$out"
content="$out/content"; mkdir -p "$content"
cp "$ROOT/tests/EndToEnd/level-content/"*.json "$content/"
cp -r "$ROOT/content/i18n" "$content/"

# JSON of a dump at a path, for comparing two dumps.
at() { python3 -c 'import json,sys; v=json.load(open(sys.argv[1]))
for k in sys.argv[2].split("."): v=v[k]
print(json.dumps(v, sort_keys=True))' "$1" "$2"; }

# ---- a level: undo, then the win, then Share ----
cat > "$out/level.txt" <<STEPS
wait 1.5
down-cell 3 2
enter-cell 4 2
enter-cell 4 3
enter-cell 4 4
enter-cell 3 4
enter-cell 2 4
enter-cell 1 4
up
dump-state $out/undo-before.json
# E cuts D, then is taken back: D is whole again.
down-cell 1 3
enter-cell 2 3
enter-cell 2 4
enter-cell 3 4
up
dump-state $out/undo-stroke.json
key Backspace
frames 2
dump-state $out/undo-after.json
down-cell 1 3
enter-cell 2 3
enter-cell 3 3
up
down-cell 0 0
enter-cell 1 0
enter-cell 2 0
enter-cell 2 1
enter-cell 2 2
up
down-cell 3 0
enter-cell 4 0
enter-cell 4 1
enter-cell 3 1
up
down-cell 0 1
enter-cell 1 1
enter-cell 1 2
enter-cell 0 2
enter-cell 0 3
enter-cell 0 4
frames 2
screenshot $out/win-lift.png
up
wait 0.3
screenshot $out/win-0.3.png
wait 0.4
screenshot $out/win-0.7.png
wait 2
screenshot $out/result.png
tap PageGoNextLevel_ShareBtn
wait 0.3
dump-state $out/shared.json
quit
STEPS
pairline --content-dir "$content" --data-dir "$(fresh_data)" --lang en --open-level 1:2 --script "$out/level.txt" \
  || fail "the level script did not play to its end"

[ "$(at "$out/undo-after.json" level.lines)" = "$(at "$out/undo-before.json" level.lines)" ] \
  || fail "undo did not put back the lines of before the last stroke"
[ "$(at "$out/undo-stroke.json" level.lines)" != "$(at "$out/undo-before.json" level.lines)" ] || fail "the stroke to undo changed nothing"
check json "$out/undo-stroke.json" level.moves 2
check json "$out/undo-after.json" level.moves 2

# The finished board, still there 0.3 s and 0.7 s after the lift: each line colour covers at least 70 % of
# what it covered just before the lift (the light runs over a few cells at a time, and the finger's marker goes).
share() { check colour-share "$1" "$2" 0 1 | sed -n 's/.*: \([0-9.]*\) % of.*/\1/p'; }
for colour in "#F47886" "#FDC66A" "#5DCDB4" "#496BE2" "#8C51D5"; do
  before="$(share "$out/win-lift.png" "$colour")"
  for shot in win-0.3 win-0.7; do
    now="$(share "$out/$shot.png" "$colour")"
    python3 -c "import sys; b, n = float(sys.argv[1]), float(sys.argv[2]); sys.exit(0 if b > 0.5 and n >= 0.7 * b else 1)" "$before" "$now" \
      || fail "$shot.png shows $colour on $now % of the picture against $before % before the lift"
  done
done

check json "$out/shared.json" pages[1].name PageGoNextLevel
check json "$out/shared.json" clipboard "Pairline: 5 x 5, level 2 solved, stars 3/3, 5 moves"
check json "$out/shared.json" toasts[0] Copied

# ---- a returning player: the menu's progress, the history's empty state, a toast over Back ----
data="$(fresh_data)"
check make-record "$data/usr" 30
cat > "$out/menu.txt" <<STEPS
wait 1.5
dump-state $out/menu.json
tap PageMenu_GoPageHistoryBtn
wait 1
dump-state $out/history-empty.json
tap PageHistory_EmptyStateBtn
wait 0.5
dump-state $out/history-switched.json
key Escape
# The start's own offline toast has gone by now; the shop's comes in afresh.
wait 4
tap PageMenu_GoPageShopBtn
wait 0.6
dump-state $out/shop-toast.json
tap PageShop_GoBackBtn
wait 0.6
dump-state $out/shop-back.json
quit
STEPS
pairline --data-dir "$data" --lang ru --offline --script "$out/menu.txt" || fail "the menu script did not play to its end"
python3 - "$out/menu.json" <<'PY' || fail "the menu's texts do not show the solved count"
import json, sys
texts = json.load(open(sys.argv[1]))["texts"]
assert any(t["page"] == "PageMenu" and "30 / " in t["text"] and not t["clipped"] for t in texts), texts
PY
check json "$out/history-empty.json" history.filterSize 1
check json-count "$out/history-empty.json" history.levels 0
check json "$out/history-switched.json" history.filterSize 3
check json-count "$out/history-switched.json" history.levels 30
# The offline toast lay over the shop's Back button (its centre at 130, 160) when Back was tapped.
check json "$out/shop-toast.json" toasts[0] NoInternet
python3 - "$out/shop-toast.json" <<'PY' || fail "the toast did not cover the Back button"
import json, sys
toast = [t["box"] for t in json.load(open(sys.argv[1]))["texts"] if t["page"] == "Notifications"]
assert any(x <= 130 <= x + w and y <= 160 <= y + h for x, y, w, h in toast), toast
PY
check json-count "$out/shop-back.json" pages 1
check json "$out/shop-back.json" pages[0].name PageMenu

# ---- the real mouse over the window while a script holds a stroke ----
if command -v xdotool >/dev/null; then
  cat > "$out/held.txt" <<STEPS
wait 1.5
down-cell 3 2
enter-cell 4 2
wait 1.5
enter-cell 4 3
enter-cell 4 4
enter-cell 3 4
enter-cell 2 4
enter-cell 1 4
up
frames 2
dump-state $out/held.json
quit
STEPS
  pairline --content-dir "$content" --data-dir "$(fresh_data)" --lang en --open-level 1:2 --window 540x960 --script "$out/held.txt" &
  pid=$!
  win="$(timeout 30 xdotool search --sync --name '^Pairline$' | head -1)" || fail "no game window"
  sleep 1.8
  for p in "100 100" "400 700" "270 480" "30 900"; do xdotool mousemove --window "$win" $p; sleep 0.15; done
  xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
  wait "$pid" || fail "the held-stroke script did not play to its end"
  check json-count "$out/held.json" level.lines.D 7
fi
echo "ok: play feel (files in $out)"
