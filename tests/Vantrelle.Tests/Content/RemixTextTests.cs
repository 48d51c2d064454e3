/*
 * Pins the text form of remixes: the exact string Write produces, the format of single numbers,
 * and a write, read, write round trip. The exact string is spelled out for three hand-made events,
 * while the round trip uses the larger remix from RemixFixture. A change to field order, to the
 * fields left out or to number format breaks the first test.
 */
using Vantrelle.Tools.RemixCheck;

namespace Vantrelle.Tests.Content;

public class RemixTextTests
{
    [Fact]
    public void WritesTheLevelTextExactly()
    {
        var r = new Remix { bpm = 128 };
        // A bare event shows what is written even when unset: beat, track, valStr and datamodel.
        // Length, valA, ease and colorB appear only on the events that set them.
        r.entities.Add(new RemixEvent());
        r.entities.Add(new RemixEvent { beat = 8, track = 1, length = 1, datamodel = "gameManager/end" });
        r.entities.Add(new RemixEvent { beat = 0.25f, valA = -18000, valStr = "곡<br>\"A\"", ease = 2, colorB = new[] { 1f, 0.5f, 0f, 1f }, datamodel = "quorrin/Dialog_Credit" });
        Assert.Equal(
            "{\"bpm\":128.0,\"entities\":[" +
            "{\"beat\":0.0,\"track\":0,\"valStr\":\"\",\"datamodel\":null}," +
            "{\"beat\":8.0,\"track\":1,\"valStr\":\"\",\"length\":1.0,\"datamodel\":\"gameManager/end\"}," +
            "{\"beat\":0.25,\"track\":0,\"valStr\":\"곡<br>\\\"A\\\"\",\"valA\":-18000.0,\"ease\":2,\"colorB\":{\"r\":1.0,\"g\":0.5,\"b\":0.0,\"a\":1.0},\"datamodel\":\"quorrin/Dialog_Credit\"}" +
            "],\"tempoChanges\":[]}",
            RemixText.Write(r));
    }

    [Theory]
    [InlineData(8f, "8.0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1.0f / 3, "0.33333334")]
    [InlineData(-2.5f, "-2.5")]
    public void FloatsTakeTheShortestFormThatReadsBack(float v, string text) => Assert.Equal(text, RemixText.Num(v));

    [Fact]
    public void ReadingWhatWasWrittenGivesTheSameText()
    {
        var r = RemixFixture.Steady();
        string json = RemixText.Write(r);
        var back = RemixText.Read(json);
        Assert.Equal(r.bpm, back.bpm);
        Assert.Equal(r.entities.Count, back.entities.Count);
        // Comparing the two texts covers each field that Write puts out, beyond the bpm and the
        // count.
        Assert.Equal(json, RemixText.Write(back));
    }
}
