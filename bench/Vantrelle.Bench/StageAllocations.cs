using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;

namespace Vantrelle.Bench;

/// <summary>
/// Prints the bytes each step of the frame allocates during stage 21's dense passage (headless), per frame on
/// average: `dotnet run -c Release --project bench/Vantrelle.Bench -- alloc`. Finds what the memory diagnoser's
/// figure is made of. Two passages: the autoplay's aces, then taps through the keyboard that mix hits on time,
/// late hits, early misses and notes let pass.
/// </summary>
internal static class StageAllocations
{
    static readonly Dictionary<Type, long> byType = new();

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Prepare")]
    static extern void Prepare(RunList list);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_items")]
    static extern ref Behaviour?[] Items(RunList list);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_count")]
    static extern ref int Count(RunList list);

    /// <summary>The update step, behaviour by behaviour, counting each type's bytes (the probe itself allocates nothing).</summary>
    static void UpdateByType()
    {
        var list = World.Updates;
        Prepare(list);
        var items = Items(list);
        int n = Count(list);
        for (int i = 0; i < n; i++)
        {
            var b = items[i];
            if (b == null) continue;
            long before = GC.GetAllocatedBytesForCurrentThread();
            try { b.CallUpdate(); } catch (Exception e) { Debug.LogException(e); }
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (used == 0) continue;
            ref long slot = ref CollectionsMarshal.GetValueRefOrAddDefault(byType, b.GetType(), out _);
            slot += used;
        }
    }

    public static void Run()
    {
        using var host = new HeadlessHost(seed: 1);
        var input = Input.Simulate();
        StageBenchScene.Load(21);
        if (!host.RunUntil(() => Conductor.instance != null && Conductor.instance.songPositionInBeats >= 80f, 120f))
            throw new InvalidOperationException("the stage never reached its dense passage");
        var bytes = new long[host.Systems.Count];
        var framesWith = new int[host.Systems.Count];
        bool counting = false;
        var names = FrameProbe.Wrap(host, (k, run) => () =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            if (!counting) return;
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes[k] += used;
            if (used > 0) framesWith[k]++;
        }, name => name == "update" ? UpdateByType : null);

        const int frames = 600;
        // Warm-up: every path the measured frames take runs once before them (hits, misses, late hits).
        // Two rounds: the lanes' pools and the host's lists have grown to what the passage needs before it counts.
        for (int w = 0; w < 2; w++)
        {
            Passage(host, input, frames, autoplay: true, null);
            Passage(host, input, frames, autoplay: false, null);
        }
        counting = true;
        byType.Clear();
        foreach (bool autoplay in new[] { true, false })
        {
            Array.Clear(bytes);
            Array.Clear(framesWith);
            byType.Clear();
            var perFrame = new long[frames];
            var judged = Passage(host, input, frames, autoplay, perFrame);
            long total = perFrame.Sum();
            Console.WriteLine(autoplay ? "autoplay:" : "taps (on time, late, early, let pass):");
            Console.WriteLine($"{total / (double)frames:0.0} B per frame over {frames} frames ({judged}); frames that allocate: {perFrame.Count(x => x > 0)}");
            var sorted = perFrame.OrderBy(x => x).ToArray();
            Console.WriteLine($"per frame: least {sorted[0]} B, median {sorted[frames / 2]} B, 90th {sorted[frames * 9 / 10]} B, most {sorted[^1]} B");
            for (int i = 0; i < names.Length; i++)
                if (bytes[i] > 0) Console.WriteLine($"{bytes[i] / (double)frames,10:0.0} B  {names[i]} (in {framesWith[i]} frames)");
            foreach (var (type, b) in byType.OrderByDescending(p => p.Value))
                Console.WriteLine($"{b / (double)frames,10:0.0} B  update of {type.Name}");
        }
    }

    /// <summary>
    /// Back to the passage's start. Notes still on the lanes from before would wait for beats the passage never
    /// reaches again, so they are tapped away first (early misses, through the notes' own judgement).
    /// </summary>
    static void Rewind(HeadlessHost host, GameManager gm, quorrin q)
    {
        gm.Stop(80f);
        gm.Play(80f);
        host.RunFrames(3);
        foreach (var note in q.noteList.ToArray()) note.JudgeNoteTiming();
        q.lifeRange = 6;
    }

    /// <summary>
    /// Plays <paramref name="frames"/> frames of the dense passage (rewound to its start), either on the autoplay's
    /// aces or tapping Z: of every four notes one on time, one late, one early enough to miss, one not at all.
    /// Lives are topped up so the run never stops. Returns what was judged.
    /// </summary>
    static string Passage(HeadlessHost host, SimulatedInput input, int frames, bool autoplay, long[]? perFrame)
    {
        var gm = GameManager.instance!;
        var q = quorrin.instance!;
        Rewind(host, gm, q);
        gm.autoplay = autoplay;
        q.isAuto = autoplay;
        var counts = new SortedDictionary<string, int>();
        var tapper = new PassageTaps(input);
        for (int f = 0; f < frames; f++)
        {
            if (Conductor.instance!.songPositionInBeats > 94f)
            {
                // Past the passage: back to its start, outside the measurement.
                Rewind(host, gm, q);
                tapper.Forget();
            }
            if (!autoplay) tapper.Next(q);
            else if (q.lifeRange < 3) q.lifeRange = 6;
            int logged = host.Logs.Count;
            long b = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            if (perFrame != null) perFrame[f] = GC.GetAllocatedBytesForCurrentThread() - b;
            for (int i = logged; i < host.Logs.Count; i++)
            {
                string line = host.Logs[i].message;
                if (!line.StartsWith("Judgement ", StringComparison.Ordinal)) continue;
                // A hit's points say how close it was: a late or early hit scores less than one in the middle.
                string word = line.Split(' ')[1];
                counts[word] = counts.GetValueOrDefault(word) + 1;
            }
        }
        tapper.Done();
        return string.Join(", ", counts.Select(p => $"{p.Value} {p.Key}"));
    }
}
