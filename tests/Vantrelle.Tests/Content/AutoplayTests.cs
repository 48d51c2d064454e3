/*
 * Plays small remixes through Autoplay.Run and checks the hits, misses, score and maximum it
 * reports. A hit is worth up to 1332 points plus 10 times the combo it reaches.
 */
using Vantrelle.Tools.RemixCheck;
using static Vantrelle.Tests.Content.RemixFixture;

namespace Vantrelle.Tests.Content;

public class AutoplayTests
{
    [Theory]
    [InlineData(60f)]
    [InlineData(92f)]
    [InlineData(176f)]
    public void AnAcedNoteScoresBetweenTheWindowEdgeAndTheFrameAfterTheTarget(float bpm)
    {
        var r = new Beatmap { bpm = bpm };
        r.entities.Add(Ev(7, "LeftNote44", 3, 8, 16));
        var res = Autoplay.Run(r);
        Assert.Equal(1, res.Hits);
        long points = res.Score - 10; // combo 1
        Assert.InRange(points, 1000, 1164); // offset above 0.05 beats, below the 0.1 of a late-window hit
        Assert.Equal(1332 + 10, res.Max);
    }

    [Fact]
    public void TheComboBonusCountsInScoreAndMaximum()
    {
        // The maximum is 13320 + 550 = 13870. The lower bound of 10550 asks for an average above
        // 1000 points a note on top of the full combo bonus.
        var r = Steady(notes: 10);
        var res = Autoplay.Run(r);
        Assert.Equal(10, res.Hits);
        Assert.Equal(10 * 1332 + 10 * 55, res.Max); // 10 x (1 + ... + 10)
        Assert.True(res.Score > 10 * 1000 + 550 && res.Score < res.Max);
    }

    [Fact]
    public void AFrameStepWiderThanTheWindowMisses()
    {
        // 3000 BPM is 50 beats a second, so a frame of 1/60 s can step right over the note's
        // window.
        var r = new Beatmap { bpm = 3000 }; // 0.83 beats a frame
        r.entities.Add(Ev(7, "RightNoteNormal", 3));
        var res = Autoplay.Run(r, 0.5);
        Assert.Equal(0, res.Hits);
        Assert.Equal(1, res.Misses);
    }
}
