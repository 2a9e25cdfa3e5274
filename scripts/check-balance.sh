#!/usr/bin/env bash
# Judges the shipped configuration against assets/balance-goals.json with the balance lab (about a minute on
# 15 cores): a configuration or rule change that makes the game worse for people fails here. Prints the lab's line
# per goal and "balance check: ok" or "balance check: FAILED"; exits non-zero on a miss.
# Needs the Release build of src/HexDerby.App (dotnet build -c Release, as the test run leaves it).
set -uo pipefail
cd "$(dirname "$0")/.."
program=src/HexDerby.App/bin/Release/net10.0/hexderby
if [ ! -x "$program" ]; then
  echo "balance check: FAILED: $program is not built" >&2
  exit 1
fi
start=$(date +%s)
"$program" lab --goals assets/balance-goals.json
code=$?
if [ "$code" -eq 0 ]; then
  echo "balance check: ok, every goal holds ($(($(date +%s) - start)) s)"
else
  echo "balance check: FAILED: the lab exited with $code (the lines above name each goal that misses)" >&2
fi
exit "$code"
