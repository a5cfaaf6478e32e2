#!/usr/bin/env bash
# Builds the self-contained releases into dist/: per platform a folder and an archive that run without .NET,
# named quillstorm-VERSION-RID, and SHA256SUMS over the archives. The archives are reproducible: the same
# commit gives the same bytes (times from the commit, sorted entries, no owners, no gzip time).
# Usage: tools/release.sh [linux-x64] [win-x64] [osx-arm64]   (all three when none is named)
set -euo pipefail
cd "$(dirname "$0")/.."
bash tools/install-deps.sh release
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 TZ=UTC LC_ALL=C

rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
    case "$rid" in linux-x64|win-x64|osx-arm64) ;; *) echo "release: no release for '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;; esac
done
out=dist
mkdir -p "$out"
id=org.quillstorm.Quillstorm
version=$(dotnet msbuild desktop -getProperty:Version)
runtime=$(dotnet msbuild desktop -getProperty:BundledNETCoreAppPackageVersion)
epoch=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || echo 0)}
date=$(date -u -d "@$epoch" +%Y-%m-%d)
packages=${NUGET_PACKAGES:-$HOME/.nuget/packages}
# CI takes exactly the packages the lock files name; a developer's first build on a new platform writes its lock.
locked=false
[ "${CI:-}" = "true" ] && locked=true

case "$(uname -s)-$(uname -m)" in
    Linux-x86_64) host=linux-x64 ;;
    Darwin-arm64) host=osx-arm64 ;;
    *) host=none ;;
esac

icons=$(mktemp -d)
trap 'rm -rf "$icons"' EXIT
# The icon is painted by the game itself.
dotnet run --project desktop -c Release -- --export-icon "$icons" >&2

# Player's README: the platform's own page, then the keys and licences every platform shares.
readme() { # platform key=value...
    local text
    text=$(cat "tools/release/readme/$1.txt" tools/release/readme/common.txt)
    shift
    text=${text//@VERSION@/$version}
    for pair in "$@"; do text=${text//@${pair%%=*}@/${pair#*=}}; done
    printf '%s\n' "$text"
}

# Licences beside the program: the game's, the notices for what it ships, the runtime's own two files.
licences() { # folder runtime-pack
    cp LICENSE "$1/LICENSE.txt"
    cp THIRD-PARTY-NOTICES.txt "$1/THIRD-PARTY-NOTICES.txt"
    mkdir -p "$1/licenses"
    cp "$2/LICENSE.TXT" "$1/licenses/dotnet-LICENSE.txt"
    cp "$2/THIRD-PARTY-NOTICES.TXT" "$1/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
}

# The newest system version any Mach-O file in the folder was built for: the bundle's real minimum.
macos_minimum() {
    find "$1" -type f \( -name '*.dylib' -o -perm -u+x \) -print0 | sort -z | xargs -0 llvm-objdump --macho --private-headers 2>/dev/null \
        | awk '$1 == "minos" { print $2 }' | sort -V | tail -1
}

# The newest glibc symbol version any ELF file in the folder asks for: the oldest Linux it runs on.
glibc_minimum() {
    find "$1" -type f \( -name '*.so*' -o -perm -u+x \) -print0 | xargs -0 objdump -T 2>/dev/null \
        | grep -o 'GLIBC_[0-9.]*' | sed 's/GLIBC_//' | sort -uV | tail -1
}

# A tar.gz whose bytes depend on the files alone.
pack_tar() { # archive folder-name
    tar -C "$out" --sort=name --mtime="@$epoch" --owner=0 --group=0 --numeric-owner --mode='u+rw,go+r,go-w' \
        --pax-option=exthdr.name=%d/PaxHeaders/%f,delete=atime,delete=ctime --format=posix -cf - "$2" | gzip -9 -n > "$1"
}

pack_zip() { # archive folder-name
    (cd "$out" && find "$2" -exec touch -h -d "@$epoch" {} + && find "$2" -print | sort | zip -q -X -9 -D -@ "$(basename "$1")")
}

archives=()
for rid in "${rids[@]}"; do
    name=quillstorm-$version-$rid
    dir=$out/$name
    rm -rf "$dir" "$out/$name.tar.gz" "$out/$name.zip"
    # Native AOT starts and steps fastest, but its compiler only targets the machine it runs on;
    # the other platforms get ReadyToRun code, precompiled just the same but loaded by the runtime it carries.
    aot=false
    [ "$rid" = "$host" ] && aot=true
    lock=$rid
    $aot && lock=$rid-aot
    if $locked && [ ! -f "tools/release/locks/Quillstorm.Desktop.$lock.lock.json" ]; then
        echo "release: no lock file for $lock: build it once outside CI and commit tools/release/locks/" >&2
        exit 1
    fi
    echo "release: $rid $version (native AOT: $aot)" >&2
    program=$dir
    [ "$rid" = osx-arm64 ] && program=$dir/Quillstorm.app/Contents/MacOS
    extra=()
    [ "$rid" = win-x64 ] && extra+=("-p:GameIcon=$icons/quillstorm.ico")
    dotnet publish desktop -c Release -r "$rid" -p:PublishAot=$aot -p:DebugType=none -p:ContinuousIntegrationBuild=true \
        -p:ReleaseLock="$lock" -p:RestoreLockedMode=$locked "${extra[@]}" -o "$program" >&2
    # The pictures and sounds the game would paint and make on its first start, made by this very program so they
    # carry its build's identity; a program this machine cannot run ships without and paints them as before.
    if $aot; then
        shipped=$program/cache
        [ "$rid" = osx-arm64 ] && shipped=$dir/Quillstorm.app/Contents/Resources/cache
        "$program/Quillstorm.Desktop" --export-cache "$shipped" >&2
    fi
    # Symbols and the runtime's debugging aids (crash dumper, debugger bridges, symbol readers) are no use to a player.
    rm -f "$program"/*.pdb "$program"/*.dbg "$program"/createdump "$program"/createdump.exe \
        "$program"/*mscordaccore* "$program"/*mscordbi* "$program"/Microsoft.DiaSymReader.Native.*.dll
    pack=$packages/microsoft.netcore.app.runtime.$rid/$runtime
    $aot && pack=$packages/microsoft.netcore.app.runtime.nativeaot.$rid/$runtime
    case "$rid" in
        linux-*)
            mv "$dir/Quillstorm.Desktop" "$dir/quillstorm"
            glibc=$(glibc_minimum "$dir")
            readme linux "GLIBC=$glibc" > "$dir/README.txt"
            licences "$dir" "$pack"
            for png in "$icons"/quillstorm-*.png; do
                s=${png##*-}
                s=${s%.png}
                mkdir -p "$dir/share/icons/hicolor/${s}x${s}/apps"
                cp "$png" "$dir/share/icons/hicolor/${s}x${s}/apps/$id.png"
            done
            mkdir -p "$dir/share/applications" "$dir/share/metainfo"
            cp "tools/release/$id.desktop" "$dir/share/applications/"
            sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$date/" "tools/release/$id.metainfo.xml" > "$dir/share/metainfo/$id.metainfo.xml"
            cp tools/release/install.sh "$dir/"
            chmod 755 "$dir/install.sh"
            echo "release: $rid needs glibc $glibc or newer" >&2
            pack_tar "$out/$name.tar.gz" "$name"
            archives+=("$name.tar.gz") ;;
        win-*)
            mv "$dir/Quillstorm.Desktop.exe" "$dir/Quillstorm.exe"
            readme windows | sed 's/$/\r/' > "$dir/README.txt"
            licences "$dir" "$pack"
            for f in "$dir/LICENSE.txt" "$dir/THIRD-PARTY-NOTICES.txt"; do sed -i 's/$/\r/' "$f"; done
            pack_zip "$out/$name.zip" "$name"
            archives+=("$name.zip") ;;
        osx-*)
            contents=$dir/Quillstorm.app/Contents
            mv "$contents/MacOS/Quillstorm.Desktop" "$contents/MacOS/quillstorm"
            mkdir -p "$contents/Resources"
            cp "$icons/quillstorm.icns" "$contents/Resources/quillstorm.icns"
            minimum=$(macos_minimum "$contents/MacOS")
            copyright=$(dotnet msbuild desktop -getProperty:Copyright)
            sed -e "s/@VERSION@/$version/g" -e "s/@MINIMUM@/$minimum/" -e "s/@COPYRIGHT@/$copyright/" tools/release/Info.plist > "$contents/Info.plist"
            printf 'APPL????' > "$contents/PkgInfo"
            readme macos "MACOS=$minimum" > "$dir/README.txt"
            licences "$dir" "$pack"
            echo "release: $rid needs macOS $minimum or newer" >&2
            pack_tar "$out/$name.tar.gz" "$name"
            archives+=("$name.tar.gz") ;;
    esac
    echo "$out/${archives[-1]}"
done
# One sums file over every archive in dist/ of this version, whichever were built this time.
shopt -s nullglob
(cd "$out" && all=(quillstorm-"$version"-*.tar.gz quillstorm-"$version"-*.zip) && sha256sum "${all[@]}" > SHA256SUMS)
echo "$out/SHA256SUMS"
