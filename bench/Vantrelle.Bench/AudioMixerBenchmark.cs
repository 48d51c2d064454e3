using BenchmarkDotNet.Attributes;
using Vantrelle.Engine.Audio;

namespace Vantrelle.Bench;

/// <summary>
/// Mixer cost: 32 voices (mono and stereo clips, pitches 0.5 to 2, each its own volume, half of them in mixer
/// groups) rendered into a stereo 44.1 kHz buffer. One operation renders one second of audio in 10 ms periods.
/// Target: at most 20 ms per second of audio.
/// </summary>
[MemoryDiagnoser]
public class AudioMixerBenchmark
{
    const int Voices = 32;
    SoftwareMixer _mixer = null!;
    readonly float[] _buffer = new float[441 * 2];

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new SoftwareMixer();
        var groups = new AudioMixer();
        var rng = new System.Random(5);
        lock (_mixer.Gate)
        {
            for (int v = 0; v < Voices; v++)
            {
                int channels = v % 2 + 1, frames = 44100 * 4;
                var data = new float[frames * channels];
                for (int i = 0; i < data.Length; i++) data[i] = (float)(rng.NextDouble() * 2 - 1) * 0.1f;
                var clip = AudioClip.FromInterleaved("v" + v, data, channels, v % 3 == 0 ? 22050 : 44100);
                double pitch = 0.5 + 1.5 * v / (Voices - 1);
                var voice = new MixerVoice
                {
                    clip = clip,
                    step = (long)(pitch * clip.frequency / SoftwareMixer.OutputRate * MixerVoice.One),
                    volume = 0.2f + 0.8f * (float)rng.NextDouble(),
                    loop = true,
                    playing = true,
                    group = v % 2 == 0 ? groups.music : null,
                };
                _mixer.RegisterLocked(voice);
            }
        }
    }

    [Benchmark]
    public void RenderOneSecond()
    {
        for (int p = 0; p < 100; p++) _mixer.Render(_buffer, 441);
    }
}
