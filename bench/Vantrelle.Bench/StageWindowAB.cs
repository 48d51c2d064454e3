using System.Diagnostics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Raylib;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Bench;

/// <summary>
/// The stage window (stage 21 from its dense passage, post pass on, uncapped) with the overdraw trims off and on,
/// then with the backend's shortcuts on top, in blocks of frames taking turns, so a load that comes and goes on a
/// shared machine weighs on all alike. Needs a
/// display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Vantrelle.Bench -- window-ab [ROUNDS].
/// </summary>
internal static class StageWindowAB
{
    public static void Run(int rounds)
    {
        using var host = StageBenchScene.WindowInDensePassage();
        const int block = 60;
        // every quad whole and the long way; the overdraw trims alone; the trims and the backend's shortcuts
        // and the same with the post pass working out its per-frame values in every pixel, as it once did
        var configs = new (string name, bool trim, bool fast, bool perPixel)[]
        {
            ("no trims, long way", false, false, true), ("trims", true, false, true), ("trims + shortcuts", true, true, true),
            ("+ post per frame", true, true, false),
        };
        var times = configs.Select(_ => new List<double>()).ToArray();
        for (int r = 0; r < rounds; r++)
            for (int k = 0; k < configs.Length; k++)
            {
                int c = (k + r) % configs.Length;
                StageBenchScene.KeepInDensePassage(host);
                RenderSystem.trimOverdraw = configs[c].trim;
                RenderBackend.fastPaths = configs[c].fast;
                RenderBackend.perPixelPost = configs[c].perPixel;
                long start = Stopwatch.GetTimestamp();
                host.Run(block);
                times[c].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / block);
            }
        RenderSystem.trimOverdraw = true;
        RenderBackend.fastPaths = true;
        RenderBackend.perPixelPost = false;
        double Median(List<double> x) { var s = x.OrderBy(v => v).ToList(); return s[s.Count / 2]; }
        var m = times.Select(Median).ToArray();
        for (int c = 0; c < configs.Length; c++)
            Console.WriteLine($"{configs[c].name,-20} {m[c],6:0.00} ms a frame ({1000 / m[c],4:0} fps), {m[0] / m[c]:0.00}x the first, {m[1] / m[c]:0.00}x the trims alone, {m[2] / m[c]:0.00}x the shortcuts");
        Console.WriteLine($"median of {rounds} blocks of {block} frames each, in turns");
    }
}
