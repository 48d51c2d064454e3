/*
 * Checks that finished notes are reused and carry nothing over from their last play. The first
 * test follows one object through a hit and then a miss, comparing its listeners, position and
 * state with a fresh start. The second plays a dense run and counts the note objects in the scene,
 * which must not grow.
 */
using Vantrelle.Engine.Core;
using static Vantrelle.Tests.Stage.StageKit;

namespace Vantrelle.Tests.Stage;

/// <summary>Finished notes go back to a pool and come back as good as a new copy of the template.</summary>
public class NotePoolTests
{
    /// <summary>
    /// Listener counts of all the note's events. A finished note clears them, so the stage must
    /// attach its own again on reuse: a lower count means one was forgotten, a higher one that it
    /// was attached twice.
    /// </summary>
    private static (int, int, int, int, int, int, int) Wiring(NoteJudgmentEffect n) =>
        (n.PerpectEvent.Count, n.CoolEvent.Count, n.MissPreEvent.Count, n.MissPassEvent.Count, n.DestroyEvent.Count,
            n.SetNotePosEvent.Count, n.SetNotePrePosEvent.Count);

    [Fact]
    public void A_note_that_comes_back_starts_afresh_and_is_judged_on_its_own_timing()
    {
        using var kit = new StageKit(Remix(120f, E(2f, "LeftNoteNormal", 2f), E(6f, "LeftNoteNormal", 2f), E(30f, "bop")), autoplay: true);
        kit.RunToBeat(2.05f);
        var first = Assert.Single(kit.q.noteList);
        // Taken while the first note is on the lane, with the stage's listeners in place and none
        // from the test.
        var wiring = Wiring(first);
        kit.RunToBeat(4.3f);   // aced by autoplay, inside its window
        Assert.Empty(kit.q.noteList);
        Assert.False(first.gameObject.activeSelf);

        kit.gm.autoplay = false;
        kit.RunToBeat(6.05f);
        var second = Assert.Single(kit.q.noteList);
        Assert.Same(first, second);
        Assert.True(second.gameObject.activeInHierarchy);
        Assert.Equal(wiring, Wiring(second));
        Assert.Equal(second.explosionNoteLine!.noteStartPos.X, second.noteCurrentPos.X, 3);
        Assert.Equal(0, second.notePreCount);
        // State left from the first play could make the early tap below count as a hit, so the
        // note must not be eligible yet.
        Assert.False(second.state.eligible());
        Assert.Empty(second.eligibleHitsList);

        kit.Tap();   // two beats before its window: an early miss, whatever the note's last play left behind
        Assert.Empty(kit.q.noteList);
        Assert.Equal(0, kit.q.perfectCounter);
        Assert.Equal(5, kit.q.lifeRange);
        var judgements = kit.host.Logs.Select(l => l.message).Where(m => m.StartsWith("Judgement ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, judgements.Count);
        // The beat in the log is the event beat plus the length, 2 + 2 and 6 + 2. The early tap
        // gives a negative offset.
        Assert.StartsWith("Judgement PERFECT at beat 4.00, offset +", judgements[0]);
        Assert.Matches(@"^Judgement MISS at beat 8\.00, offset -\d+\.\d ms$", judgements[1]);
        Assert.Empty(kit.Problems);
    }

    [Fact]
    public void A_dense_passage_plays_from_the_pool_warmed_at_the_start_without_copying_the_template()
    {
        var notes = Enumerable.Range(0, 16)
            .Select(i => E(2f + i * 0.5f, i % 2 == 0 ? "LeftNoteNormal" : "RightNoteNormal", 2f))
            .Append(E(40f, "bop")).ToArray();
        using var kit = new StageKit(Remix(120f, notes), autoplay: true);
        kit.RunToBeat(1f);
        // Counted after the start but before the first note, hidden objects included, so a copy
        // made later raises the number.
        int copies = EngineObject.FindObjectsOfType<NoteJudgmentEffect>(true).Length;
        var seen = new HashSet<NoteJudgmentEffect>();
        Assert.True(kit.host.RunUntil(() =>
        {
            foreach (var n in kit.q.noteList) seen.Add(n);
            // The last note is due near beat 11.5, so by beat 14 all sixteen have been judged.
            return kit.Beat >= 14f;
        }, 30f));
        Assert.Equal(16, kit.q.perfectCounter);
        Assert.Equal(16, kit.host.Logs.Count(l => l.message.StartsWith("Judgement PERFECT at beat ", StringComparison.Ordinal)));
        Assert.Equal(copies, EngineObject.FindObjectsOfType<NoteJudgmentEffect>(true).Length);
        // Notes come half a beat apart and stay about two beats, so several are out together and
        // need different objects, but never more than were warmed.
        Assert.InRange(seen.Count, 2, QuorrinLaneGame.WarmNotes);
        Assert.Empty(kit.q.noteList);
        Assert.Empty(kit.Problems);
    }
}
