using BenchmarkDotNet.Attributes;
using Vantrelle.Engine.Audio;
using Vantrelle.Tools.AudioEncoding;

namespace Vantrelle.Bench;

/// <summary>
/// Decoding a 3-minute stereo 44.1 kHz Ogg Vorbis song (made in the setup from a synthetic mix and encoded at the
/// editor's quality). Target: under 300 ms. Seconds of song per second = 180 s / the mean.
/// </summary>
[MemoryDiagnoser]
public class AudioDecodeBenchmark
{
    byte[] _ogg = null!;

    [GlobalSetup]
    public void Setup()
    {
        int rate = 44100, frames = rate * 180;
        var d = new float[frames * 2];
        var rng = new System.Random(9);
        double beat = rate * 0.5;
        for (int i = 0; i < frames; i++)
        {
            double t = i / (double)rate;
            double inBeat = i % beat;
            double kick = Math.Sin(2 * Math.PI * 55 * inBeat / rate) * Math.Exp(-inBeat / 3000);
            double pad = 0.2 * Math.Sin(2 * Math.PI * 220 * t) + 0.1 * Math.Sin(2 * Math.PI * 331 * t + Math.Sin(t));
            double hat = (i / (int)(beat / 2)) % 2 == 1 ? (rng.NextDouble() - 0.5) * 0.2 * Math.Exp(-(i % (beat / 2)) / 400) : 0;
            d[2 * i] = (float)(0.5 * kick + pad + hat);
            d[2 * i + 1] = (float)(0.5 * kick + pad * 0.8 - hat);
        }
        _ogg = OggVorbisFileEncoder.Instance.Encode(AudioClip.FromInterleaved("song", d, 2, rate), 1f);
    }

    [Benchmark]
    public int DecodeThreeMinutes() => OggVorbisCodec.Decode(_ogg, "song", out _)!.samples;
}
