#!/usr/bin/python3
"""Cut the game's font out of WenQuanYi Micro Hei.

The Debian package ships a .ttc, which raylib and most loaders read only as a
plain .ttf; this takes face 0 and keeps the code points the game can show:
ASCII and Latin-1, common punctuation and symbols, kana, all Hangul syllables,
the CJK block U+4E00-U+9FA5, '?' (the fallback glyph), the star and the note.

Usage (Debian: apt-get install -y fonts-wqy-microhei python3-fonttools):
    /usr/bin/python3 tools/FontSubset/make_subset.py [--extra FILE ...] [--out PATH]

--extra adds every character found in the given text files (the language
tables), so a rerun over the final tables keeps any rarer character they use.
"""
import argparse
import os
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection

SOURCE = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc"
ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
DEFAULT_OUT = os.path.join(ROOT, "assets", "Fonts", "MicroHei-Subset.ttf")

RANGES = [
    (0x0020, 0x007E),  # ASCII
    (0x00A0, 0x00FF),  # Latin-1
    (0x2010, 0x2027),  # dashes, quotes, ellipsis
    (0x2030, 0x203B),  # per mille, primes, reference mark
    (0x2190, 0x2193),  # arrows
    (0x3000, 0x303F),  # CJK punctuation
    (0x3040, 0x309F),  # hiragana
    (0x30A0, 0x30FF),  # katakana
    (0x3130, 0x318F),  # Hangul compatibility jamo
    (0x4E00, 0x9FA5),  # CJK unified ideographs
    (0xAC00, 0xD7A3),  # Hangul syllables
    (0xFF00, 0xFFEF),  # full-width forms
]
SINGLES = [ord("?"), 0x2605, 0x2606, 0x266A, 0x266B, 0x00B7, 0x2022, 0x20A9, 0x20AC, 0x2122]


def code_points(extra_files):
    cps = set(SINGLES)
    for lo, hi in RANGES:
        cps.update(range(lo, hi + 1))
    for path in extra_files:
        with open(path, encoding="utf-8") as f:
            cps.update(ord(c) for c in f.read() if ord(c) >= 0x20)
    return cps


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--source", default=SOURCE)
    ap.add_argument("--out", default=DEFAULT_OUT)
    ap.add_argument("--extra", nargs="*", default=[])
    args = ap.parse_args()

    face = TTCollection(args.source).fonts[0]
    cmap = face.getBestCmap()
    wanted = code_points(args.extra)
    kept = sorted(cp for cp in wanted if cp in cmap)
    missing = sorted(cp for cp in wanted if cp not in cmap and cp > 0xFF)

    opts = subset.Options()
    opts.layout_features = ["kern"]
    opts.name_IDs = ["*"]
    opts.name_legacy = True
    opts.name_languages = ["*"]
    opts.notdef_outline = True
    opts.hinting = False  # the engine rasterises unhinted; hints only cost space
    sub = subset.Subsetter(opts)
    sub.populate(unicodes=kept)
    sub.subset(face)
    os.makedirs(os.path.dirname(args.out), exist_ok=True)
    face.save(args.out)
    print(f"{args.out}: {len(kept)} code points, {os.path.getsize(args.out)} bytes; "
          f"{len(missing)} wanted code points not in the source font")
    if ord("?") not in cmap:
        sys.exit("the source font has no '?' glyph")


if __name__ == "__main__":
    main()
