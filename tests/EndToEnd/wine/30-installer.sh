#!/usr/bin/env bash
# The Windows installer run silently under Wine: the game lands in the folder given, with a Start-menu
# entry; the installed game starts and draws; the silent uninstaller removes what was installed and leaves
# the player's data.
source "$(dirname "$0")/../lib.sh"
[ -n "${SETUP_EXE:-}" ] && [ -n "${WINEPREFIX:-}" ] || fail "SETUP_EXE and WINEPREFIX must be set"
wine=/usr/lib/wine/wine64
target="$WINEPREFIX/drive_c/Games/Pairline"
start_menu="$WINEPREFIX/drive_c/users/${USER:-$(id -un)}/AppData/Roaming/Microsoft/Windows/Start Menu/Programs"
rm -rf "$target"
timeout 120 "$wine" "$SETUP_EXE" /S '/D=C:\Games\Pairline' || fail "the silent install failed"
/usr/lib/wine/wineserver -w
for f in Pairline.exe raylib.dll content/packs.json fonts/DejaVuSans.ttf fonts/LICENSE-DejaVu.txt LICENSE.txt Uninstall.exe; do
  [ -f "$target/$f" ] || fail "the installer did not install $f"
done
[ -f "$start_menu/Pairline.lnk" ] || fail "no Start-menu entry in $start_menu"
echo "ok: silent install"
data="$(fresh_data)"
printf 'wait 1.5\nscreenshot %s\nquit\n' "$E2E_OUT/installed.png" > "$E2E_OUT/installed.txt"
timeout 120 "$wine" 'C:\Games\Pairline\Pairline.exe' --data-dir "$data" --script "$E2E_OUT/installed.txt" 2> "$E2E_OUT/installed.err" \
  || fail "the installed game failed: $(tr -d '\r' < "$E2E_OUT/installed.err" | tail -3)"
/usr/lib/wine/wineserver -w
check image "$E2E_OUT/installed.png" --size 1080x1920 --min-stddev 10 --min-colors 64
ls "$data" | grep -q . || fail "the installed game wrote nothing into its data folder"
echo "ok: the installed game starts"
# One game per data folder on Windows too: a second start leaves with exit 0 and asks the first to the front.
"$wine" 'C:\Games\Pairline\Pairline.exe' --data-dir "$data" --frames 900 2> "$E2E_OUT/first.err" &
first=$!
for _ in $(seq 50); do xdotool search --name '^Pairline$' >/dev/null 2>&1 && break; sleep 0.2; done
rc=0; timeout 60 "$wine" 'C:\Games\Pairline\Pairline.exe' --data-dir "$data" --frames 30 2> "$E2E_OUT/second.err" || rc=$?
[ "$rc" = 0 ] && tr -d '\r' < "$E2E_OUT/second.err" | grep -q "already running on the data folder" \
  || { kill "$first" 2>/dev/null; fail "the second start gave $rc: $(tr -d '\r' < "$E2E_OUT/second.err" | grep -v '^ALSA' | tail -2)"; }
wait "$first" || fail "the first game failed: $(tr -d '\r' < "$E2E_OUT/first.err" | grep -v '^ALSA' | tail -2)"
/usr/lib/wine/wineserver -w
tr -d '\r' < "$E2E_OUT/first.err" | grep -q "bringing it to the front" || fail "the running game did not hear the second start"
echo "ok: one game per data folder"
touch "$target/player-notes.txt"
# _? keeps the uninstaller in place, so that the run ends when it is done.
timeout 120 "$wine" 'C:\Games\Pairline\Uninstall.exe' /S '_?=C:\Games\Pairline' || fail "the silent uninstall failed"
/usr/lib/wine/wineserver -w
for f in Pairline.exe raylib.dll content/packs.json fonts/DejaVuSans.ttf; do
  [ ! -e "$target/$f" ] || fail "the uninstaller left $f"
done
[ -f "$target/player-notes.txt" ] || fail "the uninstaller removed a file it did not install"
[ ! -e "$start_menu/Pairline.lnk" ] || fail "the uninstaller left the Start-menu entry"
[ -d "$data" ] && ls "$data" | grep -q . || fail "the uninstaller touched the player's data"
echo "ok: silent uninstall"
