using System.Collections;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Orvane;

namespace Vantrelle;

/// <summary>
/// Owns the loaded remix and drives it: reads it, builds the event caller and registry, loads the current
/// minigame, plays, pauses and seeks on the song clock, and every frame fires the next group of events that
/// share a beat. Stage mode sends every event to one minigame; datamodel mode (editor, story) to the minigame
/// its datamodel names.
/// </summary>
[ExecutionOrder(-50)]
public partial class GameManager : Behaviour
{
    public const string NoGame = "noGame";

    public Beatmap Beatmap = new();
    public List<Beatmap.Entity> playerEntities = new();
    private readonly List<GameObject> preloadedGames = new();
    public List<GameObject> SoundObjects = new();
    public string? txt;
    public Camera? GameCamera;
    public Camera? CursorCam;
    public CircleCursor? CircleCursor;
    public GameObject? GamesHolder;
    public Flash? fade;
    public string currentGame = "";
    private Coroutine? currentGameSwitchIE;
    public int currentEvent;
    public int currentTempoEvent;
    public float startOffset;
    public float startBeat;
    public GameObject? currentGameO;
    public bool autoplay;
    public bool isDontInstantGame;
    public event Action<float>? onBeatChanged;
    private string playOverName = "";
    private bool isEditor;
    public static GameManager? instance;
    private EventCaller? eventCaller;

    // Seeks made while a group fires (a callback may seek): how many, and where the last one put the cursor.
    private int seekCount;
    private int seekCursor;
    private GameObject? preloadStaging;
    private readonly List<Beatmap.Entity> groupBuffer = new();

    public bool IsEditorMode => isEditor;
    public string PlayOverName => playOverName;
    public EventCaller? Caller => eventCaller;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        instance = this;
        playerEntities.Clear();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static Conductor? Con => Conductor.instance;

    // ---- initialisation ----

    public void Init(bool isTutorial, bool isEditor, GameObject? stagePrefab)
    {
        Beatmap = ReadOrEmpty(txt, out bool refused);
        SortEventsList();

        eventCaller = gameObject.AddComponent<EventCaller>();
        eventCaller.GamesHolder = GamesHolder != null ? GamesHolder.transform : null;
        this.isEditor = isEditor;

        if (isEditor)
        {
            eventCaller.Init("");
            if (Beatmap.entities.Count == 0) SetGame(NoGame);
            else
            {
                currentGame = Datamodel.TrySplit(Beatmap.entities[0].datamodel, 0) ?? NoGame;
                SetGame(currentGame);
                Play(startBeat);
            }
        }
        else
        {
            string prefabName = stagePrefab != null ? stagePrefab.name : "";
            eventCaller.Init(prefabName);
            if (refused)
            {
                // Nothing to play would leave the stage running for ever: back to the hub, no game loaded.
                LeaveUnplayable();
            }
            else if (Beatmap.entities.Count == 0) SetGame(NoGame);
            else if (stagePrefab == null) Debug.LogError("GameManager: stage mode needs the stage template; nothing plays.");
            else
            {
                currentGame = prefabName;
                currentGameO = Instantiate(stagePrefab, GamesHolder != null ? GamesHolder.transform : null);
                currentGameO.name = prefabName;
                playOverName = prefabName.Contains("stageTutorial", StringComparison.Ordinal) ? "QuorrinTutorial"
                    : prefabName.Contains("stage", StringComparison.Ordinal) ? "quorrin" : prefabName;
                Play(startBeat);
            }
        }

        Retarget();

        var con = Con;
        if (con != null) con.SetBpm(Beatmap.bpm);
    }

    /// <summary>The remix of the text; no text gives an empty remix, a text that cannot be played is refused (logged).</summary>
    private static Beatmap ReadOrEmpty(string? text, out bool refused)
    {
        refused = false;
        if (text == null) return new Beatmap { bpm = 120f };
        try
        {
            return Beatmap.FromJson(text);
        }
        catch (BeatmapFormatException e)
        {
            Debug.LogError("GameManager: the remix cannot be played; back to \"main\". " + e.Message);
            refused = true;
            return new Beatmap { bpm = 120f };
        }
    }

    /// <summary>Leaves a stage that has nothing it can play for the hub, through the scene manager when there is one.</summary>
    internal static void LeaveUnplayable()
    {
        var manager = MANAGER.Existing();
        if (manager != null) manager.SceneLoad("main");
        else SceneManager.LoadScene("main");
    }

    /// <summary>
    /// Points every event at the current minigame object: its name plus the datamodel from the first "/".
    /// Effect-only events ("gameManager/...") keep their name so the flash and the game switch still find them.
    /// </summary>
    private void Retarget()
    {
        if (Beatmap.entities.Count == 0) return;
        if (currentGameO == null || !currentGameO.IsAlive)
        {
            Debug.LogWarning("GameManager: there is no current minigame object to point the events at; they keep their names.");
            return;
        }
        string target = currentGameO.name;
        var fx = EventCaller.FXOnlyGames();
        foreach (var e in Beatmap.entities)
        {
            string? d = e.datamodel;
            if (string.IsNullOrEmpty(d)) continue;
            int slash = d.IndexOf('/');
            string seg0 = slash < 0 ? d : d[..slash];
            if (seg0.Length == 0 || IsFxOnly(fx, seg0)) continue;
            e.datamodel = slash < 0 ? target : target + d[slash..];
        }
    }

    private static bool IsFxOnly(List<Minigames.Minigame> fx, string name)
    {
        foreach (var m in fx)
            if (m.name == name) return true;
        return false;
    }

    // ---- sorting ----

    /// <summary>Sorts events, then tempo changes, by beat. The sort is stable: one beat keeps the file's order.</summary>
    public void SortEventsList()
    {
        StableSortByBeat(Beatmap.entities, static e => e.beat);
        StableSortByBeat(Beatmap.tempoChanges, static t => t.beat);
    }

    private static void StableSortByBeat<T>(List<T> list, Func<T, float> beatOf)
    {
        bool sorted = true;
        for (int i = 1; i < list.Count; i++)
            if (beatOf(list[i]).CompareTo(beatOf(list[i - 1])) < 0) { sorted = false; break; }
        if (sorted) return;
        var keys = new (float beat, int index)[list.Count];
        for (int i = 0; i < keys.Length; i++) keys[i] = (beatOf(list[i]), i);
        var items = list.ToArray();
        Array.Sort(keys, static (a, b) => a.beat != b.beat ? a.beat.CompareTo(b.beat) : a.index.CompareTo(b.index));
        for (int i = 0; i < keys.Length; i++) list[i] = items[keys[i].index];
    }

    // ---- play control ----

    public void Play(float beat)
    {
        StartCoroutine(PlayCo(beat));
        onBeatChanged?.Invoke(beat);
    }

    /// <summary>Resume after a pause, at the beat where the clock stopped.</summary>
    public void Play()
    {
        var watcher = MobileStatusManager.Find();
        if (watcher != null) watcher.isOptionPause = false;
        float beat = Con != null ? Con.songPositionInBeats : 0f;
        StartCoroutine(PlayCo(beat));
        onBeatChanged?.Invoke(beat);
        foreach (var c in CharacterManagers()) c.OnPlay();
    }

    public void Pause()
    {
        var watcher = MobileStatusManager.Find();
        if (watcher != null) watcher.isOptionPause = true;
        foreach (var c in CharacterManagers()) c.OnPause();
        Con?.Pause();
    }

    public void Stop(float beat)
    {
        Con?.Stop(beat);
        SetCurrentEventToClosest(beat);
        onBeatChanged?.Invoke(beat);
    }

    private CharacterStageManager[] CharacterManagers()
    {
        var game = string.IsNullOrEmpty(currentGame) ? null : GameObject.Find(currentGame);
        return game != null ? game.GetComponentsInChildren<CharacterStageManager>() : Array.Empty<CharacterStageManager>();
    }

    private IEnumerator PlayCo(float beat)
    {
        yield return null;
        var con = Con;
        if (con == null)
        {
            Debug.LogError("GameManager: there is no song clock (Conductor) to play.");
            yield break;
        }
        bool paused = con.isPaused;
        // The clock takes the tempo in force at the beat from the tempo map.
        con.Play(beat);
        if (!isEditor) LogSongStart(con, paused, beat);
        SkipTempoChangesBefore(beat);
        if (!paused && isEditor) SetCurrentEventToClosest(beat);
        foreach (var o in SoundObjects)
            if (o != null && o.IsAlive) Destroy(o);
    }

    /// <summary>
    /// Tells the log the moment a stage's song starts or resumes, so a driver outside the game can time taps on it:
    /// <c>Song started: stage 3 at beat 0.00 ("stage03", 100 bpm, output latency 75.0 ms)</c> and
    /// <c>Song resumed: stage 3 at beat 40.25 (output latency 75.0 ms)</c>. The song is heard the latency later.
    /// </summary>
    private void LogSongStart(Conductor con, bool resumed, float beat)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string what = playOverName == "QuorrinTutorial" ? "tutorial" : "stage " + (StageGameInfo.Find()?.currentStageIndex ?? 0).ToString(inv);
        string latency = ((Vantrelle.Engine.Audio.AudioSystem.Current?.OutputLatency ?? 0) * 1000).ToString("F1", inv);
        if (resumed)
        {
            Debug.Log($"Song resumed: {what} at beat {beat.ToString("F2", inv)} (output latency {latency} ms)");
            return;
        }
        string song = con.musicSource?.clip?.name ?? "no song";
        Debug.Log($"Song started: {what} at beat {beat.ToString("F2", inv)} (\"{song}\", {Beatmap.bpm.ToString("0.##", inv)} bpm, output latency {latency} ms)");
    }

    /// <summary>Tempo changes at or before the beat are already in force: the cursor goes past them.</summary>
    private void SkipTempoChangesBefore(float beat)
    {
        var list = Beatmap.tempoChanges;
        int i = 0;
        while (i < list.Count && list[i].beat <= beat) i++;
        currentTempoEvent = i;
    }

    // ---- dispatch ----

    protected override void Update() => Dispatch();

    /// <summary>The frame's dispatch: at most one group of same-beat events and one tempo change.</summary>
    internal void Dispatch()
    {
        var con = Con;
        var list = Beatmap.entities;
        if (list.Count == 0 || con == null || !con.isPlaying) return;

        if (currentEvent >= 0 && currentEvent < list.Count && con.songPositionInBeats >= list[currentEvent].beat)
            FireGroup(list);

        var tempos = Beatmap.tempoChanges;
        if (currentTempoEvent >= 0 && currentTempoEvent < tempos.Count
            && con.songPositionInBeats >= tempos[currentTempoEvent].beat)
        {
            var tc = tempos[currentTempoEvent];
            if (tc.tempo > 0f) con.songBpm = tc.tempo;
            con.timeSinceLastTempoChange = Time.time;
            currentTempoEvent++;
        }
    }

    private void FireGroup(List<Beatmap.Entity> list)
    {
        int start = currentEvent;
        float beat = list[start].beat;
        int size = 1;
        while (start + size < list.Count && list[start + size].beat == beat) size++;

        // Hold the group's events: a callback's seek sorts the list, and each event fires exactly once.
        var group = groupBuffer;
        group.Clear();
        for (int k = 0; k < size; k++) group.Add(list[start + k]);

        int seeksBefore = seekCount;
        for (int k = 0; k < size; k++)
        {
            currentEvent = start + k;
            var e = group[k];
            if (!isEditor) eventCaller?.CallEvent(e.datamodel, playOverName);
            else
            {
                string? game = Datamodel.TrySplit(e.datamodel, 0);
                if (game != null && game != currentGame && !IsPreloaded(game) && !IsFxOnlyName(game))
                    PreloadGame(game);
                if (eventCaller != null) eventCaller.CallEvent(e.datamodel);
            }
        }

        int after = start + size;
        currentEvent = seekCount != seeksBefore && seekCursor >= after ? seekCursor : after;
    }

    private bool IsPreloaded(string game)
    {
        foreach (var o in preloadedGames)
            if (o != null && o.IsAlive && o.name == game) return true;
        return false;
    }

    private bool IsFxOnlyName(string game) => GetGameInfo(game) is { fxOnly: true };

    // ---- seeking ----

    /// <summary>Moves the cursors to the events closest to <paramref name="beat"/> and loads the game in force there.</summary>
    public void SetCurrentEventToClosest(float beat)
    {
        SortEventsList();
        onBeatChanged?.Invoke(beat);
        var list = Beatmap.entities;
        if (list.Count == 0)
        {
            SetGame(NoGame);
        }
        else
        {
            int closest = ClosestIndex(list, static e => e.beat, beat);
            currentEvent = closest;
            seekCursor = closest;
            seekCount++;

            string? game = GameInForce(list, beat, closest);
            var info = game != null ? GetGameInfo(game) : null;
            if (info == null)
                Debug.LogWarning($"GameManager: the game in force at beat {beat} (\"{game ?? "none"}\") is no registry minigame; the current game stays.");
            else if (!info.fxOnly)
                SetGame(game!);
        }

        if (Beatmap.tempoChanges.Count > 0)
            currentTempoEvent = ClosestIndex(Beatmap.tempoChanges, static t => t.beat, beat);
    }

    /// <summary>
    /// Index of the first item on the beat closest to <paramref name="beat"/> in a list sorted by beat; on equal
    /// distance the later beat wins (the rule of <see cref="Mathp.GetClosestInList(List{float}, float)"/>).
    /// </summary>
    internal static int ClosestIndex<T>(List<T> list, Func<T, float> beatOf, float beat)
    {
        // First index whose beat is >= the target.
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (beatOf(list[mid]) < beat) lo = mid + 1;
            else hi = mid;
        }
        int pick;
        if (lo >= list.Count) pick = list.Count - 1;
        else if (lo == 0) pick = 0;
        else
        {
            float before = beatOf(list[lo - 1]), after = beatOf(list[lo]);
            pick = MathF.Abs(before - beat) < MathF.Abs(after - beat) ? lo - 1 : lo;
        }
        float b = beatOf(list[pick]);
        while (pick > 0 && beatOf(list[pick - 1]) == b) pick--;
        return pick;
    }

    private static string? GameInForce(List<Beatmap.Entity> list, float beat, int cursor)
    {
        string? game = Datamodel.TrySplit(list[cursor].datamodel, 0);

        // The game switches, in list order; the first one on the switch beat closest to the seek decides.
        int firstSwitch = -1, chosen = -1, previous = -1, chosenOrdinal = -1, ordinal = 0;
        float bestDistance = float.PositiveInfinity;
        int lastSwitch = -1;
        for (int i = 0; i < list.Count; i++)
        {
            if (!IsSwitch(list[i].datamodel)) continue;
            if (firstSwitch < 0) firstSwitch = i;
            float d = MathF.Abs(list[i].beat - beat);
            bool sameBeatAsChosen = chosen >= 0 && list[i].beat == list[chosen].beat;
            if (!sameBeatAsChosen && d <= bestDistance)
            {
                bestDistance = d;
                chosen = i;
                chosenOrdinal = ordinal;
                previous = lastSwitch;
            }
            lastSwitch = i;
            ordinal++;
        }
        if (chosen < 0) return game;
        if (list[chosen].beat <= beat) return Datamodel.TrySplit(list[chosen].datamodel, 2);
        if (chosenOrdinal == 0) return Datamodel.TrySplit(list[0].datamodel, 0);
        return Datamodel.TrySplit(list[previous].datamodel, 2);
    }

    private static bool IsSwitch(string? datamodel)
    {
        if (datamodel is null) return false;
        int slash = datamodel.IndexOf('/');
        if (slash < 0) return false;
        var rest = datamodel.AsSpan(slash + 1);
        int end = rest.IndexOf('/');
        return (end < 0 ? rest : rest[..end]).SequenceEqual("switchGame");
    }

    // ---- remix and games ----

    /// <summary>Replaces the remix (the editor's open). Unreadable text is logged and the old remix stays.</summary>
    public bool LoadRemix(string json)
    {
        Beatmap map;
        try
        {
            map = Beatmap.FromJson(json);
        }
        catch (BeatmapFormatException e)
        {
            Debug.LogError("GameManager: the remix was not loaded; the previous one stays. " + e.Message);
            return false;
        }
        LoadRemix(map);
        return true;
    }

    /// <summary>Replaces the remix with one already read and checked (the editor reads its archive whole first).</summary>
    public void LoadRemix(Beatmap map)
    {
        Beatmap = map;
        SortEventsList();
        Con?.SetBpm(map.bpm);
        Stop(0f);
        SetCurrentEventToClosest(0f);
        if (Beatmap.entities.Count == 0)
        {
            SetGame(NoGame);
            return;
        }
        currentGame = Datamodel.TrySplit(Beatmap.entities[0].datamodel, 0) ?? NoGame;
        SetGame(currentGame);
        eventCaller?.Init(currentGame);
    }

    /// <summary>
    /// Makes <paramref name="game"/> the current minigame. The stage keeps its one loaded game; in datamodel mode a
    /// switch or seek to another real minigame replaces the loaded one, and one of the same name stays as it is.
    /// </summary>
    public void SetGame(string game, bool onGameSwitch = true)
    {
        if (currentGameO != null && currentGameO.IsAlive && !currentGameO.name.Contains(NoGame, StringComparison.Ordinal))
        {
            if (!isEditor || game == NoGame) return;
            if (currentGameO.name == game)
            {
                currentGame = game;
                return;
            }
        }
        if (currentGameO != null && currentGameO.IsAlive) Destroy(currentGameO);
        currentGameO = null;

        for (int i = 0; i < preloadedGames.Count; i++)
        {
            var o = preloadedGames[i];
            if (o == null || !o.IsAlive || o.name != game) continue;
            o.SetActive(true);
            currentGameO = o;
            preloadedGames.RemoveAt(i);
            currentGame = game;
            return;
        }

        if (!isDontInstantGame)
        {
            // an effect-only game is played by the object of the game it stands for, named after that game,
            // so the events pointed at the object keep reaching their own minigame
            string? objectName = ObjectNameOf(game);
            var template = objectName == null ? null : Resources.Load<GameObject>("Games/" + objectName);
            if (template != null)
            {
                currentGameO = Instantiate(template, HolderTransform);
                currentGameO.name = objectName!;
                game = objectName!;
            }
        }
        currentGame = game;
    }

    private Transform? HolderTransform =>
        eventCaller != null && eventCaller.GamesHolder != null ? eventCaller.GamesHolder
        : GamesHolder != null ? GamesHolder.transform : null;

    public void SwitchGame(string game)
    {
        if (game == currentGame) return;
        if (currentGameSwitchIE != null) StopCoroutine(currentGameSwitchIE);
        currentGameSwitchIE = StartCoroutine(SwitchGameCo(game));
    }

    private IEnumerator SwitchGameCo(string game)
    {
        // The full-screen cover is optional: a scene without one switches uncovered.
        var cover = GetComponent<SpriteRenderer>();
        if (cover != null) cover.enabled = true;
        SetGame(game);
        if (GameCamera != null)
        {
            var p = GameCamera.transform.localPosition;
            GameCamera.transform.localPosition = new System.Numerics.Vector3(p.X, p.Y, -10f);
        }
        yield return new WaitForSeconds(0.1f);
        if (cover != null && cover.IsAlive) cover.enabled = false;
        currentGameSwitchIE = null;
    }

    /// <summary>Loads a minigame's object ahead, inactive: it wakes only when it becomes the current game.</summary>
    public void PreloadGame(string game)
    {
        if (IsPreloaded(game) || IsFxOnlyName(game)) return;
        var template = GetGame(game);
        if (template == null) return;
        if (preloadStaging == null || !preloadStaging.IsAlive)
        {
            preloadStaging = new GameObject("Preloading");
            preloadStaging.SetActive(false);
            preloadStaging.transform.SetParent(transform, false);
        }
        var o = Instantiate(template, preloadStaging.transform);
        o.SetActive(false);
        o.transform.SetParent(HolderTransform, false);
        o.name = game;
        preloadedGames.Add(o);
    }

    /// <summary>The template "Games/" + name; an effect-only minigame stands for the remix's first real game.</summary>
    public GameObject? GetGame(string name)
    {
        string? resolved = ObjectNameOf(name);
        return resolved == null ? null : Resources.Load<GameObject>("Games/" + resolved);
    }

    /// <summary>
    /// The name of the object that plays <paramref name="name"/>: itself, or for an effect-only minigame the
    /// remix's first real one; null (logged) when there is none.
    /// </summary>
    private string? ObjectNameOf(string name)
    {
        if (name.Length == 0)
        {
            Debug.LogError("GameManager: an event names no minigame (its datamodel starts with \"/\"); no minigame object is loaded for it.");
            return null;
        }
        var info = GetGameInfo(name);
        if (info == null || !info.fxOnly) return name;
        foreach (var e in Beatmap.entities)
        {
            string? g = Datamodel.TrySplit(e.datamodel, 0);
            if (g == null) continue;
            var gi = GetGameInfo(g);
            if (gi != null && !gi.fxOnly) return g;
        }
        Debug.LogError($"GameManager: \"{name}\" has no object of its own and the remix names no other minigame.");
        return null;
    }

    public Minigames.Minigame? GetGameInfo(string name) => EventCaller.instance?.GetMinigame(name);

    public int BeatmapEntities() => Beatmap.entities.Count + Beatmap.tempoChanges.Count;

    public Minigames.Minigame? GetCurrentGame()
    {
        if (transform.childCount == 0) return null;
        return GetGameInfo(transform.GetChild(0).name);
    }

    public void SetCurrentGame(string game) => currentGame = game;

    public bool SongPosLessThanClipLength(float t)
    {
        var src = Con?.musicSource;
        if (src == null || src.clip == null) return true;
        return Con!.secPerBeat * t < src.clip.length;
    }
}
