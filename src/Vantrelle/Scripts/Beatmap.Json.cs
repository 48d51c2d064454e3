using System.Globalization;
using System.Text;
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

        var sb = new StringBuilder(48 + entities.Count * 110 + tempoChanges.Count * 48);
        sb.Append("{\"bpm\":");
        AppendFloat(sb, bpm);
        sb.Append(",\"entities\":[");
        for (int i = 0; i < entities.Count; i++)
        {
            if (i > 0) sb.Append(',');
            AppendEntity(sb, entities[i]);
        }
        sb.Append("],\"tempoChanges\":[");
        for (int i = 0; i < tempoChanges.Count; i++)
        {
            var tc = tempoChanges[i];
            if (i > 0) sb.Append(',');
            sb.Append("{\"beat\":");
            AppendFloat(sb, tc.beat);
            sb.Append(",\"length\":");
            AppendFloat(sb, tc.length);
            sb.Append(",\"tempo\":");
            AppendFloat(sb, tc.tempo);
            sb.Append('}');
        }
        sb.Append("]}");
        return sb.ToString();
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

    private static void AppendEntity(StringBuilder sb, Entity e)
    {
        sb.Append("{\"beat\":");
        AppendFloat(sb, e.beat);
        sb.Append(",\"track\":");
        AppendInt(sb, e.track);
        sb.Append(",\"valStr\":");
        AppendString(sb, e.valStr);
        if (e.length != 0f) { sb.Append(",\"length\":"); AppendFloat(sb, e.length); }
        if (e.valA != 0f) { sb.Append(",\"valA\":"); AppendFloat(sb, e.valA); }
        if (e.valB != 0f) { sb.Append(",\"valB\":"); AppendFloat(sb, e.valB); }
        if (e.valC != 0f) { sb.Append(",\"valC\":"); AppendFloat(sb, e.valC); }
        if (e.type != 0) { sb.Append(",\"type\":"); AppendInt(sb, e.type); }
        if (e.ease != EasingFunction.Ease.Linear) { sb.Append(",\"ease\":"); AppendInt(sb, (int)e.ease); }
        AppendColor(sb, ",\"colorA\":", e.colorA);
        AppendColor(sb, ",\"colorB\":", e.colorB);
        AppendColor(sb, ",\"colorC\":", e.colorC);
        sb.Append(",\"datamodel\":");
        AppendString(sb, e.datamodel);
        sb.Append('}');
    }

    private static void AppendColor(StringBuilder sb, string member, Color c)
    {
        if (c.r == 0f && c.g == 0f && c.b == 0f && c.a == 0f) return;
        sb.Append(member).Append("{\"r\":");
        AppendFloat(sb, c.r);
        sb.Append(",\"g\":");
        AppendFloat(sb, c.g);
        sb.Append(",\"b\":");
        AppendFloat(sb, c.b);
        sb.Append(",\"a\":");
        AppendFloat(sb, c.a);
        sb.Append('}');
    }

    private static void AppendInt(StringBuilder sb, int v)
    {
        Span<char> buf = stackalloc char[12];
        v.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture);
        sb.Append(buf[..n]);
    }

    // Shortest text that reads back to the same 32-bit value; a whole value keeps ".0".
    internal static void AppendFloat(StringBuilder sb, float v)
    {
        Span<char> buf = stackalloc char[24];
        v.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture);
        var s = buf[..n];
        sb.Append(s);
        if (s.IndexOfAny('.', 'E', 'e') < 0) sb.Append(".0");
    }

    private static void AppendString(StringBuilder sb, string? s)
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
            sb.Append(s, i - run, run);
            run = 0;
            if (esc != null) sb.Append(esc);
            else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        sb.Append(s, s.Length - run, run);
        sb.Append('"');
    }
}
