/*
 * Plays short remixes in the real tutorial scene through TutorialKit and checks what the game
 * shows and counts around each note. Each test builds a kit, runs the song to a beat chosen just
 * before or after a note falls due, then reads the note's outcome, the counters or the screen. At
 * 120 bpm a beat lasts half a second, and a note is due at its beat plus its length plus 0.05.
 * Except in the test of the end, a remix closes with a late "bop", because the tutorial ends
 * itself three seconds after its last event.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;
using Vantrelle.Orvane;
using static Vantrelle.Tests.Stage.TutorialKit;

namespace Vantrelle.Tests.Stage;

/// <summary>The tutorial's turns, misses, flashes, tap hint, pause and end, on remixes of the tests' own.</summary>
public class TutorialTests
{
    /// <summary>Ten notes four beats apart on both lanes and of all three kinds, each due at its beat + 2.05.</summary>
    private static string TenNotes() => Remix(120f,
        E(2f, "LeftNote34", valA: 12), E(6f, "RightNote34", valA: 12), E(10f, "LeftNote44", valA: 6, valB: 18),
        E(14f, "RightNoteNormal"), E(18f, "LeftNoteNormal"), E(22f, "RightNote44", valA: 6, valB: 18),
        E(26f, "LeftNote34", valA: 12), E(30f, "LeftNoteNormal"), E(34f, "RightNote34", valA: 12), E(38f, "LeftNote44", valA: 6, valB: 18),
        E(60f, "bop"));

    /// <summary>
    /// The untapped row shows the turns by outcome alone: notes 1, 2, 6 and 7 play themselves and
    /// the other six pass. The tapped row hits all ten, so there only the recorded autoplay flag
    /// can tell whose turn a note was.
    /// </summary>
    [Theory]
    [InlineData(false, "hit hit pass pass pass hit hit pass pass pass")]
    [InlineData(true, "hit hit hit hit hit hit hit hit hit hit")]
    public void Two_demonstration_notes_then_three_for_the_player_over_and_over(bool tapPlayerTurns, string expected)
    {
        using var kit = new TutorialKit(TenNotes());
        var demonstration = new Dictionary<TutorialKit.Judged, bool>();
        var tap = kit.TapOnPlayerTurns();
        kit.RunToBeat(41f, () =>
        {
            // Autoplay is sampled on the first frame a note comes within 0.14 beats of its due
            // time. TryAdd keeps that first value, so a later change of turn cannot overwrite it.
            // The sampling comes before the tap, whose steps may judge the note.
            foreach (var n in kit.t.noteList)
                if (kit.Nb(n) >= -0.14f) demonstration.TryAdd(kit.Current(n)!, kit.gm.autoplay);
            return tapPlayerTurns && tap();
        });
        Assert.Equal(expected, string.Join(" ", kit.notes.Select(n => n.outcome)));
        // The indexer throws for a note that was never sampled, so this also proves that each of
        // the ten reached its window.
        Assert.Equal(new[] { true, true, false, false, false, true, true, false, false, false },
            kit.notes.Select(n => demonstration[n]));
        // autoCount goes up for notes of either turn, hit or passed, while perfectCounter follows
        // the hits: 4 in the untapped row, 10 in the tapped one.
        Assert.Equal(10, kit.t.autoCount);
        Assert.Equal(3, kit.t.lifeRange);
        Assert.Equal(expected.Split(' ').Count(o => o == "hit"), kit.t.perfectCounter);
        Assert.Equal(kit.t.perfectCounter, kit.t.totalPerfectCounter);
        Assert.Empty(kit.Problems);
    }

    /// <summary>
    /// The key tap and the pointer press each take two steps, about 0.07 beats, so from 3.85 they
    /// end near 3.92, before the note falls due at 4.05. The first checks therefore see the moment
    /// after the tap and before the note's own hit.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_while_a_demonstration_note_is_due_does_nothing_and_the_note_still_plays_itself(bool byKey)
    {
        using var kit = new TutorialKit(Remix(120f, E(2f, "LeftNote34", valA: 12), E(20f, "bop")));
        kit.RunToBeat(3.85f);   // inside the note's window
        Assert.True(kit.gm.autoplay);
        if (byKey) kit.Tap();
        else
        {
            kit.input.MovePointer(new Vector2(Screen.width / 2f, Screen.height / 2f));
            kit.input.PressButton(0);
            kit.Step();
            kit.input.ReleaseButton(0);
            kit.Step();
        }
        Assert.Equal("", kit.notes.Single().outcome);
        Assert.Single(kit.t.noteList);
        Assert.False(kit.t.touchParticle!.isPlaying);
        Assert.Equal(0f, kit.t.JudgBar!.color.a);

        kit.RunToBeat(4.2f);
        var judged = kit.notes.Single();
        Assert.Equal("hit", judged.outcome);
        // A judgement made by the tap would carry an nb between about -0.2 and -0.13, below this
        // limit.
        Assert.True(judged.nb > -0.05f);   // the note's own ace, not the tap
        Assert.Equal(1, kit.t.perfectCounter);
        Assert.Equal("PERFECT", kit.t.judgText!.Text!.text);
    }

    /// <summary>
    /// Five notes make one full round: two demonstrations, then one note left alone, one tapped too
    /// early and one hit.
    /// </summary>
    [Fact]
    public void Misses_cost_neither_a_life_nor_the_combo_and_both_dancers_react_alike()
    {
        using var kit = new TutorialKit(Remix(120f,
            E(2f, "LeftNote34", valA: 12), E(6f, "RightNote34", valA: 12), E(10f, "LeftNote34", valA: 12),
            E(14f, "RightNote34", valA: 12), E(18f, "LeftNote34", valA: 12), E(40f, "bop")));
        var player = new List<string>();
        var rival = new List<string>();
        // The handlers are attached before the first note falls due and keep only the two judging
        // states, in order, so the dancers can be compared as whole sequences.
        kit.t.playerCharactor!.animator!.stateEntered += (_, s) => { if (s.name is "Perfect" or "Miss") player.Add(s.name); };
        kit.t.villainCharactor!.animator!.stateEntered += (_, s) => { if (s.name is "Perfect" or "Miss") rival.Add(s.name); };

        kit.RunToBeat(12.3f);   // two demonstrations, then the player's first note passes untapped
        Assert.Equal("pass", kit.notes[2].outcome);
        Assert.True(kit.t.judgText!.gameObject.activeSelf);
        Assert.Equal("MISS", kit.t.judgText.Text!.text);
        var red = Colors.Hex2RGB("#ff4287");
        Assert.Equal((red.r, red.g, red.b), (kit.t.judgText.Text.color.r, kit.t.judgText.Text.color.g, kit.t.judgText.Text.color.b));
        Assert.Equal(3, kit.t.lifeRange);
        Assert.Equal(2, kit.t.perfectCounter);

        // The fourth note is due at 16.05, so a tap at 15.4 comes about 0.65 beats early.
        kit.RunToBeat(15.4f);   // far too early for the next: an early miss
        kit.Tap();
        Assert.Equal("early", kit.notes[3].outcome);
        Assert.Equal(2, kit.t.perfectCounter);

        // The tap helper waits until 0.14 beats before the fifth note's due beat of 20.05; beat 21
        // leaves room for the judgement.
        kit.RunToBeat(21f, kit.TapOnPlayerTurns());
        Assert.Equal("hit", kit.notes[4].outcome);
        kit.host.RunSeconds(2f);   // the count-ups end

        // The third hit counts 10 x 3: the misses did not break the combo.
        long expected = 0;
        // ++combo raises the count before it is used, so the three hits add 10, 20 and 30.
        int combo = 0;
        foreach (var n in kit.notes.Where(n => n.outcome == "hit"))
            expected += quorrin.NotePoints(quorrin.TimingOffset(n.nb)) + 10 * ++combo;
        Assert.Equal(expected, kit.run.totalScore);
        // Misses add nothing to the maximum either: it is 3 × 1332 + 60 = 4056, though five notes
        // were played.
        Assert.Equal(3 * 1332 + 10 * (1 + 2 + 3), kit.run.maxTotalScore);
        Assert.Equal(3, kit.t.lifeRange);
        Assert.Equal(new[] { "Perfect", "Perfect", "Miss", "Miss", "Perfect" }, player);
        Assert.Equal(player, rival);
        Assert.Empty(kit.Problems);
    }

    [Fact]
    public void Demonstration_hits_flash_the_bar_of_their_side_at_their_own_hit_point()
    {
        using var kit = new TutorialKit(Remix(120f, E(2f, "LeftNoteNormal"), E(6f, "RightNoteNormal"), E(10f, "LeftNoteNormal"), E(30f, "bop")));
        kit.t.isJudgEaseRight = true;   // the rival's side widened: its flash is the wide bar
        var bar = kit.t.JudgBar!;
        var wide = kit.t.JudgEaseBar!;
        // A flash fades, so it has to be read in the frame of the judgement; the 0.4 limit tells a
        // fresh flash from one that has died away.
        static bool Flashed(Image image) => image.color.a > 0.4f;
        static float X(Image image) => image.GetComponent<RectTransform>()!.anchoredPosition.X;

        // Beat 4 is just short of the due beat 4.05, and by then the kit is following the note.
        // host.RunUntil stops as soon as the outcome is written, but it does not call Follow, so a
        // note has to be picked up by the kit's own steps first.
        kit.RunToBeat(4f);
        Assert.True(kit.host.RunUntil(() => kit.notes[0].outcome != "", 1f));
        Assert.True(Flashed(bar));
        Assert.False(Flashed(wide));
        // The bar's anchored X is the note's stop X times 108, compared to three decimals: a stop
        // at 2 would put the bar at 216.
        Assert.Equal(kit.notes[0].stop.X * 108f, X(bar), 3);

        kit.RunToBeat(8f);
        Assert.True(kit.host.RunUntil(() => kit.notes[1].outcome != "", 1f));
        Assert.True(Flashed(wide));
        Assert.Equal(kit.notes[1].stop.X * 108f, X(wide), 3);

        // The player's turn: an untapped note passes without a flash.
        kit.RunToBeat(12.4f);
        Assert.Equal("pass", kit.notes[2].outcome);
        Assert.False(Flashed(bar));
        Assert.False(Flashed(wide));
    }

    /// <summary>
    /// lastHopBeat is given by hand, with -1 for a note without hops. The hopping rows agree with 2
    /// + length × val / 24, using valB where it is set: 2 + 4 × 6 / 24 = 3 and 2 + 4 × 18 / 24 = 5.
    /// </summary>
    [Theory]
    [InlineData("LeftNote34", 12f, 0f, 2f, 3f)]        // one hop to half the lane; the last hop from beat 3
    [InlineData("RightNote34", 6f, 0f, 4f, 3f)]        // a last hop of 3 beats, longer than the hint's second
    [InlineData("LeftNote44", 6f, 18f, 4f, 5f)]        // two hops: only the second is the last
    [InlineData("LeftNoteNormal", 0f, 0f, 2f, -1f)]    // no hops: never
    [InlineData("RightNoteNormal", 0f, 0f, 2f, -1f)]
    public void The_tap_hint_shows_through_a_notes_last_hop_and_goes_about_a_second_after(string action, float valA, float valB,
        float length, float lastHopBeat)
    {
        using var kit = new TutorialKit(Remix(120f, E(2f, action, length, valA, valB), E(30f, "bop")));
        var hint = kit.t.click!;
        Assert.False(hint.gameObject.activeSelf);
        float due = 2f + length;
        // Every frame until the note is judged, the hint is up exactly on the last hop.
        while (kit.notes.Count == 0 || kit.notes[0].outcome == "")
        {
            kit.Step();
            float beat = kit.Beat;
            // One step is about 0.033 beats at this tempo, so the 0.05 on either side of the hop's
            // start allows for a frame's delay; between the two limits neither check applies.
            bool onLastHop = lastHopBeat > 0f && beat >= lastHopBeat + 0.05f && beat < due;
            bool beforeIt = lastHopBeat < 0f || beat < lastHopBeat - 0.05f;
            if (onLastHop) Assert.True(hint.gameObject.activeSelf, $"hidden on the last hop at beat {beat}");
            if (beforeIt) Assert.False(hint.gameObject.activeSelf, $"shown before the last hop at beat {beat}");
            // The loop has no frame limit of its own; this is what stops it, by failing, when no
            // outcome ever comes.
            Assert.True(beat < due + 1f, "the note was never judged");
        }
        // For a note without hops the hint was checked on each frame up to the judgement; the
        // extra 1.5 s catches one that comes up late.
        if (lastHopBeat < 0f)
        {
            kit.host.RunSeconds(1.5f);
            Assert.False(hint.gameObject.activeSelf);
            return;
        }
        // The last call came in the frame before the judgement: still up 0.9 s on, gone by 1.1 s.
        kit.host.RunSeconds(0.9f);
        Assert.True(hint.gameObject.activeSelf);
        kit.host.RunSeconds(0.2f);
        Assert.False(hint.gameObject.activeSelf);
    }

    /// <summary>
    /// The last event is a note in one row and a dialog action in the other, so the end is shown to
    /// follow from either kind.
    /// </summary>
    [Theory]
    [InlineData("LeftNoteNormal")]
    [InlineData("Dialog_Credit")]
    public void The_end_pauses_three_seconds_after_the_last_event_and_opens_the_tutorial_end_popup(string last)
    {
        using var kit = new TutorialKit(Remix(120f, E(2f, "LeftNoteNormal"), E(4f, last, valStr: "Title<br>Contents")));
        kit.RunToBeat(4f);
        // currentEvent equal to the entity count means that the events have all been fired; the
        // three seconds are measured from here.
        Assert.True(kit.host.RunUntil(() => kit.gm.currentEvent == kit.gm.Beatmap.entities.Count, 1f));
        Assert.False(kit.t.pauseButton!.gameObject.activeSelf);
        // "Dialog_Credit" writes no credits: there are none in the tutorial.
        Assert.DoesNotContain(kit.t.GetComponentsInChildren<Text>(true), label => label.text.Contains("Title"));

        var overlay = OverlayCanvasPopup.Existing()!;
        // The checks at 2.9 s and 3.1 s bracket the three-second wait from both sides.
        kit.host.RunSeconds(2.9f);
        Assert.True(kit.con.isPlaying);
        Assert.False(overlay.isOpen());
        kit.host.RunSeconds(0.2f);
        Assert.True(kit.con.isPaused);
        Assert.Equal("TutorialEndPopup", overlay.activePopup!.name);
        Assert.True(overlay.activePopup.activeInHierarchy);
        // Nothing is clicked here: the way back to the hub starts by itself once the popup is up.
        Assert.True(kit.host.RunUntil(() => kit.Active == "main" && !MANAGER.Instance()!.isChanging, 5f), "back in the hub");
        Assert.False(overlay.isOpen());
        Assert.Empty(kit.Problems);
    }

    [Fact]
    public void The_pause_button_pauses_into_the_pause_popup_and_its_close_resumes()
    {
        using var kit = new TutorialKit(Remix(120f, E(2f, "LeftNoteNormal"), E(30f, "bop")));
        kit.RunToBeat(1f);
        kit.Click(kit.t.pauseButton!);
        var overlay = OverlayCanvasPopup.Existing()!;
        Assert.True(kit.con.isPaused);
        Assert.Equal("PausePopup", overlay.activePopup!.name);
        kit.host.RunSeconds(0.5f);
        // Read half a second into the pause, so the comparison below shows the song moving again
        // after the close and not time gained before it.
        float beat = kit.Beat;
        kit.Click(overlay.activePopup.transform.Find("Contents/Close")!.GetComponent<Button>()!);
        kit.host.RunSeconds(0.5f);
        Assert.True(kit.con.isPlaying);
        Assert.True(kit.Beat > beat);
        Assert.Empty(kit.Problems);
    }

    [Fact]
    public void A_death_would_count_back_in_with_the_tutorials_three_words()
    {
        using var kit = new TutorialKit(Remix(120f, E(2f, "LeftNoteNormal"), E(30f, "bop")));
        kit.RunToBeat(1f);
        kit.t.lifeRange = 0;   // the tutorial never takes a life; this is the state a death would need
        // Called directly, since misses do not lower lifeRange here. At zero it pauses the song,
        // counts the death and opens the popup.
        kit.t.CheckForDamageDIsplay();
        Assert.True(kit.con.isPaused);
        Assert.Equal(1, kit.t.deadCount);
        Assert.Equal("DeadPopup", OverlayCanvasPopup.Existing()!.activePopup!.name);

        kit.t.RestartForDead();
        var words = new List<string>();
        // 240 steps are four seconds, which has to cover the whole count and the restart of the
        // song.
        for (int i = 0; i < 4 * 60; i++)
        {
            kit.Step();
            var label = kit.t.beatText!;
            // A word stays up for many frames, so it is added only when it differs from the last
            // one kept; the same word twice in a row would count once.
            if (label.gameObject.activeSelf && (words.Count == 0 || words[^1] != label.text)) words.Add(label.text);
        }
        Assert.Equal(new[] { LangResolver.GetLangStr(303), LangResolver.GetLangStr(304), LangResolver.GetLangStr(306) }, words);
        Assert.True(kit.con.isPlaying);
        Assert.Equal(3, kit.t.lifeRange);
        Assert.True(kit.t.pauseButton!.interactable);
    }
}
