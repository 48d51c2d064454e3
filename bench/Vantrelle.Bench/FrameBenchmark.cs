using System.Collections;
using BenchmarkDotNet.Attributes;
using Vantrelle.Engine.Core;

namespace Vantrelle.Bench;

/// <summary>
/// One headless frame with 10,000 behaviours that have an empty Update and 1,000 running routines:
/// with every subsystem a host gets, and with the core loop alone.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost _host = null!;

    [Params(false, true)]
    public bool coreOnly;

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
        if (coreOnly)
            foreach (var system in _host.Systems.ToArray()) _host.RemoveSystem(system);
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
