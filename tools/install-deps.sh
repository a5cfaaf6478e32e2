#!/usr/bin/env bash
# Installs the Debian packages the game and its tests need, when missing.
# Usage: tools/install-deps.sh run|test|release|check
set -euo pipefail

# OpenGL (Mesa, with its software renderer) and the X11 libraries the window layer loads at run time.
packages=(libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 libx11-6 libxcursor1 libxi6 libxinerama1 libxrandr2
          libxext6 libxrender1 libxxf86vm1 fonts-dejavu-core)
[ "${1:-run}" = "test" ] && packages+=(xvfb xauth xdotool)
# The native AOT build links with the C toolchain; the Windows archive is a zip; objdump and llvm-objdump read
# the ELF and Mach-O files for the oldest system each release runs on.
[ "${1:-run}" = "release" ] && packages+=(gcc libc6-dev zlib1g-dev zip binutils llvm)
# CI's checks of the built releases: the Linux entry and metainfo validators, the Windows program and macOS plist readers.
[ "${1:-run}" = "check" ] && packages+=(desktop-file-utils appstream python3 unzip)

have() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"; }
missing=()
for p in "${packages[@]}"; do have "$p" || missing+=("$p"); done
# The sound library changed its package name in newer Debian releases.
have libasound2 || have libasound2t64 || missing+=(libasound2)

[ ${#missing[@]} -eq 0 ] && exit 0
if ! command -v apt-get >/dev/null; then
    echo "please install: ${missing[*]} (no apt-get here)" >&2
    exit 0
fi
SUDO=""
[ "$(id -u)" -ne 0 ] && SUDO="sudo"
export DEBIAN_FRONTEND=noninteractive
echo "installing: ${missing[*]}" >&2
$SUDO apt-get update -q >&2
if ! $SUDO apt-get install -y -q --no-install-recommends "${missing[@]}" >&2; then
    $SUDO apt-get install -y -q --no-install-recommends "${missing[@]/#libasound2/libasound2t64}" >&2
fi
