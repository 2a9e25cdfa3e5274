#!/bin/sh
# Installs HexDerby for the current user under the XDG folders, or removes it again.
#   sh install.sh               the program to ~/.local/lib/hexderby, the command to ~/.local/bin/hexderby,
#                               the menu entry, icons and AppStream data under ~/.local/share
#   sh install.sh --uninstall   removes all of that (the saved profile in ~/.local/share/hexderby stays)
# Nothing needs root; XDG_DATA_HOME and XDG_BIN_HOME are honoured where set.
set -eu

bin_dir="${XDG_BIN_HOME:-$HOME/.local/bin}"
data_dir="${XDG_DATA_HOME:-$HOME/.local/share}"
lib_dir="$HOME/.local/lib/hexderby"
sizes="16 32 48 64 128 256 512"

# every file this script puts outside the program folder
installed_files() {
  echo "$bin_dir/hexderby"
  echo "$data_dir/applications/hexderby.desktop"
  echo "$data_dir/metainfo/hexderby.metainfo.xml"
  for s in $sizes; do echo "$data_dir/icons/hicolor/${s}x${s}/apps/hexderby.png"; done
}

# removes DIR and its parents while they are empty, never above HOME
prune() {
  d="$1"
  while [ "$d" != "$HOME" ] && [ "$d" != "/" ] && [ -d "$d" ] && rmdir "$d" 2>/dev/null; do
    d=$(dirname "$d")
  done
}

uninstall() {
  installed_files | while read -r f; do
    rm -f "$f"
    prune "$(dirname "$f")"
  done
  rm -rf "$lib_dir"
  prune "$(dirname "$lib_dir")"
  echo "HexDerby removed (your profile in $data_dir/hexderby is kept; delete that folder to remove it too)"
}

case "${1:-}" in
  --uninstall) uninstall; exit 0 ;;
  "") ;;
  *) echo "usage: sh install.sh [--uninstall]" >&2; exit 2 ;;
esac

here=$(cd "$(dirname "$0")" && pwd)
if [ ! -x "$here/lib/hexderby/hexderby" ]; then
  echo "install.sh: $here/lib/hexderby/hexderby is missing: run install.sh from the unpacked archive" >&2
  exit 1
fi
if [ -e "$bin_dir/hexderby" ] && [ "$(readlink "$bin_dir/hexderby" || true)" != "$lib_dir/hexderby" ]; then
  echo "install.sh: $bin_dir/hexderby exists and is not this game's; move it away first" >&2
  exit 1
fi

rm -rf "$lib_dir"
mkdir -p "$lib_dir" "$bin_dir" "$data_dir/applications" "$data_dir/metainfo"
cp -R "$here/lib/hexderby/." "$lib_dir/"
cp "$here/install.sh" "$lib_dir/install.sh"
ln -sfn "$lib_dir/hexderby" "$bin_dir/hexderby"
# the menu starts the program by its full path: ~/.local/bin is not on every session's PATH
sed "s|^Exec=hexderby\$|Exec=$bin_dir/hexderby|" "$here/share/applications/hexderby.desktop" > "$data_dir/applications/hexderby.desktop"
cp "$here/share/metainfo/hexderby.metainfo.xml" "$data_dir/metainfo/"
for s in $sizes; do
  mkdir -p "$data_dir/icons/hicolor/${s}x${s}/apps"
  cp "$here/share/icons/hicolor/${s}x${s}/apps/hexderby.png" "$data_dir/icons/hicolor/${s}x${s}/apps/"
done

echo "HexDerby installed: run hexderby (or $bin_dir/hexderby), or start it from the menu"
case ":$PATH:" in *":$bin_dir:"*) ;; *) echo "note: $bin_dir is not on your PATH" ;; esac
echo "to remove it: sh $lib_dir/install.sh --uninstall"
