using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vantrelle.Tools.RemixCheck;

/// <summary>One timed event of a remix, as the level files store it.</summary>
public sealed class RemixEvent
{
    public float beat;
    public int track;
    public string valStr = "";
    public float length;
    public float valA;
    public float valB;
    public float valC;
    public int type;
    public int ease;
    public float[]? colorA;
    public float[]? colorB;
    public float[]? colorC;
    public string? datamodel;

    public float Target => beat + length;

    /// <summary>The action name: the second segment of the datamodel ("" when absent).</summary>
    public string Action
    {
        get
        {
            if (datamodel == null) return "";
            int i = datamodel.IndexOf('/');
            return i < 0 ? "" : datamodel[(i + 1)..];
        }
    }

    public string Game
    {
        get
        {
            if (datamodel == null) return "";
            int i = datamodel.IndexOf('/');
            return i < 0 ? datamodel : datamodel[..i];
        }
    }
}

/// <summary>A remix: base tempo, events, tempo changes (only counted: the game's songs keep one tempo).</summary>
public sealed class Remix
{
    public float bpm;
    public List<RemixEvent> entities = new();
    public int tempoChangeCount;
}

/// <summary>
/// Reads and writes the remix text. Reading goes through System.Text.Json; writing produces the game's exact
/// level text (member order, defaults left out, shortest float form with ".0" on whole values, compact).
/// </summary>
public static class RemixText
{
    public static Remix Read(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("remix root is not an object");
        var remix = new Remix();
        if (root.TryGetProperty("bpm", out var bpm)) remix.bpm = bpm.GetSingle();
        if (root.TryGetProperty("entities", out var ents))
        {
            foreach (var e in ents.EnumerateArray())
            {
                var ev = new RemixEvent();
                foreach (var p in e.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "beat": ev.beat = p.Value.GetSingle(); break;
                        case "track": ev.track = p.Value.GetInt32(); break;
                        case "valStr": ev.valStr = p.Value.GetString() ?? ""; break;
                        case "length": ev.length = p.Value.GetSingle(); break;
                        case "valA": ev.valA = p.Value.GetSingle(); break;
                        case "valB": ev.valB = p.Value.GetSingle(); break;
                        case "valC": ev.valC = p.Value.GetSingle(); break;
                        case "type": ev.type = p.Value.GetInt32(); break;
                        case "ease": ev.ease = p.Value.GetInt32(); break;
                        case "colorA": ev.colorA = ReadColor(p.Value); break;
                        case "colorB": ev.colorB = ReadColor(p.Value); break;
                        case "colorC": ev.colorC = ReadColor(p.Value); break;
                        case "datamodel": ev.datamodel = p.Value.ValueKind == JsonValueKind.Null ? null : p.Value.GetString(); break;
                    }
                }
                remix.entities.Add(ev);
            }
        }
        if (root.TryGetProperty("tempoChanges", out var tc)) remix.tempoChangeCount = tc.GetArrayLength();
        return remix;
    }

    static float[] ReadColor(JsonElement e)
    {
        var c = new float[4];
        foreach (var p in e.EnumerateObject())
        {
            int i = p.Name switch { "r" => 0, "g" => 1, "b" => 2, "a" => 3, _ => -1 };
            if (i >= 0) c[i] = p.Value.GetSingle();
        }
        return c;
    }

    public static string Write(Remix remix)
    {
        var sb = new StringBuilder(remix.entities.Count * 80 + 64);
        sb.Append("{\"bpm\":").Append(Num(remix.bpm)).Append(",\"entities\":[");
        for (int i = 0; i < remix.entities.Count; i++)
        {
            var e = remix.entities[i];
            if (i > 0) sb.Append(',');
            sb.Append("{\"beat\":").Append(Num(e.beat));
            sb.Append(",\"track\":").Append(e.track.ToString(CultureInfo.InvariantCulture));
            sb.Append(",\"valStr\":").Append(JsonSerializer.Serialize(e.valStr, StringOptions));
            if (e.length != 0) sb.Append(",\"length\":").Append(Num(e.length));
            if (e.valA != 0) sb.Append(",\"valA\":").Append(Num(e.valA));
            if (e.valB != 0) sb.Append(",\"valB\":").Append(Num(e.valB));
            if (e.valC != 0) sb.Append(",\"valC\":").Append(Num(e.valC));
            if (e.type != 0) sb.Append(",\"type\":").Append(e.type.ToString(CultureInfo.InvariantCulture));
            if (e.ease != 0) sb.Append(",\"ease\":").Append(e.ease.ToString(CultureInfo.InvariantCulture));
            Color(sb, "colorA", e.colorA);
            Color(sb, "colorB", e.colorB);
            Color(sb, "colorC", e.colorC);
            sb.Append(",\"datamodel\":").Append(e.datamodel == null ? "null" : JsonSerializer.Serialize(e.datamodel, StringOptions));
            sb.Append('}');
        }
        sb.Append("],\"tempoChanges\":[]}");
        return sb.ToString();
    }

    static readonly JsonSerializerOptions StringOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    static void Color(StringBuilder sb, string name, float[]? c)
    {
        if (c == null || (c[0] == 0 && c[1] == 0 && c[2] == 0 && c[3] == 0)) return;
        sb.Append(",\"").Append(name).Append("\":{\"r\":").Append(Num(c[0])).Append(",\"g\":").Append(Num(c[1]))
          .Append(",\"b\":").Append(Num(c[2])).Append(",\"a\":").Append(Num(c[3])).Append('}');
    }

    /// <summary>Shortest text that reads back to the same single-precision value; whole values get ".0".</summary>
    public static string Num(float v)
    {
        string s = v.ToString("R", CultureInfo.InvariantCulture);
        if (s.IndexOfAny(new[] { '.', 'E', 'e', 'N', 'I' }) < 0) s += ".0";
        return s;
    }
}
