#!/usr/bin/env bash
# A quiet console: without a sound card the game says so in one line of its own; nothing of the sound
# library's error printer or of raylib's own log format reaches the terminal.
source "$(dirname "$0")/lib.sh"
err="$E2E_OUT/console.txt"
timeout 60 "$PAIRLINE_EXE" --data-dir "$(fresh_data)" --frames 120 >/dev/null 2>"$err" || fail "the game failed: $(cat "$err")"
if grep -E '^(ALSA lib|INFO:|WARNING:|ERROR:|DEBUG:|TRACE:)' "$err"; then
  fail "native lines reached the console (above)"
fi
if [ ! -e /dev/snd/pcmC0D0p ]; then
  grep -q "^no sound device: sounds are silent" "$err" || fail "no line about the missing sound device: $(cat "$err")"
fi
echo "ok: quiet console ($(wc -l < "$err") line(s) of our own)"
