using System.Reflection;
using Vantrelle.Engine.Core;

namespace Vantrelle.Bench;

/// <summary>
/// Prints the bytes each step of the frame allocates during stage 21's dense passage (headless), per frame on
/// average: `dotnet run -c Release --project bench/Vantrelle.Bench -- alloc`. Finds what the memory diagnoser's
/// figure is made of.
/// </summary>
internal static class StageAllocations
{
    static readonly Dictionary<Type, long> byType = new();

    /// <summary>The update step, behaviour by behaviour, counting each type's bytes.</summary>
    static void UpdateByType()
    {
        var list = World.Updates;
        var t = list.GetType();
        t.GetMethod("Prepare", BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(list, null);
        var items = (Behaviour?[])t.GetField("_items", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(list)!;
        int n = (int)t.GetField("_count", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(list)!;
        for (int i = 0; i < n; i++)
        {
            var b = items[i];
            if (b == null) continue;
            long before = GC.GetAllocatedBytesForCurrentThread();
            try { b.CallUpdate(); } catch (Exception e) { Debug.LogException(e); }
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            byType[b.GetType()] = byType.GetValueOrDefault(b.GetType()) + used;
        }
    }

    public static void Run()
    {
        using var host = new HeadlessHost(seed: 1);
        StageBenchScene.Load(21);
        if (!host.RunUntil(() => Conductor.instance != null && Conductor.instance.songPositionInBeats >= 80f, 120f))
            throw new InvalidOperationException("the stage never reached its dense passage");
        if (quorrin.instance is { } q)
        {
            host.Run(() =>
            {
                for (int i = 0; i < 3; i++)
                {
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    var note = EngineObject.Instantiate(q.noteTemplate!, q.transform);
                    long b1 = GC.GetAllocatedBytesForCurrentThread();
                    var sprite = EngineObject.Instantiate(q.noteSpriteTemplate!, q.transform);
                    long b2 = GC.GetAllocatedBytesForCurrentThread();
                    Console.WriteLine($"copy of the note: {b1 - b0} B, of its sprite: {b2 - b1} B");
                    EngineObject.Destroy(note.gameObject);
                    EngineObject.Destroy(sprite.gameObject);
                }
            });
            host.Step();
        }
        var bytes = new long[host.Systems.Count];
        var framesWith = new int[host.Systems.Count];
        var names = FrameProbe.Wrap(host, (k, run) => () =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes[k] += used;
            if (used > 0) framesWith[k]++;
        }, name => name == "update" ? UpdateByType : null);
        const int frames = 600;
        long start = GC.GetAllocatedBytesForCurrentThread();
        var perFrame = new List<long>();
        for (int f = 0; f < frames; f++)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            perFrame.Add(GC.GetAllocatedBytesForCurrentThread() - b);
        }
        long total = GC.GetAllocatedBytesForCurrentThread() - start;
        Console.WriteLine($"{total / (double)frames:0.0} B per frame over {frames} frames; frames that allocate: {perFrame.Count(x => x > 0)}");
        var sorted = perFrame.OrderBy(x => x).ToList();
        Console.WriteLine($"per frame: least {sorted[0]} B, median {sorted[frames / 2]} B, 90th {sorted[frames * 9 / 10]} B, most {sorted[^1]} B");
        for (int i = 0; i < names.Length; i++)
            if (bytes[i] > 0) Console.WriteLine($"{bytes[i] / (double)frames,10:0.0} B  {names[i]} (in {framesWith[i]} frames)");
        foreach (var (type, b) in byType.OrderByDescending(p => p.Value))
            Console.WriteLine($"{b / (double)frames,10:0.0} B  update of {type.Name}");
    }
}
