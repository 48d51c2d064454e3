using BenchmarkDotNet.Attributes;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Bench;

/// <summary>
/// The CPU side of a frame of the render-bench scene (2,000 sprites, 20 labels, post pass): collecting,
/// sorting and writing the render queue, headless. Frames per second in the window come from the
/// scene itself: xvfb-run dotnet run -c Release --project src/Vantrelle.App -- --scene render-bench --frames 960.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1);
        Debug.consoleOutput = false;
        Screen.Set(1280, 720, 96f);
        RenderCheckScene.BuildBench();
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void BuildQueue() => RenderSystem.current!.Build();

    [Benchmark]
    public void WholeFrame() => _host.Step();
}
