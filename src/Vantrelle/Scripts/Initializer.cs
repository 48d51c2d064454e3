using System.Collections;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle;

/// <summary>
/// Start-up of the stage, tutorial and editor scenes: builds the minigame holder, the game manager, the camera
/// rig and the song clock, picks the stage's song and remix and starts play (or hands over to the editor).
/// </summary>
public class Initializer : Behaviour
{
    private static Initializer? instance;

    public AudioSource? audioSourceTarget;
    public Conductor? con;
    public GameManager? gameManager;
    public StageDataParser[] stageDataParser = Array.Empty<StageDataParser>();
    public StageDataParser? stageTutorialParser;
    public bool metronome;
    public bool debugUI;
    public bool debugJudgLine;
    public GameObject? stagePrefab;
    public bool autoPlay;
    public bool editor;
    public bool isTutorial;

    /// <summary>A stage's song and its remix text.</summary>
    public class StageDataParser
    {
        public AudioClip? song;
        public TextAsset? level;
    }

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    public static Initializer? Instance() => LazyInstance.Get(ref instance);

    internal static Initializer? Find() => LazyInstance.Quiet(ref instance);

    protected override void Awake()
    {
        GameInit();
    }

    public void GameInit()
    {
        Application.targetFrameRate = 60;
        var games = new GameObject("Games");

        var gmObject = new GameObject("GameManager");
        gameManager = gmObject.AddComponent<GameManager>();
        gameManager.GamesHolder = games;
        gameManager.autoplay = autoPlay;

        string rigKey, rigName;
        bool noRemix = false;
        if (editor)
        {
            rigKey = "Prefabs/EditorCameras";
            rigName = "EditorCameras";
        }
        else
        {
            var pair = PickStage();
            var own = GetComponent<AudioSource>();
            if (own != null) own.clip = pair?.song;
            gameManager.txt = pair?.level?.text;
            noRemix = pair?.level == null;
            rigKey = "Prefabs/Cameras";
            rigName = "Cameras";
        }

        var rigTemplate = Resources.Load<GameObject>(rigKey);
        if (rigTemplate != null)
        {
            var rig = Instantiate(rigTemplate);
            rig.name = rigName;
            if (rig.transform.childCount > 0)
                gameManager.GameCamera = rig.transform.GetChild(0).GetComponent<Camera>();
        }

        var conObject = new GameObject("Conductor");
        con = conObject.AddComponent<Conductor>();
        con.metronome = metronome;

        if (audioSourceTarget != null) audioSourceTarget.outputAudioMixerGroup = Settings.GetMusicMixer();
        con.musicSource = audioSourceTarget;

        if (editor)
        {
            var ed = GetComponent<Editor>();
            if (ed != null) ed.Init();
            else Debug.LogError("Initializer: the editor scene has no Editor on the start-up object.");
            return;
        }
        if (noRemix)
        {
            // Nothing to play would leave the stage running for ever: back to the hub.
            Debug.LogError("Initializer: the stage has no remix to play; back to \"main\".");
            GameManager.LeaveUnplayable();
            return;
        }
        gameManager.Init(false, false, stagePrefab);
    }

    /// <summary>The tutorial pair, or the pair of the run record's stage (stage 0 without a run record or with an index outside the catalogue).</summary>
    private StageDataParser? PickStage()
    {
        if (isTutorial) return stageTutorialParser;
        var run = StageGameInfo.Find();
        int index = run != null ? run.currentStageIndex : 0;
        if (index < 0 || index >= stageDataParser.Length)
        {
            Debug.LogError($"Initializer: stage {index} is not among the {stageDataParser.Length} stages of this scene; playing stage 0.");
            index = 0;
        }
        return stageDataParser.Length > 0 ? stageDataParser[index] : null;
    }

    /// <summary>
    /// Fetches a remix text from the content server into the game manager. Nothing starts it. The text is used only
    /// when it reads as a playable remix; every failure is logged and leaves the game manager's text as it was.
    /// </summary>
    public IEnumerator DownloadNoteData(GameManager gameManager, string dataPath, string dataFileName)
    {
        // The connection check shows the network overlay until the device is online; a scene may have none.
        var network = FindObjectOfType<OverlayNetworkStatus>();
        if (network != null) network.StartCoroutine(network.CheckNetworkConnectionTaskCo());
        try
        {
            // the loading canvas holds the content server's base address
            string server = BundleDownloaderCanvas.Instance()?.versionURL ?? "";
            if (!TryBuildAddress(server, dataPath, dataFileName, out var address, out var problem))
            {
                Debug.LogError("Initializer: remix download not started: " + problem);
                yield break;
            }
            yield return Fetch(gameManager, address);
        }
        finally
        {
            if (network != null && network.IsAlive) network.ClosePopup();
        }
    }

    /// <summary>The largest remix text downloaded: room for the most events a remix may hold.</summary>
    public const int MaxRemixBytes = 32 * 1024 * 1024;

    private static IEnumerator Fetch(GameManager gameManager, Uri address)
    {
        var request = ContentServer.GetText(address, 20f, MaxRemixBytes);
        yield return new WaitForTask(request);
        var (ok, body, error) = request.Result;
        if (!ok)
        {
            Debug.LogError($"Initializer: the remix download from {address} failed: {error}");
            yield break;
        }
        try
        {
            Beatmap.FromJson(body);
        }
        catch (BeatmapFormatException e)
        {
            Debug.LogError($"Initializer: the downloaded remix from {address} is not playable: {e.Message}");
            yield break;
        }
        gameManager.txt = body;
    }

    /// <summary>Base + "/Android/" + path + "/" + file, each path part escaped; http and https only.</summary>
    internal static bool TryBuildAddress(string server, string dataPath, string dataFileName, out Uri address, out string problem)
    {
        address = null!;
        string baseAddress = server.Trim().TrimEnd('/');
        if (!Uri.TryCreate(baseAddress, UriKind.Absolute, out var root) || (root.Scheme != Uri.UriSchemeHttp && root.Scheme != Uri.UriSchemeHttps))
        {
            problem = $"the content server address \"{server}\" is not an http or https address";
            return false;
        }
        var parts = new List<string>();
        foreach (var part in (dataPath ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries)) parts.Add(part);
        if (string.IsNullOrEmpty(dataFileName)) { problem = "no file name was given"; return false; }
        parts.Add(dataFileName);
        foreach (var part in parts)
            if (part == "." || part == "..") { problem = $"the path part \"{part}\" is not allowed"; return false; }
        var escaped = string.Join("/", parts.ConvertAll(Uri.EscapeDataString));
        address = new Uri(baseAddress + "/Android/" + escaped);
        problem = "";
        return true;
    }
}
