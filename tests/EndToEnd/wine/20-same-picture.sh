#!/usr/bin/env bash
# The same script through the Linux build and the Windows build under Wine draws nearly the same pictures:
# the same font (shipped with the game, Cyrillic included) and the same layout.
source "$(dirname "$0")/../lib.sh"
[ -n "${LINUX_EXE:-}" ] || fail "LINUX_EXE (the Linux build to compare with) is not set"
content="$E2E_OUT/same-content"
mkdir -p "$content"
cp "$ROOT/tests/EndToEnd/level-content/"*.json "$content/"
cp -r "$ROOT/content/i18n" "$content/"
for side in linux windows; do
  mkdir -p "$E2E_OUT/same-$side"
  sed "s#\${OUT}#$E2E_OUT/same-$side#g" "$SCRIPTS/level-solve.txt" > "$E2E_OUT/same-$side/script.txt"
done
PAIRLINE_EXE="$LINUX_EXE" pairline --content-dir "$content" --data-dir "$(fresh_data)" --lang ru --open-level 1:2 \
  --seed 1 --script "$E2E_OUT/same-linux/script.txt"
pairline --content-dir "$content" --data-dir "$(fresh_data)" --lang ru --open-level 1:2 \
  --seed 1 --script "$E2E_OUT/same-windows/script.txt"
for shot in level-cut level-won; do
  check image "$E2E_OUT/same-windows/$shot.png" --size 1080x1920 --min-stddev 10 --min-colors 64
  check image-diff "$E2E_OUT/same-linux/$shot.png" "$E2E_OUT/same-windows/$shot.png" 0 0.01
done
echo "ok: the Windows build draws what the Linux build draws"
