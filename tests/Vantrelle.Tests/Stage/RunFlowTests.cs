/*
 * Plays short remixes through the real stage scene and checks the run rules: combo and fever,
 * lives and death, pause, count-ins and the hand-over to the result. Tests build a StageKit at 120
 * bpm, where a beat lasts half a second and a note falls due at its beat plus its length, so the
 * default length of 2 makes a note at beat 2 due at beat 4. They run the manual clock to just
 * before or after a due beat, then read the state of the quorrin singleton. The last test sets up
 * its host by hand, because StageKit supplies a run record.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.UI;
using static Vantrelle.Tests.Stage.StageKit;

namespace Vantrelle.Tests.Stage;

/// <summary>Combo and fever, lives and death, the restart count and the end of the run.</summary>
public class RunFlowTests
{
    /// <summary>
    /// Notes fall due at beats 4, 6 and 8. Autoplay takes the first two and is then switched off,
    /// so the third passes unplayed.
    /// </summary>
    [Fact]
    public void Combo_shows_fever_from_the_second_hit_and_a_miss_clears_it()
    {
        using var kit = new StageKit(Remix(120f, E(2f, "LeftNoteNormal"), E(4f, "RightNoteNormal"), E(6f, "LeftNoteNormal"), E(30f, "bop")),
            autoplay: true);
        kit.RunToBeat(4.2f);
        Assert.Equal(1, kit.q.perfectCounter);
        Assert.False(kit.q.feverText!.gameObject.activeSelf);
        // The second hit, due at beat 6, raises the combo to two, and that is when the fever text
        // appears.
        kit.RunToBeat(6.2f);
        Assert.True(kit.q.feverText.gameObject.activeSelf);
        Assert.Equal("<color=#feae3499>FEVER x2</color>", kit.q.feverText.Text!.text);
        kit.gm.autoplay = false;
        kit.RunToBeat(8.4f);
        Assert.Equal(0, kit.q.perfectCounter);
        Assert.False(kit.q.feverText.gameObject.activeSelf);
        Assert.Equal("", kit.q.feverText.Text!.text);
        // Lives start at 6, so the single miss leaves 5.
        Assert.Equal(5, kit.q.lifeRange);
        kit.host.RunSeconds(1f);
        Assert.Equal(2 * 1332 + 10 + 20, kit.run.maxTotalScore);
    }

    /// <summary>
    /// Both notes fall due on beat 4, so with one life left both misses land together: 1 - 2 = -1.
    /// The count goes below zero, yet deadCount must still rise just once.
    /// </summary>
    [Fact]
    public void Two_misses_in_one_frame_at_one_life_die_once_and_the_restart_counts_back_in()
    {
        using var kit = new StageKit(Remix(120f, E(2f, "LeftNoteNormal"), E(2f, "RightNoteNormal"), E(12f, "LeftNoteNormal"), E(40f, "bop")));
        kit.q.lifeRange = 1;
        Assert.True(kit.host.RunUntil(() => kit.q.isDead, 10f));
        kit.host.RunFrames(3);
        Assert.Equal(1, kit.q.deadCount);
        Assert.Equal(-1, kit.q.lifeRange);
        Assert.False(kit.con.isPlaying);
        var overlay = OverlayCanvasPopup.Find()!;
        Assert.Equal("DeadPopup", overlay.activePopup!.name);

        var words = new List<string>();
        // Invoking onClick directly closes the popup without moving the simulated pointer or
        // pressing a button.
        overlay.activePopup.transform.Find("Contents/Close")!.GetComponent<Button>()!.onClick.Invoke();
        // The popup shrinks away for 0.2 s before its close action (the restart) runs.
        for (int i = 0; i < 4 * 60 + 20; i++)
        {
            kit.host.Step();
            var t = kit.q.beatText!;
            // Records a word when it differs from the last one recorded, so text that stays up for
            // many frames counts once and the list keeps the order of appearance.
            if (t.gameObject.activeSelf && (words.Count == 0 || words[^1] != t.text)) words.Add(t.text);
        }
        Assert.Equal(new[] { LangResolver.GetLangStr(1221), LangResolver.GetLangStr(1222), LangResolver.GetLangStr(1223), LangResolver.GetLangStr(1224) }, words);
        Assert.True(kit.con.isPlaying);
        Assert.False(kit.q.isDead);
        // A restart after death gives 3 lives, not the 6 of a fresh run, and the status picture at
        // index 3 must match.
        Assert.Equal(3, kit.q.lifeRange);
        Assert.True(kit.q.topUICharacterStatusObjs[3].activeSelf);
    }

    /// <summary>
    /// The misses come at beats 4, 6 and 8. The animator's Booster value goes from 3 to 2 after the
    /// first and reaches 0 after the third, with 6 - 3 = 3 lives left.
    /// </summary>
    [Fact]
    public void Three_misses_fall_through_the_boosters_and_six_lives_show_the_last_status()
    {
        using var kit = new StageKit(Remix(120f, E(2f, "LeftNoteNormal"), E(4f, "LeftNoteNormal"), E(6f, "LeftNoteNormal"), E(30f, "bop")));
        var animator = kit.q.playerCharactor!.animator!;
        Assert.Equal(3, animator.GetInteger("Booster"));
        Assert.True(kit.q.topUICharacterStatusObjs[6].activeSelf);
        kit.RunToBeat(4.3f);
        Assert.Equal(2, animator.GetInteger("Booster"));
        kit.RunToBeat(8.3f);
        Assert.Equal(0, animator.GetInteger("Booster"));
        Assert.Equal(3, kit.q.lifeRange);
        // The status pictures exclude one another: one left on from an earlier life count would
        // make this fail.
        Assert.Single(kit.q.topUICharacterStatusObjs, o => o.activeSelf);
    }

    /// <summary>
    /// The notes fall due at beats 3 and 3.5 with nothing after them, so the remix runs out while
    /// the death popup is open.
    /// </summary>
    [Fact]
    public void A_death_before_the_result_defers_it_until_the_restart_ends()
    {
        using var kit = new StageKit(Remix(120f, E(1f, "LeftNoteNormal", 2f), E(1.5f, "RightNoteNormal", 2f)));
        kit.q.lifeRange = 1;
        Assert.True(kit.host.RunUntil(() => kit.q.isDead, 10f));
        // Five seconds is ten beats here, well past the last note. The scene must not change
        // meanwhile; the result is held in resultPending until the popup is closed.
        kit.host.RunSeconds(5f);
        Assert.Equal(SceneName, SceneManager.GetActiveScene().name);
        Assert.True(kit.q.resultPending);
        OverlayCanvasPopup.Find()!.activePopup!.transform.Find("Contents/Close")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(kit.host.RunUntil(() => SceneManager.GetActiveScene().name is "end" or "fail", 10f));
        Assert.Equal("end", SceneManager.GetActiveScene().name);   // no points and no maximum: trophy 0
    }

    [Fact]
    public void Key_taps_over_the_pause_button_play_but_pointer_presses_there_do_not()
    {
        using var kit = new StageKit(Remix(120f, E(2f, "LeftNoteNormal"), E(5f, "LeftNoteNormal"), E(30f, "bop")));
        var rect = kit.q.pauseButton!.GetComponent<RectTransform>()!;
        Canvas.ForceUpdateCanvases();
        kit.input.MovePointer(Vantrelle.Tests.Popups.PointerClicks.ScreenCentre(rect));
        // Beat 3.95 is 25 ms ahead of the first note's due beat, so a press that reached the stage
        // would have been judged against that note.
        kit.RunToBeat(3.95f);
        kit.input.PressButton(0);
        kit.host.Step();
        kit.input.ReleaseButton(0);
        kit.host.Step();
        Assert.Equal(0, kit.q.perfectCounter);
        Assert.Single(kit.q.noteList);   // the press belonged to the button, which paused the game
        Assert.False(kit.con.isPlaying);
        var popup = OverlayCanvasPopup.Find()!.activePopup!;
        Assert.Equal("PausePopup", popup.name);
        popup.transform.Find("Contents/Close")!.GetComponent<Button>()!.onClick.Invoke();
        kit.RunToBeat(6.95f);
        // The pointer still rests over the pause button, so this shows that a key press is judged
        // wherever the pointer is.
        kit.Tap(KeyCode.Z);
        Assert.Equal(1, kit.q.perfectCounter);
    }

    /// <summary>
    /// The 3/4 count-in skips key 305 and so shows three words where the 4/4 one shows four. The
    /// 200 frames last about 3.3 s, or 6.7 beats, which covers the whole count.
    /// </summary>
    [Theory]
    [InlineData("NoteCounter44_Type1", 1)]
    [InlineData("NoteCounter34_Type2", 2)]
    public void Count_ins_show_their_words(string action, int type)
    {
        using var kit = new StageKit(Remix(120f, E(1f, action, 3f, 8f, 16f), E(30f, "bop")));
        var words = new List<string>();
        for (int i = 0; i < 200; i++)
        {
            kit.host.Step();
            var t = kit.q.beatText!;
            if (t.gameObject.activeSelf && (words.Count == 0 || words[^1] != t.text)) words.Add(t.text);
        }
        Assert.Equal((float)type, kit.q.playCounter!.type);
        var keys = action.Contains("44") ? new[] { 303, 304, 305, 306 } : new[] { 303, 304, 306 };
        Assert.Equal(keys.Select(LangResolver.GetLangStr), words);
    }

    [Fact]
    public void Without_a_run_record_the_stage_plays_stage_0_with_its_own_pictures_and_says_so()
    {
        // StageHarness.Host would create a StageGameInfo, so the host and scenes are set up
        // directly to leave the record out.
        using var host = new HeadlessHost(seed: 5);
        ShellScenes.Register();
        StageSceneSetup.Register();
        SceneManager.LoadScene(StageSceneSetup.SceneName);
        host.RunFrames(3);
        var q = quorrin.instance!;
        Assert.Equal(0, q.currentStageIndex);
        Assert.NotNull(q.characterNoteSprite);
        Assert.True(q.roomObjects[PlayerGameInfo.GetStageIndexToRoomNumber(0)].activeSelf);
        Assert.Contains(host.Logs, l => l.level == LogLevel.Warning && l.message.Contains("no run record"));
        Assert.True(Conductor.instance!.isPlaying);
    }
}
