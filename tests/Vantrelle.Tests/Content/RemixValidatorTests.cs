/*
 * Checks the remix validator by starting from a remix that passes and breaking it in one chosen
 * way. Each test takes a remix from Steady, edits its events in place, then builds the context and
 * calls RemixValidator.Check. The context comes after the edits because the song's length is taken
 * from the last event. Most assertions look for a fragment of one message, so other errors in the
 * same report do not decide the result.
 */
using Vantrelle.Tools.RemixCheck;
using static Vantrelle.Tests.Content.RemixFixture;

namespace Vantrelle.Tests.Content;

public class RemixValidatorTests
{
    /// <summary>
    /// Counts notes only, in list order, and searches anew on each call, so inserting a note shifts
    /// the later indexes. An index past the last note throws.
    /// </summary>
    static Beatmap.Entity Note(Beatmap r, int i) => r.entities.Where(e => Vocabulary.IsNote(e.Action())).ElementAt(i);

    [Fact]
    public void SteadyRemixPassesEveryRule()
    {
        var r = Steady();
        var report = RemixValidator.Check(r, Context(r, 2f));
        Assert.True(report.Ok, report.ToString());
        Assert.Equal(60, report.Notes);
        Assert.InRange(report.AutoplayRatio, 0.85, 1.0);
    }

    /// <summary>
    /// Each key selects a case of the switch in EachBrokenRuleIsReported and each value is a
    /// fragment of the message expected for it. A key without a case would leave the remix valid
    /// and fail at the check that the report is not Ok.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "zero-length", "has length 0" },
        { "targets-back", "not increasing" },
        { "too-close", "0.25 beats apart" },
        { "hop-early", "starts before the previous note's target" },
        { "count-overlap", "within a quarter beat" },
        { "final-countin", "neither a note nor an effect" },
        { "final-shared", "holds more than one event" },
        { "final-soon", "less than 1 s after the last note" },
        { "unknown", "unknown \"quorrin/Jump\"" },
        { "no-credit", "Dialog_Credit" },
        { "banter-key", "is not a banter key" },
        { "effect-range", "outside 0..1000" },
        { "tempo-change", "tempo changes" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachBrokenRuleIsReported(string fault, string expected)
    {
        var r = Steady();
        var notes = r.entities.Where(e => Vocabulary.IsNote(e.Action())).ToList();
        switch (fault)
        {
            case "zero-length": notes[3].length = 0; break;
            case "targets-back": notes[5].length += 2.5f; break; // target passes the next note's
            // Both notes last 1.5 beats, so moving the start to a quarter beat after the previous
            // one also puts the targets 0.25 apart. The list is sorted again because the edit
            // moves an event in time.
            case "too-close": notes[6].beat = notes[5].beat + 0.25f; r.entities.Sort((a, b) => a.beat.CompareTo(b.beat)); break;
            case "hop-early":
                // Note 7 ends on beat 22. Doubling its length to 3 and starting 1.5 beats sooner
                // keeps that end but moves the start to 19, ahead of note 6's target on beat 20.
                notes[7].datamodel = "quorrin/LeftNote34"; notes[7].valA = 12; notes[7].length = 3; notes[7].beat -= 1.5f;
                r.entities.Sort((a, b) => a.beat.CompareTo(b.beat));
                break;
            // The added counter starts on 6.5, while the one from Steady still runs from beat 4 to
            // 7.
            case "count-overlap": r.entities.Insert(2, Ev(6.5, "NoteCounter34_Type2", 2, 12)); r.entities.Sort((a, b) => a.beat.CompareTo(b.beat)); break;
            // Four beats past the fade-out, the count-in becomes the remix's final event.
            case "final-countin": r.entities.Add(Ev(r.entities[^1].beat + 4, "NoteCounter44_Type1", 3, 8, 16)); break;
            case "final-shared": r.entities.Add(Ev(r.entities[^1].beat, "Glitch Low & High", 1)); break;
            case "final-soon": r.entities[^1].beat = notes[^1].Target() + 1f; break; // about half a second
            // Index 1 keeps the list in beat order without a sort: beat 1 lies between the credit
            // on 0.5 and the count-in on 4.
            case "unknown": r.entities.Insert(1, Ev(1, "Jump", 1)); break;
            case "no-credit": r.entities.RemoveAt(0); break;
            case "banter-key": r.entities.Insert(1, Ev(2, "Dialog_Left", 2, valStr: "hello")); break;
            case "effect-range": r.entities.Insert(1, Ev(2, "Glitch Low & High", 2, 1500)); break;
            case "tempo-change": r.tempoChanges.Add(new Beatmap.TempoChange { beat = 16, tempo = 140 }); break;
        }
        var report = RemixValidator.Check(r, Context(r, 2f));
        Assert.False(report.Ok);
        Assert.Contains(report.Errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(5.0f, true, true)]   // a two-lane pair in a 5-star stage
    [InlineData(4.5f, true, true)]
    [InlineData(4.0f, true, false)]  // pairs only from 4.5 stars
    [InlineData(5.0f, false, false)] // both on one lane is never a pair
    public void QuarterBeatPairsOnlyAcrossLanesInTheHardestStages(float stars, bool otherLane, bool ok)
    {
        var r = Steady(notes: 200, spacing: 1);
        var a = Note(r, 40);
        // When the two sides of the comparison agree the pair goes right, otherwise left. Note 40
        // is a left note, so otherLane true gives Right and false gives Left.
        var pair = Ev(a.beat + 0.25, (otherLane == Vocabulary.IsLeft(a.Action()) ? "Right" : "Left") + "NoteNormal", a.length);
        // the note after the pair keeps its half beat
        r.entities.Insert(r.entities.IndexOf(a) + 1, pair);
        // The inserted note is now number 41, so 42 is the note that used to follow a.
        var next = Note(r, 42);
        var report = RemixValidator.Check(r, Context(r, stars));
        // The targets are 48, 48.25 and 49, which leaves 0.75 beats after the pair, so an "apart"
        // error can only come from the quarter-beat gap itself.
        Assert.Equal(0.75f, next.Target() - pair.Target());
        Assert.Equal(ok, !report.Errors.Any(e => e.Contains("apart", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(1.0f, 4.0, true)]   // one note a bar
    [InlineData(1.0f, 1.0, false)]  // four a bar is far too dense for one star
    [InlineData(5.0f, 1.0, true)]   // a note on every beat
    [InlineData(5.0f, 4.0, false)]  // one a bar is far too sparse for five stars
    public void DensityFollowsTheStars(float stars, double spacing, bool ok)
    {
        var r = Steady(notes: 80, spacing: spacing);
        if (stars >= 3f) { } // lanes alternate already
        var report = RemixValidator.Check(r, Context(r, stars));
        // Only the density message counts here; the remix may break other rules at these star
        // levels.
        Assert.Equal(ok, !report.Errors.Any(e => e.Contains("notes a bar", StringComparison.Ordinal)));
    }

    [Fact]
    public void TooFewNotesAndTooShortASongAreReported()
    {
        var r = Steady(notes: 20, spacing: 4);
        // Twenty notes and two seconds of tail break two rules at once, and both must appear in
        // the one report.
        var report = RemixValidator.Check(r, Context(r, 1f, extraSeconds: 2));
        Assert.Contains(report.Errors, e => e.Contains("fewer than 30", StringComparison.Ordinal));
        Assert.Contains(report.Errors, e => e.Contains("ends less than 3 s after", StringComparison.Ordinal));
    }

    [Fact]
    public void TutorialEndsOnItsCreditMarker()
    {
        var r = Steady(game: "QuorrinTutorial");
        var asStage = RemixValidator.Check(r, Context(r, 1f, tutorial: true));
        Assert.Contains(asStage.Errors, e => e.Contains("tutorial's final event", StringComparison.Ordinal));
        // Only the final event's name changes, so the passing report below shows that the marker
        // alone was missing.
        r.entities[^1].datamodel = "QuorrinTutorial/Dialog_Credit";
        var report = RemixValidator.Check(r, Context(r, 1f, tutorial: true));
        Assert.True(report.Ok, report.ToString());
        // stage events in a tutorial remix are named for the wrong game
        var stage = Steady();
        Assert.Contains(RemixValidator.Check(stage, Context(stage, 1f, tutorial: true)).Errors, e => e.Contains("unknown", StringComparison.Ordinal));
    }

    [Fact]
    public void UnreadableTextIsAReportNotACrash()
    {
        // The JSON is cut off after the bpm. This overload takes text, and a failed read has to
        // come back as the report's first error instead of an exception.
        var report = RemixValidator.Check("{\"bpm\":12", new RemixContext("bad", 1f, 100));
        Assert.False(report.Ok);
        Assert.StartsWith("unreadable remix text", report.Errors[0], StringComparison.Ordinal);
    }
}
