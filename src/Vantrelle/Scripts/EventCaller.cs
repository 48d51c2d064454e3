using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>
/// Fires one remix event into the callback its datamodel names, handing the callback a copy of the event in
/// <see cref="currentEntity"/>. A firing never stops play: every failure is logged and the event counts as fired.
/// </summary>
public class EventCaller : Behaviour
{
    public const string EventNotFound = "Event not found! May be spelled wrong or it is not implemented.";

    public Transform? GamesHolder;
    public Beatmap.Entity currentEntity = new();
    public string currentSwitchGame = "";
    public Minigames.Minigame? currentGameCaller;
    public string currentGameName = "";
    public static EventCaller? instance;
    public List<Minigames.Minigame> minigames = new();

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    public void Init(string currentGameName)
    {
        currentGameCaller = GetMinigame(currentGameName);
        this.currentGameName = currentGameName;
        instance = this;
        currentEntity = new Beatmap.Entity();
        Minigames.Init(this);
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        var list = gm.Beatmap.entities;
        if (gm.currentEvent >= 0 && gm.currentEvent < list.Count)
            currentEntity.beat = list[gm.currentEvent].beat;
    }

    public Minigames.Minigame? GetMinigame(string gameName)
    {
        foreach (var m in minigames)
            if (m.name == gameName) return m;
        return null;
    }

    public Minigames.GameAction? GetGameAction(Minigames.Minigame game, string action)
    {
        ArgumentNullException.ThrowIfNull(game);
        foreach (var a in game.actions)
            if (a.actionName == action) return a;
        return null;
    }

    /// <summary>Stage scenes: every event goes to the one minigame <paramref name="minigameName"/>.</summary>
    public void CallEvent(string? datamodel, string minigameName)
    {
        try
        {
            if (datamodel is null) throw new ArgumentNullException(nameof(datamodel), "The event has no datamodel.");
            string[] parts = Segments(datamodel);
            var game = GetMinigame(minigameName)
                       ?? throw new KeyNotFoundException($"No minigame \"{minigameName}\" in the registry.");
            CopyCurrent();
            Fire(game, parts, datamodel);
        }
        catch (Exception e)
        {
            Debug.LogWarning(EventNotFound + e);
        }
    }

    /// <summary>Editor and story scenes: the datamodel's first segment names the minigame.</summary>
    public void CallEvent(string? datamodel)
    {
        try
        {
            if (datamodel is null) throw new ArgumentNullException(nameof(datamodel), "The event has no datamodel.");
            string[] parts = Segments(datamodel);
            var game = GetMinigame(parts[0])
                       ?? throw new KeyNotFoundException($"No minigame \"{parts[0]}\" in the registry.");
            CopyCurrent();
            if (parts.Length >= 3) currentSwitchGame = parts[2];
            Fire(game, parts, datamodel);
        }
        catch (Exception e)
        {
            Debug.LogWarning(EventNotFound + e);
        }
    }

    private void Fire(Minigames.Minigame game, string[] parts, string datamodel)
    {
        if (parts.Length < 2) throw new FormatException($"Datamodel \"{datamodel}\" names no action.");
        var action = GetGameAction(game, parts[1])
                     ?? throw new KeyNotFoundException($"Minigame \"{game.name}\" has no action \"{parts[1]}\".");
        action.function();
    }

    /// <summary>
    /// The event under the cursor copied into <see cref="currentEntity"/>, the one record the callbacks read (a
    /// remix fires an event for every note). The remix's own event stays untouched.
    /// </summary>
    private void CopyCurrent()
    {
        var gm = GameManager.instance ?? throw new InvalidOperationException("There is no live game manager.");
        var list = gm.Beatmap.entities;
        if (gm.currentEvent < 0 || gm.currentEvent >= list.Count)
            throw new ArgumentOutOfRangeException(nameof(gm.currentEvent), gm.currentEvent, "The event cursor lies outside the remix.");
        var e = list[gm.currentEvent];
        if (ReferenceEquals(currentEntity, e)) currentEntity = new Beatmap.Entity();
        currentEntity.CopyFrom(e);
    }

    // The segments of each datamodel, split once: a remix names the same few actions again and again.
    [NonSerialized] private readonly Dictionary<string, string[]> segments = new();

    private string[] Segments(string datamodel)
    {
        if (!segments.TryGetValue(datamodel, out var parts)) segments[datamodel] = parts = datamodel.Split('/');
        return parts;
    }

    /// <summary>The live registry's effect-only minigames, in registry order.</summary>
    public static List<Minigames.Minigame> FXOnlyGames()
    {
        var result = new List<Minigames.Minigame>();
        if (instance == null) return result;
        foreach (var m in instance.minigames)
            if (m.fxOnly) result.Add(m);
        return result;
    }

    /// <summary>Events of the live remix whose minigame is <paramref name="gameName"/> and whose action contains one of <paramref name="include"/>.</summary>
    public static List<Beatmap.Entity> GetAllInGameManagerList(string gameName, string[] include) =>
        Select(GameManager.instance?.Beatmap.entities, gameName, include, keepMatches: true);

    public static List<Beatmap.Entity> GetAllInGameManagerListExclude(string gameName, string[] exclude) =>
        Select(GameManager.instance?.Beatmap.entities, gameName, exclude, keepMatches: false);

    private static List<Beatmap.Entity> Select(List<Beatmap.Entity>? events, string gameName, string[] texts, bool keepMatches)
    {
        var result = new List<Beatmap.Entity>();
        if (events == null) return result;
        foreach (var e in events)
        {
            // A datamodel without the segments asked for is no match.
            if (Datamodel.TrySplit(e.datamodel, 0) != gameName) continue;
            string? action = Datamodel.TrySplit(e.datamodel, 1);
            if (action == null) continue;
            bool any = false;
            foreach (var t in texts)
                if (action.Contains(t, StringComparison.Ordinal)) { any = true; break; }
            if (any == keepMatches) result.Add(e);
        }
        return result;
    }

    public static List<Beatmap.Entity> GetAllPlayerEntities(string gameName) =>
        PlayerEntities(e => Datamodel.TrySplit(e.datamodel, 0) == gameName);

    public static List<Beatmap.Entity> GetAllPlayerEntitiesExcept(string gameName) =>
        PlayerEntities(e => Datamodel.TrySplit(e.datamodel, 0) is { } g && g != gameName);

    public static List<Beatmap.Entity> GetAllPlayerEntitiesExceptBeforeBeat(string gameName, float beat) =>
        PlayerEntities(e => Datamodel.TrySplit(e.datamodel, 0) is { } g && g != gameName && e.beat < beat);

    private static List<Beatmap.Entity> PlayerEntities(Func<Beatmap.Entity, bool> keep)
    {
        var result = new List<Beatmap.Entity>();
        var list = GameManager.instance?.playerEntities;
        if (list == null) return result;
        foreach (var e in list)
            if (keep(e)) result.Add(e);
        return result;
    }
}
