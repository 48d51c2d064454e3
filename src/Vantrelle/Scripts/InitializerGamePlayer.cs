/*
 * Configures a GameManager and Conductor that the scene already holds, where Initializer builds
 * its own. Start checks both references, picks the remix text by the run record's stage index,
 * routes the music source through the music mixer and calls Init last. Instance and Find look the
 * component up through LazyInstance, as Awake does not register it.
 */
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Start-up of the story scenes: hands the stage's story remix to the scene's game manager and song
/// clock and starts the game manager in datamodel mode.</summary>
public class InitializerGamePlayer : Behaviour
{
    private static InitializerGamePlayer? instance;

    public AudioSource? audioSourceTarget;
    public GameObject? games;
    public GameManager? gameManager;
    public Conductor? conductor;
    public TextAsset?[] levels = Array.Empty<TextAsset?>();
    public bool metronome;
    public bool autoPlay;
    public bool debugUI;
    public bool debugJudgLine;
    public bool editor;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    public static InitializerGamePlayer? Instance() => LazyInstance.Get(ref instance);

    internal static InitializerGamePlayer? Find() => LazyInstance.Quiet(ref instance);

    protected override void Start()
    {
        // Without either object, Start stops here and Init is never called.
        if (gameManager == null || conductor == null)
        {
            Debug.LogError("InitializerGamePlayer: the story scene needs its GameManager and Conductor set.");
            return;
        }
        gameManager.autoplay = autoPlay;
        gameManager.GamesHolder = games;

        var run = StageGameInfo.Find();
        // No run record means stage 0.
        int index = run != null ? run.currentStageIndex : 0;
        // With 3 levels, index 5 is logged and becomes 0. An empty array also ends up here
        // whatever the index.
        if (index < 0 || index >= levels.Length)
        {
            Debug.LogError($"InitializerGamePlayer: stage {index} has no story remix among the {levels.Length} of this scene; playing stage 0.");
            index = 0;
        }
        // The length check is still needed, since index 0 does not exist in an empty array. An
        // empty array or an unset entry gives a null text.
        gameManager.txt = levels.Length > 0 ? levels[index]?.text : null;

        conductor.metronome = metronome;
        if (audioSourceTarget != null) audioSourceTarget.outputAudioMixerGroup = Settings.GetMusicMixer();
        conductor.musicSource = audioSourceTarget;

        // Comes after all the assignments above, so the text, holder and song source are in place
        // when Init runs.
        gameManager.Init(false, true, null);
    }
}
