/*
 * Pins down the JSON form of a Beatmap in both directions: the exact text ToJson writes, what the
 * readers accept, and how they refuse the rest. Sample and SampleText are one map as object and as
 * text, and the writing tests compare the two. FromJson also checks that the remix can be played,
 * while ReadText accepts tempos outside the playable range, so round trips of extreme values go
 * through ReadText. Refusals on reading are BeatmapFormatExceptions that carry a path or a
 * position; a refusal to write is a null result and one logged error.
 */
using System.Globalization;
using System.Text;
using Vantrelle.Engine.Core;

namespace Vantrelle.Tests.Beat;

public class BeatmapJsonTests
{
    /// <summary>
    /// Must match SampleText member for member. ANonFiniteValueIsNeverWritten also relies on the
    /// order: entity 2 lies at beat 8 and tempo change 0 at beat 4.
    /// </summary>
    private static Beatmap Sample()
    {
        var map = new Beatmap { bpm = 120f };
        map.entities.Add(new Beatmap.Entity { beat = 0f });
        // The string mixes characters that need escaping (quotes, line feed, backslash) with
        // Korean text and a note sign, which are written as they are.
        map.entities.Add(new Beatmap.Entity { beat = 2.5f, valStr = "Hi \"there\"\n\\ 한국 ♪", valA = 0.25f, valC = -1.5f, type = 3,
            ease = EasingFunction.Ease.EaseInQuad, colorA = new Color(1f, 0f, 0f, 0.5f), datamodel = "quorrin/note" });
        map.entities.Add(new Beatmap.Entity { beat = 8f, track = 1, length = 1f, datamodel = "gameManager/end" });
        // Opaque black still has to be written: its alpha of 1 differs from the default colour,
        // whose four channels are all 0.
        map.entities.Add(new Beatmap.Entity { beat = 9f, valB = 0.1f, colorC = new Color(0f, 0f, 0f, 1f), datamodel = "gameManager/flash" });
        map.tempoChanges.Add(new Beatmap.TempoChange { beat = 4f, tempo = 90f });
        return map;
    }

    /// <summary>
    /// The members beat, track, valStr and datamodel appear in each event, even at their defaults;
    /// the others appear only when they differ. So the first event has four members, and the second
    /// skips valB but writes ease as the number 2.
    /// </summary>
    private const string SampleText =
        "{\"bpm\":120.0,\"entities\":[" +
        "{\"beat\":0.0,\"track\":0,\"valStr\":\"\",\"datamodel\":null}," +
        "{\"beat\":2.5,\"track\":0,\"valStr\":\"Hi \\\"there\\\"\\n\\\\ 한국 ♪\",\"valA\":0.25,\"valC\":-1.5,\"type\":3,\"ease\":2," +
        "\"colorA\":{\"r\":1.0,\"g\":0.0,\"b\":0.0,\"a\":0.5},\"datamodel\":\"quorrin/note\"}," +
        "{\"beat\":8.0,\"track\":1,\"valStr\":\"\",\"length\":1.0,\"datamodel\":\"gameManager/end\"}," +
        "{\"beat\":9.0,\"track\":0,\"valStr\":\"\",\"valB\":0.1,\"colorC\":{\"r\":0.0,\"g\":0.0,\"b\":0.0,\"a\":1.0},\"datamodel\":\"gameManager/flash\"}" +
        "],\"tempoChanges\":[{\"beat\":4.0,\"length\":0.0,\"tempo\":90.0}]}";

    /// <summary>
    /// The empty name is the invariant culture. German and French write a decimal comma, which
    /// would break the JSON if the writer followed the current culture.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void WritesTheExactCompactTextInAnyCulture(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(culture);
            Assert.Equal(SampleText, Sample().ToJson());
            // Read under the same culture: a German parse would take the point in 0.25 for a group
            // separator and give 25.
            var back = Beatmap.FromJson(SampleText);
            Assert.Equal(0.25f, back.entities[1].valA);
            Assert.Equal(SampleText, back.ToJson());
        }
        finally
        {
            // Runs even when an assertion fails, so later tests don't inherit the culture.
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = saved;
        }
    }

    /// <summary>
    /// Whole numbers keep a ".0", very large and very small ones use an exponent, and 0.1 must not
    /// turn into the longer digits of its double value.
    /// </summary>
    [Theory]
    [InlineData(8f, "8.0")]
    [InlineData(0.25f, "0.25")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-3f, "-3.0")]
    [InlineData(16777216f, "16777216.0")]
    [InlineData(1e-5f, "1E-05")]
    [InlineData(3.4e38f, "3.4E+38")]
    [InlineData(1.1754944e-38f, "1.1754944E-38")]
    public void FloatsUseTheShortestFormThatReadsBackExactly(float value, string text)
    {
        // The value doubles as bpm when positive; -3 is replaced by 1. As 1E-05 or 3.4E+38 is no
        // playable tempo, the text is read back with ReadText.
        var map = new Beatmap { bpm = value > 0 ? value : 1f };
        map.entities.Add(new Beatmap.Entity { beat = value });
        string json = map.ToJson()!;
        // The comma after the number makes the match cover all its digits, so 0.1 would not pass
        // as the start of a longer number.
        Assert.Contains("\"beat\":" + text + ",", json);
        Assert.Equal(value, Beatmap.ReadText(json).entities[0].beat);
    }

    [Fact]
    public void WriteReadWriteIsByteIdenticalForAwkwardValues()
    {
        // The fixed seed gives the same 500 events on each run, so a failure can be repeated.
        var rng = new System.Random(7);
        var map = new Beatmap { bpm = 133.33333f };
        for (int i = 0; i < 500; i++)
        {
            // Turns random bits into a float, which reaches subnormal and huge values; infinities
            // and NaN become 0.3. Next never returns a negative number, so the sign bit stays
            // clear and negative values come from valC instead.
            float f() => BitConverter.Int32BitsToSingle(rng.Next()) is var v && float.IsFinite(v) ? v : 0.3f;
            // Each third string holds a control character, a tab and half a surrogate pair. The
            // ease runs from 0 to 32, as 33 is already refused on reading.
            map.entities.Add(new Beatmap.Entity
            {
                beat = i * 0.1f, track = rng.Next(-5, 5), valStr = i % 3 == 0 ? "\u0001\t\uD800x" : "é",
                length = f(), valA = f(), valB = (float)rng.NextDouble(), valC = -(float)rng.NextDouble(), type = rng.Next(),
                ease = (EasingFunction.Ease)rng.Next(0, 33), colorA = new Color(f(), 0f, 0f, 0f), colorB = new Color(0f, 0f, 0f, (float)rng.NextDouble()),
                datamodel = i % 7 == 0 ? null : "quorrin/x" + i,
            });
            map.tempoChanges.Add(new Beatmap.TempoChange { beat = i, length = f(), tempo = 60f + i });
        }
        string first = map.ToJson()!;
        string second = Beatmap.ReadText(first).ToJson()!;
        Assert.Equal(Encoding.UTF8.GetBytes(first), Encoding.UTF8.GetBytes(second));
    }

    /// <summary>
    /// The text names members out of order, nests unknown ones and leaves others out. Numbers may
    /// take other forms: 1e1 reads as 10, and 2.0 fits the whole-number track. A colour starts at
    /// zero, so giving only a and r yields (0.5, 0, 0, 1). The eventObj in the text is skipped and
    /// stays null.
    /// </summary>
    [Fact]
    public void ReadingMapsMembersByNameIgnoresTheUnknownAndDefaultsTheMissing()
    {
        var map = Beatmap.FromJson(
            "{ \"extra\": [1, {\"x\": [true, false, null]}, \"s\"],\n \"entities\": [ {\"datamodel\":\"a/b\", \"eventObj\": {\"id\": 3}," +
            " \"colorB\": {\"a\": 1, \"r\": 0.5, \"hue\": 7}, \"beat\": 1e1, \"track\": 2.0, \"ease\": 32} ], \"bpm\": 120 }");
        Assert.Equal(120f, map.bpm);
        Assert.Empty(map.tempoChanges);
        var e = Assert.Single(map.entities);
        Assert.Equal(10f, e.beat);
        Assert.Equal(2, e.track);
        Assert.Equal("", e.valStr);
        Assert.Equal(EasingFunction.Ease.Spring, e.ease);
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), e.colorB);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), e.colorA);
        Assert.Null(e.eventObj);
    }

    [Fact]
    public void NullListsReadAsEmptyAndAByteOrderMarkIsSkipped()
    {
        var map = Beatmap.ReadText("\uFEFF{\"bpm\":100,\"entities\":null,\"tempoChanges\":null}");
        Assert.NotNull(map.entities);
        Assert.Empty(map.entities);
        Assert.Empty(map.tempoChanges);
    }

    /// <summary>
    /// Each row gives the text, a part of the message and the path of the member at fault, which is
    /// empty when the fault lies in the outer structure. A missing bpm counts as 0 and fails the
    /// range check. 3000000000 exceeds the int maximum of 2147483647, and in 01 the number ends
    /// after the 0, so a comma is expected next.
    /// </summary>
    [Theory]
    [InlineData("", "ends", "")]
    [InlineData("[]", "expected '{'", "")]
    [InlineData("{\"bpm\":120,}", "member name", "")]
    [InlineData("{\"bpm\":NaN}", "expected a number", "bpm")]
    [InlineData("{\"bpm\":Infinity}", "expected a number", "bpm")]
    [InlineData("{\"bpm\":1e39}", "beyond the range", "bpm")]
    [InlineData("{\"bpm\":null}", "null does not fit", "bpm")]
    [InlineData("{\"bpm\":0}", "must be 1 to 999", "bpm")]
    [InlineData("{\"entities\":[]}", "must be 1 to 999", "bpm")]
    [InlineData("{\"bpm\":-5}", "must be 1 to 999", "bpm")]
    [InlineData("{\"bpm\":120,\"entities\":[{},null]}", "list element is null", "entities[1]")]
    [InlineData("{\"bpm\":120,\"entities\":[{},{\"beat\":\"1\"}]}", "expected a number", "entities[1].beat")]
    [InlineData("{\"bpm\":120,\"entities\":[{\"track\":1.5}]}", "whole number", "entities[0].track")]
    [InlineData("{\"bpm\":120,\"entities\":[{\"type\":3000000000}]}", "whole number", "entities[0].type")]
    [InlineData("{\"bpm\":120,\"entities\":[{\"ease\":33}]}", "no easing", "entities[0].ease")]
    [InlineData("{\"bpm\":120,\"entities\":[{\"colorA\":{\"g\":-1e40}}]}", "beyond the range", "entities[0].colorA.g")]
    [InlineData("{\"bpm\":120,\"entities\":[{\"colorA\":null}]}", "null does not fit a colour", "entities[0].colorA")]
    [InlineData("{\"bpm\":120,\"tempoChanges\":[{\"tempo\":1e40}]}", "beyond the range", "tempoChanges[0].tempo")]
    [InlineData("{\"bpm\":120,\"entities\":[{\"valStr\":\"abc}]}", "not closed", "entities[0].valStr")]
    [InlineData("{\"bpm\":120} x", "after the remix", "")]
    [InlineData("{\"bpm\":01}", "expected ','", "")]
    public void UnreadableTextThrowsAFormatErrorSayingWhere(string text, string problem, string path)
    {
        var e = Assert.Throws<BeatmapFormatException>(() => Beatmap.FromJson(text));
        Assert.Contains(problem, e.Message);
        Assert.Equal(path, e.Path);
        // A text error gives its line and column; a remix that reads but cannot play gives its member.
        Assert.Contains(e.Line > 0 ? "line 1, column" : $"cannot be played ({path})", e.Message);
    }

    [Fact]
    public void ErrorsGiveTheLineAndColumn()
    {
        // Both counts start at 1: the bare x is the 27th character of the third line, after two
        // spaces of indent.
        var e = Assert.Throws<BeatmapFormatException>(() => Beatmap.FromJson("{\n  \"bpm\": 120,\n  \"entities\": [ { \"beat\": x } ]\n}"));
        Assert.Equal(3, e.Line);
        Assert.Equal(27, e.Column);
    }

    [Fact]
    public void DeeplyNestedUnknownValuesAreRefusedNotOverflowed()
    {
        // A reader that recursed 100000 levels could overflow the stack, which ends a .NET process
        // without a chance to catch it. The value belongs to an unknown member, so the depth limit
        // must hold while skipping too.
        string deep = new string('[', 100000) + new string(']', 100000);
        var e = Assert.Throws<BeatmapFormatException>(() => Beatmap.FromJson("{\"x\":" + deep + ",\"bpm\":1}"));
        Assert.Contains("nested deeper", e.Message);
    }

    [Theory]
    [InlineData(0f, "tempoChanges[0].tempo")]
    [InlineData(-1f, "tempoChanges[0].tempo")]
    [InlineData(1000f, "tempoChanges[0].tempo")]
    public void TempoChangesThatCannotPlayRefuseTheRemix(float tempo, string path)
    {
        // The invariant culture keeps the inserted number valid JSON on any machine. The second
        // change, at tempo 60, is playable, so the path has to point at index 0.
        string text = "{\"bpm\":120,\"entities\":[{\"beat\":1}],\"tempoChanges\":[{\"beat\":1,\"tempo\":" +
                      tempo.ToString(System.Globalization.CultureInfo.InvariantCulture) + "},{\"beat\":2,\"tempo\":60}]}";
        var e = Assert.Throws<BeatmapFormatException>(() => Beatmap.FromJson(text));
        Assert.Equal(path, e.Path);
    }

    /// <summary>
    /// JSON has no NaN or infinity, so one such value makes ToJson return null instead of text that
    /// could not be read back.
    /// </summary>
    [Theory]
    [InlineData("beat")]
    [InlineData("valA")]
    [InlineData("colorB")]
    [InlineData("tempo")]
    [InlineData("bpm")]
    [ExpectsError("Remix not written")]
    public void ANonFiniteValueIsNeverWritten(string where)
    {
        using var host = new HeadlessHost();
        var map = Sample();
        switch (where)
        {
            case "beat": map.entities[2].beat = float.NaN; break;
            case "valA": map.entities[2].valA = float.PositiveInfinity; break;
            case "colorB": map.entities[2].colorB = new Color(0f, float.NegativeInfinity, 0f, 1f); break;
            case "tempo": map.tempoChanges[0].tempo = float.NaN; break;
            case "bpm": map.bpm = float.NaN; break;
        }
        Assert.Null(map.ToJson());
        var error = Assert.Single(host.Logs, l => l.level == LogLevel.Error);
        // The message names an event by index and beat so that it can be found in the map. The
        // beat and bpm rows check only that there is a single error.
        if (where is "valA" or "colorB") Assert.Contains($"{where} of event 2 at beat 8", error.message);
        if (where == "tempo") Assert.Contains("tempo change 0 at beat 4", error.message);
    }

    [Fact]
    public void AnEventAtItsDefaultsIsWrittenWithFourMembers()
    {
        // A new map has bpm 0, which FromJson would refuse, so the text uses 1. The empty
        // tempoChanges list is still written.
        var map = new Beatmap { bpm = 1f };
        map.entities.Add(new Beatmap.Entity());
        Assert.Equal("{\"bpm\":1.0,\"entities\":[{\"beat\":0.0,\"track\":0,\"valStr\":\"\",\"datamodel\":null}],\"tempoChanges\":[]}", map.ToJson());
        Assert.Equal("", new Beatmap.Entity().valStr);
        Assert.Equal(0f, new Beatmap().bpm);
    }
}
