using System.Text;

namespace Vantrelle.Engine.Tweening;

/// <summary>
/// The text shown part way through typing <c>end</c> over <c>start</c>: the first n visible characters of the end
/// text followed by what is left of the start text. With rich text, tags count as no characters and appear whole,
/// together with the tags that follow the last typed character (so a closing tag shows as soon as its text is done).
/// </summary>
public static class TypedText
{
    public static string At(string start, string end, float progress, bool richText)
    {
        start ??= "";
        end ??= "";
        if (progress >= 1f) return end;
        var tokens = Tokenize(end, richText);
        int visible = 0;
        foreach (var t in tokens) if (!t.isTag) visible++;
        int n = progress <= 0f ? 0 : (int)Math.Floor(progress * visible);
        n = Math.Clamp(n, 0, visible);

        var sb = new StringBuilder(end.Length + start.Length);
        int typed = 0;
        foreach (var t in tokens)
        {
            if (n == 0) break;
            if (!t.isTag)
            {
                if (typed == n) break;
                typed++;
            }
            sb.Append(end, t.start, t.length);
        }
        string rest = richText ? StripTags(start) : start;
        if (rest.Length > n) sb.Append(rest, n, rest.Length - n);
        return sb.ToString();
    }

    /// <summary>The text with its tags removed.</summary>
    public static string StripTags(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var t in Tokenize(s, true))
            if (!t.isTag) sb.Append(s, t.start, t.length);
        return sb.ToString();
    }

    readonly record struct Token(int start, int length, bool isTag);

    static List<Token> Tokenize(string s, bool richText)
    {
        var list = new List<Token>(s.Length);
        int i = 0;
        while (i < s.Length)
        {
            if (richText && s[i] == '<')
            {
                int len = TagLength(s, i);
                if (len > 0)
                {
                    list.Add(new Token(i, len, true));
                    i += len;
                    continue;
                }
            }
            // A surrogate pair types as one character.
            int step = char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? 2 : 1;
            list.Add(new Token(i, step, false));
            i += step;
        }
        return list;
    }

    // "<name...>" or "</name>": a letter (after an optional '/') and no '<' before the closing '>'.
    static int TagLength(string s, int at)
    {
        int i = at + 1;
        if (i < s.Length && s[i] == '/') i++;
        if (i >= s.Length || !char.IsAsciiLetter(s[i])) return 0;
        for (; i < s.Length; i++)
        {
            if (s[i] == '>') return i - at + 1;
            if (s[i] == '<' || s[i] == '\n') return 0;
        }
        return 0;
    }
}
