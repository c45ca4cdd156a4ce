#!/usr/bin/env bash
# Builds the game (the JIT build and the published native one) and the benchmarks in Release, then runs in a
# virtual X display the board benchmark and the table of every figure against the C raylib windows.
# bench/run.sh [--runs N]: N is passed to both. Exit 1 when a target is missed, 2 when a measurement fails.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ "${1:-}" = "--help" ] || [ "${1:-}" = "-h" ]; then
  echo "usage: bench/run.sh [--runs N]   (builds in Release, runs in a virtual X display; needs xvfb-run and clang)"
  exit 0
fi
dotnet build src/Desktop -c Release -v q -nologo
dotnet publish src/Desktop -c Release -v q -nologo
dotnet build bench/Pairline.Bench -c Release -v q -nologo
dotnet build bench/Pairline.DesktopBench -c Release -v q -nologo
rc=0
xvfb-run -a -s "-screen 0 1280x1024x24" \
  bench/Pairline.Bench/bin/Release/net10.0/Pairline.Bench --game "$PWD/src/Desktop/bin/Release/net10.0/Pairline" "$@" || rc=$?
echo
xvfb-run -a -s "-screen 0 1280x1024x24" \
  bench/Pairline.DesktopBench/bin/Release/net10.0/Pairline.DesktopBench \
  --game "$PWD/src/Desktop/bin/Release/net10.0/linux-x64/publish/Pairline" "$@" || { r=$?; [ $r -gt $rc ] && rc=$r; }
exit $rc
