#!/usr/bin/env bash
# What the game plays, recorded at real-time speed through ALSA's file sink (capture/record.sh): a 25 s
# level with a hint, cuts and regrowth, a 40-cell fast drag, a 300 ms stall of the main thread and the
# result page. Fails on any click, on the music dropping out during the stall, or when nothing was heard.
source "$(dirname "$0")/lib.sh"
command -v sox >/dev/null || fail "sox is not installed"
out="$E2E_OUT/sound-capture"
content="$out/content"
mkdir -p "$content"
cp "$ROOT/tests/EndToEnd/sound-content/"*.json "$content/"
cp -r "$ROOT/content/i18n" "$content/"
sed "s#\${OUT}#$out#g" "$SCRIPTS/sound-level.txt" > "$out/script.txt"
timeout 120 bash "$ROOT/tests/EndToEnd/capture/record.sh" "$out/run.wav" "$PAIRLINE_EXE" --script "$out/script.txt" \
  --content-dir "$content" --data-dir "$(fresh_data)" --lang en --open-level 6:1901 2> "$out/game.err" || fail "the game failed: $(tail -5 "$out/game.err")"
grep -q "sound: 23 sources ready" "$out/game.err" || fail "the sound bank did not load: $(tail -5 "$out/game.err")"
check json "$out/sound-level.json" pages[1].name PageGoNextLevel
# E2E_MAX_CLICKS: the Windows build under Wine is let off a click or two (Wine's own audio thread drops a
# period now and then on a busy machine, at random times and with no underrun on the game's side).
python3 "$ROOT/tests/EndToEnd/capture/analyse.py" "$out/run.wav" --stall "$out/stall-start.json" "$out/stall-end.json" \
  --touches "$out"/touch-*.json --max-clicks "${E2E_MAX_CLICKS:-0}" || fail "the recording is not clean (above)"
echo "ok: sound capture"
