using BenchmarkDotNet.Attributes;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Bench;

/// <summary>
/// What the editor does when its song changes, for a 3-minute stereo 44.1 kHz song: the level of each of the
/// editor's 8192 columns, then the 8192 x 100 waveform texture. Target: under 100 ms together.
/// </summary>
[MemoryDiagnoser]
public class EditorWaveformBenchmark
{
    AudioClip _song = null!;
    float[] _columns = null!;

    [GlobalSetup]
    public void Setup()
    {
        _song = BenchSongs.ThreeMinuteMix();
        _columns = AudioWaveform.Columns(_song, EditorLayout.WaveformColumns);
    }

    [Benchmark]
    public Texture2D Texture() => WaveformVisual.MakeTexture(EditorLayout.WaveformColumns, WaveformVisual.TextureHeight, _columns, Color.white);

    [Benchmark]
    public Texture2D ColumnsAndTexture() =>
        WaveformVisual.MakeTexture(EditorLayout.WaveformColumns, WaveformVisual.TextureHeight,
            AudioWaveform.Columns(_song, EditorLayout.WaveformColumns), Color.white);
}
