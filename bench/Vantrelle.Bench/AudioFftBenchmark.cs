/*
 * Times SpectrumAnalyzer.Compute on one buffer that setup fills with seeded noise, so runs start
 * from the same signal and the result goes into a preallocated array.
 */
using BenchmarkDotNet.Attributes;
using Vantrelle.Engine.Audio;

namespace Vantrelle.Bench;

/// <summary>The per-frame spectrum: a 2048-point windowed real transform into 1024 magnitudes.</summary>
[MemoryDiagnoser]
public class AudioFftBenchmark
{
    readonly SpectrumAnalyzer _analyzer = new();
    readonly float[] _ring = new float[2048];
    readonly float[] _mags = new float[1024];

    [GlobalSetup]
    public void Setup()
    {
        var rng = new System.Random(1);
        // Stretches NextDouble's range of 0 to 1 onto -1 to 1.
        for (int i = 0; i < _ring.Length; i++) _ring[i] = (float)(rng.NextDouble() * 2 - 1);
    }

    [Benchmark]
    public void Spectrum2048() => _analyzer.Compute(_ring, 0, _mags);
}
