using BenchmarkDotNet.Attributes;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Bench;

/// <summary>
/// Headless frames of the stage scene during its densest passage (stage 21 from beat 80, 18 notes in 16 beats at
/// 174 bpm) under autoplay: the whole frame with every subsystem, drawing queue included.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class StageFrameBenchmark
{
    private HeadlessHost host = null!;
    private const float PassageStart = 80f;
    private const int Frames = 120;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 1);
        StageBenchScene.Load(21);
        if (!host.RunUntil(() => Conductor.instance != null && Conductor.instance.songPositionInBeats >= PassageStart, 120f))
            throw new InvalidOperationException("the stage never reached its dense passage");
    }

    [IterationSetup]
    public void Rewind()
    {
        var gm = GameManager.instance!;
        if (Conductor.instance!.songPositionInBeats < PassageStart + 12f) return;
        gm.Stop(PassageStart);
        gm.Play(PassageStart);
        host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void DenseFrame()
    {
        for (int i = 0; i < Frames; i++) host.Step();
    }
}
