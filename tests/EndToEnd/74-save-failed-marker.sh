#!/usr/bin/env bash
# A disk that fills up while the player wins a level: the reason stays on screen on the result page, the
# next level and the menu (pages and toasts come and go), and once the disk has room the next save clears it.
# (That it stays for minutes, and is told again only for a new reason, the unit tests show.)
source "$(dirname "$0")/lib.sh"
out="$E2E_OUT/save-marker"; mkdir -p "$out"
disk="$(mktemp -d /tmp/pairline-full.XXXX)"
mount -t tmpfs -o size=200k tmpfs "$disk" 2>/dev/null || { rmdir "$disk"; echo "skip: cannot mount a small disk here"; exit 0; }
# The small disk goes whatever happens (lazily if something still holds a file on it).
trap 'umount "$disk" 2>/dev/null || umount -l "$disk" 2>/dev/null; rmdir "$disk" 2>/dev/null' EXIT
data="$disk/data"; mkdir -p "$data"
check make-record "$data/usr" 3 >/dev/null
check level-script "$ROOT/content" 3 --after > "$out/level.txt"
{
  echo "frames 5"; echo "wait 2.5"; echo "tap PageMenu_GoPageLocationByParametersBtn"; echo "wait 1.5"
  tail -n +2 "$out/level.txt"; echo "wait 3"; echo "screenshot $out/result.png"; echo "dump-state $out/result.json"
  echo "tap PageGoNextLevel_GoNextLevelBtn"; echo "wait 2"; echo "screenshot $out/level.png"
  echo "key Escape"; echo "wait 2"; echo "dump-state $out/menu.json"
  # The disk has room again here: the next save (a setting flipped) writes the record and the marker goes.
  echo "wait 4"; echo "tap PageMenu_GoPageSettingsBtn"; echo "wait 1"; echo "tap PageSettings_SwitchColorblindBtn"
  echo "wait 1"; echo "dump-state $out/after.json"; echo "quit"
} > "$out/script.txt"
( sleep 1.5; dd if=/dev/zero of="$disk/fill" bs=4k 2>/dev/null || true; sleep 8; rm -f "$disk/fill" ) &
filler=$!
pairline --data-dir "$data" --script "$out/script.txt" 2> "$out/log.txt" || fail "the game did not play its script: $(tail -3 "$out/log.txt")"
wait "$filler" || true
check json "$out/result.json" saveFailed "No space left on device"
check json "$out/menu.json" saveFailed "No space left on device"
check json "$out/menu.json" pages[0].name PageMenu
check colour-share "$out/level.png" "#FF6B6B" 0.0001 0.05
check json "$out/after.json" saveFailed null
[ "$(grep -c 'progress could not be saved' "$out/log.txt")" = 1 ] || fail "the same reason was told more than once: $(cat "$out/log.txt")"
grep -q "saved again after the earlier failure" "$out/log.txt" || fail "the retry did not save: $(cat "$out/log.txt")"
echo "ok: a failed save stays in view until a save succeeds"
