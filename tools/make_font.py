#!/usr/bin/python3
"""Builds the game's UI font: a subset of Noto Sans CJK SC Bold (SIL Open Font License 1.1, from the Debian
package fonts-noto-cjk) holding Latin, punctuation, the common Chinese characters (simplified and traditional)
and every character of the game's texts, plus a metrics file the engine lays text out with.

Run from the repository root after the translation tables change:
    /usr/bin/python3 tools/make_font.py
Needs python3-fonttools (Debian). Writes assets/fonts/UiFont-Bold.otf, UiFont-Bold.metrics.json, OFL.txt.
"""
import argparse
import glob
import json
import os
import re
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
SOURCE_INDEX_NAME = "Noto Sans CJK SC Bold"
COPYRIGHT_FILE = "/usr/share/doc/fonts-noto-cjk/copyright"
OUT_DIR = "assets/fonts"
OUT_NAME = "UiFont-Bold"

BLOCKS = [
    (0x0020, 0x007E),  # ASCII
    (0x00A0, 0x00FF),  # Latin-1
    (0x0152, 0x0153), (0x0160, 0x0161), (0x0178, 0x0178), (0x017D, 0x017E),  # Œ Š Ÿ Ž
    (0x2010, 0x2027), (0x2030, 0x203A),  # general punctuation: dashes, quotes, bullets, ellipsis, per mille
    (0x20AC, 0x20AC),  # €
    (0x2190, 0x2193),  # arrows
    (0x2605, 0x2606),  # stars
    (0x3000, 0x303F),  # CJK symbols and punctuation
    (0xFF01, 0xFF5E),  # full-width forms
    (0xFFE0, 0xFFE6),  # full-width currency
]


def common_hanzi():
    """The most used characters: GB 2312 level 1 (3755 simplified) and Big5 level 1 (5401 traditional)."""
    chars = set()
    for hi in range(0xB0, 0xD8):
        for lo in range(0xA1, 0xFF):
            try:
                chars.add(bytes([hi, lo]).decode("gb2312"))
            except UnicodeDecodeError:
                pass
    for hi in range(0xA4, 0xC7):
        for lo in list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF)):
            if hi == 0xC6 and lo > 0x7E:
                break
            try:
                chars.add(bytes([hi, lo]).decode("big5"))
            except UnicodeDecodeError:
                pass
    return chars


def game_texts(root):
    """Every character of the translation tables and of CJK string literals in the code."""
    chars = set()
    for path in sorted(glob.glob(os.path.join(root, "assets", "localization", "*.json"))):
        with open(path, encoding="utf-8") as f:
            table = json.load(f)
        for k, v in table.items():
            chars.update(k)
            chars.update(v)
    literal = re.compile(r'"((?:[^"\\\n]|\\.)*)"')
    for path in glob.glob(os.path.join(root, "src", "**", "*.cs"), recursive=True):
        with open(path, encoding="utf-8") as f:
            for s in literal.findall(f.read()):
                if any(ord(c) >= 0x2E80 for c in s):
                    chars.update(s)
    return chars


def load_source(path):
    if path.endswith(".ttc"):
        for font in TTCollection(path).fonts:
            if font["name"].getDebugName(4) == SOURCE_INDEX_NAME:
                return font
        sys.exit(f"make_font: {SOURCE_INDEX_NAME} is not in {path}")
    return TTFont(path)


def ranges(codepoints):
    out = []
    for c in sorted(codepoints):
        if out and c == out[-1][1] + 1:
            out[-1][1] = c
        else:
            out.append([c, c])
    return out


def licence_text(copyright_notice):
    with open(COPYRIGHT_FILE, encoding="utf-8") as f:
        text = f.read()
    start = text.index("License: SIL-1.1\n -----")
    end = text.index("License: GPL-3+", start)
    body = []
    for line in text[start:end].splitlines()[1:]:
        line = line[1:] if line.startswith(" ") else line
        body.append("" if line == "." else line)
    head = ("UiFont-Bold.otf is a subset of Noto Sans CJK SC Bold (unchanged glyphs, fewer characters),\n"
            "taken from the Debian package fonts-noto-cjk and subset by tools/make_font.py.\n"
            f"Copyright notice of the font: {copyright_notice}\n"
            "Copyright of the package: 2010-2012, Google Corporation.\n\n")
    return head + "\n".join(body).strip() + "\n"


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--source", default=SOURCE)
    ap.add_argument("--root", default=".")
    args = ap.parse_args()

    wanted = set()
    for a, b in BLOCKS:
        wanted.update(range(a, b + 1))
    wanted.update(ord(c) for c in common_hanzi())
    game = game_texts(args.root)
    wanted.update(ord(c) for c in game if c not in "\n\r\t")

    font = load_source(args.source)
    cmap = font.getBestCmap()
    missing = sorted(c for c in wanted if c not in cmap)
    present = sorted(c for c in wanted if c in cmap)
    game_missing = sorted({ord(c) for c in game if ord(c) not in cmap and c not in "\n\r\t"})
    if game_missing:
        print("make_font: the font lacks these characters of the game's texts: "
              + " ".join(f"U+{c:04X}" for c in game_missing), file=sys.stderr)

    opts = subset.Options()
    opts.layout_features = ["kern", "liga", "locl", "palt", "vert"]
    opts.name_IDs = ["*"]
    opts.name_legacy = True
    opts.name_languages = ["*"]
    opts.notdef_outline = True
    opts.hinting = False
    opts.desubroutinize = False
    sub = subset.Subsetter(options=opts)
    sub.populate(unicodes=present)
    sub.subset(font)

    os.makedirs(os.path.join(args.root, OUT_DIR), exist_ok=True)
    out_font = os.path.join(args.root, OUT_DIR, OUT_NAME + ".otf")
    font.save(out_font)

    upem = font["head"].unitsPerEm
    hmtx = font["hmtx"].metrics
    cmap = font.getBestCmap()
    advances = {}
    counts = {}
    for cp, glyph in cmap.items():
        adv = hmtx[glyph][0]
        advances[cp] = adv
        counts[adv] = counts.get(adv, 0) + 1
    default = max(counts, key=counts.get)
    metrics = {
        "font": OUT_NAME + ".otf",
        "unitsPerEm": upem,
        "ascent": font["hhea"].ascent,
        "descent": -font["hhea"].descent,
        "capHeight": font["OS/2"].sCapHeight,
        "defaultAdvance": default,
        "advances": {str(cp): adv for cp, adv in sorted(advances.items()) if adv != default},
        "ranges": ranges(cmap.keys()),
    }
    with open(os.path.join(args.root, OUT_DIR, OUT_NAME + ".metrics.json"), "w", encoding="utf-8") as f:
        json.dump(metrics, f, separators=(",", ":"))
        f.write("\n")
    with open(os.path.join(args.root, OUT_DIR, "OFL.txt"), "w", encoding="utf-8") as f:
        f.write(licence_text(font["name"].getDebugName(0)))
    print(f"make_font: {out_font}: {len(cmap)} characters ({len(missing)} wanted ones not in the font), "
          f"{os.path.getsize(out_font) / 1e6:.2f} MB; {len(game)} distinct characters in the game's texts")


if __name__ == "__main__":
    main()
