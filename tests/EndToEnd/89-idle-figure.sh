#!/usr/bin/env bash
# The idle figure: CPU while nothing moves, on the menu, a level, the history, settings and achievements pages, against an empty C raylib window at
# 60 fps in the same run. Printed for the record, not asserted (CI machines are shared and noisy); the
# game must still answer (the runs end cleanly on SIGTERM).
source "$(dirname "$0")/lib.sh"
bench="$ROOT/bench/Pairline.DesktopBench/bin/Release/net10.0/Pairline.DesktopBench"
if [ ! -x "$bench" ]; then
  dotnet build "$ROOT/bench/Pairline.DesktopBench" -c Release -v q -nologo >/dev/null
fi
"$bench" --game "$PAIRLINE_EXE" --runs 1 --idle-seconds 5 --only idle || [ $? -eq 1 ]
echo "ok: idle figure printed"
