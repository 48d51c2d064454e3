namespace Vantrelle;

/// <summary>
/// The game's start-up hook: the executable calls <see cref="Register"/> once the host exists and before the first
/// scene loads. The game registers its scenes, templates and loaders in <see cref="OnRegister"/>; LaunchOptions
/// already holds the command line. When OnRegister queues a scene load itself, the executable loads nothing more;
/// otherwise it loads the --scene scene, else scene index 0.
/// </summary>
public static partial class GameBoot
{
    /// <summary>The game's command-line options: --stage N plays stage N when started on the stage, --autoplay plays itself.</summary>
    public static readonly IReadOnlyDictionary<string, Vantrelle.Engine.Core.OptionValue> Options =
        new Dictionary<string, Vantrelle.Engine.Core.OptionValue>(StringComparer.Ordinal)
        {
            ["--stage"] = Vantrelle.Engine.Core.OptionValue.WholeNumber,
            ["--autoplay"] = Vantrelle.Engine.Core.OptionValue.None,
        };

    public static void Register()
    {
        ShellBoot.Register();   // the shell's scenes first (index 0 is the first scene); OnRegister may replace placeholders
        OnRegister();
        StoryScenes.Register(); // the story scenes and the story games' templates, in place of their placeholders
    }

    static partial void OnRegister();

    /// <summary>
    /// Start-up work that needs no host, for a worker while the window opens: the save records' writer and reader
    /// run once over an empty settings record (in memory only), so the first scene's read of the settings file finds
    /// their code ready; the sprite manifest is read and the overlay's pictures start decoding (the first scene is on screen too briefly for them to
    /// be done in time if they start there). Nothing is shared with the loop but the runtime's own caches and the
    /// decoded files' cache.
    /// </summary>
    public static Task WarmUpMeanwhile() => Task.Run(() =>
    {
        Vantrelle.Engine.Rendering.RenderResources.ReadManifestAhead();
        PrefetchOverlayPictures();
        var bytes = RecordJson.Write(new GameDataManager.GameBaseLocalData());
        RecordJson.TryRead<GameDataManager.GameBaseLocalData>(bytes, out _, out _);
    });

    /// <summary>
    /// Start-up work for worker threads: the menu music, the longest file start-up reads, decodes while the overlay
    /// waits before the hub; the overlay's pictures (its popups' frames, buttons and stage icons), when the window's
    /// start-up has not begun them, decode while the first scene is still on screen, so the overlay only makes their
    /// textures.
    /// </summary>
    public static void Preload()
    {
        Vantrelle.Engine.Audio.AudioSystem.PreloadClip(ShellScenes.MenuMusic);
        PrefetchOverlayPictures();
    }

    /// <summary>Starts decoding the overlay's pictures on workers (a picture decoded or decoding already is left be).</summary>
    private static void PrefetchOverlayPictures()
    {
        ShellAssets.PrefetchPictures("Sprites/UI");
        ShellAssets.PrefetchPictures("Sprites/UI/ButtonLook", "Wide");
        ShellAssets.PrefetchPictures("Sprites/Stage/TitleIcons");
    }
}
