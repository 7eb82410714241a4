#!/usr/bin/env python3
"""Rebuilds the game's font from Noto Sans CJK (Debian: fonts-noto-cjk, python3-fonttools).

The subset keeps Latin with the accents of the supported European languages, general
punctuation, kana, the JIS X 0208 level-one kanji, and every character that any text file
under assets/Resources uses (string tables, framework messages). Run it again after adding
texts with new characters:

    python3 tools/fonts/subset_font.py [path/to/NotoSansCJK-Regular.ttc]
"""
import os
import subprocess
import sys

from fontTools import subset
from fontTools.ttLib import TTFont

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
FACE = 0  # the Japanese face of the collection
OUTPUT = os.path.join(ROOT, "assets", "fonts", "NotoSansCJKjp-Subset.otf")

RANGES = [
    (0x0020, 0x007E),  # Basic Latin
    (0x00A0, 0x00FF),  # Latin-1: Spanish, Portuguese, French, German, Indonesian
    (0x0100, 0x017F),  # Latin Extended-A (French oe, and the rest of the accents)
    (0x2010, 0x2027),  # dashes, quotes, ellipsis
    (0x2030, 0x203A),
    (0x20AC, 0x20AC),  # euro
    (0x2122, 0x2122),
    (0x2190, 0x2193),  # arrows
    (0x25A0, 0x25CF),  # squares and circles
    (0x3000, 0x303F),  # CJK punctuation
    (0x3040, 0x309F),  # hiragana
    (0x30A0, 0x30FF),  # katakana
    (0xFF00, 0xFFEF),  # full-width and half-width forms
]

# Characters of the framework's own messages, kept even before any text file holds them.
EXTRA = "日志记录文件总内存超标告警当前使用量堆转换出错解密未将对象引用设置到的实例"


def jis_level_one():
    chars = set()
    for row in range(16, 48):
        for cell in range(1, 95):
            try:
                chars.add(bytes([0xA0 + row, 0xA0 + cell]).decode("euc_jp"))
            except UnicodeDecodeError:
                pass
    return chars


def texts_in_resources():
    chars = set()
    base = os.path.join(ROOT, "assets", "Resources")
    for folder, _, files in os.walk(base):
        for name in files:
            if name.endswith((".json", ".txt", ".csv", ".xml")):
                with open(os.path.join(folder, name), encoding="utf-8", errors="ignore") as f:
                    chars.update(c for c in f.read() if ord(c) >= 0x20)
    return chars


def main():
    if len(sys.argv) > 1:
        source = sys.argv[1]
    else:
        # The installed collection, wherever the system keeps it.
        source = subprocess.run(["fc-match", "-f", "%{file}", "Noto Sans CJK JP:style=Regular"],
                                capture_output=True, text=True, check=True).stdout.strip()
    if not source.endswith((".ttc", ".otf")) or "CJK" not in source:
        sys.exit(f"Noto Sans CJK not found (got '{source}'); install fonts-noto-cjk or pass the file.")
    codepoints = set()
    for lo, hi in RANGES:
        codepoints.update(range(lo, hi + 1))
    codepoints.update(ord(c) for c in jis_level_one())
    codepoints.update(ord(c) for c in EXTRA)
    codepoints.update(ord(c) for c in texts_in_resources())

    font = TTFont(source, fontNumber=FACE)
    options = subset.Options()
    options.layout_features = ["kern", "liga", "locl", "vert"]
    options.name_IDs = ["*"]
    options.notdef_outline = True
    options.hinting = False
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=sorted(codepoints))
    subsetter.subset(font)
    os.makedirs(os.path.dirname(OUTPUT), exist_ok=True)
    font.save(OUTPUT)
    kept = len(font.getBestCmap())
    print(f"{OUTPUT}: {kept} characters")


if __name__ == "__main__":
    main()
