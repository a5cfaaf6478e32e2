"""Builds content/fonts/QuillstormSans.ttf and glyphs.txt from the characters the game shows.

Latin comes from DejaVu Sans Bold, everything else from Droid Sans Fallback.
The output is byte-for-byte reproducible: timestamps are pinned and nothing depends on the clock.
"""

import os
import sys
import tempfile
import unicodedata

from fontTools import subset
from fontTools.merge import Merger
from fontTools.ttLib import TTFont
from fontTools.ttLib.scaleUpem import scale_upem

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
FONTS = os.path.join(ROOT, "content", "fonts")
OUT_TTF = os.path.join(FONTS, "QuillstormSans.ttf")
OUT_GLYPHS = os.path.join(FONTS, "glyphs.txt")
EXTRA = os.path.join(FONTS, "extra-glyphs.txt")

LATIN = os.environ.get("LATIN_FONT", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf")
FALLBACK = os.environ.get("FALLBACK_FONT", "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf")

FAMILY = "Quillstorm Sans"
# 2024-01-01T00:00:00Z in seconds since 1904-01-01, the TrueType epoch.
FIXED_TIMESTAMP = 3786825600

# Must match the scan in FontCoverageTests.
SCANS = [("game", (".cs",)), ("content", (".cs", ".json", ".txt")), ("desktop", (".cs",))]
SKIP_DIRS = {"bin", "obj"}
SKIP_UNDER = os.path.join(ROOT, "content", "fonts")


def drawable(ch):
    return unicodedata.category(ch) != "Cc" and ch != "\ufeff"


def scan_sources():
    """Non-ASCII characters of the game's sources and data, with the first file each appears in."""
    found = {}
    for top, exts in SCANS:
        base = os.path.join(ROOT, top)
        for dirpath, dirnames, filenames in os.walk(base):
            dirnames[:] = sorted(d for d in dirnames
                                 if d not in SKIP_DIRS and os.path.join(dirpath, d) != SKIP_UNDER)
            for name in sorted(filenames):
                if not name.endswith(exts):
                    continue
                path = os.path.join(dirpath, name)
                with open(path, encoding="utf-8-sig") as f:
                    text = f.read()
                for ch in text:
                    if ord(ch) > 0x7E and drawable(ch):
                        found.setdefault(ch, os.path.relpath(path, ROOT))
    return found


def read_extra():
    chars = set()
    with open(EXTRA, encoding="utf-8-sig") as f:
        for line in f:
            if line.startswith("#"):
                continue
            chars.update(ch for ch in line if not ch.isspace() and drawable(ch))
    return chars


def is_cjk(cp):
    # CJK punctuation and full-width forms belong with the ideographs, not the Latin face.
    return 0x2E80 <= cp <= 0x9FFF or 0xF900 <= cp <= 0xFAFF or 0xFE30 <= cp <= 0xFE4F or 0xFF00 <= cp <= 0xFFEF


def subset_to(src, codepoints):
    opts = subset.Options()
    opts.layout_features = []
    opts.hinting = False
    opts.drop_tables += ["GSUB", "GPOS", "GDEF", "kern", "FFTM", "vhea", "vmtx", "gasp", "DSIG"]
    opts.name_IDs = ["*"]
    opts.notdef_outline = True
    opts.recalc_timestamp = False
    font = TTFont(src, recalcTimestamp=False)
    sub = subset.Subsetter(opts)
    sub.populate(unicodes=codepoints)
    sub.subset(font)
    return font


def pin(font):
    font.recalcTimestamp = False
    font["head"].created = FIXED_TIMESTAMP
    font["head"].modified = FIXED_TIMESTAMP


def rename(font, copyright_extra):
    name = font["name"]
    for rec in list(name.names):
        if rec.nameID == 0:
            rec.string = str(rec.toUnicode()) + " " + copyright_extra
    for nid, value in ((1, FAMILY), (3, FAMILY + " Bold"), (4, FAMILY + " Bold"),
                       (6, FAMILY.replace(" ", "") + "-Bold"), (16, FAMILY)):
        name.setName(value, nid, 3, 1, 0x409)


def main():
    sources = scan_sources()
    extra = read_extra()
    ascii_set = {chr(c) for c in range(0x20, 0x7F)}
    wanted = ascii_set | set(sources) | extra

    previous = set()
    if os.path.exists(OUT_GLYPHS):
        with open(OUT_GLYPHS, encoding="utf-8") as f:
            previous = {ch for ch in f.read() if drawable(ch)}

    latin_cmap = TTFont(LATIN, lazy=True).getBestCmap()
    fallback_cmap = TTFont(FALLBACK, lazy=True).getBestCmap()
    latin_cps, fallback_cps, missing = [], [], []
    for ch in sorted(wanted):
        cp = ord(ch)
        if cp in latin_cmap and not is_cjk(cp):
            latin_cps.append(cp)
        elif cp in fallback_cmap:
            fallback_cps.append(cp)
        elif cp in latin_cmap:
            latin_cps.append(cp)
        else:
            missing.append(ch)
    if missing:
        for ch in missing:
            where = sources.get(ch, "extra-glyphs.txt")
            print(f"no font has U+{ord(ch):04X} {ch!r} (first seen in {where})", file=sys.stderr)
        sys.exit(1)

    latin = subset_to(LATIN, latin_cps)
    fallback = subset_to(FALLBACK, fallback_cps)
    upem = latin["head"].unitsPerEm
    if fallback["head"].unitsPerEm != upem:
        scale_upem(fallback, upem)

    with tempfile.TemporaryDirectory() as tmp:
        paths = []
        for i, font in enumerate((latin, fallback)):
            pin(font)
            p = os.path.join(tmp, f"{i}.ttf")
            font.save(p)
            paths.append(p)
        merged = Merger().merge(paths)

    rename(merged, "Chinese glyphs: Copyright 2006-2010 Google Corp., Apache License 2.0.")
    pin(merged)
    merged.save(OUT_TTF)

    final = TTFont(OUT_TTF).getBestCmap()
    lacking = [ch for ch in wanted if ord(ch) not in final]
    if lacking:
        print("merged font lost: " + " ".join(f"U+{ord(c):04X}" for c in sorted(lacking)), file=sys.stderr)
        sys.exit(1)

    with open(OUT_GLYPHS, "w", encoding="utf-8", newline="\n") as f:
        f.write("".join(sorted(wanted)) + "\n")

    added = sorted(wanted - previous)
    removed = sorted(previous - wanted)
    print(f"{OUT_TTF}: {len(wanted)} characters ({len(latin_cps)} Latin, {len(fallback_cps)} fallback), "
          f"{os.path.getsize(OUT_TTF)} bytes")
    print("added: " + ("".join(added) if added else "(none)"))
    if removed:
        print("removed: " + "".join(removed))


if __name__ == "__main__":
    main()
