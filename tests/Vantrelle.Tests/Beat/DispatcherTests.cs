/*
 * Checks how a remix's events fire as the song passes their beats, and how seeks, tempo changes,
 * pauses, game switches and bad data affect the cursor that walks through them. A test creates a
 * HeadlessHost, calls Registry to install minigames and templates, then builds a GameManager and
 * Conductor from JSON through BeatKit.Scene, or through Started when the song must be playing.
 * StepBeats moves the song by a chosen distance in a single frame, which matters because one frame
 * fires one group of events that share a beat. Fired actions land in rec together with the cursor
 * value they saw, and the asserts compare those with gm.currentEvent.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Tests.Beat;

public class DispatcherTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so recorded calls do not leak
    /// from one to the next.
    /// </summary>
    private readonly BeatKit.Recorder rec = new();

    /// <summary>
    /// Has to run before the scene is built, since loading a remix looks up these games.
    /// "gameManager" gets actions but no template, and "noGame" a template but no actions; extra
    /// games get both, with "hit" as their single action.
    /// </summary>
    private void Registry(params string[] extraGames)
    {
        var builders = new List<Minigames.MinigameBuilder>
        {
            BeatKit.Game("gameManager", rec, true, "flash", "end", "switchGame"),
            BeatKit.Game("a", rec, false, "hit", "seek", "boom"),
            BeatKit.Game("b", rec, false, "hit"),
        };
        foreach (var g in extraGames) builders.Add(BeatKit.Game(g, rec, false, "hit"));
        Minigames.UseBuilders(builders.ToArray());
        BeatKit.Templates(new[] { "noGame", "a", "b" }.Concat(extraGames).ToArray());
    }

    /// <summary>One frame that moves the song clock by exactly <paramref name="beats"/> at the tempo in force.</summary>
    private static void StepBeats(HeadlessHost host, Conductor con, float beats)
    {
        // Both ends go through the tempo map, so a step that crosses a tempo change still has the
        // right length.
        double from = con.BeatToSeconds(con.songPositionInBeats);
        double to = con.BeatToSeconds(con.songPositionInBeats + beats);
        // Song time is divided by the clock rate to get host time: one beat at 120 is 0.5 s of
        // song and needs a frame of 0.625 s.
        host.Step((float)((to - from) / Conductor.GameTimeClockRate));
    }

    /// <summary>
    /// Builds the scene and steps two frames, after which the song must be playing. Those frames
    /// may already have moved the song, so tests that need an exact beat subtract
    /// con.songPositionInBeats. With datamodelMode off, the "Games/stage01" template must be
    /// registered beforehand.
    /// </summary>
    private static (GameManager gm, Conductor con) Started(HeadlessHost host, string json, bool datamodelMode = true)
    {
        var scene = BeatKit.Scene(json, datamodelMode, datamodelMode ? null : Resources.Load<GameObject>("Games/stage01"));
        host.Step();
        host.Step();
        Assert.True(scene.con.isPlaying);
        return scene;
    }

    [Fact]
    public void AFrameFiresOneGroupAndTheCallbacksSeeTheirOwnIndex()
    {
        using var host = new HeadlessHost();
        Registry();
        var (gm, con) = Started(host, BeatKit.Remix(120f, new[] { (4f, "a/hit"), (4f, "a/boom"), (4.5f, "a/hit") }));
        StepBeats(host, con, 3.9f - con.songPositionInBeats);
        Assert.Empty(rec.calls);

        StepBeats(host, con, 0.7f); // 3.9 -> 4.6 in one frame
        // The event at 4.5 is due as well at 4.6, but belongs to another beat and waits for the
        // next frame. Each callback sees its own index, although the cursor stands at 2 once the
        // group is done.
        Assert.Equal(new[] { ("hit", 0), ("boom", 1) }, rec.calls.Select(c => (c.action, c.currentEvent)));
        Assert.Equal(2, gm.currentEvent);
        Assert.Equal("a/boom", rec.calls[1].entity.datamodel);
        // Callbacks receive a copy, so changing it leaves the loaded remix alone.
        Assert.NotSame(gm.Beatmap.entities[1], rec.calls[1].entity);

        // A tiny step hardly moves the song but gives the dispatcher another frame, enough to fire
        // a group that is already due.
        host.Step(0.0001f);
        Assert.Equal(3, rec.calls.Count);
        Assert.Equal(2, rec.calls[2].currentEvent);
        Assert.Equal(3, gm.currentEvent);
    }

    [Fact]
    public void EventsOnOneBeatKeepTheFilesOrder()
    {
        using var host = new HeadlessHost();
        Registry();
        var map = new Beatmap { bpm = 120f };
        // Odd values sit on beat 1 and even ones on beat 2, so sorting must give 1, 3 ... 39, then
        // 0, 2 ... 38. Forty entries are used because an unstable sort can still look stable on a
        // short list.
        for (int i = 0; i < 40; i++) map.entities.Add(new Beatmap.Entity { beat = i % 2 == 0 ? 2f : 1f, valA = i, datamodel = "a/hit" });
        var (gm, _) = Started(host, map.ToJson()!);
        Assert.Equal(Enumerable.Range(0, 40).Where(i => i % 2 == 1).Concat(Enumerable.Range(0, 40).Where(i => i % 2 == 0)).Select(i => (float)i),
            gm.Beatmap.entities.Select(e => e.valA));
    }

    [Fact]
    public void LateGroupsFireOnePerFrame()
    {
        using var host = new HeadlessHost();
        Registry();
        var (gm, con) = Started(host, BeatKit.Remix(120f, new[] { (1f, "a/hit"), (2f, "a/hit"), (3f, "a/hit") }));
        // All three beats are overdue after this one frame, yet a single group fires; the two tiny
        // steps below bring the others, in order.
        StepBeats(host, con, 5f);
        Assert.Single(rec.calls);
        host.Step(0.0001f);
        host.Step(0.0001f);
        Assert.Equal(new[] { 0, 1, 2 }, rec.calls.Select(c => c.currentEvent));
        Assert.Equal(3, gm.currentEvent);
    }

    [Fact]
    [ExpectsError("names no minigame")]
    public void AFailedFiringIsLoggedAndTheCursorGoesOn()
    {
        using var host = new HeadlessHost();
        Registry();
        // Six events share beat 1: a good one, a null name, a game without action, an unknown
        // action, an empty game, and an action that throws. The last five each give one warning,
        // and the cursor still passes all six. "boom" is in the recorded list because the call is
        // recorded before onCall throws.
        var (gm, con) = Started(host, BeatKit.RemixOf(120f, new (float, string?)[] { (1f, "a/hit"), (1f, null), (1f, "a"), (1f, "a/nothing"), (1f, "/hit"), (1f, "a/boom") }));
        rec.onCall = c => { if (c.action == "boom") throw new InvalidOperationException("kaboom"); };
        StepBeats(host, con, 1.5f);
        Assert.Equal(new[] { "hit", "boom" }, rec.calls.Select(c => c.action));
        Assert.Equal(6, gm.currentEvent);
        var warnings = host.Logs.Where(l => l.level == LogLevel.Warning && l.message.StartsWith(EventCaller.EventNotFound, StringComparison.Ordinal)).ToList();
        Assert.Equal(5, warnings.Count);
        Assert.Contains(warnings, w => w.message.Contains("kaboom"));
        Assert.True(con.isPlaying);
    }

    [Fact]
    public void StageModeSendsEveryEventToTheStageMinigame()
    {
        using var host = new HeadlessHost();
        Registry("quorrin", "QuorrinTutorial");
        BeatKit.Templates("stage01", "stageTutorial01");
        // Stage mode ignores the game part of the name and looks up the action in the stage's
        // minigame, so "b/hit" runs quorrin's "hit" even though a game "b" is registered.
        var (gm, con) = Started(host, BeatKit.Remix(120f, new[] { (1f, "gameManager/flash"), (1f, "b/hit"), (1f, "noSlash"), (1f, "") }), datamodelMode: false);
        StepBeats(host, con, 1.5f);
        Assert.Equal(new[] { ("quorrin", "hit") }, rec.calls.Select(c => (c.game, c.action)));
        // "flash" is no stage action; a datamodel without "/" or empty names no action
        Assert.Equal(3, host.Logs.Count(l => l.message.StartsWith(EventCaller.EventNotFound, StringComparison.Ordinal)));
        Assert.Equal(4, gm.currentEvent);
        Assert.Equal("stage01", gm.currentGame);
        Assert.Equal("quorrin", gm.PlayOverName);
    }

    /// <summary>
    /// The template handed to the scene decides which minigame receives the events: stageTutorial01
    /// selects the tutorial, where stage01 selects quorrin. The name is already set before the
    /// first frame.
    /// </summary>
    [Fact]
    public void TheTutorialTemplateSendsEventsToTheTutorial()
    {
        using var host = new HeadlessHost();
        Registry("quorrin", "QuorrinTutorial");
        BeatKit.Templates("stageTutorial01");
        var (gm, _) = BeatKit.Scene(BeatKit.Remix(120f, new[] { (1f, "x/hit") }), false, Resources.Load<GameObject>("Games/stageTutorial01"));
        Assert.Equal("QuorrinTutorial", gm.PlayOverName);
    }

    /// <summary>
    /// A frame that crosses a tempo change is split at the change. Counting the whole 0.2 s at 120
    /// would end at 8.3, and at 60 at 8.1; the split gives 8.15.
    /// </summary>
    [Fact]
    public void ATempoChangeTakesEffectWhereTheSongReachesIt()
    {
        using var host = new HeadlessHost();
        Registry();
        var (gm, con) = Started(host, BeatKit.Remix(120f, new[] { (0f, "a/hit"), (20f, "a/hit") }, (8f, 60f)));
        StepBeats(host, con, 7.9f - con.songPositionInBeats);
        Assert.Equal(120f, con.songBpm);
        host.Step(0.25f); // 0.2 s of song: 0.05 s to reach beat 8 at 120, then 0.15 s at 60
        Assert.Equal(60f, con.songBpm);
        Assert.Equal(8.15f, con.songPositionInBeats, 3);
        host.Step(1.25f); // one second of song at 60 beats per minute
        Assert.Equal(9.15f, con.songPositionInBeats, 3);
        Assert.Equal(1, gm.currentTempoEvent);
    }

    [Fact]
    public void AResumeAfterATempoChangeRunsAtTheTempoInForceThere()
    {
        using var host = new HeadlessHost();
        Registry();
        var (gm, con) = Started(host, BeatKit.Remix(120f, new[] { (0f, "a/hit"), (40f, "a/hit") }, (8f, 60f)));
        // Beat 10 lies past the change at 8, so a resume that fell back to the remix's opening
        // tempo would run at 120 and show in the checks below.
        StepBeats(host, con, 10f - con.songPositionInBeats);
        gm.Pause();
        host.RunSeconds(3f);
        Assert.Equal(10f, con.songPositionInBeats, 3);
        gm.Play();
        host.Step();
        host.Step();
        Assert.True(con.isPlaying);
        Assert.Equal(60f, con.songBpm);
        // Read again after the resume, since its two frames may have moved the song. The next 1.25
        // s are 1 s of song, one beat at 60 but two at 120.
        float before = con.songPositionInBeats;
        host.Step(1.25f);
        Assert.Equal(before + 1f, con.songPositionInBeats, 3);
        Assert.Equal(1, gm.currentTempoEvent);
    }

    [Fact]
    public void PlayAndSeekTurnBeatsIntoSecondsThroughTheTempoMap()
    {
        using var host = new HeadlessHost();
        Registry();
        var (gm, con) = Started(host, BeatKit.Remix(120f, new[] { (0f, "a/hit") }, (8f, 60f), (12f, 240f)));
        // Each stretch adds at its own tempo: 8 beats at 120 take 4 s, 4 at 60 take 4 s more, and
        // 4 at 240 take 1 s, giving 4, 8 and 9. SecondsToBeat is the inverse: 6 s is beat 8 plus 2
        // s at 60, beat 10.
        Assert.Equal(4.0, con.BeatToSeconds(8f), 6);
        Assert.Equal(8.0, con.BeatToSeconds(12f), 6);
        Assert.Equal(9.0, con.BeatToSeconds(16f), 6);
        Assert.Equal(16f, con.SecondsToBeat(9.0), 4);
        Assert.Equal(10f, con.SecondsToBeat(6.0), 4);

        // Beat 14 is 8 s plus 2 beats at 240, or 8.5 s.
        con.SetBeat(14f);
        Assert.Equal(240f, con.songBpm);
        Assert.Equal(14f, con.songPositionInBeats);
        host.Step(0.625f); // half a second of song at 240: two beats, not the seek distance again
        Assert.Equal(16f, con.songPositionInBeats, 3);
        Assert.Equal(8.5f + 0.5f, con.songPosition, 3);
    }

    /// <summary>
    /// The events sit at beats 4, 6, 6 and 7 with indexes 0 to 3. The nearest beat is found first,
    /// then the first event on it, so 6.2 gives 1 and not 2. Seeks outside the remix settle on its
    /// first or last beat.
    /// </summary>
    [Theory]
    [InlineData(5f, 1)]    // 4 and 6 equally near: the later wins
    [InlineData(4.9f, 0)]
    [InlineData(-3f, 0)]
    [InlineData(100f, 3)]
    [InlineData(6.2f, 1)]
    public void ASeekPutsTheCursorOnTheFirstEventOfTheClosestBeat(float seek, int cursor)
    {
        using var host = new HeadlessHost();
        Registry();
        var (gm, _) = BeatKit.Scene(BeatKit.Remix(120f, new[] { (4f, "a/hit"), (6f, "a/hit"), (6f, "a/boom"), (7f, "a/hit") }));
        gm.SetCurrentEventToClosest(seek);
        Assert.Equal(cursor, gm.currentEvent);
    }

    /// <summary>
    /// The closest switch is found first. If it lies at or behind the seek, its target is loaded;
    /// if ahead, the one before it counts. At 3 the closest switch is at 8 with none before it, so
    /// the game of the first event is used.
    /// </summary>
    [Theory]
    [InlineData(10f, "a")]
    [InlineData(12f, "a")]  // equal distance: the switch at 16 wins, it lies ahead, so the one before it decides
    [InlineData(20f, "b")]
    [InlineData(3f, "first")]
    [InlineData(16f, "b")]
    public void ASeekLoadsTheGameInForce(float seek, string expected)
    {
        using var host = new HeadlessHost();
        Registry("first");
        var (gm, _) = BeatKit.Scene(BeatKit.Remix(120f, new[]
        {
            (0f, "first/hit"), (8f, "gameManager/switchGame/a"), (16f, "gameManager/switchGame/b"), (30f, "first/hit"),
        }));
        // Start from the placeholder so the seek may load a game.
        EngineObject.DestroyImmediate(gm.currentGameO!);
        gm.currentGameO = null;
        gm.SetGame(GameManager.NoGame);
        gm.SetCurrentEventToClosest(seek);
        Assert.Equal(expected, gm.currentGame);
    }

    [Fact]
    public void ASeekToAGameThatIsNoMinigameIsLoggedAndLeavesTheGame()
    {
        using var host = new HeadlessHost();
        Registry();
        // "ghost" has no builder. The seek to 5 picks that switch, logs a warning and leaves the
        // placeholder in place.
        var (gm, _) = BeatKit.Scene(BeatKit.Remix(120f, new[] { (0f, "a/hit"), (4f, "gameManager/switchGame/ghost") }));
        EngineObject.DestroyImmediate(gm.currentGameO!);
        gm.currentGameO = null;
        gm.SetGame(GameManager.NoGame);
        gm.SetCurrentEventToClosest(5f);
        Assert.Equal(GameManager.NoGame, gm.currentGame);
        Assert.Contains(host.Logs, l => l.level == LogLevel.Warning && l.message.Contains("ghost"));
    }

    [Fact]
    public void ACallbackThatSeeksAheadKeepsItsCursorAndAGroupFiresOnce()
    {
        using var host = new HeadlessHost();
        Registry();
        var (gm, con) = Started(host, BeatKit.Remix(120f, new[] { (1f, "a/seek"), (1f, "a/hit"), (2f, "a/hit"), (8f, "a/boom"), (9f, "a/hit") }));
        // SetBeat also moves the manager's cursor, here to index 3 in the middle of a group. The
        // rest of the group must still fire, and its end must not pull the cursor back to 2; the
        // event on beat 2 is skipped.
        rec.onCall = c => { if (c.action == "seek") con.SetBeat(8f); };
        StepBeats(host, con, 1.2f);
        Assert.Equal(new[] { ("seek", 0), ("hit", 1) }, rec.calls.Select(c => (c.action, c.currentEvent)));
        Assert.Equal(3, gm.currentEvent);
        host.Step(0.0001f);
        Assert.Equal("boom", rec.calls[^1].action);
        Assert.Equal(3, rec.calls[^1].currentEvent);
    }

    [Fact]
    public void ACallbackThatSeeksBackDoesNotFireItsGroupAgain()
    {
        using var host = new HeadlessHost();
        Registry();
        var (gm, con) = Started(host, BeatKit.Remix(120f, new[] { (0.5f, "a/hit"), (4f, "a/seek"), (4f, "a/hit"), (5f, "a/boom") }));
        bool once = false;
        rec.onCall = c => { if (c.action == "seek" && !once) { once = true; con.SetBeat(0f); } };
        // This frame fires the overdue group at 0.5, and the tiny step after it fires the group at
        // 4. The seek to 0 happens inside that group, yet the cursor ends at 3, past it, so "seek"
        // is not called a second time.
        StepBeats(host, con, 4.2f - con.songPositionInBeats);
        host.Step(0.0001f);
        Assert.Equal(3, gm.currentEvent);
        Assert.Equal(1, rec.calls.Count(c => c.action == "seek"));
    }

    /// <summary>
    /// The first event makes "story" the current game, and other events have the text before their
    /// first slash replaced by it: "b/hit/x" becomes "story/hit/x". Effect events, an empty game
    /// name and null stay as they were.
    /// </summary>
    [Fact]
    public void RetargetingPointsEventsAtTheCurrentGameButLeavesEffectEvents()
    {
        using var host = new HeadlessHost();
        Registry("story");
        var (gm, _) = BeatKit.Scene(BeatKit.RemixOf(120f, new (float, string?)[] { (0f, "story/hit"), (1f, "b/hit/x"), (2f, "gameManager/flash"), (3f, "/odd"), (4f, null) }));
        Assert.Equal(new[] { "story/hit", "story/hit/x", "gameManager/flash", "/odd", null }, gm.Beatmap.entities.Select(e => e.datamodel));
    }

    [Fact]
    public void PreloadsStayAsleepUntilTheyBecomeTheGame()
    {
        using var host = new HeadlessHost();
        Registry();
        int woke = 0;
        // Registered after Registry so that this counting template takes the place of the plain
        // "b".
        Resources.RegisterTemplate("Games/b", () =>
        {
            var go = new GameObject("b");
            go.AddComponent<WakeCounter>().onWake = () => woke++;
            return go;
        });
        var (gm, con) = Started(host, BeatKit.Remix(120f, new[] { (0f, "noGame/x"), (1f, "gameManager/flash"), (1f, "b/hit") }));
        // "noGame/x" keeps the placeholder current; the retargeting sent everything else to it, so undo that for this test.
        gm.Beatmap.entities[2].datamodel = "b/hit";
        // Passing beat 1 leaves one inactive "b" under the holder. An effect target such as
        // "gameManager" must get no object there.
        StepBeats(host, con, 1.2f);
        var pre = gm.GamesHolder!.transform.Cast<Transform>().Select(t => t.gameObject).Where(g => g.name == "b").ToList();
        var b = Assert.Single(pre);
        Assert.False(b.activeSelf);
        Assert.Equal(0, woke);
        Assert.DoesNotContain(gm.GamesHolder.transform.Cast<Transform>(), t => t.name == "gameManager");
        gm.SetGame("b");
        host.Step();
        Assert.True(b.activeSelf);
        Assert.Equal(1, woke);
    }

    /// <summary>
    /// Counts wake-ups through a callback that is set after AddComponent. An Awake run during
    /// AddComponent would find it null and go uncounted, so a count of 1 means that Awake came
    /// later, on activation.
    /// </summary>
    private sealed class WakeCounter : Behaviour
    {
        public Action? onWake;
        protected override void Awake() => onWake?.Invoke();
    }

    [Fact]
    [ExpectsError("the remix has no events")]
    public void AnEmptyRemixIsRefusedLoadsThePlaceholderAndFiresNothing()
    {
        using var host = new HeadlessHost();
        Registry();
        // The tempo is valid, so the empty event list alone causes the refusal.
        var (gm, con) = BeatKit.Scene("{\"bpm\":90,\"entities\":[]}");
        host.RunFrames(5);
        Assert.Equal(GameManager.NoGame, gm.currentGame);
        Assert.Empty(gm.Beatmap.entities);
        Assert.Empty(rec.calls);
    }

    [Fact]
    [ExpectsError("the remix was not loaded")]
    public void UnreadableRemixTextIsLoggedAndTheOldRemixStays()
    {
        using var host = new HeadlessHost();
        Registry();
        var (gm, _) = BeatKit.Scene(BeatKit.Remix(120f, new[] { (0f, "a/hit") }));
        var old = gm.Beatmap;
        // A tempo of zero and cut-off JSON both make LoadRemix return false, log one error and
        // keep the same Beatmap object. The valid remix loaded afterwards shows that a refusal
        // does not block later loads.
        Assert.False(gm.LoadRemix("{\"bpm\":0,\"entities\":[]}"));
        Assert.False(gm.LoadRemix("{\"bpm\":"));
        Assert.Same(old, gm.Beatmap);
        Assert.Equal(2, host.Logs.Count(l => l.level == LogLevel.Error && l.message.Contains("previous one stays")));
        Assert.True(gm.LoadRemix(BeatKit.Remix(100f, new[] { (2f, "b/hit") })));
        Assert.Equal(100f, gm.Beatmap.bpm);
    }

    [Fact]
    public void SwitchGameToTheCurrentGameDoesNothingAndWorksWithoutACover()
    {
        using var host = new HeadlessHost();
        Registry();
        var (gm, _) = BeatKit.Scene(BeatKit.Remix(120f, new[] { (0f, "noGame/x") }));
        gm.SwitchGame(GameManager.NoGame);
        host.RunFrames(2);
        Assert.Equal(GameManager.NoGame, gm.currentGame);
        // A switch takes effect over time, so the host runs 0.2 s before the game is checked.
        gm.SwitchGame("a");
        host.RunSeconds(0.2f);
        Assert.Equal("a", gm.currentGame);
        Assert.DoesNotContain(host.Logs, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void PauseAndResumeWorkWithoutAPauseWatcher()
    {
        using var host = new HeadlessHost();
        Registry();
        var (gm, con) = Started(host, BeatKit.Remix(120f, new[] { (0f, "a/hit"), (10f, "a/hit") }));
        var heard = new List<float>();
        // Subscribed after the start, so the single value heard comes from the step, pause and
        // resume below.
        gm.onBeatChanged += heard.Add;
        StepBeats(host, con, 2f);
        gm.Pause();
        Assert.True(con.isPaused);
        gm.Play();
        host.RunFrames(3);
        Assert.True(con.isPlaying);
        Assert.Single(heard);
        Assert.DoesNotContain(host.Logs, l => l.level == LogLevel.Error);
    }
}
