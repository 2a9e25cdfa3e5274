#!/usr/bin/env bash
# Installs what the game and its tests need beyond the .NET SDK: an X server for window tests, Mesa's software
# OpenGL, xdotool and a window manager for real X input, strace, fonts covering Latin, Chinese and Korean, and the
# native toolchain that compiles the shipped program ahead of time (a C compiler and linker, zlib's headers, objcopy).
# Safe to run again.
set -euo pipefail

need=()
# read the lists once: grep -q closing a pipe early would fail the pipeline under pipefail
fonts=$(fc-list 2>/dev/null || true)
libs=$(ldconfig -p 2>/dev/null || true)
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb xauth)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need+=(libgl1-mesa-dri libgl1 libglx-mesa0)
grep -qi 'NotoSansCJK\|Noto Sans CJK' <<<"$fonts" || need+=(fonts-noto-cjk)
grep -qi 'unifont' <<<"$fonts" || need+=(fonts-unifont)
grep -qi 'DejaVuSans' <<<"$fonts" || need+=(fonts-dejavu-core)
command -v fc-match >/dev/null 2>&1 || need+=(fontconfig)
# the window's native libraries (GLFW under raylib) and the sound device library
for lib in libX11.so.6 libXrandr.so.2 libXinerama.so.1 libXcursor.so.1 libXi.so.6 libasound.so.2; do
  grep -q "$lib" <<<"$libs" || { need+=(libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libasound2); break; }
done
command -v xdg-open >/dev/null 2>&1 || need+=(xdg-utils)
# the network tests read the system calls of a run
command -v strace >/dev/null 2>&1 || need+=(strace)
# real X input for the window tests, and a window manager that frames, clamps and minimises their windows
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v openbox >/dev/null 2>&1 || need+=(openbox)
# the AOT compiler links with clang, else gcc, against zlib, and splits the debug symbols off with objcopy
command -v clang >/dev/null 2>&1 || command -v gcc >/dev/null 2>&1 || need+=(clang lld)
[ -e /usr/include/zlib.h ] || need+=(zlib1g-dev)
command -v objcopy >/dev/null 2>&1 || need+=(binutils)

if [ ${#need[@]} -eq 0 ]; then
  exit 0
fi
if [ "$(id -u)" -ne 0 ]; then
  echo "setup: missing packages: ${need[*]}; install them with: sudo apt-get install -y ${need[*]}" >&2
  exit 1
fi
echo "setup: installing ${need[*]}" >&2
export DEBIAN_FRONTEND=noninteractive
apt-get update -qq >/dev/null
apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
