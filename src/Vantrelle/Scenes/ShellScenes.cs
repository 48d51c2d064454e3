/*
 * Registers every scene of the game and builds the objects that outlive a single scene. BuildLogo
 * makes the language tables, the player data and the MANAGER, with the fade, network, loading and
 * version canvases and the characters below it; BuildOverlayRoot makes the run record, music, HUD
 * and services. The small Build methods each make one canvas, and those whose component MANAGER
 * needs return it. Scenes without a builder of their own fall back to BuildPlaceholder. The order
 * of calls in Register decides both the scene indices and which builder wins.
 */
using System.Numerics;
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The game's scenes in build order: "logo" first (the scene manager and the player data), then "overlay" (kept
/// for the whole run: run record, menu music, HUD), the hub "main" with its rooms, the prologue and rating
/// screens, and placeholders for the scenes that are built elsewhere, each with a way back to the hub.
/// </summary>
public static class ShellScenes
{
    /// <summary>
    /// ShellBoot also loads this scene when a run asks to start elsewhere, because the kept objects
    /// are made from here on.
    /// </summary>
    public const string First = "logo";

    /// <summary>
    /// One key for the decoding check, the late clip and the direct load; they must agree, or the
    /// source would wait for a different clip than the one being decoded.
    /// </summary>
    public const string MenuMusic = "Songs/menu";

    /// <summary>Every scene name of the game after the first, in build order.</summary>
    public static readonly string[] Names =
        { "overlay", "main", "tutorial", "ago", "stage", "end", "fail", "classroom", "iceroom", "playerroom", "prologue", "rating" };

    /// <summary>
    /// Registers every scene in build order, the first scene at index 0. A scene built elsewhere replaces its
    /// placeholder (or the provisional hub) by registering its own builder under the same name afterwards, which
    /// keeps the build order.
    /// </summary>
    public static void Register()
    {
        SceneManager.RegisterScene(First, _ => BuildLogo());
        SceneManager.RegisterScene("overlay", _ => BuildOverlayRoot(autoLoadMain: true));
        // Skips "overlay", which has just been registered with its real builder. With "logo" at 0
        // and "overlay" at 1, "main" gets index 2 and "rating" index 12. Each pass has its own
        // name variable, so each builder keeps its own scene name.
        foreach (var name in Names.Skip(1)) SceneManager.RegisterScene(name, _ => BuildPlaceholder(name));
        // These must follow the loop: they register names that already have a placeholder, and the
        // later builder replaces the earlier one.
        HubScene.Register();
        RoomScenes.Register();
        RatingScenes.Register();
        GpgsTestScene.Register();       // developer scenes, reached only with --scene
        DownloadTestScene.Register();
        EditorSceneSetup.Register();
    }

    // ---- the first scene --------------------------------------------------------------------------------------

    internal static void BuildLogo()
    {
        var lang = new GameObject("LangResolver").AddComponent<LangResolver>();
        // Table i goes into slot i, so the order of TableNames is also the order of langText.
        for (int i = 0; i < LangResolver.TableNames.Length; i++)
            lang.langText[i] = Resources.Load<TextAsset>("Lang/" + LangResolver.TableNames[i]);

        new GameObject("GameDataManager").AddComponent<GameDataManager>().isNotEditor = true;

        // The kept canvases and the characters are children of this object, so they live and go
        // with it.
        var managerObject = new GameObject("MANAGER");
        var manager = managerObject.AddComponent<MANAGER>();
        manager.isTestMode = true;
        manager.overlayFade = BuildFade(managerObject.transform);
        manager.networkStatus = BuildNetworkStatus(managerObject.transform);
        manager.bundleDownloader = BuildLoadingCanvas(managerObject.transform);
        BuildVersionCanvas(managerObject.transform);
        manager.characterParent = ShellCharacters.Build(managerObject.transform);

        // The camera and the LogoScene script are not put under the manager; they belong to the
        // logo scene itself.
        var camera = new GameObject("LogoCamera").AddComponent<Camera>();
        camera.backgroundColor = Color.black;
        new GameObject("LogoScene").AddComponent<LogoScene>();
    }

    private static FadeCanvas BuildFade(Transform parent)
    {
        // The number sets the layer of a canvas: the fade at 1000 lies over the version popup
        // (995), the network popup (990), the loading view (980), the HUD (100) and the scenes'
        // own canvases (10).
        var go = ShellUi.Canvas("FadeCanvas", 1000, parent, out var group);
        // The cover fills the screen, so it would take every click if the group blocked raycasts
        // from the start.
        group.blocksRaycasts = false;
        // The cover itself is opaque; FadeCanvas gets the group, through which the whole canvas
        // can be faded at once.
        ShellUi.Image("Cover", go.transform, Vector2.Zero, Vector2.Zero, Color.black, stretch: true);
        var fade = go.AddComponent<FadeCanvas>();
        fade.canvasGroup = group;
        return fade;
    }

    private static OverlayNetworkStatus BuildNetworkStatus(Transform parent)
    {
        var go = ShellUi.Canvas("NetworkStatusCanvas", 990, parent, out var group);
        // Dim and contents share this parent, so a single switch shows both. The status component
        // sits on the canvas above it and stays active while the popup is hidden.
        var popup = ShellUi.Child("NetworkPopup", go.transform, Vector2.Zero, Vector2.Zero, stretch: true);
        ShellUi.Image("Dim", popup.transform, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.6f), stretch: true);
        var contents = ShellUi.Image("Contents", popup.transform, Vector2.Zero, new Vector2(900, 420), ShellUi.Panel);
        ShellUi.Label("Title", contents.transform, new Vector2(0, 110), new Vector2(840, 90), 56, LangKeys.NoInternet);
        ShellUi.Label("Message", contents.transform, new Vector2(0, -40), new Vector2(840, 160), 38, LangKeys.NoInternetText);
        popup.SetActive(false);
        var status = go.AddComponent<OverlayNetworkStatus>();
        status.networkPopup = popup;
        status.canvasGroup = group;
        return status;
    }

    private static BundleDownloaderCanvas BuildLoadingCanvas(Transform parent)
    {
        // Takes the plain view from BuildLoadingView and adds the downloader to the same object,
        // wired to the view's bar, label, group and camera.
        var view = BuildLoadingView("LoadingCanvas", "LoadingCamera", parent);
        var canvas = view.gameObject.AddComponent<BundleDownloaderCanvas>();
        canvas.camera = view.camera;
        canvas.slider = view.slider;
        canvas.precentText = view.label;
        canvas.canvasGroup = view.group;
        canvas.versionURL = ShellSettings.ContentServer;
        canvas.versionTextName = ShellSettings.VersionFile;
        return canvas;
    }

    /// <summary>The loading view: "Loading", a progress bar and its label over a backdrop, with its own camera.</summary>
    internal static (GameObject gameObject, CanvasGroup group, Slider slider, Text label, Camera camera) BuildLoadingView(
        string name, string cameraName, Transform? parent)
    {
        // With a null parent the view becomes a root object of its own; the caller gets the parts
        // back and drives them.
        var go = ShellUi.Canvas(name, 980, parent, out var group);
        ShellUi.Image("Backdrop", go.transform, Vector2.Zero, Vector2.Zero, new Color(0.07f, 0.06f, 0.12f, 1f), stretch: true);
        ShellUi.Label("Loading", go.transform, new Vector2(0, 60), new Vector2(900, 90), 52, LangKeys.Loading);
        var bar = ShellUi.Image("Slider", go.transform, new Vector2(0, -60), new Vector2(900, 28), new Color(1, 1, 1, 0.2f));
        var fill = ShellUi.Image("Fill", bar.transform, Vector2.Zero, Vector2.Zero, ShellUi.Accent, stretch: true);
        // The slider sits on the bar, the dim track, and gets the rect of the fill inside it to
        // show progress.
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.fillRect = ShellUi.Rect(fill.gameObject);
        var label = ShellUi.Label("Percent", go.transform, new Vector2(0, -120), new Vector2(400, 60), 36);

        var cameraObject = new GameObject(cameraName);
        // As a child of the canvas object the camera is switched on and off together with the
        // view.
        cameraObject.transform.SetParent(go.transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = Color.black;
        // A higher depth draws later, so this camera covers scene cameras with a depth below 90.
        camera.depth = 90;
        return (go, group, slider, label, camera);
    }

    private static void BuildVersionCanvas(Transform parent)
    {
        var go = ShellUi.Canvas("VersionCheckCanvas", 995, parent, out var group);
        // OverlayVersionCheckCanvas is given this parent and not the popup, so it has to reach
        // VersionPopup as a child of it. Only the popup is hidden below; the parent stays active.
        var popups = ShellUi.Child("Popups", go.transform, Vector2.Zero, Vector2.Zero, stretch: true);
        var popup = ShellUi.Child("VersionPopup", popups.transform, Vector2.Zero, Vector2.Zero, stretch: true);
        var contents = ShellUi.Image("Contents", popup.transform, Vector2.Zero, new Vector2(900, 480), ShellUi.Panel);
        ShellUi.Label("Title", contents.transform, new Vector2(0, 150), new Vector2(840, 90), 56, LangKeys.UpdateAvailable);
        ShellUi.Label("Message", contents.transform, new Vector2(0, 10), new Vector2(840, 160), 38, LangKeys.UpdateText);
        ShellUi.Button("Close", contents.transform, new Vector2(0, -160), new Vector2(360, 96), LangKeys.Update);
        popup.SetActive(false);
        var canvas = go.AddComponent<OverlayVersionCheckCanvas>();
        canvas.canvasGroup = group;
        canvas.popupParent = popups;
    }

    // ---- overlay ----------------------------------------------------------------------------------------------

    /// <summary>The overlay's kept root: run record, menu music and the HUD.</summary>
    public static GameObject BuildOverlayRoot(bool autoLoadMain)
    {
        // Everything is added to one root object, which is returned so that callers other than the
        // "overlay" scene can use it.
        var root = new GameObject("Overlay");
        var run = root.AddComponent<StageGameInfo>();
        // The stage index is overwritten only when the option is given with a number; otherwise
        // the run record keeps its own start value.
        if (LaunchOptions.TryGetInt("--stage", out int stage)) run.currentStageIndex = stage;

        var music = root.AddComponent<AudioSource>();
        // Start-up decodes the menu music on a worker (GameBoot.Preload); until it is ready the source waits for it.
        if (AudioSystem.IsClipDecoding(MenuMusic))
        {
            // The clip is still being decoded, so it is not loaded a second time here; this
            // component gets the source and the key to supply it later.
            var late = root.AddComponent<ClipWhenDecoded>();
            late.source = music;
            late.key = MenuMusic;
        }
        else
        {
            // Optional gives null without an error when neither an .ogg nor a .wav is there, so
            // the overlay is still built and only a warning is logged.
            music.clip = ShellAssets.Optional<AudioClip>(MenuMusic, ".ogg", ".wav");
            if (music.clip == null) Debug.LogWarning($"The menu music \"{MenuMusic}\" is not there (the songs are generated by tools/SongGen); the menu stays silent.");
        }
        music.loop = true;
        music.playOnAwake = true;
        music.outputAudioMixerGroup = Settings.GetMusicMixer();
        root.AddComponent<BGMController>().audioSource = music;

        BuildHud(root.transform);
        PopupCanvases.Build(root.transform);
        // The store and analytics services live as long as the overlay: one "App Start" per start of the app.
        root.AddComponent<FirebaseManager>();
        root.AddComponent<GooglePlayReview>();
        root.AddComponent<GooglePlayUpdate>();
        root.AddComponent<OverlayScene>().autoLoadMain = autoLoadMain;
        root.AddComponent<DesktopKeys>();
        return root;
    }

    private static void BuildHud(Transform parent)
    {
        var go = ShellUi.Canvas("CameraCanvasUI", 100, parent, out var group);
        // The HUD starts invisible and inert. Alpha 0 alone would leave its buttons clickable, so
        // whoever shows it has to turn all three settings back.
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        // Groups the HUD buttons so that they can be hidden without the rest; the leaderboard
        // panel hangs from the canvas and is not affected.
        var buttons = ShellUi.Child("MainBtns", go.transform, new Vector2(780, 440), new Vector2(320, 160));
        var hud = go.AddComponent<CameraCanvasUI>();
        hud.canvasGroup = group;
        hud.mainBtns = buttons;
        hud.rankButton = ShellUi.Button("RankButton", buttons.transform, new Vector2(0, 0), new Vector2(300, 90), LangKeys.Ranking);
        LeaderboardPanel.Build(go.transform);
    }

    // ---- placeholders ------------------------------------------------------------------------------------------

    internal static void BuildPlaceholder(string name)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.backgroundColor = new Color(0.1f, 0.1f, 0.16f, 1f);
        // The rig gets the same colour as the camera it drives, so its base colour matches the
        // background already set.
        var cameraRig = camera.gameObject.AddComponent<GameCamera>();
        cameraRig.camera = camera;
        cameraRig.baseColor = camera.backgroundColor;

        var canvas = ShellUi.Canvas("PlaceholderCanvas", 10, null, out _);
        // Shows the raw scene name: the text id is null and the literal text is passed instead.
        ShellUi.Label("SceneName", canvas.transform, new Vector2(0, 160), new Vector2(1200, 120), 72, null, name);
        ShellUi.Label("Message", canvas.transform, new Vector2(0, 40), new Vector2(1200, 80), 40, LangKeys.UnderConstruction);
        // Goes back through the manager's own scene change; when there is no manager the click
        // does nothing.
        ShellUi.Button("BackButton", canvas.transform, new Vector2(0, -120), new Vector2(420, 100), LangKeys.BackToHub,
            () => MANAGER.Instance()?.SceneLoad("main"));

        var script = new GameObject(name + "Scene");
        // Even a placeholder gets the kind of script its scene needs: "iceroom" gets RoomScene,
        // "tutorial" gets StageScene, and a name outside both groups, such as "ago" or "end", gets
        // StoryScene.
        if (name is "classroom" or "iceroom" or "playerroom") script.AddComponent<RoomScene>();
        else if (name is "stage" or "tutorial") script.AddComponent<StageScene>();
        else script.AddComponent<StoryScene>();
        Debug.Log($"Scene \"{name}\" is a placeholder until it is built");
    }
}
