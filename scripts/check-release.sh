#!/usr/bin/env bash
# Checks the shipped build the way a player gets it, from one native publish: builds the release archive, installs
# it into an empty HOME, plays a seeded headless run with the installed program and compares it byte for byte with
# the JIT build's, opens its window under Xvfb for a screenshot, uninstalls and looks for anything left behind.
# Prints one line per check and "release check: N passed, N failed"; exits non-zero on a failure.
# Needs the Release build of src/HexDerby.App (dotnet build -c Release, as the test run leaves it).
set -uo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
passed=0; failed=0
ok() { echo "release check: ok: $1"; passed=$((passed + 1)); }
bad() { echo "release check: FAILED: $1" >&2; failed=$((failed + 1)); }
finish() { echo "release check: $passed passed, $failed failed"; [ "$failed" -eq 0 ]; exit $?; }

start=$(date +%s)
if ! bash scripts/release.sh "$work/out" > "$work/release.log" 2>&1; then
  cat "$work/release.log" >&2
  bad "scripts/release.sh failed"
  finish
fi
archive=$(ls "$work"/out/hexderby-*-linux-x64.tar.gz | grep -v -- '-debug\.tar\.gz$')
ok "release built in $(($(date +%s) - start)) s: $(basename "$archive"), $(du -k "$archive" | cut -f1) KiB"
[ -s "${archive%.tar.gz}-debug.tar.gz" ] && tar tzf "${archive%.tar.gz}-debug.tar.gz" | grep -q '/lib/hexderby/hexderby\.dbg$' \
  && ! tar tzf "$archive" | grep -q '\.dbg$\|\.pdb$' \
  && ok "debug symbols in their own archive" || bad "debug symbols not apart from the release"

mkdir -p "$work/unpacked" "$work/home" "$work/cache"
tar xzf "$archive" -C "$work/unpacked"
top=$(ls -d "$work"/unpacked/hexderby-*)
# a player's HOME with nothing in it; caches that fonts and the GL driver write go elsewhere
export HOME="$work/home" XDG_CACHE_HOME="$work/cache"
unset XDG_DATA_HOME XDG_BIN_HOME XDG_CONFIG_HOME
if sh "$top/install.sh" > "$work/install.log" 2>&1; then ok "install.sh"; else cat "$work/install.log" >&2; bad "install.sh failed"; fi
game="$HOME/.local/bin/hexderby"
missing=""
for f in .local/bin/hexderby .local/share/applications/hexderby.desktop .local/share/metainfo/hexderby.metainfo.xml \
  .local/share/icons/hicolor/16x16/apps/hexderby.png .local/share/icons/hicolor/48x48/apps/hexderby.png \
  .local/share/icons/hicolor/256x256/apps/hexderby.png .local/share/icons/hicolor/512x512/apps/hexderby.png; do
  [ -e "$HOME/$f" ] || missing="$missing $f"
done
[ -z "$missing" ] && ok "installed under the XDG folders" || bad "not installed:$missing"
grep -qx "Exec=$game" "$HOME/.local/share/applications/hexderby.desktop" 2>/dev/null \
  && ok "menu entry starts $game" || bad "menu entry does not start $game"

# the seeded run: stdout and the profile it saves, native against JIT
args=(--headless --autoplay 20 --seed 1 --now 2026-12-23T10:00:00)
"$game" "${args[@]}" --data-dir "$work/native-data" > "$work/native.out" 2> "$work/native.err"
native_rc=$?
dotnet "$repo/src/HexDerby.App/bin/Release/net10.0/hexderby.dll" "${args[@]}" --data-dir "$work/jit-data" > "$work/jit.out" 2> "$work/jit.err"
jit_rc=$?
if [ "$native_rc" -eq 0 ] && [ "$jit_rc" -eq 0 ] && [ -s "$work/jit.out" ] && cmp -s "$work/native.out" "$work/jit.out" \
  && cmp -s "$work/native-data/prefs.json" "$work/jit-data/prefs.json"; then
  ok "native headless run equals the JIT build's to the byte ($(wc -l < "$work/native.out") lines, and the saved profile); $(tail -1 "$work/native.err")"
else
  bad "native headless run (exit $native_rc) differs from the JIT build's (exit $jit_rc):"
  diff "$work/jit.out" "$work/native.out" | head -20 >&2
  diff "$work/jit-data/prefs.json" "$work/native-data/prefs.json" >&2
  tail -5 "$work/native.err" >&2
fi

# the window: the installed program draws its menu and saves a screenshot of it
shot="$work/menu.png"
xvfb-run -a -s "-screen 0 1280x1024x24" "$game" --frames 60 --screenshot "$shot" --data-dir "$work/window-data" > "$work/window.log" 2>&1
window_rc=$?
if [ "$window_rc" -eq 0 ] && [ "$(head -c 8 "$shot" 2>/dev/null | od -An -tx1 | tr -d ' \n')" = "89504e470d0a1a0a" ] \
  && [ "$(stat -c %s "$shot")" -gt 20000 ]; then
  ok "native window run under Xvfb saved a screenshot ($(stat -c %s "$shot") bytes)"
else
  bad "native window run (exit $window_rc) saved no screenshot"
  tail -5 "$work/window.log" >&2
fi

if sh "$HOME/.local/lib/hexderby/install.sh" --uninstall > "$work/uninstall.log" 2>&1; then ok "install.sh --uninstall"; else bad "install.sh --uninstall failed"; fi
left=$(cd "$HOME" && find . -mindepth 1 | head -20)
[ -z "$left" ] && ok "nothing left in HOME after uninstall" || bad "left in HOME after uninstall: $left"
finish
