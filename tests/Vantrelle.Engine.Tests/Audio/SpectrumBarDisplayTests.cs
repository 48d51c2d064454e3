/*
 * Checks a row of spectrum bars, first for its layout and colour as soon as the component is
 * added, then for its movement while the host steps through a short 200 Hz tone.
 */
using System.Numerics;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.Tests.Audio;

public class SpectrumBarDisplayTests
{
    [Fact]
    public void BarsSpreadInOrderAndTakeTheBarColour()
    {
        using var t = new AudioTestHost();
        var go = new GameObject("lane");
        go.transform.position = new Vector3(1, -1, 0);
        var display = go.AddComponent<SpectrumBarDisplay>();
        Assert.Equal(48, display.bars.Count);
        // The row is centred on the object's x of 1 and reaches 8 units either way, from -7 to 9.
        Assert.Equal(1 - 8f, display.bars[0].transform.position.X, 4);
        Assert.Equal(1 + 8f, display.bars[^1].transform.position.X, 4);
        Assert.True(display.bars.Zip(display.bars.Skip(1)).All(p => p.First.transform.position.X < p.Second.transform.position.X));
        var ally = new Color(0, 0xA9 / 255f, 0xE7 / 255f);
        display.barColor = ally;
        Assert.All(display.bars, b => Assert.Equal(ally, b.GetComponent<SpriteRenderer>()!.color));
    }

    [Fact]
    public void BarsRiseWithTheMusicAndFallAfterIt()
    {
        using var t = new AudioTestHost();
        var display = new GameObject("lane").AddComponent<SpectrumBarDisplay>();
        var s = t.Source(TestSignals.Sine(200, 0.5, 0.5f));
        // A step before Play pins the resting state: without sound the levels are exactly zero.
        t.Host.Step();
        Assert.All(display.levels, l => Assert.Equal(0f, l));
        s.Play();
        t.Host.RunFrames(10);
        int loudest = Enumerable.Range(0, display.levels.Count).MaxBy(i => display.levels[i]);
        Assert.Equal(1f, display.levels[loudest]);
        Assert.True(display.bars[loudest].transform.localScale.Y > 1f);
        Assert.True(display.levels[^1] < 0.1f, "the treble bars stay low for a 200 Hz tone");
        // The tone lasts 0.5 s, so this leaves at least a second of silence for the levels to sink
        // below 0.01.
        t.Host.RunSeconds(1.5f);
        Assert.All(display.levels, l => Assert.True(l < 0.01f));
    }
}
