using System.Buffers;
using System.Globalization;
using Vantrelle.Engine.Core;

namespace Vantrelle;

// The remix's JSON text, read and written by hand: the member order, the members left out at their default and
// the number forms (8.0, 0.25) are part of the format, and no culture setting may change them.
public partial class Beatmap
{
    /// <summary>Bounds of a remix that can be played and whose events end.</summary>
    public const float MaxBeat = 100000f, MinTempo = 1f, MaxTempo = 999f;
    public const int MaxEvents = 100000;

    /// <summary>
    /// Reads a remix to be played: the one rule for every remix the game reads (stage, story, download, editor).
    /// Throws <see cref="BeatmapFormatException"/> naming where the text failed: not JSON, a value that does not
    /// fit its field (null, NaN, beyond the float range, a fraction for a whole number, an unknown easing), a null
    /// list element; or where it cannot be played: no events, more than 100,000 events and tempo changes, a beat or
    /// length outside 0 to 100,000, a base tempo or tempo change outside 1 to 999 beats a minute.
    /// </summary>
    public static Beatmap FromJson(string text) => FromJson(text, requireEvents: true);

    /// <summary>
    /// As <see cref="FromJson(string)"/>; with <paramref name="requireEvents"/> false a remix with no events passes
    /// (a level being written starts empty), every other rule holds.
    /// </summary>
    public static Beatmap FromJson(string text, bool requireEvents)
    {
        var map = ReadText(text);
        CheckPlayable(map, requireEvents);
        return map;
    }

    /// <summary>The text format alone, with no playability check (for checking the format itself).</summary>
    internal static Beatmap ReadText(string text)
    {
        if (text is null) throw new BeatmapFormatException("there is no text", 1, 1, "");
        return new RemixReader(text).ReadRoot();
    }

    private static void CheckPlayable(Beatmap map, bool requireEvents)
    {
        if (!InRange(map.bpm, MinTempo, MaxTempo))
            throw Unplayable("bpm", $"the base tempo must be {Num(MinTempo)} to {Num(MaxTempo)} beats a minute (it is {Num(map.bpm)})");
        if (requireEvents && map.entities.Count == 0) throw Unplayable("entities", "the remix has no events");
        if (map.entities.Count + map.tempoChanges.Count > MaxEvents)
            throw Unplayable("entities", $"the remix has {map.entities.Count + map.tempoChanges.Count} events and tempo changes, more than {MaxEvents}");
        for (int i = 0; i < map.entities.Count; i++)
        {
            var e = map.entities[i];
            if (!InRange(e.beat, 0f, MaxBeat)) throw Unplayable($"entities[{i}].beat", $"the beat must be 0 to {Num(MaxBeat)} (it is {Num(e.beat)})");
            if (!InRange(e.length, 0f, MaxBeat)) throw Unplayable($"entities[{i}].length", $"the length must be 0 to {Num(MaxBeat)} (it is {Num(e.length)})");
        }
        for (int i = 0; i < map.tempoChanges.Count; i++)
        {
            var tc = map.tempoChanges[i];
            if (!InRange(tc.beat, 0f, MaxBeat)) throw Unplayable($"tempoChanges[{i}].beat", $"the beat must be 0 to {Num(MaxBeat)} (it is {Num(tc.beat)})");
            if (!InRange(tc.length, 0f, MaxBeat)) throw Unplayable($"tempoChanges[{i}].length", $"the length must be 0 to {Num(MaxBeat)} (it is {Num(tc.length)})");
            if (!InRange(tc.tempo, MinTempo, MaxTempo))
                throw Unplayable($"tempoChanges[{i}].tempo", $"the tempo must be {Num(MinTempo)} to {Num(MaxTempo)} beats a minute (it is {Num(tc.tempo)})");
        }
    }

    private static bool InRange(float value, float min, float max) => float.IsFinite(value) && value >= min && value <= max;

    private static BeatmapFormatException Unplayable(string path, string problem) => BeatmapFormatException.Unplayable(problem, path);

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
