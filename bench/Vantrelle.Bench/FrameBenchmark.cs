using System.Collections;
using BenchmarkDotNet.Attributes;
using Vantrelle.Engine.Core;

namespace Vantrelle.Bench;

/// <summary>
/// One headless frame (every system of the host's frame) with 10,000 behaviours that have an empty Update and
/// 1,000 running routines.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost _host = null!;

    private sealed class Empty : Behaviour
    {
        protected override void Update() { }
    }

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1);
        Debug.consoleOutput = false;
        for (int i = 0; i < 10_000; i++)
        {
            var b = new GameObject("b").AddComponent<Empty>();
            if (i < 1_000) b.StartCoroutine(Forever());
        }
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
