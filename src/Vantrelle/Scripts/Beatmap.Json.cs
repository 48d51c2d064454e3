using System.Buffers;
using System.Globalization;
using Vantrelle.Engine.Core;

namespace Vantrelle;

// The remix's JSON text, read and written by hand: the member order, the members left out at their default and
// the number forms (8.0, 0.25) are part of the format, and no culture setting may change them.
public partial class Beatmap
{
    /// <summary>
    /// Reads a remix to be played. Throws <see cref="BeatmapFormatException"/> naming where the text failed:
    /// not JSON, a value that does not fit its field (null, NaN, beyond the float range, a fraction for a whole
    /// number, an unknown easing), a null list element, or a base tempo that is not a finite number above 0.
    /// Tempo changes whose tempo is not finite and positive are dropped with a warning.
    /// </summary>
    public static Beatmap FromJson(string text)
    {
        if (text is null) throw new BeatmapFormatException("there is no text", 1, 1, "");
        var map = new RemixReader(text).ReadRoot();
        if (!(map.bpm > 0f) || !float.IsFinite(map.bpm))
            throw new BeatmapFormatException(
                $"the base tempo must be a number above 0 to play (it is {map.bpm.ToString(CultureInfo.InvariantCulture)})",
                1, 1, "bpm");
        for (int i = map.tempoChanges.Count - 1; i >= 0; i--)
        {
            var tc = map.tempoChanges[i];
            if (tc.tempo > 0f) continue;
            Debug.LogWarning($"Remix tempo change {i} at beat {Num(tc.beat)} has tempo {Num(tc.tempo)}, which cannot play: dropped.");
            map.tempoChanges.RemoveAt(i);
        }
        return map;
    }

    /// <summary>
    /// The remix as compact JSON text, or null (with a logged error naming the value) when a number is not
    /// finite: such a value cannot be read back, so no text is produced at all.
    /// </summary>
    public string? ToJson()
    {
        string? bad = FindNonFinite();
        if (bad != null)
        {
            Debug.LogError($"Remix not written: {bad} is not a finite number.");
            return null;
        }

        var sb = new TextBuffer(64 + entities.Count * 120 + tempoChanges.Count * 48);
        try
        {
            WriteRemix(ref sb);
            return sb.ToString();
        }
        finally
        {
            sb.Dispose();
        }
    }

    private void WriteRemix(ref TextBuffer sb)
    {
        sb.Append("{\"bpm\":");
        AppendFloat(ref sb, bpm);
        sb.Append(",\"entities\":[");
        for (int i = 0; i < entities.Count; i++)
        {
            if (i > 0) sb.Append(',');
            AppendEntity(ref sb, entities[i]);
        }
        sb.Append("],\"tempoChanges\":[");
        for (int i = 0; i < tempoChanges.Count; i++)
        {
            var tc = tempoChanges[i];
            if (i > 0) sb.Append(',');
            sb.Append("{\"beat\":");
            AppendFloat(ref sb, tc.beat);
            sb.Append(",\"length\":");
            AppendFloat(ref sb, tc.length);
            sb.Append(",\"tempo\":");
            AppendFloat(ref sb, tc.tempo);
            sb.Append('}');
        }
        sb.Append("]}");
    }

    private string? FindNonFinite()
    {
        if (!float.IsFinite(bpm)) return "the base tempo (bpm)";
        for (int i = 0; i < entities.Count; i++)
        {
            var e = entities[i];
            if (e is null) return $"event {i} (missing)";
            string? field =
                !float.IsFinite(e.beat) ? "beat" :
                !float.IsFinite(e.length) ? "length" :
                !float.IsFinite(e.valA) ? "valA" :
                !float.IsFinite(e.valB) ? "valB" :
                !float.IsFinite(e.valC) ? "valC" :
                !IsFinite(e.colorA) ? "colorA" :
                !IsFinite(e.colorB) ? "colorB" :
                !IsFinite(e.colorC) ? "colorC" : null;
            if (field != null) return $"field {field} of event {i} at beat {Num(e.beat)} ({e.datamodel ?? "no datamodel"})";
        }
        for (int i = 0; i < tempoChanges.Count; i++)
        {
            var tc = tempoChanges[i];
            if (tc is null) return $"tempo change {i} (missing)";
            if (!float.IsFinite(tc.beat) || !float.IsFinite(tc.length) || !float.IsFinite(tc.tempo))
                return $"tempo change {i} at beat {Num(tc.beat)}";
        }
        return null;
    }

    private static bool IsFinite(Color c) =>
        float.IsFinite(c.r) && float.IsFinite(c.g) && float.IsFinite(c.b) && float.IsFinite(c.a);

    private static string Num(float f) => f.ToString(CultureInfo.InvariantCulture);

    private static void AppendEntity(ref TextBuffer sb, Entity e)
    {
        sb.Append("{\"beat\":");
        AppendFloat(ref sb, e.beat);
        sb.Append(",\"track\":");
        AppendInt(ref sb, e.track);
        sb.Append(",\"valStr\":");
        AppendString(ref sb, e.valStr);
        if (e.length != 0f) { sb.Append(",\"length\":"); AppendFloat(ref sb, e.length); }
        if (e.valA != 0f) { sb.Append(",\"valA\":"); AppendFloat(ref sb, e.valA); }
        if (e.valB != 0f) { sb.Append(",\"valB\":"); AppendFloat(ref sb, e.valB); }
        if (e.valC != 0f) { sb.Append(",\"valC\":"); AppendFloat(ref sb, e.valC); }
        if (e.type != 0) { sb.Append(",\"type\":"); AppendInt(ref sb, e.type); }
        if (e.ease != EasingFunction.Ease.Linear) { sb.Append(",\"ease\":"); AppendInt(ref sb, (int)e.ease); }
        AppendColor(ref sb, ",\"colorA\":", e.colorA);
        AppendColor(ref sb, ",\"colorB\":", e.colorB);
        AppendColor(ref sb, ",\"colorC\":", e.colorC);
        sb.Append(",\"datamodel\":");
        AppendString(ref sb, e.datamodel);
        sb.Append('}');
    }

    private static void AppendColor(ref TextBuffer sb, string member, Color c)
    {
        if (c.r == 0f && c.g == 0f && c.b == 0f && c.a == 0f) return;
        sb.Append(member);
        sb.Append("{\"r\":");
        AppendFloat(ref sb, c.r);
        sb.Append(",\"g\":");
        AppendFloat(ref sb, c.g);
        sb.Append(",\"b\":");
        AppendFloat(ref sb, c.b);
        sb.Append(",\"a\":");
        AppendFloat(ref sb, c.a);
        sb.Append('}');
    }

    private static void AppendInt(ref TextBuffer sb, int v)
    {
        Span<char> buf = stackalloc char[12];
        v.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture);
        sb.Append(buf[..n]);
    }

    // Shortest text that reads back to the same 32-bit value; a whole value keeps ".0".
    private static void AppendFloat(ref TextBuffer sb, float v)
    {
        Span<char> buf = stackalloc char[24];
        v.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture);
        var s = buf[..n];
        sb.Append(s);
        if (s.IndexOfAny('.', 'E', 'e') < 0) sb.Append(".0");
    }

    private static void AppendString(ref TextBuffer sb, string? s)
    {
        if (s is null) { sb.Append("null"); return; }
        sb.Append('"');
        int run = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            string? esc = c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\b' => "\\b",
                '\f' => "\\f",
                _ => null,
            };
            // Control characters and lone surrogates are escaped so the text stays valid UTF-8 JSON.
            bool lone = char.IsSurrogate(c) && !(char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                        && !(char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(s[i - 1]));
            if (esc is null && c >= ' ' && !lone) { run++; continue; }
            sb.Append(s.AsSpan(i - run, run));
            run = 0;
            if (esc != null) sb.Append(esc);
            else
            {
                sb.Append("\\u");
                sb.Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
        }
        sb.Append(s.AsSpan(s.Length - run, run));
        sb.Append('"');
    }

    /// <summary>A growable text buffer on pooled arrays: the remix text is built once, then copied into its string.</summary>
    private struct TextBuffer : IDisposable
    {
        private char[] buffer;
        private int length;

        public TextBuffer(int capacity)
        {
            buffer = ArrayPool<char>.Shared.Rent(Math.Max(256, capacity));
            length = 0;
        }

        public void Append(char c)
        {
            if (length == buffer.Length) Grow(1);
            buffer[length++] = c;
        }

        public void Append(string s) => Append(s.AsSpan());

        public void Append(ReadOnlySpan<char> s)
        {
            if (length + s.Length > buffer.Length) Grow(s.Length);
            s.CopyTo(buffer.AsSpan(length));
            length += s.Length;
        }

        private void Grow(int more)
        {
            var bigger = ArrayPool<char>.Shared.Rent(Math.Max(buffer.Length * 2, length + more));
            buffer.AsSpan(0, length).CopyTo(bigger);
            ArrayPool<char>.Shared.Return(buffer);
            buffer = bigger;
        }

        public override string ToString() => new(buffer, 0, length);

        public void Dispose()
        {
            if (buffer != null) ArrayPool<char>.Shared.Return(buffer);
            buffer = null!;
        }
    }
}
