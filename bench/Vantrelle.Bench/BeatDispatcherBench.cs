/*
 * Times two calls on GameManager inside one headless host: Dispatch, and SetCurrentEventToClosest
 * with a moving target beat. Setup registers a single game and builds a manager for each remix
 * size. Both managers stay alive together, so each benchmark first points the static
 * GameManager.instance at its own.
 */
using BenchmarkDotNet.Attributes;
using Vantrelle;
using Vantrelle.Engine.Core;

namespace Vantrelle.Bench;

/// <summary>The dispatcher's frame when nothing is due (100,000 events) and a seek in a 10,000-event remix.</summary>
[MemoryDiagnoser]
public class BeatDispatcherBench
{
    private HeadlessHost? host;
    private GameManager? idle;
    private GameManager? seeker;
    private float seekBeat;

    [GlobalSetup]
    public void Setup()
    {
        Debug.consoleOutput = false;
        host = new HeadlessHost();
        Minigames.UseBuilders(_ => new Minigames.Minigame("quorrin", "Quorrin", "", false, false,
            new List<Minigames.GameAction> { new("note", () => { }) }));
        Resources.RegisterTemplate("Games/quorrin", () => new GameObject("quorrin"));

        var con = new GameObject("Conductor").AddComponent<Conductor>();
        idle = MakeManager(BeatmapJsonBench.MakeRemix(100_000));
        host.Step();
        host.Step();
        // The clock plays, but the next event lies far ahead: every frame finds nothing due.
        idle.currentEvent = 99_999;
        con.isPlaying = true;

        seeker = MakeManager(BeatmapJsonBench.MakeRemix(10_000));
    }

    private static GameManager MakeManager(Beatmap remix)
    {
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.GamesHolder = new GameObject("Games");
        // Points the events at the one registered game before ToJson, because the manager receives
        // the remix as text.
        foreach (var e in remix.entities) e.datamodel = "quorrin/note";
        gm.txt = remix.ToJson();
        gm.Init(false, true, null);
        return gm;
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void IdleFrame()
    {
        GameManager.instance = idle;
        idle!.Dispatch();
    }

    [Benchmark]
    public void Seek()
    {
        GameManager.instance = seeker;
        // 10,000 events a quarter beat apart span 2,500 beats, so the remainder keeps the target
        // inside the remix: 1234.5, 2469, then 3703.5 wraps to 1203.5.
        seekBeat = (seekBeat + 1234.5f) % 2500f;
        seeker!.SetCurrentEventToClosest(seekBeat);
    }
}
