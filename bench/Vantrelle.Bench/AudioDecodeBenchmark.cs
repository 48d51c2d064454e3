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
        _ogg = OggVorbisFileEncoder.Instance.Encode(BenchSongs.ThreeMinuteMix(), 1f);
    }

    [Benchmark]
    public int DecodeThreeMinutes() => OggVorbisCodec.Decode(_ogg, "song", out _)!.samples;
}
