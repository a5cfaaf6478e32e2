#!/bin/sh
# Installs this Quillstorm folder for the current user under the XDG directories:
# the game in $XDG_DATA_HOME/quillstorm/app, a `quillstorm` link in ~/.local/bin,
# the desktop entry in $XDG_DATA_HOME/applications and the icon in $XDG_DATA_HOME/icons/hicolor.
# Usage: ./install.sh --user [--uninstall]
set -eu

usage() { echo "usage: ./install.sh --user [--uninstall]   (installs for this user only; no root needed)"; }

user=0 remove=0
for arg in "$@"; do
    case "$arg" in
        --user) user=1 ;;
        --uninstall) remove=1 ;;
        -h|--help) usage; exit 0 ;;
        *) echo "install.sh: unknown option '$arg'" >&2; usage >&2; exit 2 ;;
    esac
done
if [ "$user" -ne 1 ]; then
    echo "install.sh: only a per-user install is offered: pass --user" >&2
    usage >&2
    exit 2
fi
if [ -z "${HOME:-}" ]; then
    echo "install.sh: HOME is not set, so there is no user folder to install into" >&2
    exit 1
fi

here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
bin=$HOME/.local/bin
# The saved game lives beside the app in $data/quillstorm; only app/ belongs to the install.
app=$data/quillstorm/app
entry=$data/applications/quillstorm.desktop
sizes="32 48 64 128 256"

refresh() {
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
    # A newer folder time makes icon themes look again; a cache file of our own would hide later icons of other apps.
    touch "$data/icons/hicolor" 2>/dev/null || true
}

if [ "$remove" -eq 1 ]; then
    rm -rf "$app"
    rm -f "$entry"
    [ -L "$bin/quillstorm" ] && rm -f "$bin/quillstorm"
    for s in $sizes; do rm -f "$data/icons/hicolor/${s}x${s}/apps/quillstorm.png"; done
    refresh
    echo "Quillstorm removed; the saved game in $data/quillstorm is kept."
    exit 0
fi

if [ ! -x "$here/quillstorm" ]; then
    echo "install.sh: no 'quillstorm' program beside this script in $here" >&2
    exit 1
fi
if [ "$here" != "$app" ]; then
    rm -rf "$app"
    mkdir -p "$app"
    cp -R "$here"/. "$app"/
fi
mkdir -p "$bin" "$data/applications"
ln -sf "$app/quillstorm" "$bin/quillstorm"
for s in $sizes; do
    mkdir -p "$data/icons/hicolor/${s}x${s}/apps"
    cp "$here/share/icons/hicolor/${s}x${s}/apps/quillstorm.png" "$data/icons/hicolor/${s}x${s}/apps/quillstorm.png"
done
# The entry names the installed program by its full path, so it starts whether or not ~/.local/bin is on PATH.
sed "s|^Exec=.*|Exec=\"$app/quillstorm\"|" "$here/share/applications/quillstorm.desktop" > "$entry"
refresh

echo "Quillstorm installed in $app"
echo "  menu entry: $entry"
echo "  command:    $bin/quillstorm"
case ":$PATH:" in
    *":$bin:"*) ;;
    *) echo "  ($bin is not on your PATH; the menu entry works all the same)" ;;
esac
