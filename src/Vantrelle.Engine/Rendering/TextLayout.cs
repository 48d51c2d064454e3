/*
 * Turns rich text into positioned glyph quads, highlight rectangles and line records in a few
 * passes over one list of parsed items. The first pass maps items to glyphs; the second gives each
 * a pen position through Place and cuts the list into line ranges. The third measures each range,
 * and the last aligns the lines and emits marks and glyphs, which needs the widest line and total
 * height to be known. The scratch lists and arrays are shared by all layouts on a thread, so their
 * contents only hold during one Build call.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>
/// Lays out rich text: measures with the font's advances and kerning, wraps at spaces and between
/// CJK characters (keeping closing punctuation off the start of a line), aligns lines, and places glyph
/// quads from the atlas. Coordinates are relative to the top-left corner of the box with y up.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// A box height of 0 keeps the first line's top at 0, whatever the alignment's row.
    /// </summary>
    public static TextLayoutResult Build(string richText, Font font, float size, float maxWidth, TextAlignment align, bool wrap)
        => Build(richText, font, size, maxWidth, align, wrap, 0f);

    /// <param name="boxHeight">When above 0, the text is placed vertically in a box of that height by the alignment.</param>
    public static TextLayoutResult Build(string richText, Font font, float size, float maxWidth, TextAlignment align, bool wrap, float boxHeight)
        => Build(richText, font, size, maxWidth, align, wrap, boxHeight, null);

    // Scratch reused between layouts, so a label whose text changes every frame lays out without garbage.
    [ThreadStatic] static List<RichText.Item>? itemScratch;
    [ThreadStatic] static List<(int start, int end)>? lineScratch;
    [ThreadStatic] static int[]? glyphScratch;
    /// <summary>
    /// Indexed by item like glyphScratch: pen position from the start of the line, and advance
    /// width. The three arrays are replaced together, so checking the length of glyphScratch covers
    /// them all.
    /// </summary>
    [ThreadStatic] static float[]? xScratch, advScratch;

    /// <param name="reuse">A result no longer needed, filled again in place of a new one.</param>
    internal static TextLayoutResult Build(ReadOnlySpan<char> richText, Font font, float size, float maxWidth, TextAlignment align, bool wrap, float boxHeight, TextLayoutResult? reuse)
    {
        var result = reuse ?? new TextLayoutResult();
        // A reused result is emptied and returned as the same object, so whoever passed it in
        // loses the old glyphs, marks and lines.
        result.glyphs.Clear();
        result.marks.Clear();
        result.lines.Clear();
        result.size = size;
        result.preferredWidth = result.preferredHeight = 0;
        var items = itemScratch ??= new List<RichText.Item>();
        RichText.Parse(richText, size, items);
        int n = items.Count;
        if (glyphScratch == null || glyphScratch.Length < n)
        {
            int capacity = Math.Max(n, 64);
            glyphScratch = new int[capacity];
            xScratch = new float[capacity];
            advScratch = new float[capacity];
        }
        var glyph = glyphScratch;
        var x = xScratch!;
        var adv = advScratch!;
        for (int i = 0; i < n; i++)
        {
            int cp = items[i].codePoint;
            // A negative code point is a line break and only gets a placeholder; a tab borrows the
            // space glyph and is widened in Place.
            glyph[i] = cp < 0 ? 0 : font.GlyphFor(cp == '\t' ? ' ' : cp);
        }

        bool limit = wrap && maxWidth > 0 && !float.IsInfinity(maxWidth);
        var lineRanges = lineScratch ??= new List<(int start, int end)>();
        lineRanges.Clear();
        int lineStart = 0, lastBreak = -1;
        float pen = 0;

        for (int i = 0; i < n; i++)
        {
            if (items[i].codePoint < 0)
            {
                // The break item belongs to neither line, so two breaks in a row give an empty
                // range, which still becomes a line.
                lineRanges.Add((lineStart, i));
                lineStart = i + 1;
                lastBreak = -1;
                pen = 0;
                continue;
            }
            if (i > lineStart && CanBreakBefore(items, i)) lastBreak = i;
            pen = Place(items, glyph, font, x, adv, i, lineStart, pen);
            // Spaces may hang past the edge, since trailing ones do not count towards the width. A
            // line keeps at least one item, so a character wider than the box cannot cause an
            // endless split. The small tolerance absorbs rounding in the summed advances.
            if (limit && pen > maxWidth + 0.001f && i > lineStart && !IsSpace(items[i].codePoint))
            {
                // Without a break opportunity the word is cut before item i. Example: "ab cd" with
                // advances of 10 and a limit of 45 overflows at d (pen 50); lastBreak is 3, so the
                // line is items 0 to 2 and c and d move down.
                int breakAt = lastBreak > lineStart ? lastBreak : i;
                lineRanges.Add((lineStart, breakAt));
                lineStart = breakAt;
                while (lineStart < i && IsSpace(items[lineStart].codePoint)) lineStart++;
                lastBreak = -1;
                pen = 0;
                // The moved items were placed from the old line's start, so they are placed again
                // from 0, and break opportunities among them are found anew.
                for (int k = lineStart; k <= i; k++)
                {
                    if (k > lineStart && CanBreakBefore(items, k)) lastBreak = k;
                    pen = Place(items, glyph, font, x, adv, k, lineStart, pen);
                }
            }
        }
        // Added even when empty: empty text gives one line, and a final line break gives an empty
        // last line.
        lineRanges.Add((lineStart, n));

        // Vertical metrics and widths per line.
        float top = 0;
        foreach (var (start, end) in lineRanges)
        {
            float lineSize = 0;
            for (int k = start; k < end; k++) lineSize = Math.Max(lineSize, items[k].size);
            // An empty line has no glyph to set its height, so it takes the size of its own break
            // item, else of the last item, else the base size.
            if (lineSize == 0) lineSize = start < n ? items[start].size : end > 0 && end <= n ? items[end - 1].size : size;
            int lastVisible = end - 1;
            while (lastVisible >= start && IsSpace(items[lastVisible].codePoint)) lastVisible--;
            float width = lastVisible >= start ? x[lastVisible] + adv[lastVisible] : 0;
            var line = new TextLine
            {
                top = top,
                height = lineSize * font.lineHeight,
                baseline = top - lineSize * font.ascent,
                width = width,
                startIndex = start < n ? items[start].sourceIndex : richText.Length,
                endIndex = end < n ? items[end].sourceIndex : richText.Length,
            };
            result.lines.Add(line);
            result.preferredWidth = Math.Max(result.preferredWidth, width);
            top -= line.height;
        }
        result.preferredHeight = -top;

        float boxWidth = maxWidth > 0 && !float.IsInfinity(maxWidth) ? maxWidth : result.preferredWidth;
        // Relies on the order of TextAlignment, three per row: LowerCenter is 7, so column 1 and
        // row 2. With a box of 100 and text of 40, the middle row shifts by -30 and the lower by
        // -60; text taller than the box shifts upwards instead.
        int column = (int)align % 3, row = (int)align / 3;
        float yShift = boxHeight > 0 ? row switch { 1 => -(boxHeight - result.preferredHeight) / 2f, 2 => -(boxHeight - result.preferredHeight), _ => 0f } : 0f;

        for (int li = 0; li < lineRanges.Count; li++)
        {
            var line = result.lines[li];
            line.x = column switch { 1 => (boxWidth - line.width) / 2f, 2 => boxWidth - line.width, _ => 0f };
            line.top += yShift;
            line.baseline += yShift;
            // TextLine is a struct, so the aligned copy has to be stored back.
            result.lines[li] = line;
            var (start, end) = lineRanges[li];
            EmitMarks(result, items, x, adv, start, end, line, font);
            for (int k = start; k < end; k++)
            {
                var item = items[k];
                if (IsSpace(item.codePoint) || font.IsEmpty(glyph[k])) continue;
                int px = GlyphAtlas.PixelSizeFor(item.size);
                var image = font.atlas.Get(glyph[k], px, item.bold);
                if (image.page == null) continue;
                // The atlas picture is made at px pixels and scaled to the item's size: size 30
                // from a 40 pixel picture gives 0.75. Offsets and extents must all use this
                // factor.
                float s = item.size / px;
                float gx = line.x + x[k] + image.xOff * s;
                float gyTop = line.baseline - image.yOff * s;
                result.glyphs.Add(new TextGlyph
                {
                    min = new Vector2(gx, gyTop - image.height * s),
                    max = new Vector2(gx + image.width * s, gyTop),
                    uv = image.uv,
                    page = image.page,
                    color = item.color,
                    codePoint = item.codePoint,
                    sourceIndex = item.sourceIndex,
                    line = li,
                });
            }
        }
        return result;
    }

    /// <summary>
    /// Stores the position and width of item i and returns the pen after it, so items must be
    /// placed in order from lineStart. Kerning applies only between neighbours of equal size on the
    /// same line; it moves the pen before the position is stored and is not part of adv. Bold
    /// spread is in atlas pixels, hence the conversion to the item's size.
    /// </summary>
    static float Place(List<RichText.Item> items, int[] glyph, Font font, float[] x, float[] adv, int i, int lineStart, float pen)
    {
        var item = items[i];
        float a = item.codePoint == '\t' ? font.Advance(glyph[i]) * 4 : font.Advance(glyph[i]);
        if (i > lineStart && items[i - 1].size == item.size && items[i - 1].codePoint >= 0)
            pen += font.Kerning(glyph[i - 1], glyph[i]) * item.size;
        float w = a * item.size;
        if (item.bold) w += GlyphAtlas.BoldSpread(GlyphAtlas.PixelSizeFor(item.size)) * item.size / GlyphAtlas.PixelSizeFor(item.size);
        x[i] = pen;
        adv[i] = w;
        return pen + w;
    }

    /// <summary>
    /// Emits one rectangle for each run of neighbouring items that share the same mark object. It
    /// works on one line's range, so a highlight that wraps gets a rectangle per line. Trailing
    /// spaces of a run are left out, but its first item stays even if it is a space.
    /// </summary>
    static void EmitMarks(TextLayoutResult result, List<RichText.Item> items, float[] x, float[] adv, int start, int end, TextLine line, Font font)
    {
        int k = start;
        while (k < end)
        {
            var mark = items[k].mark;
            if (mark == null) { k++; continue; }
            int first = k;
            while (k < end && items[k].mark == mark) k++;
            int last = k - 1;
            while (last > first && IsSpace(items[last].codePoint)) last--;
            // Padding follows the first item's size: 25 at size 40 is 10 units.
            float unit = items[first].size / 100f;
            result.marks.Add(new TextMark
            {
                min = new Vector2(line.x + x[first] - mark.padLeft * unit, line.top - line.height - mark.padBottom * unit),
                max = new Vector2(line.x + x[last] + adv[last] + mark.padRight * unit, line.top + mark.padTop * unit),
                color = mark.color,
            });
        }
    }

    /// <summary>
    /// Tab and the ideographic space (0x3000) count; a no-break space does not, so it offers no
    /// break.
    /// </summary>
    static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;

    /// <summary>Ideographs, kana and CJK punctuation may break between any two characters.</summary>
    internal static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x2FFFF);

    /// <summary>Characters that must not begin a line.</summary>
    static bool IsClosing(int cp) => cp switch
    {
        '、' or '。' or '，' or '．' or '！' or '？' or '：' or '；' or '）' or '」' or '』' or '】' or '〉' or '》' or '〕' or 'ー' or '…' or '・'
            or 'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ'
            or '!' or '?' or ',' or '.' or ')' or ']' or '}' or ':' or ';' or '%' or '’' or '”' => true,
        _ => false,
    };

    /// <summary>Characters that must not end a line.</summary>
    static bool IsOpening(int cp) => cp is '（' or '「' or '『' or '【' or '〈' or '《' or '〔' or '(' or '[' or '{' or '‘' or '“';

    /// <summary>
    /// Needs k above 0, which callers ensure by testing against lineStart. The order of tests
    /// matters: closing punctuation is refused even after a space, and an opening bracket holds on
    /// to a CJK character that could otherwise break. A break is never placed before a space, so
    /// spaces stay at the end of the upper line.
    /// </summary>
    static bool CanBreakBefore(List<RichText.Item> items, int k)
    {
        int prev = items[k - 1].codePoint, cur = items[k].codePoint;
        if (IsSpace(cur)) return false;
        if (IsClosing(cur)) return false;
        if (IsSpace(prev)) return true;
        if (IsOpening(prev)) return false;
        if (prev == '-') return true;
        return IsCjk(prev) || IsCjk(cur);
    }
}
