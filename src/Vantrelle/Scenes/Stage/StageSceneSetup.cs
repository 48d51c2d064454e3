using System.Globalization;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The stage scene ("stage"): the start-up with one song and remix per stage (and the tutorial's), the overlay
/// popups of play, and the run record when the scene is started on its own (--stage N, --autoplay).
/// </summary>
public static class StageSceneSetup
{
    public const string SceneName = "stage";
    public const int StageCount = 26;

    /// <summary>Autoplay for the next stage scene; the command line's --autoplay sets it at start-up.</summary>
    public static bool autoPlay;

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        autoPlay = false;
        watchingResult = false;
    }

    private static bool watchingResult;

    /// <summary>
    /// Registers the stage scene's builder (in place of the shell's placeholder, keeping its build order), its
    /// templates and the registry's contents.
    /// </summary>
    public static void Register()
    {
        QuorrinRegistry.Register();
        StageTemplate.Register();
        StageCameras.Register();
        SceneManager.RegisterScene(SceneName, Build);
        if (LaunchOptions.Has("--autoplay")) autoPlay = true;
        if (LaunchOptions.headless && LaunchOptions.startScene == SceneName && !watchingResult)
        {
            watchingResult = true;
            SceneManager.sceneLoaded += QuitOnResult;
        }
    }

    /// <summary>A headless run started on the stage ends when the stage hands over its result, or leaves for the hub.</summary>
    private static void QuitOnResult(Scene scene)
    {
        if (scene.name is not ("end" or "fail" or "main")) return;
        var run = StageGameInfo.Find();
        Debug.Log($"Stage run ended in \"{scene.name}\": score {run?.totalScore ?? 0} of {run?.maxTotalScore ?? 0}, combo {run?.fever ?? 0}, lives {run?.life ?? 0}.");
        Application.Quit();
    }

    public static void Build(Scene scene) => BuildWith(Pair);

    /// <summary>
    /// The stage scene, or with <paramref name="tutorial"/> the tutorial scene on the same start-up, with the songs
    /// and remixes from <paramref name="pair"/> (name, whether the song is needed).
    /// </summary>
    internal static void BuildWith(Func<string, bool, Initializer.StageDataParser> pair, bool tutorial = false)
    {
        if (LangResolver.IsEmpty) LangResolver.ReadProperties(false);
        int stage = RunRecord();

        BuildPopups();

        RemixSceneStartup.Build(init =>
        {
            init.autoPlay = autoPlay;
            init.isTutorial = tutorial;
            init.stagePrefab = Resources.Load<GameObject>(tutorial ? StageTemplate.TutorialKey : StageTemplate.Key);
            init.stageDataParser = new Initializer.StageDataParser[StageCount];
            for (int i = 0; i < StageCount; i++)
            {
                string id = i.ToString("00", CultureInfo.InvariantCulture);
                init.stageDataParser[i] = pair("stage" + id, !tutorial && i == stage);
            }
            init.stageTutorialParser = pair("tutorial", tutorial);
        });

        // --autoplay reaches the HUD's test flag, which the scene script copies into both autoplay flags
        var hud = CameraCanvasUI.Instance();
        if (hud != null && autoPlay) hud.isTest = true;
        new GameObject("StageScene").AddComponent<StageScene>();
    }

    /// <summary>The run record's stage; a scene started on its own makes the record from --stage (stage 0 without).</summary>
    private static int RunRecord()
    {
        var run = StageGameInfo.Find();
        if (run == null && LaunchOptions.GetValue("--stage") != null)
        {
            var go = new GameObject("StageGameInfo");
            EngineObject.DontDestroyOnLoad(go);
            run = go.AddComponent<StageGameInfo>();
            if (!LaunchOptions.TryGetInt("--stage", out int index) || index < 0 || index >= StageCount)
            {
                Debug.LogError($"--stage {LaunchOptions.GetValue("--stage")}: not a stage index 0..{StageCount - 1}; playing stage 0.");
                index = 0;
            }
            run.currentStageIndex = index;
        }
        return run?.currentStageIndex ?? 0;
    }

    /// <summary>A stage's song and remix; the song is read only for the stage about to play.</summary>
    internal static Initializer.StageDataParser Pair(string name, bool withSong)
    {
        var pair = new Initializer.StageDataParser();
        if (Resources.FindFile("Levels/" + name, ".json") != null) pair.level = Resources.Load<TextAsset>("Levels/" + name);
        else Debug.LogWarning($"Stage: the remix \"Levels/{name}\" has not been generated (run tools/SongGen).");
        if (!withSong) return pair;
        if (Resources.FindFile("Songs/" + name, ".ogg", ".wav") != null) pair.song = Resources.Load<AudioClip>("Songs/" + name);
        // The song clock is the song's position: without the song the stage stands still at its start.
        else Debug.LogError($"Stage: the song \"Songs/{name}\" has not been generated (run tools/SongGen); the stage cannot play.");
        return pair;
    }

    private static void BuildPopups()
    {
        if (OverlayCanvasPopup.Find() != null) return;
        var canvas = ShellUi.Canvas("OverlayCanvasPopup", 50, null, out _);
        var overlay = canvas.AddComponent<OverlayCanvasPopup>();

        var dead = PopupFrame("DeadPopup", canvas.transform, LangKeys.OutOfLives, out var deadContents);
        var deadPopup = dead.AddComponent<DeadPopup>();
        deadPopup.reStartBtn = ShellUi.Button("Close", deadContents, new System.Numerics.Vector2(0, -10), new System.Numerics.Vector2(420, 110), LangKeys.Continue);
        deadPopup.stopBtn = ShellUi.Button("Stop", deadContents, new System.Numerics.Vector2(0, -150), new System.Numerics.Vector2(420, 110), LangKeys.GiveUp);
        ButtonLook.Lockable(deadPopup.reStartBtn);

        var pause = PopupFrame("PausePopup", canvas.transform, LangKeys.Paused, out var pauseContents);
        var pausePopup = pause.AddComponent<PausePopup>();
        ShellUi.Button("Close", pauseContents, new System.Numerics.Vector2(0, -10), new System.Numerics.Vector2(420, 110), LangKeys.Resume);
        pausePopup.reStartBtn = ShellUi.Button("Exit", pauseContents, new System.Numerics.Vector2(0, -150), new System.Numerics.Vector2(420, 110), LangKeys.BackToHub);
    }

    private static GameObject PopupFrame(string key, Transform parent, int title, out Transform contents)
    {
        var popup = ShellUi.Child(key, parent, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, stretch: true);
        ShellUi.Image("Shade", popup.transform, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new Color(0f, 0f, 0f, 0.55f), stretch: true);
        var frame = ShellUi.Image("Contents", popup.transform, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(760, 560), ShellUi.Panel);
        frame.sprite = StageArt.Sprite("Sprites/UI/PopupFrame");
        frame.color = Color.white;
        ShellUi.Label("Title", frame.transform, new System.Numerics.Vector2(0, 200), new System.Numerics.Vector2(700, 90), 56, title);
        contents = frame.transform;
        popup.SetActive(false);
        return popup;
    }
}
