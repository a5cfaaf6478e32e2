#!/bin/sh
# Installs this Quillstorm folder for the current user under the XDG directories:
# the game in $XDG_DATA_HOME/quillstorm/app, a `quillstorm` link in ~/.local/bin, the desktop entry,
# the AppStream metainfo and the icons in $XDG_DATA_HOME/{applications,metainfo,icons/hicolor}.
# Usage: ./install.sh --user [--uninstall [--purge]]
set -eu

id=org.quillstorm.Quillstorm

usage() {
    echo "usage: ./install.sh --user [--uninstall [--purge]]   (installs for this user only; no root needed)"
    echo "  --uninstall  removes the game and keeps the saved game"
    echo "  --purge      with --uninstall: removes the saved game, the log and the cache too"
}

user=0 remove=0 purge=0
for arg in "$@"; do
    case "$arg" in
        --user) user=1 ;;
        --uninstall) remove=1 ;;
        --purge) purge=1 ;;
        -h|--help) usage; exit 0 ;;
        *) echo "install.sh: unknown option '$arg'" >&2; usage >&2; exit 2 ;;
    esac
done
if [ "$user" -ne 1 ]; then
    echo "install.sh: only a per-user install is offered: pass --user" >&2
    usage >&2
    exit 2
fi
if [ "$purge" -eq 1 ] && [ "$remove" -ne 1 ]; then
    echo "install.sh: --purge goes with --uninstall" >&2
    exit 2
fi
case "${HOME:-}" in
    /*) ;;
    "") echo "install.sh: HOME is not set, so there is no user folder to install into" >&2; exit 1 ;;
    *) echo "install.sh: HOME '$HOME' is not an absolute path" >&2; exit 1 ;;
esac
nl='
'
case "$HOME" in
    *"$nl"*) echo "install.sh: HOME holds a line break, which no desktop entry can name" >&2; exit 1 ;;
esac

# The XDG rules: a variable counts only when it holds an absolute path, as the game itself reads them.
xdg() {
    case "${1:-}" in
        /*) printf '%s' "$1" ;;
        *) printf '%s' "$HOME/$2" ;;
    esac
}
data=$(xdg "${XDG_DATA_HOME:-}" .local/share)
state=$(xdg "${XDG_STATE_HOME:-}" .local/state)
cache=$(xdg "${XDG_CACHE_HOME:-}" .cache)
bin=$HOME/.local/bin
# The saved game lives beside the app in $data/quillstorm; only app/ belongs to the install.
app=$data/quillstorm/app
entry=$data/applications/$id.desktop
metainfo=$data/metainfo/$id.metainfo.xml

refresh() {
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
    # A newer folder time makes icon themes look again; a cache file of our own would hide later icons of other apps.
    touch "$data/icons/hicolor" 2>/dev/null || true
}

remove_install() {
    rm -rf "$app"
    rm -f "$entry" "$metainfo" "$data/applications/quillstorm.desktop"
    if [ -L "$bin/quillstorm" ]; then rm -f "$bin/quillstorm"; fi
    for icon in "$data"/icons/hicolor/*/apps/"$id".png "$data"/icons/hicolor/*/apps/quillstorm.png; do
        if [ -f "$icon" ]; then rm -f "$icon"; fi
    done
}

if [ "$remove" -eq 1 ]; then
    remove_install
    refresh
    if [ "$purge" -eq 1 ]; then
        rm -rf "$data/quillstorm" "$state/quillstorm" "$cache/quillstorm"
        echo "Quillstorm removed, with its saved game ($data/quillstorm), log ($state/quillstorm) and cache ($cache/quillstorm)."
    else
        echo "Quillstorm removed; the saved game in $data/quillstorm is kept (--purge removes it, the log and the cache)."
    fi
    exit 0
fi

here=$(cd "$(dirname "$0")" && pwd)
if [ ! -x "$here/quillstorm" ]; then
    echo "install.sh: no 'quillstorm' program beside this script in $here" >&2
    exit 1
fi
if [ "$here" != "$app" ]; then
    rm -rf "$app"
    mkdir -p "$app"
    cp -R "$here"/. "$app"/
fi
# Whatever an older version installed under other names goes first.
rm -f "$data/applications/quillstorm.desktop"
for icon in "$data"/icons/hicolor/*/apps/quillstorm.png; do
    if [ -f "$icon" ]; then rm -f "$icon"; fi
done

mkdir -p "$bin" "$data/applications" "$data/metainfo"
ln -sf "$app/quillstorm" "$bin/quillstorm"
for icon in "$here"/share/icons/hicolor/*/apps/"$id".png; do
    size=${icon%/apps/*}
    size=${size##*/}
    mkdir -p "$data/icons/hicolor/$size/apps"
    cp "$icon" "$data/icons/hicolor/$size/apps/$id.png"
done
cp "$here/share/metainfo/$id.metainfo.xml" "$metainfo"

# The entry names the installed program by its full path, so it starts whether or not ~/.local/bin is on PATH.
# The Desktop Entry rules: inside double quotes, " ` $ and \ take a backslash; the value's own escaping then
# doubles every backslash; % is the field-code mark, doubled for a literal one.
exec_line=$(printf '%s' "$app/quillstorm" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
EXEC="\"$exec_line\"" awk '/^Exec=/ { print "Exec=" ENVIRON["EXEC"]; next } { print }' \
    "$here/share/applications/$id.desktop" > "$entry"
refresh

echo "Quillstorm installed in $app"
echo "  menu entry: $entry"
echo "  command:    $bin/quillstorm"
case ":${PATH:-}:" in
    *":$bin:"*) ;;
    *) echo "  ($bin is not on your PATH; the menu entry works all the same)" ;;
esac
