#!/usr/bin/env bash
# Builds the release a desktop user installs: OUT_DIR/hexderby-VERSION-linux-x64.tar.gz (the native program, its
# assets and libraries, the menu entry, icons, AppStream data, the licence and install.sh at the top) and
# OUT_DIR/hexderby-VERSION-linux-x64-debug.tar.gz (the native program's debug symbols, unpacked over the release).
# Usage: bash scripts/release.sh [OUT_DIR]   (default: release)
set -euo pipefail
out="${1:-release}"
mkdir -p "$out"
out=$(cd "$out" && pwd)
cd "$(dirname "$0")/.."

version=$(dotnet msbuild src/HexDerby.App -getProperty:Version -nologo)
name="hexderby-$version-linux-x64"
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT

bash scripts/publish.sh "$stage/publish" >/dev/null
root="$stage/release/$name"
debug="$stage/debug/$name"
mkdir -p "$root/lib" "$debug/lib/hexderby" "$root/share/applications" "$root/share/metainfo"
mv "$stage/publish" "$root/lib/hexderby"
mv "$root/lib/hexderby/hexderby.dbg" "$debug/lib/hexderby/"
rm -f "$root/lib/hexderby/"*.pdb # the assemblies' symbols: nothing in a native program reads them

cp packaging/linux/install.sh "$root/install.sh"
chmod 755 "$root/install.sh"
cp LICENSE packaging/linux/THIRD-PARTY-NOTICES "$root/"
cp packaging/linux/hexderby.desktop "$root/share/applications/"
# the release date is the commit's, so the same commit gives the same files
epoch=$(git log -1 --format=%ct 2>/dev/null || date +%s)
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$(date -u -d "@$epoch" +%F)/" packaging/linux/hexderby.metainfo.xml \
  > "$root/share/metainfo/hexderby.metainfo.xml"
for png in packaging/linux/icons/hexderby-*.png; do
  size=${png##*-}; size=${size%.png}
  mkdir -p "$root/share/icons/hicolor/${size}x${size}/apps"
  cp "$png" "$root/share/icons/hicolor/${size}x${size}/apps/hexderby.png"
done

pack() { tar -C "$1" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" -cf - "$name" | gzip -9n > "$2"; }
pack "$stage/release" "$out/$name.tar.gz"
pack "$stage/debug" "$out/$name-debug.tar.gz"
echo "release: $out/$name.tar.gz ($(du -k "$out/$name.tar.gz" | cut -f1) KiB); symbols: $out/$name-debug.tar.gz"
