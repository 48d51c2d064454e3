using BenchmarkDotNet.Attributes;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Raylib;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Bench;

/// <summary>
/// Window frames of the stage scene (stage 21, its densest passage, autoplay) with the post pass on, uncapped.
/// Needs a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Vantrelle.Bench --
/// --filter '*StageWindowBenchmark*'. Frames per second = 1 / the mean. <see cref="trim"/> false draws every quad whole
/// (the frames before the overdraw trims), so one run gives the before and after side by side.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class StageWindowBenchmark
{
    private RaylibHost host = null!;
    private const int Frames = 120;

    [Params(true, false)]
    public bool post;

    [Params(true, false)]
    public bool trim;

    [GlobalSetup]
    public void Setup()
    {
        host = new RaylibHost(seed: 1);
        StageBenchScene.Load(21);
        host.Run(5);
        Application.targetFrameRate = 0;
        GameManager.instance!.Stop(80f);
        GameManager.instance.Play(80f);
        host.Run(30);
    }

    [IterationSetup]
    public void PostOn()
    {
        var gm = GameManager.instance!;
        if (Conductor.instance!.songPositionInBeats > 100f)
        {
            gm.Stop(80f);
            gm.Play(80f);
        }
        var volume = EngineObject.FindObjectOfType<PostProcessVolume>()!;
        volume.enabled = post;
        RenderSystem.trimOverdraw = trim;
        if (volume.profile.TryGet<ChromaticAberration>(out var ca)) ca.intensity.value = post ? 0.25f : 0f;
        if (volume.profile.TryGet<ColorAdjustments>(out var color)) color.hueShift.value = post ? 12f : 0f;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void WindowFrame() => host.Run(Frames);
}
