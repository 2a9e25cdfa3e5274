#!/usr/bin/env bash
# Builds one self-contained folder of the game for linux-x64 that runs without the .NET SDK.
# Usage: bash scripts/publish.sh [OUTPUT_DIR]   (default: publish/linux-x64)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-publish/linux-x64}"
dotnet publish src/HexDerby.App -c Release -r linux-x64 --self-contained true -p:PublishReadyToRun=true -o "$out" --nologo
echo "published to $out: run $out/hexderby"
