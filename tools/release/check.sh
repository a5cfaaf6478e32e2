#!/usr/bin/env bash
# Checks the archives tools/release.sh left in dist/ the way each platform will read them, as far as this
# machine can: the Linux archive is installed and played, the Windows program and the macOS bundle are read.
# Usage: tools/release/check.sh   (checks every archive of this version found in dist/)
set -euo pipefail
cd "$(dirname "$0")/../.."
bash tools/install-deps.sh check
export LC_ALL=C.UTF-8
out=dist
id=org.quillstorm.Quillstorm
version=$(dotnet msbuild desktop -getProperty:Version)
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
fail() { echo "release check: $*" >&2; exit 1; }

(cd "$out" && sha256sum --quiet -c SHA256SUMS) || fail "SHA256SUMS does not match the archives"
checked=0

# The files every archive carries for the player, and the runtime's debugging aids none may carry.
common() { # folder-with-readme program-folder
    for f in README.txt LICENSE.txt THIRD-PARTY-NOTICES.txt licenses/dotnet-LICENSE.txt licenses/dotnet-THIRD-PARTY-NOTICES.txt; do
        [ -s "$1/$f" ] || fail "$1 has no $f"
    done
    local stray
    stray=$(find "$2" \( -name 'createdump*' -o -name '*mscordaccore*' -o -name '*mscordbi*' -o -name 'Microsoft.DiaSymReader*' -o -name '*.pdb' \) -print)
    [ -z "$stray" ] || fail "debugging files left in the release: $stray"
}

# What a desktop does with an Exec line: the string escapes first, then the quoting; the program it names.
exec_target() {
    python3 - "$1" <<'EOF'
import sys
line = next(l for l in open(sys.argv[1], encoding="utf-8") if l.startswith("Exec="))[5:].rstrip("\n")
string = {"s": " ", "n": "\n", "t": "\t", "r": "\r", "\\": "\\", ";": ";"}
value, i = "", 0
while i < len(line):
    if line[i] == "\\" and i + 1 < len(line) and line[i + 1] in string:
        value += string[line[i + 1]]; i += 2
    else:
        value += line[i]; i += 1
value = value.replace("%%", "\0")
assert value.startswith('"'), "the program path is not quoted"
arg, i = "", 1
while value[i] != '"':
    if value[i] == "\\":
        assert value[i + 1] in '"`$\\', f"stray backslash before {value[i + 1]!r}"
        i += 1
    arg += value[i]; i += 1
assert value[i + 1:].strip() == "", "more than the program on the Exec line"
print(arg.replace("\0", "%"))
EOF
}

linux=$out/quillstorm-$version-linux-x64.tar.gz
if [ -f "$linux" ]; then
    tar -C "$tmp" -xzf "$linux"
    dir=$tmp/quillstorm-$version-linux-x64
    common "$dir" "$dir"
    desktop-file-validate "$dir/share/applications/$id.desktop" || fail "the desktop entry is not valid"
    appstreamcli validate --no-net "$dir/share/metainfo/$id.metainfo.xml" >&2 || fail "the metainfo is not valid"
    grep -q "<id>$id</id>" "$dir/share/metainfo/$id.metainfo.xml" || fail "the metainfo is not $id"
    grep -q "<release version=\"$version\"" "$dir/share/metainfo/$id.metainfo.xml" || fail "the metainfo has no release $version"
    grep -qx "Icon=$id" "$dir/share/applications/$id.desktop" || fail "the entry's icon is not $id"
    for s in 16 24 32 48 64 128 256 512; do
        [ -s "$dir/share/icons/hicolor/${s}x${s}/apps/$id.png" ] || fail "no ${s}px icon"
    done
    glibc=$(grep -o 'glibc [0-9.]*' "$dir/README.txt" | head -1)
    grep -q "$glibc or newer" README.md || fail "README.md does not state the $glibc the Linux release needs"

    # A home whose name breaks naive shell, sed and desktop-entry quoting, and relative XDG values to ignore.
    home="$tmp/home with space \"q\" 'sq' \$HOME & co | pipe \\ back %u \`tick\`"
    mkdir -p "$home"
    player() { env -i HOME="$home" PATH=/usr/bin:/bin XDG_DATA_HOME=relative/data XDG_STATE_HOME=state XDG_CACHE_HOME=. "$@"; }
    player sh "$dir/install.sh" --user >&2
    entry=$home/.local/share/applications/$id.desktop
    desktop-file-validate "$entry" || fail "the installed desktop entry is not valid"
    target=$(exec_target "$entry") || fail "the installed entry's Exec line does not parse"
    [ "$target" = "$home/.local/share/quillstorm/app/quillstorm" ] || fail "the entry starts '$target', not the installed program"
    [ -x "$target" ] || fail "the entry's program '$target' is not there"
    [ "$(readlink -f "$home/.local/bin/quillstorm")" = "$(readlink -f "$target")" ] || fail "the quillstorm link does not lead to the program"
    [ -s "$home/.local/share/icons/hicolor/16x16/apps/$id.png" ] || fail "the 16px icon was not installed"
    [ -s "$home/.local/share/metainfo/$id.metainfo.xml" ] || fail "the metainfo was not installed"

    # Played from the link, with no .NET anywhere on PATH.
    mkdir "$tmp/no-dotnet"
    env -i HOME="$home" PATH="$tmp/no-dotnet" "$home/.local/bin/quillstorm" --headless --level 1 --autoplay win >&2 \
        || fail "the installed release did not win level 1"
    [ -s "$home/.local/share/quillstorm/preferences.json" ] || fail "the installed game kept no save under HOME"
    # The pictures and sounds the release carries are its build's own: the game painted and made none of them again.
    [ -d "$home/.local/share/quillstorm/app/cache" ] || fail "the installed game carries no prebuilt pictures and sounds"
    [ -z "$(find "$home/.cache/quillstorm" -name '*.bin' 2>/dev/null)" ] || fail "the installed game painted what its release ships"
    # Without them it paints as before, and keeps what it painted under HOME.
    rm -rf "$home/.local/share/quillstorm/app/cache"
    env -i HOME="$home" PATH="$tmp/no-dotnet" "$home/.local/bin/quillstorm" --headless --scene Menu --frames 10 >&2 \
        || fail "the installed release without its prebuilt pictures did not run"
    [ -n "$(find "$home/.cache/quillstorm" -name '*.bin' 2>/dev/null)" ] || fail "the installed game kept no cache under HOME"

    player sh "$dir/install.sh" --user --uninstall >&2
    [ ! -e "$entry" ] && [ ! -e "$home/.local/bin/quillstorm" ] && [ ! -e "$home/.local/share/quillstorm/app" ] || fail "--uninstall left the game behind"
    [ -z "$(find "$home/.local/share/icons" -name "$id.png")" ] || fail "--uninstall left icons behind"
    [ -s "$home/.local/share/quillstorm/preferences.json" ] || fail "--uninstall took the saved game"
    player sh "$dir/install.sh" --user --uninstall --purge >&2
    for d in .local/share/quillstorm .local/state/quillstorm .cache/quillstorm; do
        [ ! -e "$home/$d" ] || fail "--purge left $d"
    done
    echo "release check: linux-x64: entry and metainfo valid; installed into an awkward HOME, won level 1, removed and purged"
    checked=$((checked + 1))
fi

windows=$out/quillstorm-$version-win-x64.zip
if [ -f "$windows" ]; then
    unzip -q "$windows" -d "$tmp/win"
    dir=$tmp/win/quillstorm-$version-win-x64
    common "$dir" "$dir"
    python3 tools/release/check-exe.py "$dir/Quillstorm.exe" "$version" || fail "Quillstorm.exe lacks its resources"
    echo "release check: win-x64: icon, version sheet and DPI manifest in Quillstorm.exe"
    checked=$((checked + 1))
fi

mac=$out/quillstorm-$version-osx-arm64.tar.gz
if [ -f "$mac" ]; then
    mkdir "$tmp/mac"
    tar -C "$tmp/mac" -xzf "$mac"
    dir=$tmp/mac/quillstorm-$version-osx-arm64
    contents=$dir/Quillstorm.app/Contents
    common "$dir" "$contents"
    raylib=$(llvm-objdump --macho --private-headers "$contents/MacOS/libraylib.dylib" | awk '$1 == "minos" { print $2 }')
    # Apple silicon runs no native code without at least an ad-hoc signature.
    for f in "$contents/MacOS/quillstorm" "$contents"/MacOS/*.dylib; do
        llvm-objdump --macho --private-headers "$f" | grep -q LC_CODE_SIGNATURE || fail "$(basename "$f") is not signed"
    done
    python3 - "$contents" "$version" "$id" "$raylib" <<'EOF' || fail "Info.plist is wrong"
import os, plistlib, sys
contents, version, bundle_id, raylib = sys.argv[1:]
with open(os.path.join(contents, "Info.plist"), "rb") as f:
    plist = plistlib.load(f)
def fail(why):
    sys.exit("Info.plist: " + why)
program = os.path.join(contents, "MacOS", plist["CFBundleExecutable"])
if not os.access(program, os.X_OK): fail(f"CFBundleExecutable {program} is not an executable there")
icon = os.path.join(contents, "Resources", plist["CFBundleIconFile"])
if not os.path.isfile(icon) or open(icon, "rb").read(4) != b"icns": fail(f"CFBundleIconFile {icon} is not an icns there")
if plist["CFBundleIdentifier"] != bundle_id: fail("CFBundleIdentifier is " + plist["CFBundleIdentifier"])
if plist["CFBundleShortVersionString"] != version: fail("version is " + plist["CFBundleShortVersionString"])
key = lambda v: tuple(int(p) for p in v.split("."))
if key(plist["LSMinimumSystemVersion"]) < key(raylib): fail(f"minimum {plist['LSMinimumSystemVersion']} is below raylib's {raylib}")
if plist.get("NSHighResolutionCapable") is not True: fail("not high-resolution capable")
print(f"release check: osx-arm64: Info.plist names {plist['CFBundleExecutable']} and {plist['CFBundleIconFile']}, macOS {plist['LSMinimumSystemVersion']}+")
EOF
    checked=$((checked + 1))
fi
[ "$checked" -gt 0 ] || fail "no archive of $version in $out"
