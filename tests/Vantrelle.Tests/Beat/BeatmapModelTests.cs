/*
 * Covers the parts of the model used without JSON: access to an Entity's fields by name, the two
 * ways of copying a record, and the splitting of a datamodel into its segments. Access by name is
 * uneven: a bad write is logged and ignored, while a bad read throws. The tests that inspect the
 * log create a HeadlessHost first, because they read the messages from it.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Tests.Beat;

public class BeatmapModelTests
{
    [Fact]
    public void TheIndexerReadsAndWritesFieldsByName()
    {
        using var host = new HeadlessHost();
        var e = new Beatmap.Entity { beat = 3f, valB = 2f, colorA = Color.red, ease = EasingFunction.Ease.EaseOutBack };
        Assert.Equal(3f, e["beat"]);
        Assert.Equal(Color.red, e["colorA"]);
        Assert.Equal(EasingFunction.Ease.EaseOutBack, e["ease"]);
        // A field never set reads as its default, here null, without an exception.
        Assert.Null(e["datamodel"]);

        e["valA"] = 0.5f;
        e["length"] = 4; // a whole number widens to a float field
        e["valStr"] = "hey";
        e["colorB"] = Color.blue;
        e["ease"] = EasingFunction.Ease.Instant;
        Assert.Equal((0.5f, 2f, 4f, "hey", Color.blue, EasingFunction.Ease.Instant), (e.valA, e.valB, e.length, e.valStr, e.colorB, e.ease));
        Assert.DoesNotContain(host.Logs, l => l.level == LogLevel.Error);
    }

    /// <summary>
    /// The rows cover an unknown name, a string or double offered to a float, a float offered to
    /// the int track, and null for valStr.
    /// </summary>
    [Theory]
    [InlineData("valZ", 1f)]
    [InlineData("valA", "text")]
    [InlineData("valA", 1.5)]   // a double does not widen to float
    [InlineData("track", 2f)]
    [InlineData("valStr", null)]
    [ExpectsError("You probably misspelled")]
    public void AMisspelledNameOrWrongTypeIsLoggedAndChangesNothing(string name, object? value)
    {
        using var host = new HeadlessHost();
        // Values unlike the defaults, so a refused write that reset its field would show.
        var e = new Beatmap.Entity { valA = 7f, track = 1, valStr = "keep" };
        e[name] = value;
        Assert.Equal((7f, 1, "keep"), (e.valA, e.track, e.valStr));
        var log = Assert.Single(host.Logs, l => l.level == LogLevel.Error);
        Assert.StartsWith("You probably misspelled a paramater, or defined the object type wrong. Exception log: ", log.message);
    }

    /// <summary>
    /// Unlike a write, a misspelled read has no harmless result to give back, so it throws.
    /// </summary>
    [Fact]
    public void ReadingANameThatIsNoFieldFailsToTheCaller()
    {
        Assert.Throws<ArgumentException>(() => new Beatmap.Entity()["nope"]);
    }

    [Fact]
    public void ACloneIsADistinctShallowCopy()
    {
        var src = new Beatmap.Entity { beat = 4f, valStr = "line", datamodel = "a/b", colorC = Color.green };
        var copy = src.Clone();
        Assert.NotSame(src, copy);
        // Shallow means that both records refer to the same string object, while setting a field
        // on the copy leaves the source alone.
        Assert.Same(src.valStr, copy.valStr);
        Assert.Equal(src.colorC, copy.colorC);
        copy.beat = 9f;
        Assert.Equal(4f, src.beat);

        var tc = new Beatmap.TempoChange { beat = 1f, length = 2f, tempo = 3f };
        var tcCopy = tc.Clone();
        Assert.NotSame(tc, tcCopy);
        Assert.Equal((1f, 2f, 3f), (tcCopy.beat, tcCopy.length, tcCopy.tempo));
    }

    /// <summary>
    /// The index counts from 0 and an empty segment keeps its place, so "a//b" has "" at 1 and "b"
    /// at 2. Spaces beside a slash belong to the segment.
    /// </summary>
    [Theory]
    [InlineData("gameManager/switchGame/quorrin", 2, "quorrin")]
    [InlineData("gameManager/flash", 0, "gameManager")]
    [InlineData("a//b", 1, "")]
    [InlineData(" a / b", 1, " b")]
    public void SplitGivesSegmentsUntrimmed(string datamodel, int index, string segment)
    {
        Assert.Equal(segment, Datamodel.Split(datamodel, index));
        Assert.Equal(segment, Datamodel.TrySplit(datamodel, index));
    }

    /// <summary>
    /// "gameManager/flash" ends at index 1. For index 2, Split throws where TrySplit returns null,
    /// and TrySplit also accepts a null datamodel.
    /// </summary>
    [Fact]
    public void SplitPastTheLastSegmentFails()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Datamodel.Split("gameManager/flash", 2));
        Assert.Null(Datamodel.TrySplit("gameManager/flash", 2));
        Assert.Null(Datamodel.TrySplit(null, 0));
    }
    [Fact]
    public void CopyFromCopiesEveryFieldAsACloneWould()
    {
        // The event caller reuses one record for every event it fires: a field CopyFrom forgets would carry the
        // previous event's value into the next callback.
        var source = new Beatmap.Entity
        {
            beat = 1.5f, track = 2, valStr = "line", length = 3f, valA = 4f, valB = 5f, valC = 6f, type = 7,
            ease = EasingFunction.Ease.EaseOutBack, colorA = Color.red, colorB = Color.green, colorC = Color.blue,
            datamodel = "gameManager/flash",
        };
        var copy = new Beatmap.Entity();
        copy.CopyFrom(source);
        var clone = source.Clone();
        // Reflection takes in fields added later without a change here. An omission shows only if
        // the source gives the field a value other than its default, so a new field needs one
        // above.
        foreach (var f in typeof(Beatmap.Entity).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            Assert.True(Equals(f.GetValue(clone), f.GetValue(copy)), $"CopyFrom leaves {f.Name} out");
    }
}
