using Vantrelle.Engine.Core;

namespace Vantrelle.Tests.Beat;

/// <summary>Small minigames and scenes for the beat engine's tests.</summary>
internal static class BeatKit
{
    public sealed record Call(string game, string action, int currentEvent, Beatmap.Entity entity, float songBeat);

    public sealed class Recorder
    {
        public readonly List<Call> calls = new();
        public Action<Call>? onCall;
    }

    /// <summary>A minigame whose actions record each firing (the event cursor and the copied event).</summary>
    public static Minigames.MinigameBuilder Game(string name, Recorder rec, bool fxOnly = false, params string[] actions) =>
        caller => new Minigames.Minigame(name, name + " display", "", false, fxOnly,
            actions.Select(a => new Minigames.GameAction(a, () =>
            {
                var call = new Call(name, a, GameManager.instance!.currentEvent, caller.currentEntity.Clone(),
                    Conductor.instance?.songPositionInBeats ?? float.NaN);
                rec.calls.Add(call);
                rec.onCall?.Invoke(call);
            })).ToList());

    /// <summary>Registers an object template "Games/NAME" for each name.</summary>
    public static void Templates(params string[] names)
    {
        foreach (var n in names)
            Resources.RegisterTemplate("Games/" + n, () => new GameObject(n));
    }

    public static string Remix(float bpm, (float beat, string datamodel)[] events, params (float beat, float tempo)[] tempos) =>
        RemixOf(bpm, events.Select(e => (e.beat, (string?)e.datamodel)), tempos);

    public static string RemixOf(float bpm, IEnumerable<(float beat, string? datamodel)> events, params (float beat, float tempo)[] tempos)
    {
        var map = new Beatmap { bpm = bpm };
        foreach (var (beat, dm) in events) map.entities.Add(new Beatmap.Entity { beat = beat, datamodel = dm });
        foreach (var (beat, tempo) in tempos) map.tempoChanges.Add(new Beatmap.TempoChange { beat = beat, tempo = tempo });
        return map.ToJson()!;
    }

    /// <summary>A game manager and a song clock (game-time clock) in datamodel mode, initialised from <paramref name="json"/>.</summary>
    public static (GameManager gm, Conductor con) Scene(string? json, bool datamodelMode = true, GameObject? stagePrefab = null)
    {
        var con = new GameObject("Conductor").AddComponent<Conductor>();
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.GamesHolder = new GameObject("Games");
        gm.txt = json;
        gm.Init(false, datamodelMode, stagePrefab);
        return (gm, con);
    }

    /// <summary>Steps until the clock reads at least <paramref name="beat"/>.</summary>
    public static void RunToBeat(HeadlessHost host, float beat, float maxSeconds = 120f)
    {
        Assert.True(host.RunUntil(() => Conductor.instance!.songPositionInBeats >= beat, maxSeconds),
            $"the song never reached beat {beat}");
    }
}
