#!/usr/bin/env python3
"""Reads a Windows program's resource directory and checks what a player's Explorer shows: the icon,
the version sheet and a manifest asking for per-monitor DPI awareness.
Usage: check-exe.py FILE.exe VERSION   (exit 1 naming what is missing)"""
import struct
import sys

RT_ICON, RT_GROUP_ICON, RT_VERSION, RT_MANIFEST = 3, 14, 16, 24


def sections(pe):
    e_lfanew = struct.unpack_from("<I", pe, 0x3C)[0]
    if pe[e_lfanew:e_lfanew + 4] != b"PE\0\0":
        raise ValueError("not a PE file")
    count, opt_size = struct.unpack_from("<H12xH", pe, e_lfanew + 6)
    opt = e_lfanew + 24
    magic = struct.unpack_from("<H", pe, opt)[0]
    dirs = opt + (112 if magic == 0x20B else 96)
    rsrc_rva, rsrc_size = struct.unpack_from("<II", pe, dirs + 2 * 8)
    subsystem = struct.unpack_from("<H", pe, opt + 68)[0]
    table = opt + opt_size
    out = []
    for i in range(count):
        vsize, va, rsize, raw = struct.unpack_from("<IIII", pe, table + i * 40 + 8)
        out.append((va, max(vsize, rsize), raw))
    return rsrc_rva, rsrc_size, out, subsystem


def resources(pe):
    """{type: [(name, language, bytes)]} of the resource tree."""
    rva, size, secs, _ = sections(pe)
    if rva == 0:
        return {}

    def at(r):
        for va, length, raw in secs:
            if va <= r < va + length:
                return raw + r - va
        raise ValueError(f"rva {r:#x} in no section")

    base = at(rva)

    def entries(offset):
        named, ids = struct.unpack_from("<12xHH", pe, base + offset)
        for i in range(named + ids):
            name, target = struct.unpack_from("<II", pe, base + offset + 16 + i * 8)
            yield name & 0x7FFFFFFF if name & 0x80000000 == 0 else f"#{name & 0x7FFFFFFF}", target

    found = {}
    for rtype, t1 in entries(0):
        for name, t2 in entries(t1 & 0x7FFFFFFF):
            for lang, t3 in entries(t2 & 0x7FFFFFFF):
                data_rva, data_size = struct.unpack_from("<II", pe, base + t3)
                start = at(data_rva)
                found.setdefault(rtype, []).append((name, lang, pe[start:start + data_size]))
    return found


def version_strings(blob):
    """The StringFileInfo pairs of a VS_VERSIONINFO block."""
    text = blob.decode("utf-16-le", errors="replace")
    pairs = {}
    for key in ("CompanyName", "FileDescription", "FileVersion", "ProductName", "ProductVersion", "LegalCopyright"):
        i = text.find(key + "\0")
        if i < 0:
            continue
        j = i + len(key) + 1
        while j < len(text) and text[j] == "\0":
            j += 1
        k = text.find("\0", j)
        pairs[key] = text[j:k]
    return pairs


def main():
    path, version = sys.argv[1], sys.argv[2]
    pe = open(path, "rb").read()
    res = resources(pe)
    faults = []
    if not res.get(RT_GROUP_ICON) or not res.get(RT_ICON):
        faults.append("no icon")
    icons = len(res.get(RT_ICON, []))
    strings = version_strings(res[RT_VERSION][0][2]) if res.get(RT_VERSION) else {}
    if not strings:
        faults.append("no version resource")
    for key in ("ProductName", "CompanyName", "LegalCopyright"):
        if not strings.get(key):
            faults.append(f"no {key} in the version resource")
    if not strings.get("ProductVersion", "").startswith(version):
        faults.append(f"ProductVersion '{strings.get('ProductVersion')}' is not {version}")
    manifest = res[RT_MANIFEST][0][2].decode("utf-8", errors="replace") if res.get(RT_MANIFEST) else ""
    if sections(pe)[3] != 2:
        faults.append("not a windowed program (a console would open beside the game)")
    if "PerMonitorV2" not in manifest:
        faults.append("no manifest asking for per-monitor DPI awareness")
    for f in faults:
        print(f"{path}: {f}", file=sys.stderr)
    if faults:
        return 1
    print(f"{path}: {icons} icon images, {strings.get('ProductName')} {strings.get('ProductVersion')}, "
          f"{strings.get('LegalCopyright')}, per-monitor DPI aware")
    return 0


if __name__ == "__main__":
    sys.exit(main())
