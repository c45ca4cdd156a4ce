#!/usr/bin/env bash
# Checks the shipped levels: the structure and look of every level, then a proof of a single
# solution on 300 levels spread over all sizes. Exits non-zero on any failing level.
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
dotnet build -c Release --nologo -v quiet "$root/tools/LevelTool/LevelTool.csproj"
tool="$root/tools/LevelTool/bin/Release/net10.0/Pairline.LevelTool.dll"
echo "level content: structure of every level"
dotnet "$tool" verify "$root/content"
echo "level content: uniqueness on a sample"
dotnet "$tool" verify "$root/content" --unique --sample 300
