/*
 * Checks single rules of the beat engine, its metronome clock, its remix download and the story
 * start. One theory takes method names from Cases and invokes the private static method of that
 * name by reflection. Each rule method builds its own headless host or StoryKit and disposes it at
 * the end, so no scene is carried from one rule to the next. Most scenes come from BeatKit, where
 * builders and templates are registered before Scene initialises the game manager.
 */
using System.Text;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Tests.Story;

namespace Vantrelle.Tests.Beat;

/// <summary>Small rules of the beat engine that each went wrong once: one case per rule.</summary>
public class BeatEngineMendTests
{
    /// <summary>
    /// A rule method carries no test attribute of its own, so it runs only if it is named here.
    /// Using nameof makes a rename that misses this list fail to compile.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        nameof(FlashWithoutFlashEventsKeepsItsColour),
        nameof(PlayKeepsTheMetronomesPhase),
        nameof(ANanSeekIsRefusedWithAWarning),
        nameof(AnEmptyFirstSegmentLogsOneError),
        nameof(TheRemixDownloadAsksTheLoadingCanvasServer),
        nameof(AStoryRemixOpeningWithAnEffectEventStillTellsItsStory),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_beat_engine_rule_holds(string rule)
    {
        // The flags must match the rules' private static form, or GetMethod returns null. A failed
        // assertion inside a rule surfaces wrapped in a TargetInvocationException.
        var method = typeof(BeatEngineMendTests).GetMethod(rule, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        method.Invoke(null, null);
    }

    /// <summary>
    /// The flash action is registered but the remix holds no such event, so nothing in the song may
    /// move the colour from the green set first towards the red.
    /// </summary>
    private static void FlashWithoutFlashEventsKeepsItsColour()
    {
        using var host = new HeadlessHost();
        var rec = new BeatKit.Recorder();
        Minigames.UseBuilders(BeatKit.Game("gameManager", rec, true, "flash"), BeatKit.Game("a", rec, false, "hit"));
        BeatKit.Templates("a");
        var (gm, _) = BeatKit.Scene(BeatKit.Remix(120f, new[] { (0f, "a/hit"), (8f, "a/hit") }));
        var flash = new GameObject("Flash").AddComponent<Flash>();
        flash.SetFade(EasingFunction.Ease.Linear, 0f, 0f, Color.green, Color.red);
        host.Step();
        gm.Play(0f);
        host.RunSeconds(1.5f);
        Assert.Equal(Color.green, flash.CurrentColor);
    }

    /// <summary>
    /// At 120 bpm a beat lasts 0.5 s, so 0.7 s of play from beat 4 covers the ticks at 2.0 s and
    /// 2.5 s. The ranges allow 0.05 s because a tick is only noticed on a frame.
    /// </summary>
    private static void PlayKeepsTheMetronomesPhase()
    {
        using var host = new HeadlessHost();
        var con = new GameObject("Conductor").AddComponent<Conductor>();
        con.SetBpm(120f);
        con.metronome = true;
        var ticks = new List<float>();
        con.delegateMetronomeAnimation = () => ticks.Add(con.songPosition);
        host.Step();
        con.Play(4f);   // beat 4 lies at 2 s
        host.RunSeconds(0.7f);
        Assert.NotEmpty(ticks);
        Assert.InRange(ticks[0], 2f, 2.05f);   // the tick of beat 4 itself, not of beat 5
        Assert.InRange(ticks[1], 2.5f, 2.55f);
    }

    private static void ANanSeekIsRefusedWithAWarning()
    {
        using var host = new HeadlessHost();
        var con = new GameObject("Conductor").AddComponent<Conductor>();
        con.SetBpm(120f);
        host.Step();
        con.Play(0f);
        host.RunSeconds(0.5f);
        float before = con.songPositionInBeats;
        con.SetBeat(float.NaN);
        // Exact equality is fair here, as no frame has run since the position was read.
        Assert.Equal(before, con.songPositionInBeats);
        Assert.Contains(host.Messages(LogLevel.Warning), m => m.Contains("NaN", StringComparison.Ordinal));
        // Playing on shows that no NaN was stored: arithmetic with NaN gives NaN, so a stored one
        // would spoil each later position.
        host.RunSeconds(0.5f);
        Assert.True(float.IsFinite(con.songPositionInBeats));
        Assert.True(con.songPositionInBeats > before);
    }

    private static void AnEmptyFirstSegmentLogsOneError()
    {
        using var host = new HeadlessHost();
        var rec = new BeatKit.Recorder();
        Minigames.UseBuilders(BeatKit.Game("a", rec, false, "hit"));
        BeatKit.Templates("a");
        // Set up before Scene, because initialising the game manager may already log the error.
        using var expected = LogWatch.Expect("names no minigame");
        BeatKit.Scene(BeatKit.Remix(120f, new[] { (0f, "/hit"), (1f, "a/hit") }));
        // Further frames would bring out an error that is repeated instead of logged once.
        host.RunFrames(2);
        var errors = host.Messages(LogLevel.Error).ToList();
        Assert.Single(errors);
        // An empty name must not go on to a template lookup, which would ask for "Games/" with
        // nothing after it.
        Assert.DoesNotContain(errors, m => m.Contains("\"Games/\"", StringComparison.Ordinal));
    }

    private static void TheRemixDownloadAsksTheLoadingCanvasServer()
    {
        using var host = new HeadlessHost();
        var rec = new BeatKit.Recorder();
        Minigames.UseBuilders(BeatKit.Game("a", rec, false, "hit"));
        BeatKit.Templates("a");
        var (gm, _) = BeatKit.Scene(BeatKit.Remix(120f, new[] { (0f, "a/hit") }));
        new GameObject("BundleDownloaderCanvas").AddComponent<BundleDownloaderCanvas>().versionURL = "https://cdn.example/";
        // Differs from the scene's remix in tempo and events, so gm.txt can equal it only after
        // the download has arrived.
        string served = BeatKit.Remix(90f, new[] { (0f, "a/hit"), (2f, "a/hit") });
        var asked = new List<Uri>();
        // Replaces the network with a fake that records each address and answers at once; it has
        // to be in place before the coroutine starts.
        ContentServer.Fetch = (address, _, _) =>
        {
            asked.Add(address);
            return Task.FromResult((true, served, ""));
        };
        // The download alone: an inactive starter builds no stage of its own.
        var starter = new GameObject("Starter");
        starter.SetActive(false);
        var init = starter.AddComponent<Initializer>();
        // Runs on gm, since the starter's own object is inactive.
        gm.StartCoroutine(init.DownloadNoteData(gm, "notes", "stage01.json"));
        Assert.True(host.RunUntil(() => gm.txt == served, 2f), "the downloaded remix never reached the game manager");
        Assert.Equal(new[] { new Uri("https://cdn.example/Android/notes/stage01.json") }, asked);
    }

    private static void AStoryRemixOpeningWithAnEffectEventStillTellsItsStory()
    {
        var map = StoryKit.Remix(StoryKit.Line(1f, 1, 2f, "3002"));
        // Puts an effect event first, so the remix's opening entity names gameManager and not the
        // story's minigame. The line must still be on show at beat 1.2, with no warning that
        // mentions the story's game.
        map.entities.Insert(0, new Beatmap.Entity { beat = 0f, length = 1f, datamodel = "gameManager/flash" });
        using var kit = new StoryKit("ago", map);
        kit.RunToBeat(1.2f);
        kit.host.Step();
        Assert.True(kit.story.speechLeft!.activeSelf, "the story's line was never shown");
        Assert.DoesNotContain(kit.host.Messages(LogLevel.Warning), m => m.Contains(StoryKit.Game, StringComparison.Ordinal));
    }
}
