#!/usr/bin/env bash
# Builds the game and the benchmark in Release and runs the benchmark in a virtual X display.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Desktop -c Release -v q -nologo
dotnet build bench/Pairline.Bench -c Release -v q -nologo
exec xvfb-run -a -s "-screen 0 1280x1024x24" \
  bench/Pairline.Bench/bin/Release/net10.0/Pairline.Bench --game "$PWD/src/Desktop/bin/Release/net10.0/Pairline" "$@"
