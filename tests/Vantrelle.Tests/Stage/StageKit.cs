/*
 * Runs the stage scene on a remix written by the test, over a silent song, so that beats and
 * scores can be checked exactly. The constructor takes a host with a run record from StageHarness,
 * registers the scene, stores the remix and loads the scene; tests then advance it with RunToBeat
 * or Tap and read the game's singletons through the properties. The remix text is static and
 * shared between kits, so one kit should be in use at a time.
 */
using Vantrelle.Engine.Audio;
using System.Text;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;

namespace Vantrelle.Tests.Stage;

/// <summary>The stage scene on a remix of the test's own, for exact checks of the run flow.</summary>
internal sealed class StageKit : IDisposable
{
    public const string SceneName = "stageKit";
    public readonly HeadlessHost host;
    public readonly SimulatedInput input;

    public StageKit(string remix, bool autoplay = false, int stage = 0)
    {
        host = StageHarness.Host(stage, autoplay);
        // The scene's builder reads currentRemix when it runs, not when it is registered, so a
        // registration that already exists still builds the newest kit's remix.
        if (!SceneManager.IsRegistered(SceneName))
            SceneManager.RegisterScene(SceneName, _ => StageSceneSetup.BuildWith((name, withSong) => new Initializer.StageDataParser
            {
                level = new TextAsset(name, Encoding.UTF8.GetBytes(currentRemix)),
                song = withSong ? Silence() : null,
            }));
        // Must be set before the scene loads, because the builder turns this text into the level.
        currentRemix = remix;
        input = Input.Simulate();
        SceneManager.LoadScene(SceneName);
        host.RunFrames(2);
    }

    private static string currentRemix = "";

    /// <summary>The song clock follows the song, so every test remix plays on four minutes of silence (at a low rate: small).</summary>
    internal static AudioClip Silence() => AudioClip.Create("silence", 240 * 2000, 1, 2000);

    public quorrin q => quorrin.instance ?? throw new InvalidOperationException("no stage game");
    public Conductor con => Conductor.instance!;
    public GameManager gm => GameManager.instance!;
    public StageGameInfo run => StageGameInfo.Find()!;
    public float Beat => con.songPositionInBeats;

    /// <summary>
    /// Builds the datamodel as game and action, for example "quorrin/LeftNoteNormal".
    /// </summary>
    public static Beatmap.Entity E(float beat, string action, float length = 2f, float valA = 0f, float valB = 0f, string valStr = "",
        string game = "quorrin") =>
        new() { beat = beat, length = length, valA = valA, valB = valB, valStr = valStr, datamodel = game + "/" + action };

    public static string Remix(float bpm, params Beatmap.Entity[] events)
    {
        var map = new Beatmap { bpm = bpm };
        map.entities.AddRange(events);
        return map.ToJson()!;
    }

    /// <summary>
    /// Stops on the first frame at or past the beat, so it can overshoot by up to a frame, about
    /// 0.03 beats at 120 bpm.
    /// </summary>
    public void RunToBeat(float beat, float maxSeconds = 60f) =>
        Assert.True(host.RunUntil(() => Beat >= beat, maxSeconds), $"the song never reached beat {beat} (at {Beat})");

    /// <summary>
    /// Holds the key for one frame and gives the release its own, so a tap moves the game on by two
    /// frames.
    /// </summary>
    public void Tap(KeyCode key = KeyCode.Z)
    {
        input.Press(key);
        host.Step();
        input.Release(key);
        host.Step();
    }

    public IEnumerable<string> Problems => host.Logs.Where(l => l.level != LogLevel.Information).Select(l => l.message);

    public void Dispose() => host.Dispose();
}
