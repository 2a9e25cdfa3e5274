#!/usr/bin/env bash
# Builds the game for linux-x64 as one native program (NativeAOT) with its assets and native libraries: it runs
# without the .NET SDK or runtime. The program's debug symbols land beside it as hexderby.dbg.
# Usage: bash scripts/publish.sh [OUTPUT_DIR]   (default: publish/linux-x64)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-publish/linux-x64}"
dotnet publish src/HexDerby.App -c Release -r linux-x64 -o "$out" --nologo
echo "published to $out: run $out/hexderby"
