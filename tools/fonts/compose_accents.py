#!/usr/bin/python3
"""Gives the game's display font the accented letters of Latin Extended-A it lacks.

Fredoka Bold draws Latin-1 and a few more (Ł ł Š š Ž ž Œ œ ı), but not the Polish ą ę ć ń ś ź ż nor the
Turkish ğ İ ş. It does have the accents themselves (acute, dot above, breve, ogonek, cedilla...) and tells
in its mark positioning where each accent sits on each letter, so every such letter is made the way the
font's own Á or Š are made: a composite glyph of the plain letter and the accent, the accent put where the
font's anchors say (the cedilla, which has no anchors, as the font's own ç has it). The result replaces the
font file beside the program; run it again and it changes nothing.

Letters whose accent is drawn in a form of its own (the comma-like caron of ď ľ ť, the comma below of
Latvian ķ ļ ņ ŗ ģ) and letters with strokes are left out: the interface takes them from the system font.

Needs fontTools (Debian: python3-fonttools). Usage: tools/fonts/compose_accents.py [FONT.ttf]
"""

import sys
import unicodedata
from pathlib import Path

from fontTools.ttLib import TTFont
from fontTools.ttLib.tables._g_l_y_f import Glyph, GlyphComponent

FONT = Path(__file__).resolve().parents[2] / "src" / "Kerbside" / "fonts" / "Fredoka-Bold.ttf"

# accents drawn above the letter and below it (by the mark class of the font's anchors)
ABOVE = {0x300, 0x301, 0x302, 0x303, 0x304, 0x306, 0x307, 0x308, 0x30A, 0x30B, 0x30C}
OGONEK = 0x328
CEDILLA = 0x327

# drawn with an accent of their own form, not the combining one
LEFT_OUT = {0x10F, 0x13D, 0x13E, 0x165, 0x122, 0x123, 0x136, 0x137, 0x13B, 0x13C, 0x145, 0x146, 0x156, 0x157}

# on i and j the accent takes the place of the dot
DOTLESS = {"i": 0x131, "j": 0x237}

USE_MY_METRICS = 0x0200
ROUND_XY_TO_GRID = 0x0004


def mark_anchors(font):
    """(base glyph, mark glyph) -> the offset that puts the mark on the base, from the font's mark-to-base lookups."""
    marks, bases = {}, {}
    for lookup in font["GPOS"].table.LookupList.Lookup:
        if lookup.LookupType != 4:
            continue
        for sub in lookup.SubTable:
            for name, record in zip(sub.MarkCoverage.glyphs, sub.MarkArray.MarkRecord):
                marks[name] = (record.Class, record.MarkAnchor.XCoordinate, record.MarkAnchor.YCoordinate)
            for name, record in zip(sub.BaseCoverage.glyphs, sub.BaseArray.BaseRecord):
                bases[name] = [(a.XCoordinate, a.YCoordinate) if a else None for a in record.BaseAnchor]
    return marks, bases


def component(name, x, y, flags):
    c = GlyphComponent()
    c.glyphName = name
    c.x, c.y = x, y
    c.flags = flags
    return c


def main():
    path = Path(sys.argv[1]) if len(sys.argv) > 1 else FONT
    font = TTFont(path)
    cmap = font.getBestCmap()
    glyf, hmtx = font["glyf"], font["hmtx"]
    marks, bases = mark_anchors(font)

    def cedilla_spot(upper):
        # where the font's own Ç and ç hang their cedilla, measured from the letter's bottom anchor
        own = glyf[cmap[0xC7 if upper else 0xE7]]
        base_name, mark = own.components[0].glyphName, own.components[1]
        return bases[base_name][1][0] - mark.x, mark.y

    def top_of(name):
        g = glyf[name]
        g.recalcBounds(glyf)
        return g.yMax

    made, skipped = [], []
    order = font.getGlyphOrder()
    for cp in range(0x100, 0x180):
        if cp in cmap or cp in LEFT_OUT:
            continue
        parts = unicodedata.normalize("NFD", chr(cp))
        if len(parts) != 2:
            skipped.append(cp)
            continue
        letter, accent = parts[0], ord(parts[1])
        base_cp = DOTLESS.get(letter, ord(letter)) if accent in ABOVE else ord(letter)
        if base_cp not in cmap or accent not in cmap:
            skipped.append(cp)
            continue
        base, mark = cmap[base_cp], cmap[accent]
        if accent == CEDILLA:
            spot_x, y = cedilla_spot(letter.isupper())
            anchor = bases.get(base, [None, None])[1]
            if anchor is None:
                skipped.append(cp)
                continue
            x = anchor[0] - spot_x
        else:
            if mark not in marks or base not in bases:
                skipped.append(cp)
                continue
            mark_class, mx, my = marks[mark]
            anchors = bases[base]
            if mark_class >= len(anchors) or anchors[mark_class] is None:
                skipped.append(cp)
                continue
            x, y = anchors[mark_class][0] - mx, anchors[mark_class][1] - my
            if accent in ABOVE and letter.islower():
                # the anchors of h and l sit at the height of x: the accent goes over the ascender instead
                y += max(0, top_of(base) - top_of(cmap[ord("x")]))
        name = "uni%04X" % cp
        glyph = Glyph()
        glyph.numberOfContours = -1
        glyph.components = [
            component(base, 0, 0, USE_MY_METRICS | ROUND_XY_TO_GRID),
            component(mark, x, y, ROUND_XY_TO_GRID),
        ]
        glyf.glyphs[name] = glyph
        order.append(name)
        glyph.recalcBounds(glyf)
        hmtx.metrics[name] = (hmtx[base][0], glyph.xMin)
        made.append((cp, name))

    if not made:
        print(f"{path.name}: nothing to add")
        return
    font.setGlyphOrder(order)
    glyf.glyphOrder = order
    for table in font["cmap"].tables:
        if table.isUnicode():
            for cp, name in made:
                table.cmap[cp] = name
    if "GDEF" in font and font["GDEF"].table.GlyphClassDef is not None:
        for _, name in made:
            font["GDEF"].table.GlyphClassDef.classDefs[name] = 1
    names = font["name"]
    for record in names.names:
        if record.nameID == 5 and "accents composed" not in record.toUnicode():
            record.string = record.toUnicode() + "; Latin Extended-A accents composed for Kerbside"
    font.save(path)
    print(f"{path.name}: added {' '.join(chr(cp) for cp, _ in made)}")
    if skipped:
        print(f"left to the system font: {' '.join(chr(cp) for cp in skipped + sorted(LEFT_OUT))}")


if __name__ == "__main__":
    main()
