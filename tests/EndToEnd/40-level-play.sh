#!/usr/bin/env bash
# A level played in the real window: opened with --open-level, every line drawn by the script (one of
# them cutting another on the way), the win recorded and the result page on screen.
source "$(dirname "$0")/lib.sh"
content="$E2E_OUT/level-content"
mkdir -p "$content"
cp "$ROOT/tests/EndToEnd/level-content/"*.json "$content/"
cp -r "$ROOT/content/i18n" "$content/"
sed "s#\${OUT}#$E2E_OUT#g" "$SCRIPTS/level-solve.txt" > "$E2E_OUT/level-solve.txt"
pairline --content-dir "$content" --data-dir "$(fresh_data)" --lang en --open-level 1:2 --script "$E2E_OUT/level-solve.txt"

# Mid-stroke: E has cut D at the cell the finger holds.
cut="$E2E_OUT/level-cut.json"
check json "$cut" pages[0].name PageLocation
check json-count "$cut" level.lines.D 5
check json "$cut" level.lines.E[2] "[2,4]"
check json "$cut" level.cells[22].type E
check json "$cut" level.cells[22].isLast true
check json "$cut" level.cells[21].type D
check json "$cut" level.cells[21].move 0
check json "$cut" level.fill 40
check image "$E2E_OUT/level-cut.png" --size 1080x1920 --min-stddev 10 --min-colors 64
check colour-share "$E2E_OUT/level-cut.png" "#8C51D5" 0.005 1
check colour-share "$E2E_OUT/level-cut.png" "#496BE2" 0.01 1

# Solved: D came back, every colour joined, the grid full, the win recorded before the result page.
solved="$E2E_OUT/level-solved.json"
check json "$solved" level.isFinished true
check json "$solved" level.fill 100
check json "$solved" level.cellsFinishedCount 5
check json "$solved" level.moves 5
check json "$solved" level.stars 3
check json-count "$solved" level.lines.D 7
check json "$solved" user.levels_stars[2] 3
check json "$solved" user.levels_moves[2] 5

# The result page came over the finished level, which stays dimmed beneath its panel: the big stars, no
# line colours at full strength.
won="$E2E_OUT/level-won.json"
check json-count "$won" pages 2
check json "$won" pages[0].name PageLocation
check json "$won" pages[1].name PageGoNextLevel
check json "$won" pages[1].active true
check image "$E2E_OUT/level-won.png" --size 1080x1920 --min-stddev 10 --min-colors 32
check colour-share "$E2E_OUT/level-won.png" "#FFC94D" 0.02 1
check colour-share "$E2E_OUT/level-won.png" "#496BE2" 0 0.0005
check colour-share "$E2E_OUT/level-won.png" "#8C51D5" 0 0.0005
echo "ok: level play"
