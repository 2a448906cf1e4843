#!/usr/bin/python3
"""Writes the Korean and Chinese faces the game carries (fonts/FourKeysSansKR.otf, ...SC, ...TC):
Noto Sans CJK cut down to the characters the game's texts use, so a player without a CJK font still
reads every line and the package stays small. Run it again whenever a Korean or Chinese text gains a
character the faces lack (the test suite says which).

  scripts/subset-fonts.py [path/to/NotoSansCJK-Regular.ttc]

Needs Debian's python3-fonttools and fonts-noto-cjk. The faces are renamed (the SIL Open Font
Licence asks a modified font not to carry the original's name)."""
import glob, json, os, re, sys
from fontTools.ttLib import TTFont
from fontTools import subset

repo = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
ttc = sys.argv[1] if len(sys.argv) > 1 else "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"

# the columns each face serves: Korean its own, both Chinese faces both Chinese columns (a
# Traditional reader's text falls back to the Simplified face for a character and back)
COLUMNS = {"KR": ["KO"], "SC": ["ZH1", "ZH2"], "TC": ["ZH1", "ZH2"]}
STORY_KEYS = {"KO": "ko", "ZH1": "zh1", "ZH2": "zh2"}
FACE_NUMBER = {"KR": 1, "SC": 2, "TC": 3}   # faces of the Noto Sans CJK collection (fc-scan lists them)
# always there: printable ASCII, general punctuation, CJK and full-width punctuation
ALWAYS = set(range(0x20, 0x7F)) | set(range(0x2010, 0x2070)) | set(range(0x3000, 0x3020)) | set(range(0xFF01, 0xFF5F)) | {0xA0, 0xB7, 0x30FB}

def column_texts():
    table = json.load(open(os.path.join(repo, "content/strings/string.json"), encoding="utf-8"))
    head = table[0]
    out = {c: [] for c in STORY_KEYS}
    for row in table[1:]:
        for c in STORY_KEYS:
            out[c].append(row[head.index(c)])
    for path in sorted(glob.glob(os.path.join(repo, "content/story/*.story"))):
        for text in open(path, encoding="utf-8"):
            # a language key and its quoted text, as often as the line has them
            for m in re.finditer(r'\b(ko|zh1|zh2)\s+"((?:[^"\\]|\\.)*)"', text):
                out[m.group(1).upper()].append(m.group(2))
    return out

def main():
    texts = column_texts()
    for face, cols in COLUMNS.items():
        chars = set(ALWAYS)
        for c in cols:
            for t in texts[c]: chars |= {ord(ch) for ch in t if ord(ch) >= 0x20}
        font = TTFont(ttc, fontNumber=FACE_NUMBER[face])
        have = set(font.getBestCmap())
        missing = sorted(ch for ch in chars - have if ch > 0x7F and ch not in ALWAYS)
        if missing: print(f"subset-fonts: {face} lacks {''.join(map(chr, missing))}", file=sys.stderr)
        opts = subset.Options()
        opts.layout_features = ["*"]
        opts.name_IDs = ["*"]
        opts.name_languages = ["*"]
        opts.notdef_outline = True
        opts.desubroutinize = False
        sub = subset.Subsetter(opts)
        sub.populate(unicodes=sorted(chars & have))
        sub.subset(font)
        family = f"Four Keys Sans {face}"
        ps = f"FourKeysSans{face}-Regular"
        name = font["name"]
        for rec in list(name.names):
            if rec.nameID in (1, 4, 16): rec.string = family if rec.nameID != 4 else family + " Regular"
            elif rec.nameID == 3: rec.string = f"{ps};subset of Noto Sans CJK {face}"
            elif rec.nameID == 6: rec.string = ps
            elif rec.nameID == 17: rec.string = "Regular"
        if "CFF " in font:
            cff = font["CFF "].cff
            cff.fontNames = [ps]
            top = cff.topDictIndex[0]
            for k in ("FullName", "FamilyName"):
                if hasattr(top, k): setattr(top, k, family)
        out = os.path.join(repo, "fonts", f"FourKeysSans{face}.otf")
        font.recalcTimestamp = False  # the same texts give the same file
        font.save(out)
        print(f"subset-fonts: {out} {len(chars & have)} characters, {os.path.getsize(out)} bytes")

main()
