#!/usr/bin/env bash
# The real playback path: with ALSA pointed at a null device the sound device opens, the synthesized
# bank (music included) loads and plays through taps and the music stream, and nothing breaks.
source "$(dirname "$0")/lib.sh"
home="$E2E_OUT/null-sound-home"
mkdir -p "$home"
echo 'pcm.!default { type null }' > "$home/.asoundrc"
printf 'wait 1.5\ntap DemoButton\ntap DemoButton\nwait 1\ndump-state %s\nquit\n' "$E2E_OUT/sound.json" > "$E2E_OUT/sound.txt"
HOME="$home" pairline --demo --data-dir "$(fresh_data)" --script "$E2E_OUT/sound.txt" 2> "$E2E_OUT/sound.err"
grep -q "no sound device" "$E2E_OUT/sound.err" && fail "the null sound device did not open: $(cat "$E2E_OUT/sound.err")"
grep -q "sound: 23 sources ready" "$E2E_OUT/sound.err" || fail "the sound bank did not load: $(cat "$E2E_OUT/sound.err")"
check json "$E2E_OUT/sound.json" taps 2
# The game itself with its music, through the same device.
content="$E2E_OUT/sound-content"
mkdir -p "$content"
cp "$ROOT/tests/EndToEnd/level-content/"*.json "$content/"
cp -r "$ROOT/content/i18n" "$content/"
HOME="$home" pairline --content-dir "$content" --data-dir "$(fresh_data)" --frames 240 2> "$E2E_OUT/sound-game.err"
grep -q "sound: 23 sources ready" "$E2E_OUT/sound-game.err" || fail "the game's sounds did not load: $(cat "$E2E_OUT/sound-game.err")"
echo "ok: sound"
