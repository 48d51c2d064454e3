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

/// <summary>
/// One headless frame of the editor scene whose song is the 3-minute mix, before and after a stop has laid out the
/// song's analysis markers (a few thousand, about a thirtieth of them in view).
/// </summary>
[MemoryDiagnoser]
public class EditorMarkersBenchmark
{
    private HeadlessHost _host = null!;

    [Params(false, true)]
    public bool Markers;

    public int MarkerCount;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1);
        Debug.consoleOutput = false;
        ShellScenes.Register();
        var input = Vantrelle.Engine.Input.Input.Simulate();
        input.MovePointer(new System.Numerics.Vector2(5, 5));
        SceneManager.LoadScene(EditorSceneSetup.SceneName);
        _host.RunFrames(3);
        Conductor.instance!.musicSource!.clip = BenchSongs.ThreeMinuteMix();
        _host.RunFrames(2);
        if (!Markers) return;
        // Space plays (the song is analysed), Space again stops and lays out the markers
        foreach (int _ in new[] { 0, 1 })
        {
            input.Press(Vantrelle.Engine.Input.KeyCode.Space);
            _host.RunFrames(2);
            input.Release(Vantrelle.Engine.Input.KeyCode.Space);
            _host.RunFrames(3);
        }
        MarkerCount = Timeline.instance!.noteObjs.Count;
        Console.WriteLine($"// {MarkerCount} analysis markers");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void EditorFrame() => _host.Step();
}
