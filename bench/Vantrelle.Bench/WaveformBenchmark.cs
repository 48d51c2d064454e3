using BenchmarkDotNet.Attributes;
using Vantrelle.Engine.Audio;

namespace Vantrelle.Bench;

/// <summary>
/// The editor's waveform of a 3-minute stereo 44.1 kHz song: one mean level per column over the whole song, read
/// from copies of the samples. Target: under 100 ms.
/// </summary>
[MemoryDiagnoser]
public class WaveformBenchmark
{
    AudioClip _song = null!;

    [Params(1280, 10800)]
    public int Columns;

    [GlobalSetup]
    public void Setup() => _song = BenchSongs.ThreeMinuteMix();

    [Benchmark]
    public float Waveform() => AudioWaveform.Columns(_song, Columns)[Columns / 2];
}
