/*
 * Turns marked-up text into a flat list of items, one per code point or line break, each stamped
 * with the style in force at that position. Parse scans once from left to right and hands what
 * follows each '<' to TryTag. An accepted tag changes the open style and adds no item unless it is
 * a line break, while a rejected one falls through and is kept as ordinary characters. The open
 * colours, sizes and marks live in per-thread stacks that each parse empties before use. StripTags
 * runs the same parse, so it drops exactly the tags that the styled form acts on.
 */
using System.Globalization;
using System.Text;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>
/// The rich-text subset the game uses: &lt;color=#RRGGBB[AA]&gt;, &lt;b&gt;, &lt;size=N|N%&gt;, &lt;mark=#RRGGBBAA padding="l, r, t, b"&gt;
/// and &lt;br&gt; as a line break. Anything else in angle brackets is shown as written.
/// </summary>
public static class RichText
{
    internal struct Item
    {
        /// <summary>
        /// A full Unicode code point, so a surrogate pair takes one item and not two.
        /// </summary>
        public int codePoint;     // -1 marks a line break
        /// <summary>
        /// UTF-16 index into the text with its tags still in it; for a pair it is the first half,
        /// for a break tag its '&lt;'.
        /// </summary>
        public int sourceIndex;
        public float size;
        /// <summary>
        /// Null when no colour tag is open, which leaves the choice to whoever reads the item.
        /// </summary>
        public Color? color;
        public bool bold;
        public TextMarkStyle? mark;
    }

    internal static List<Item> Parse(string text, float baseSize)
    {
        var items = new List<Item>(text.Length);
        Parse(text, baseSize, items);
        return items;
    }

    // Scratch for the open tags, reused so a label relaid out every frame (a rolling score) makes no garbage.
    [ThreadStatic] static Stack<Color>? colorScratch;
    /// <summary>
    /// Thread-static initialisers run on one thread only, so Parse creates these on first use in
    /// each thread.
    /// </summary>
    [ThreadStatic] static Stack<float>? sizeScratch;
    [ThreadStatic] static Stack<TextMarkStyle>? markScratch;

    /// <summary>Parses into <paramref name="items"/>, which is cleared first.</summary>
    internal static void Parse(ReadOnlySpan<char> text, float baseSize, List<Item> items)
    {
        items.Clear();
        var colors = colorScratch ??= new Stack<Color>();
        var sizes = sizeScratch ??= new Stack<float>();
        var marks = markScratch ??= new Stack<TextMarkStyle>();
        // Tags left open by the previous text would otherwise style the start of this one.
        colors.Clear();
        sizes.Clear();
        marks.Clear();
        // A count and not a flag, so closing an inner bold tag leaves the outer one in force.
        int bold = 0;
        float size = baseSize;

        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '<')
            {
                // The nearest '>' ends the candidate. In "x < y" followed by a bold tag, the first
                // '<' pairs with the bold tag's '>', is rejected and becomes text; the scan then
                // moves one character on and still finds the bold tag at its own '<'.
                int close = text[(i + 1)..].IndexOf('>');
                int end = close < 0 ? -1 : i + 1 + close;
                if (end > i && TryTag(text.Slice(i + 1, end - i - 1), baseSize, size, out var tag))
                {
                    switch (tag.kind)
                    {
                        case TagKind.Break: items.Add(new Item { codePoint = -1, sourceIndex = i, size = size }); break;
                        case TagKind.Bold: bold++; break;
                        case TagKind.BoldEnd: if (bold > 0) bold--; break;
                        case TagKind.Color: colors.Push(tag.color); break;
                        case TagKind.ColorEnd: if (colors.Count > 0) colors.Pop(); break;
                        // The stack holds the size to go back to, not the new one, so the base
                        // size never needs a push. Closing tags with nothing open are ignored.
                        case TagKind.Size: sizes.Push(size); size = tag.size; break;
                        case TagKind.SizeEnd: if (sizes.Count > 0) size = sizes.Pop(); break;
                        case TagKind.Mark: marks.Push(tag.mark!); break;
                        case TagKind.MarkEnd: if (marks.Count > 0) marks.Pop(); break;
                    }
                    // Lands on the '>', and the loop's own increment steps past it.
                    i = end;
                    continue;
                }
            }
            int cp = c;
            int start = i;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }
            // Dropping the carriage return makes "\r\n" a single break, made by the '\n'.
            if (cp == '\r') continue;
            items.Add(new Item
            {
                codePoint = cp == '\n' ? -1 : cp,
                sourceIndex = start,
                size = size,
                color = colors.Count > 0 ? colors.Peek() : null,
                bold = bold > 0,
                mark = marks.Count > 0 ? marks.Peek() : null,
            });
        }
    }

    /// <summary>The text without its tags (a &lt;br&gt; becomes a newline).</summary>
    public static string StripTags(string text)
    {
        var sb = new StringBuilder(text.Length);
        // Only code points are read here, so the base size of 1 has no effect on the result.
        foreach (var item in Parse(text, 1))
        {
            if (item.codePoint < 0) sb.Append('\n');
            else sb.Append(char.ConvertFromUtf32(item.codePoint));
        }
        return sb.ToString();
    }

    enum TagKind { Break, Bold, BoldEnd, Color, ColorEnd, Size, SizeEnd, Mark, MarkEnd }

    struct Tag
    {
        public TagKind kind;
        public Color color;
        public float size;
        public TextMarkStyle? mark;
    }

    /// <summary>
    /// Takes the text between the brackets and matches it without regard to case. False means the
    /// caller shows the tag as written, so a known tag with an unreadable colour or size stays
    /// visible.
    /// </summary>
    static bool TryTag(ReadOnlySpan<char> body, float baseSize, float currentSize, out Tag tag)
    {
        tag = default;
        var s = body.Trim();
        if (Is(s, "br") || Is(s, "br/") || Is(s, "br /")) { tag.kind = TagKind.Break; return true; }
        if (Is(s, "b")) { tag.kind = TagKind.Bold; return true; }
        if (Is(s, "/b")) { tag.kind = TagKind.BoldEnd; return true; }
        if (Is(s, "/color")) { tag.kind = TagKind.ColorEnd; return true; }
        if (Is(s, "/size")) { tag.kind = TagKind.SizeEnd; return true; }
        if (Is(s, "/mark")) { tag.kind = TagKind.MarkEnd; return true; }
        if (StartsWith(s, "color="))
        {
            if (!TryColor(Unquote(s[6..]), out tag.color)) return false;
            tag.kind = TagKind.Color;
            return true;
        }
        if (StartsWith(s, "size="))
        {
            if (!TrySize(Unquote(s[5..]), baseSize, currentSize, out tag.size)) return false;
            tag.kind = TagKind.Size;
            return true;
        }
        if (Is(s, "mark") || StartsWith(s, "mark=") || StartsWith(s, "mark "))
        {
            // A mark with no colour of its own keeps this translucent yellow.
            var mark = new TextMarkStyle { color = new Color(1f, 1f, 0f, 0.25f) };
            var rest = s[4..];
            if (rest.StartsWith("="))
            {
                rest = rest[1..];
                // The colour runs to the first space; what follows is searched for padding.
                int space = rest.IndexOf(' ');
                var value = space < 0 ? rest : rest[..space];
                if (!TryColor(Unquote(value), out mark.color)) return false;
                rest = space < 0 ? ReadOnlySpan<char>.Empty : rest[space..];
            }
            rest = rest.Trim();
            if (StartsWith(rest, "padding="))
            {
                var pads = Unquote(rest[8..]).ToString().Split(',');
                var v = new float[4];
                // Missing or unreadable entries count as 0, so "4,2" pads left 4 and right 2, with
                // nothing above or below.
                for (int k = 0; k < Math.Min(4, pads.Length); k++)
                    float.TryParse(pads[k].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out v[k]);
                // A single number applies to all four sides.
                if (pads.Length == 1) v[1] = v[2] = v[3] = v[0];
                (mark.padLeft, mark.padRight, mark.padTop, mark.padBottom) = (v[0], v[1], v[2], v[3]);
            }
            tag.kind = TagKind.Mark;
            tag.mark = mark;
            return true;
        }
        return false;
    }

    static bool Is(ReadOnlySpan<char> s, string word) => s.Equals(word, StringComparison.OrdinalIgnoreCase);
    static bool StartsWith(ReadOnlySpan<char> s, string word) => s.StartsWith(word, StringComparison.OrdinalIgnoreCase);

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
    {
        s = s.Trim();
        // Strips one pair of quotes, and only when both ends use the same kind.
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0]) s = s[1..^1];
        return s.Trim();
    }

    /// <summary>
    /// With base 20 and current 30, "50%" gives 10, "+4" gives 34 and "12" gives 12. Percentages
    /// follow the base size, so nested ones don't compound.
    /// </summary>
    static bool TrySize(ReadOnlySpan<char> s, float baseSize, float currentSize, out float size)
    {
        size = currentSize;
        bool percent = s.EndsWith("%");
        if (percent) s = s[..^1];
        // A sign makes the number an offset from the current size, except in a percentage.
        bool relative = s.Length > 0 && (s[0] == '+' || s[0] == '-') && !percent;
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return false;
        size = percent ? baseSize * v / 100f : relative ? currentSize + v : v;
        // Keeps the size at 1 or more when an offset goes too low: "-30" at size 20 gives 1, not
        // -10.
        size = Math.Max(1f, size);
        return true;
    }

    static readonly Dictionary<string, Color> named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.white, ["black"] = Color.black, ["red"] = Color.red, ["green"] = Color.green,
        ["blue"] = Color.blue, ["yellow"] = new Color(1f, 1f, 0f), ["cyan"] = Color.cyan, ["magenta"] = Color.magenta,
        ["orange"] = new Color(1f, 0.5f, 0f), ["purple"] = new Color(0.63f, 0.13f, 0.94f), ["grey"] = Color.gray, ["gray"] = Color.gray,
    };

    /// <summary>#RGB, #RGBA, #RRGGBB, #RRGGBBAA or a colour name.</summary>
    public static bool TryColor(ReadOnlySpan<char> s, out Color color)
    {
        color = Color.white;
        if (s.Length == 0) return false;
        if (s[0] != '#') return named.TryGetValue(s.ToString(), out color);
        var hex = s[1..];
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // The digit count picks the layout, since the parsed number alone can't tell "#00F" from
        // "#0000000F". Other lengths are rejected.
        switch (hex.Length)
        {
            // Dividing one digit by 15 equals doubling it: "#F80" gives 1, 0.533, 0, the same as
            // "#FF8800" with 136/255.
            case 3: color = new Color(((v >> 8) & 15) / 15f, ((v >> 4) & 15) / 15f, (v & 15) / 15f); return true;
            case 4: color = new Color(((v >> 12) & 15) / 15f, ((v >> 8) & 15) / 15f, ((v >> 4) & 15) / 15f, (v & 15) / 15f); return true;
            case 6: color = new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f); return true;
            case 8: color = new Color(((v >> 24) & 255) / 255f, ((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f); return true;
            default: return false;
        }
    }
}
