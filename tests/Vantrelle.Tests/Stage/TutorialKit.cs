using System.Numerics;
using System.Text;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.Services;
using Vantrelle.Engine.UI;
using Vantrelle.Tests.Popups;
using Vantrelle.Tests.Shell;

namespace Vantrelle.Tests.Stage;

/// <summary>
/// The tutorial scene on a remix of the test's own, reached from the hub the way the game changes scenes, so the
/// HUD, the popups and the scene manager are the game's own.
/// </summary>
internal sealed class TutorialKit : IDisposable
{
    /// <summary>Holds "tutorial", so the scene rules treat it as the tutorial.</summary>
    public const string SceneName = "tutorialKit";
    public readonly HeadlessHost host;
    public readonly SimulatedInput input;
    /// <summary>Every note of the run in the order it spawned, with what became of it.</summary>
    public readonly List<Judged> notes = new();

    public sealed class Judged
    {
        public required NoteJudgmentEffect note;
        public string outcome = "";    // "hit", "early" or "pass"
        public float nb;
        public Vector3 stop;
        public int index;
        public bool finished;
    }

    /// <summary>The entry of a note now on the lanes.</summary>
    public Judged? Current(NoteJudgmentEffect note) => notes.LastOrDefault(n => n.note == note);

    private static string currentRemix = "";

    /// <summary>The game started and run to the hub; nothing of the tutorial yet.</summary>
    public TutorialKit()
    {
        host = new HeadlessHost(seed: 5);
        GameServices.Analytics = new CountingAnalytics();
        Application.reachability = new SwitchReachability();
        input = Input.Simulate();
        GameBoot.Register();
        SceneManager.LoadScene(ShellScenes.First);
        Assert.True(host.RunUntil(() => Active == "main" && !MANAGER.Instance()!.isChanging, 20f), "the hub");
    }

    /// <summary>From the hub into the tutorial scene on <paramref name="remix"/>.</summary>
    public TutorialKit(string remix) : this()
    {
        if (!SceneManager.IsRegistered(SceneName))
            SceneManager.RegisterScene(SceneName, _ => StageSceneSetup.BuildWith((name, withSong) => new Initializer.StageDataParser
            {
                level = new TextAsset(name, Encoding.UTF8.GetBytes(currentRemix)),
                song = withSong ? StageKit.Silence() : null,
            }, tutorial: true));
        currentRemix = remix;
        MANAGER.Instance()!.SceneLoad(SceneName);
        Assert.True(host.RunUntil(() => Active == SceneName && Conductor.instance is { isPlaying: true }, 10f), "the tutorial plays");
    }

    public string Active => SceneManager.GetActiveScene().name;
    public QuorrinTutorial t => QuorrinTutorial.instance ?? throw new InvalidOperationException("no tutorial");
    public Conductor con => Conductor.instance!;
    public GameManager gm => GameManager.instance!;
    public StageGameInfo run => StageGameInfo.Find()!;
    public float Beat => con.songPositionInBeats;

    public static Beatmap.Entity E(float beat, string action, float length = 2f, float valA = 0f, float valB = 0f, string valStr = "") =>
        StageKit.E(beat, action, length, valA, valB, valStr, "QuorrinTutorial");

    public static string Remix(float bpm, params Beatmap.Entity[] events) => StageKit.Remix(bpm, events);

    /// <summary>One step, after which the notes that spawned in it are followed.</summary>
    public void Step()
    {
        host.Step();
        Follow();
    }

    private void Follow()
    {
        if (QuorrinTutorial.instance == null) return;
        foreach (var note in t.noteList)
        {
            // Note objects are reused: an entry is the note's current play only until it finishes.
            if (notes.Any(n => n.note == note && !n.finished)) continue;
            var judged = new Judged { note = note, index = notes.Count + 1 };
            notes.Add(judged);
            void Judge(string outcome, Vector3 stop, float nb) => (judged.outcome, judged.stop, judged.nb) = (outcome, stop, nb);
            note.PerpectEvent.AddListener((stop, nb, _) => Judge("hit", stop, nb));
            note.MissPreEvent.AddListener((stop, nb, _) => Judge("early", stop, nb));
            note.MissPassEvent.AddListener((stop, nb, _) => Judge("pass", stop, nb));
            note.DestroyEvent.AddListener(_ => judged.finished = true);
        }
    }

    /// <summary>Runs to a beat; each frame, <paramref name="tap"/> may ask for a key tap (press this frame, release the next).</summary>
    public void RunToBeat(float beat, Func<bool>? tap = null, float maxSeconds = 120f) =>
        Assert.True(RunUntil(() => Beat >= beat, tap, maxSeconds), $"the song never reached beat {beat} (at {Beat})");

    public bool RunUntil(Func<bool> done, Func<bool>? tap, float maxSeconds)
    {
        int frames = (int)(maxSeconds * 60f);
        for (int i = 0; i < frames && !done(); i++)
        {
            if (tap != null && tap()) Tap();
            else Step();
        }
        return done();
    }

    public void Tap(KeyCode key = KeyCode.Z)
    {
        input.Press(key);
        Step();
        input.Release(key);
        Step();
    }

    /// <summary>Where the song is against a note's target, in beats (the note's own value lags a frame behind).</summary>
    public float Nb(NoteJudgmentEffect note) => Beat - (note.startBeat + note.beatLength + 0.05f);

    /// <summary>A click on a button as the window's pointer gives it.</summary>
    public void Click(Button button)
    {
        PointerClicks.Click(host, input, button);
        Follow();
    }

    /// <summary>A player's tap near the middle of the window of the oldest live note, once per note, on the player's turns only.</summary>
    public Func<bool> TapOnPlayerTurns()
    {
        Judged? tapped = null;
        return () =>
        {
            if (QuorrinTutorial.instance == null || gm.autoplay || t.noteList.Count == 0) return false;
            var first = t.noteList[0];
            var entry = Current(first);
            if (entry == null || entry == tapped || Nb(first) < -0.14f) return false;
            tapped = entry;
            return true;
        };
    }

    public IEnumerable<string> Problems => host.Logs.Where(l => l.level != LogLevel.Information).Select(l => l.message);

    public void Dispose() => host.Dispose();
}
