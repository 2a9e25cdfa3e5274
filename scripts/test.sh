#!/usr/bin/env bash
# Runs every test of the solution on this machine, installing what the tests need first.
# Ends with one line: "N passed, N failed[, N skipped]".
set -uo pipefail
cd "$(dirname "$0")/.."

bash scripts/setup.sh || exit 1

# layout and order of usings, which the build does not check: a tree that dotnet format would change fails here,
# before any test runs. The style rules and analyzers fail the build itself, so only the formatting pass runs here
# (about 20 s, where the full dotnet format takes about 45 s and repeats the build's checks).
if ! dotnet format HexDerby.sln --verify-no-changes --diagnostics IDE0055; then
  echo "dotnet format: the files above are not laid out as .editorconfig says; run 'dotnet format HexDerby.sln' and commit the result" >&2
  echo "0 passed, 1 failed"
  exit 1
fi

results="TestResults"
rm -rf "$results"
dotnet test HexDerby.sln -c Release --nologo \
  --logger "trx" --logger "console;verbosity=minimal" \
  --results-directory "$results" "$@"
status=$?

# the shipped build, from one native publish: its seeded run against the JIT build's, its window, the release
# archive's install and uninstall (about 15 s once the native compiler's outputs are warm, 1-2 min from a clean clone)
bash scripts/check-release.sh
release_status=$?
[ "$release_status" -ne 0 ] && status=1

# the shipped configuration against the balance goals, with the lab
bash scripts/check-balance.sh
balance_status=$?
[ "$balance_status" -ne 0 ] && status=1

passed=0; failed=0; skipped=0; files=0
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  files=$((files + 1))
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -1)
  get() { echo "$counters" | sed -n "s/.* $1=\"\([0-9]*\)\".*/\1/p"; }
  p=$(get passed); f=$(get failed); t=$(get total); e=$(get executed)
  passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0}))
  skipped=$((skipped + ${t:-0} - ${e:-0}))
done

# the release check's own lines above name each of its checks; here it counts as one
if [ "$release_status" -eq 0 ]; then passed=$((passed + 1)); else failed=$((failed + 1)); fi
# and so does the balance check
if [ "$balance_status" -eq 0 ]; then passed=$((passed + 1)); else failed=$((failed + 1)); fi

if [ "$files" -eq 0 ] && [ "$status" -ne 0 ]; then
  echo "the build or the test run failed before any tests ran" >&2
  failed=$((failed + 1))
fi
summary="$passed passed, $failed failed"
[ "$skipped" -gt 0 ] && summary="$summary, $skipped skipped"
echo "$summary"
if [ "$status" -ne 0 ] || [ "$failed" -gt 0 ]; then
  exit 1
fi
exit 0
