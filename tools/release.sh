#!/usr/bin/env bash
# Builds the self-contained releases into dist/: per platform a folder and an archive that run without .NET.
# Usage: tools/release.sh [linux-x64] [win-x64] [osx-arm64]   (all three when none is named)
set -euo pipefail
cd "$(dirname "$0")/.."
bash tools/install-deps.sh release
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
    case "$rid" in linux-x64|win-x64|osx-arm64) ;; *) echo "release: no release for '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;; esac
done
out=dist
mkdir -p "$out"

case "$(uname -s)-$(uname -m)" in
    Linux-x86_64) host=linux-x64 ;;
    Darwin-arm64) host=osx-arm64 ;;
    *) host=none ;;
esac

icons=$(mktemp -d)
trap 'rm -rf "$icons"' EXIT
# The icon is painted by the game itself.
dotnet run --project desktop -c Release -- --export-icon "$icons" >&2

for rid in "${rids[@]}"; do
    name=quillstorm-$rid
    dir=$out/$name
    rm -rf "$dir" "$out/$name.tar.gz" "$out/$name.zip"
    # Native AOT starts and steps fastest, but its compiler only targets the machine it runs on;
    # the other platforms get ReadyToRun code, precompiled just the same but loaded by the runtime it carries.
    aot=false
    [ "$rid" = "$host" ] && aot=true
    echo "release: $rid (native AOT: $aot)" >&2
    dotnet publish desktop -c Release -r "$rid" -p:PublishAot=$aot -p:DebugType=none -o "$dir" >&2
    rm -f "$dir"/*.pdb "$dir"/*.dbg
    case "$rid" in
        win-*) mv "$dir/Quillstorm.Desktop.exe" "$dir/Quillstorm.exe" ;;
        *) mv "$dir/Quillstorm.Desktop" "$dir/quillstorm" ;;
    esac
    cp README.md "$dir/"
    case "$rid" in
        linux-*)
            # Every size the game painted, named quillstorm-SIZE.png.
            for png in "$icons"/quillstorm-*.png; do
                s=${png##*-}
                s=${s%.png}
                mkdir -p "$dir/share/icons/hicolor/${s}x${s}/apps"
                cp "$png" "$dir/share/icons/hicolor/${s}x${s}/apps/quillstorm.png"
            done
            mkdir -p "$dir/share/applications"
            cp tools/release/quillstorm.desktop "$dir/share/applications/"
            cp tools/release/install.sh "$dir/"
            tar -C "$out" -czf "$out/$name.tar.gz" "$name"
            echo "$out/$name.tar.gz" ;;
        win-*)
            cp "$icons/quillstorm-256.png" "$dir/quillstorm.png"
            (cd "$out" && rm -f "$name.zip" && zip -qr "$name.zip" "$name")
            echo "$out/$name.zip" ;;
        osx-*)
            cp "$icons/quillstorm-256.png" "$dir/quillstorm.png"
            tar -C "$out" -czf "$out/$name.tar.gz" "$name"
            echo "$out/$name.tar.gz" ;;
    esac
done
