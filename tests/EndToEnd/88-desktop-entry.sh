#!/usr/bin/env bash
# The desktop entry's icons are the game's own drawing: --write-icon (no window needed) writes exactly the
# PNG files kept in packaging/icons, and the entry names the icon and a command.
source "$(dirname "$0")/lib.sh"
icons="$E2E_OUT/icons"
env -u DISPLAY "$PAIRLINE_EXE" --write-icon "$icons" || fail "--write-icon failed"
for f in "$ROOT"/packaging/icons/*/apps/pairline.png; do
  rel="${f#"$ROOT"/packaging/icons/}"
  cmp -s "$f" "$icons/$rel" || fail "$rel differs from what --write-icon draws (regenerate: Pairline --write-icon packaging/icons)"
done
[ "$(find "$icons" -name pairline.png | wc -l)" = "$(find "$ROOT/packaging/icons" -name pairline.png | wc -l)" ] || fail "packaging/icons lacks sizes that --write-icon writes"
check image "$icons/256x256/apps/pairline.png" --size 256x256 --min-colors 16
entry="$ROOT/packaging/pairline.desktop"
grep -qx 'Type=Application' "$entry" && grep -qx 'Icon=pairline' "$entry" && grep -q '^Exec=' "$entry" || fail "the desktop entry is incomplete"
echo "ok: desktop entry and icons"
