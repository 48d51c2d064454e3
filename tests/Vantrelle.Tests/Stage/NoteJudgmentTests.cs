/*
 * Checks how a tap is turned into a hit, an early miss or a pass, and what a note does on its way
 * along the lane. Each stage test lets a note appear just after its event beat, attaches listeners
 * to it, then taps or waits and reads the combo, the life and the remaining notes. A note's target
 * is its event beat plus its length plus 0.05, and nb is the current beat minus that target.
 */
using Vantrelle.Engine.Input;
using static Vantrelle.Tests.Stage.StageKit;

namespace Vantrelle.Tests.Stage;

/// <summary>Notes: window edges, the oldest-note rule, hops, listener order and the points table.</summary>
public class NoteJudgmentTests
{
    /// <summary>
    /// The rows fit 1332 * (1 - 2.5 * |offset|) with the fraction cut off: 0.05 gives 1332 * 0.875
    /// = 1165.5, so 1165. Early and late offsets of the same size score alike.
    /// </summary>
    [Theory]
    [InlineData(0f, 1332)]
    [InlineData(0.05f, 1165)]
    [InlineData(0.1f, 999)]
    [InlineData(-0.1f, 999)]
    [InlineData(0.2f, 666)]
    [InlineData(-0.25f, 499)]
    public void Points_follow_the_single_precision_table(float offset, int points)
    {
        Assert.Equal(points, quorrin.NotePoints(offset));
        Assert.Equal(1332, quorrin.MaxNotePoints);
    }

    [Theory]
    [InlineData(3.55f, "early")]   // nb -0.5: before the window
    [InlineData(3.92f, "hit")]     // nb -0.13: inside
    [InlineData(4.4f, "pass")]     // never tapped: passes after 4.15
    public void A_tap_is_judged_against_the_window(float tapBeat, string outcome)
    {
        using var kit = new StageKit(Remix(120f, E(2f, "LeftNote34", 2f, 12f), E(30f, "bop")));
        kit.RunToBeat(2.05f);
        var note = Assert.Single(kit.q.noteList);
        // Exactly one of the three events may fire, so all three write to one list and the whole
        // list is compared.
        var seen = new List<string>();
        note.PerpectEvent.AddListener((_, _, _) => seen.Add("hit"));
        note.MissPreEvent.AddListener((_, _, _) => seen.Add("early"));
        note.MissPassEvent.AddListener((_, _, _) => seen.Add("pass"));
        kit.RunToBeat(tapBeat);
        if (outcome != "pass") kit.Tap();
        // Runs on past the end of the window at 4.15, so a pass that followed a hit or an early
        // miss would also be recorded.
        kit.RunToBeat(4.6f);
        Assert.Equal(new[] { outcome }, seen);
        Assert.Empty(kit.q.noteList);
        Assert.Equal(outcome == "hit" ? 1 : 0, kit.q.perfectCounter);
        Assert.Equal(outcome == "hit" ? 6 : 5, kit.q.lifeRange);
    }

    [Fact]
    public void A_tap_judges_the_oldest_note_even_when_a_younger_one_is_due()
    {
        // the long note (target 8.05) is still far off when the short one (target 4.05) is due
        using var kit = new StageKit(Remix(120f, E(1f, "RightNoteNormal", 7f), E(2f, "LeftNoteNormal", 2f), E(30f, "bop")));
        kit.RunToBeat(3.95f);
        Assert.Equal(2, kit.q.noteList.Count);
        // The list runs from oldest to youngest, so index 1 is the short note that is due now.
        var younger = kit.q.noteList[1];
        // The short note is only 0.1 beats early, but the tap goes to the long one, about four
        // beats early, and counts as a miss. The short note stays on the lane.
        kit.Tap();
        var left = Assert.Single(kit.q.noteList);
        Assert.Same(younger, left);
        Assert.Equal(5, kit.q.lifeRange);
    }

    [Fact]
    public void A_hit_runs_note_then_stage_then_dancers_and_only_once_per_frame()
    {
        using var kit = new StageKit(Remix(120f, E(2f, "LeftNoteNormal", 2f), E(30f, "bop")));
        kit.RunToBeat(2.05f);
        var note = kit.q.noteList[0];
        // Starts at -1 so that a listener that was never called differs from one that saw a combo
        // of 0.
        int combosSeen = -1;
        note.PerpectEvent.AddListener((_, _, _) => combosSeen = kit.q.perfectCounter);
        kit.RunToBeat(3.9f);
        kit.input.Press(KeyCode.Z);
        kit.input.PressButton(0);
        kit.host.Step();
        Assert.Equal(1, combosSeen);               // the stage's handler ran before ours
        Assert.Equal(1, kit.q.perfectCounter);     // the key and the button in one frame judged once
        Assert.Equal(0, note.PerpectEvent.Count);  // the note cleared its events
    }

    [Fact]
    public void A_type1_note_hops_at_its_two_points_then_to_the_lane_end()
    {
        // The points 6 and 18 are parts of 24, so they lie at 0.25 and 0.75 of the four beats: the
        // hops fall at beats 3 and 5, and the lane end at beat 6.
        using var kit = new StageKit(Remix(120f, E(2f, "LeftNote44", 4f, 6f, 18f), E(30f, "bop")));
        kit.RunToBeat(2.05f);
        var note = kit.q.noteList[0];
        var line = note.explosionNoteLine!;
        var hops = new List<int>();
        note.SetNotePrePosEvent.AddListener((_, count) => hops.Add(count));
        Assert.Equal(line.noteStartPos.X, note.noteCurrentPos.X, 3);
        kit.RunToBeat(3.1f);
        Assert.Equal(line.noteStartPos.X + line.NoteDis() * 0.25f, note.noteCurrentPos.X, 3);
        kit.RunToBeat(5.1f);
        Assert.Equal(line.noteStartPos.X + line.NoteDis() * 0.75f, note.noteCurrentPos.X, 3);
        kit.RunToBeat(6.02f);
        Assert.Equal(line.noteEndPos.X, note.noteCurrentPos.X, 3);
        // Gives the last hop's event the extra frame it needs to arrive.
        kit.host.Step();
        Assert.Equal(new[] { 0, 1, 2 }, hops);   // the hop event reports the point left, a frame later
    }
}
