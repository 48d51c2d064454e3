/*
 * Measures where start-up time goes, using a headless host. The first probe steps from scene 0
 * towards "main" and reports the slowest frames; the second builds the overlay's pieces one by
 * one, then times a single step after them. Both have FrameProbe.Wrap put a stopwatch around the
 * host's systems and swap the "start" system for a version that starts behaviours singly. That
 * version adds to a shared static table of milliseconds per type, which the probes read after
 * stepping.
 */
using System.Diagnostics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Bench;

/// <summary>
/// The start-up road headless, frame by frame: prints the slowest frames and the scene each left behind, to find what
/// a scene change waits for: `dotnet run -c Release --project bench/Vantrelle.Bench -- startup`.
/// </summary>
internal static class StartupFrames
{
    public static void Run()
    {
        var total = Stopwatch.StartNew();
        using var host = new HeadlessHost(seed: 1, dataPath: Directory.CreateTempSubdirectory("vantrelle-startup").FullName);
        Console.WriteLine($"host: {total.Elapsed.TotalMilliseconds:0} ms");
        // Written out in full because System.Diagnostics, imported for Stopwatch, has a Debug
        // class too.
        Vantrelle.Engine.Core.Debug.consoleOutput = false;
        GameBoot.Register();
        SceneManager.LoadScene(0);
        Console.WriteLine($"registered: {total.Elapsed.TotalMilliseconds:0} ms");
        var frames = new List<(int frame, double ms, string scene, string parts)>();
        // One slot per host system, at the same index as its name in the array Wrap returns.
        var times = new double[host.Systems.Count];
        var names = FrameProbe.Wrap(host, (k, run) => () =>
        {
            long t0 = Stopwatch.GetTimestamp();
            run();
            times[k] += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }, name => name == "start" ? OverlayPieces.StartsByType : null);
        // Gives up after 240 steps, so a start-up that never reaches "main" still prints its
        // frames.
        for (int i = 0; i < 240 && SceneManager.GetActiveScene().name != "main"; i++)
        {
            // Both tables accumulate, so they are emptied before each step to make the figures
            // belong to one frame.
            Array.Clear(times);
            OverlayPieces.startTimes.Clear();
            long start = Stopwatch.GetTimestamp();
            host.Step();
            // Only systems and types above 5 ms are listed; a frame's total can therefore exceed
            // the sum of its parts.
            string parts = string.Join(", ", names.Select((n, k) => (n, ms: times[k])).Where(p => p.ms > 5).Select(p => $"{p.n} {p.ms:0}"))
                + "; starts: " + string.Join(", ", OverlayPieces.startTimes.Where(p => p.Value > 5).OrderByDescending(p => p.Value).Select(p => $"{p.Key.Name} {p.Value:0}"));
            frames.Add((i, Stopwatch.GetElapsedTime(start).TotalMilliseconds, SceneManager.GetActiveScene().name, parts));
        }
        Console.WriteLine($"to main: {total.Elapsed.TotalMilliseconds:0} ms, {frames.Count} frames");
        // Picks the eight slowest, then puts them back in frame order so the output reads as a
        // timeline.
        foreach (var f in frames.OrderByDescending(f => f.ms).Take(8).OrderBy(f => f.frame))
            Console.WriteLine($"frame {f.frame,3}: {f.ms,7:0.0} ms, then in \"{f.scene}\" ({f.parts})");
    }
}

/// <summary>Times the overlay's pieces, cold, in the order the overlay builds them.</summary>
internal static class OverlayPieces
{
    internal static readonly Dictionary<Type, double> startTimes = new();

    /// <summary>The start step, behaviour by behaviour, timing each type's start.</summary>
    internal static void StartsByType()
    {
        // The list is non-public and found by name, so renaming it in World still compiles but
        // breaks this probe at run time.
        var pendingField = typeof(World).GetField("PendingStart", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        var pending = (System.Collections.IList)pendingField.GetValue(null)!;
        while (pending.Count > 0)
        {
            // A fresh snapshot each pass, because a start may itself queue more behaviours.
            var batch = pending.Cast<Behaviour>().ToList();
            long t0 = Stopwatch.GetTimestamp();
            // one at a time: run the engine's start step with only this behaviour pending
            var rest = batch.Skip(1).ToList();
            pending.Clear();
            pending.Add(batch[0]);
            World.RunStarts();
            // Sums over instances: two behaviours of one type taking 3 and 4 ms show as 7.
            startTimes[batch[0].GetType()] = startTimes.GetValueOrDefault(batch[0].GetType()) + Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // The others go back in their old order, and the loop ends once none is left.
            foreach (var b in rest) pending.Add(b);
        }
    }

    public static void Run()
    {
        using var host = new HeadlessHost(seed: 1, dataPath: Directory.CreateTempSubdirectory("vantrelle-startup").FullName);
        Vantrelle.Engine.Core.Debug.consoleOutput = false;
        GameBoot.Register();
        SceneManager.LoadScene(0);
        host.Step();
        void Time(string what, Action a)
        {
            long t = Stopwatch.GetTimestamp();
            // The piece is built inside host.Run, so the time printed includes that call's own
            // work.
            host.Run(a);
            Console.WriteLine($"{what}: {Stopwatch.GetElapsedTime(t).TotalMilliseconds:0.0} ms");
        }
        var root = new GameObject("Overlay");
        Time("menu music", () => ShellAssets.Optional<Vantrelle.Engine.Audio.AudioClip>(ShellScenes.MenuMusic, ".ogg", ".wav"));
        // BuildHud is non-public and looked up by name; a rename there shows up only when this
        // runs.
        Time("hud", () => typeof(ShellScenes).GetMethod("BuildHud", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.Invoke(null, new object[] { root.transform }));
        Time("popups", () => PopupCanvases.Build(root.transform));
        Time("services", () => { root.AddComponent<FirebaseManager>(); root.AddComponent<GooglePlayReview>(); root.AddComponent<GooglePlayUpdate>(); });
        // With an empty action, the figure is what host.Run itself costs once the pieces exist.
        Time("first frame", () => { });
        // Wrapped only now, so these times cover just the step below and not the building above.
        var times = new double[host.Systems.Count];
        var names = FrameProbe.Wrap(host, (k, run) => () =>
        {
            long t0 = Stopwatch.GetTimestamp();
            run();
            times[k] += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }, name => name == "start" ? StartsByType : null);
        long f = Stopwatch.GetTimestamp();
        host.Step();
        Console.WriteLine($"a frame after: {Stopwatch.GetElapsedTime(f).TotalMilliseconds:0.0} ms");
        for (int i = 0; i < names.Length; i++) if (times[i] > 1) Console.WriteLine($"  {names[i]}: {times[i]:0.0} ms");
        foreach (var (type, ms) in startTimes.OrderByDescending(p => p.Value).Take(8)) Console.WriteLine($"    start of {type.Name}: {ms:0.0} ms");
    }
}
