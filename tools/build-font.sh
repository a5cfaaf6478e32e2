#!/usr/bin/env bash
# Rebuilds content/fonts/QuillstormSans.ttf and glyphs.txt from every character the game shows.
# Needs: fonts-droid-fallback fonts-dejavu-core python3-fonttools (Debian packages).
# Re-run after adding texts; the output is reproducible, so an unchanged run leaves git clean.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(dirname "$here")"
fonts="$root/content/fonts"

# A pyenv or venv python may shadow the system one that has fontTools.
py=""
for cand in python3 /usr/bin/python3; do
    if command -v "$cand" >/dev/null 2>&1 && "$cand" -c 'import fontTools.subset, fontTools.merge' 2>/dev/null; then
        py="$cand"
        break
    fi
done
if [[ -z "$py" ]]; then
    echo "fontTools not found: apt-get install -y python3-fonttools" >&2
    exit 1
fi

for f in /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf /usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf; do
    [[ -f "$f" ]] || { echo "missing $f: apt-get install -y fonts-dejavu-core fonts-droid-fallback" >&2; exit 1; }
done

"$py" "$here/build_font.py"

{
    echo "QuillstormSans.ttf takes its Chinese glyphs from Droid Sans Fallback."
    echo
    cat /usr/share/doc/fonts-droid-fallback/copyright
    echo
    echo "--------------------------------------------------------------------------"
    echo
    cat /usr/share/common-licenses/Apache-2.0
} > "$fonts/LICENSE-DroidSansFallback.txt"

{
    echo "QuillstormSans.ttf takes its Latin glyphs from DejaVu Sans Bold, subset and renamed."
    echo
    cat /usr/share/doc/fonts-dejavu-core/copyright
} > "$fonts/LICENSE-DejaVu.txt"
