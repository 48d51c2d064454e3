using Vantrelle.Engine.Audio;
using System.Text;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;

namespace Vantrelle.Tests.Story;

/// <summary>
/// A story scene on the manual clock: the real scene layout and registry, the five language tables, a scene
/// manager whose current scene name decides the hand-over, and a remix given by the test.
/// </summary>
internal sealed class StoryKit : IDisposable
{
    public readonly HeadlessHost host = new(seed: 3);
    public readonly SimulatedInput input = Input.Simulate();
    public quorrinStory story = null!;
    public Conductor con = null!;
    public MANAGER manager = null!;
    public readonly List<string> loaded = new();

    public const string Game = "quorrinClassRoomAgo";

    public StoryKit(string scene, Beatmap remix, bool withPopups = false)
    {
        RestoreScenes();   // the game's scenes first, so build index 0 stays the first scene
        Minigames.UseBuilders(QuorrinRegistry.Builders());
        var lang = new GameObject("LangResolver").AddComponent<LangResolver>();
        for (int i = 0; i < LangResolver.TableNames.Length; i++)
            lang.langText[i] = Resources.Load<TextAsset>("Lang/" + LangResolver.TableNames[i]);
        EngineObject.DontDestroyOnLoad(lang.gameObject);
        LangResolver.ReadProperties(true);

        var managerObject = new GameObject("MANAGER");
        manager = managerObject.AddComponent<MANAGER>();
        manager.currentSceneName = scene;
        if (withPopups) ShellScenes.BuildOverlayRoot(autoLoadMain: false);
        else managerObject.AddComponent<BGMController>().audioSource = managerObject.AddComponent<AudioSource>(); // the overlay's menu music

        StoryScenes.Register();
        string text = remix.ToJson()!;
        SceneManager.RegisterScene(scene, _ =>
        {
            StoryScenes.Build(scene);
            var starter = EngineObject.FindObjectOfType<InitializerGamePlayer>()!;
            starter.levels[0] = new TextAsset("remix", Encoding.UTF8.GetBytes(text));
        });
        foreach (var other in new[] { "stage", "main" })
            SceneManager.RegisterScene(other, _ => { });
        SceneManager.sceneLoaded += s => loaded.Add(s.name);
        SceneManager.LoadScene(scene);
        host.Step();
        story = quorrinStory.instance!;
        con = Conductor.instance!;
    }

    /// <summary>A remix of the test's story game: a lone "bop" at 0, then the given events.</summary>
    public static Beatmap Remix(params (float beat, string action, float length, float valA, float valB, string valStr)[] events)
    {
        var map = new Beatmap { bpm = 120f };
        map.entities.Add(new Beatmap.Entity { beat = 0f, length = 0.5f, datamodel = Game + "/bop" });
        foreach (var e in events)
            map.entities.Add(new Beatmap.Entity
            {
                beat = e.beat, length = e.length, valA = e.valA, valB = e.valB, valStr = e.valStr,
                datamodel = Game + "/" + e.action,
            });
        return map;
    }

    public static (float, string, float, float, float, string) Line(float beat, int actor, float length, string key) =>
        (beat, $"Dialog{actor}_Dialog", length, 0, 0, key);

    public static (float, string, float, float, float, string) Act(float beat, string kind, int actor, float length, float x, float y) =>
        (beat, $"charactor{actor}_{kind}", length, x, y, "");

    /// <summary>Runs until the song reaches a beat.</summary>
    public void RunToBeat(float beat) => Assert.True(host.RunUntil(() => con.songPositionInBeats >= beat, 120f), $"beat {beat} not reached");

    public void Tap()
    {
        input.PressButton(0);
        host.Step();
        input.ReleaseButton(0);
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        host.Dispose();
        RestoreScenes();
    }

    /// <summary>Scene builders outlive a host: the game's own go back in place of the test's stand-ins.</summary>
    public static void RestoreScenes()
    {
        ShellScenes.Register();
        StageSceneSetup.Register();
        StoryScenes.Register();
    }
}
