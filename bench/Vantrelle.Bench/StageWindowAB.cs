using System.Diagnostics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Raylib;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Bench;

/// <summary>
/// The stage window (stage 21 from its dense passage, post pass on, uncapped) with the overdraw trims off and on in
/// alternating blocks of frames, so a load that comes and goes on a shared machine weighs on both alike. Needs a
/// display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Vantrelle.Bench -- window-ab [ROUNDS].
/// </summary>
internal static class StageWindowAB
{
    public static void Run(int rounds)
    {
        using var host = new RaylibHost(seed: 1);
        StageBenchScene.Load(21);
        host.Run(5);
        Application.targetFrameRate = 0;
        var gm = GameManager.instance!;
        gm.Stop(80f);
        gm.Play(80f);
        host.Run(30);
        // the post pass on, as in the window benchmark
        var volume = EngineObject.FindObjectOfType<PostProcessVolume>()!;
        volume.enabled = true;
        if (volume.profile.TryGet<ChromaticAberration>(out var ca)) ca.intensity.value = 0.25f;
        if (volume.profile.TryGet<ColorAdjustments>(out var color)) color.hueShift.value = 12f;
        const int block = 60;
        var times = new Dictionary<bool, List<double>> { [false] = new(), [true] = new() };
        for (int r = 0; r < rounds; r++)
            foreach (bool trim in r % 2 == 0 ? new[] { false, true } : new[] { true, false })
            {
                if (Conductor.instance!.songPositionInBeats > 100f)
                {
                    gm.Stop(80f);
                    gm.Play(80f);
                    host.Run(3);
                }
                RenderSystem.trimOverdraw = trim;
                long start = Stopwatch.GetTimestamp();
                host.Run(block);
                times[trim].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / block);
            }
        double Median(List<double> x) { var s = x.OrderBy(v => v).ToList(); return s[s.Count / 2]; }
        double off = Median(times[false]), on = Median(times[true]);
        Console.WriteLine($"trims off: {off:0.00} ms a frame ({1000 / off:0} fps); trims on: {on:0.00} ms ({1000 / on:0} fps); " +
            $"{off / on:0.00}x, median of {rounds} blocks of {block} frames each");
    }
}
