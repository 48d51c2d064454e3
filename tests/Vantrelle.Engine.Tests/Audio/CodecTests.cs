/*
 * Checks the Ogg Vorbis and WAV codecs by encoding generated clips, decoding them and comparing
 * length, format and samples. Vorbis is lossy, so its round trip is judged by level and
 * signal-to-noise ratio, while 16-bit WAV is compared sample by sample. Bad input must give a null
 * clip together with a reason. MakeWav builds small files by hand for formats other than 16-bit,
 * and LongOggTests compares decoding in parts with decoding in one pass.
 */
using Vantrelle.Engine.Audio;
using Vantrelle.Tools.AudioEncoding;

namespace Vantrelle.Engine.Tests.Audio;

public class CodecTests
{
    /// <summary>
    /// Summed in double, so that many small float squares do not lose precision.
    /// </summary>
    static double Rms(float[] x)
    {
        double s = 0;
        foreach (float v in x) s += v * (double)v;
        return Math.Sqrt(s / x.Length);
    }

    // Tolerance: exact length, level within 0.5 dB, and at least 25 dB signal-to-noise at the top quality
    // (the encoder measures about 33 dB on this sweep; an offset of even one sample would fall far below that).
    [Theory]
    [InlineData(1, 44100, 1.0f)]
    [InlineData(2, 44100, 1.0f)]
    [InlineData(2, 44100, 0.5f)]
    [InlineData(1, 22050, 1.0f)]
    [InlineData(2, 48000, 0.8f)]
    public void OggRoundTripKeepsLengthAndLevel(int channels, int rate, float quality)
    {
        var clip = TestSignals.Sweep(1.3, channels, rate);
        var bytes = OggVorbisFileEncoder.Instance.Encode(clip, quality);
        var back = OggVorbisCodec.Decode(bytes, "music", out var error);
        Assert.Null(error);
        Assert.NotNull(back);
        Assert.Equal("music", back!.name);
        Assert.Equal(clip.samples, back.samples);
        Assert.Equal(channels, back.channels);
        Assert.Equal(rate, back.frequency);
        var a = TestSignals.Samples(clip);
        var b = TestSignals.Samples(back);
        double levelDb = 20 * Math.Log10(Rms(b) / Rms(a));
        // Half a decibel either way is an amplitude ratio of roughly 0.94 to 1.06.
        Assert.InRange(levelDb, -0.5, 0.5);
        // Below top quality the encoder discards more, so 18 dB is enough there.
        Assert.True(TestSignals.SnrDb(a, b) > (quality >= 1f ? 25 : 18), $"SNR {TestSignals.SnrDb(a, b):F1} dB");
    }

    [Fact]
    public void EncodingIsRepeatable()
    {
        var clip = TestSignals.Sweep(0.5, 2);
        Assert.Equal(OggVorbisFileEncoder.Instance.Encode(clip, 1f), OggVorbisFileEncoder.Instance.Encode(clip, 1f));
    }

    [Fact]
    public void DamagedOggIsRefusedWithAReason()
    {
        var bytes = OggVorbisFileEncoder.Instance.Encode(TestSignals.Sweep(0.3, 1), 0.5f);
        // Forty bytes keep the start of the first Ogg page but cut the Vorbis identification
        // header short.
        var broken = bytes.AsSpan(0, 40).ToArray();
        Assert.Null(OggVorbisCodec.Decode(broken, "x", out var error));
        Assert.NotNull(error);
        Assert.Null(OggVorbisCodec.Decode(new byte[] { 1, 2, 3 }, "x", out error));
        Assert.NotNull(error);
    }

    [Fact]
    public void WavRoundTripAt16Bits()
    {
        var clip = TestSignals.Sweep(0.2, 2);
        var back = WavCodec.Decode(WavCodec.Encode16(clip), "w", out var error);
        Assert.Null(error);
        Assert.Equal(clip.samples, back!.samples);
        Assert.Equal(2, back.channels);
        var a = TestSignals.Samples(clip);
        var b = TestSignals.Samples(back);
        // One 16-bit step is the most that rounding may cost.
        for (int i = 0; i < a.Length; i++) Assert.True(Math.Abs(a[i] - b[i]) < 1.0 / 32767, $"sample {i}");
    }

    /// <summary>
    /// 8-bit WAV is unsigned around 128, so 255 gives 127/128. 24-bit is signed little-endian,
    /// divided by 8388608. Format 3 holds floats, which pass through unchanged. These values are
    /// exact, so no tolerance is needed.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 0, 128, 255 }, new[] { -1f, 0f, 127f / 128 })]
    [InlineData(1, 24, new byte[] { 0, 0, 0x80, 0xFF, 0xFF, 0x7F }, new[] { -1f, 8388607f / 8388608 })]
    [InlineData(3, 32, new byte[] { 0, 0, 0x80, 0x3F, 0, 0, 0, 0xBF }, new[] { 1f, -0.5f })]
    public void WavSampleFormats(int format, int bits, byte[] payload, float[] expected)
    {
        var wav = MakeWav(format, 1, 8000, bits, payload);
        var clip = WavCodec.Decode(wav, "w", out var error);
        Assert.Null(error);
        Assert.Equal(expected, TestSignals.Samples(clip!));
    }

    [Fact]
    public void WavWithoutDataOrWithAnOddFormatIsRefused()
    {
        // A bare RIFF header with no chunks after it.
        Assert.Null(WavCodec.Decode("RIFF\0\0\0\0WAVE"u8, "w", out var e1));
        Assert.Equal("no format chunk", e1);
        Assert.Null(WavCodec.Decode(MakeWav(2, 1, 8000, 4, new byte[4]), "w", out var e2)); // ADPCM
        Assert.Contains("unsupported", e2);
        Assert.Null(WavCodec.Decode("OggS...................."u8, "w", out _));
    }

    /// <summary>
    /// Writes a minimal PCM-style header and the payload, without checking that the values fit
    /// together, so a test can ask for an unsupported format too.
    /// </summary>
    static byte[] MakeWav(int format, int channels, int rate, int bits, byte[] payload)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the format chunk and
        // 8 for the data header make 36, plus the payload.
        w.Write("RIFF"u8); w.Write(36 + payload.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)channels); w.Write(rate);
        // Bytes per second, then bytes per frame: mono 24-bit at 8000 Hz gives 24000 and 3.
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        w.Write("data"u8); w.Write(payload.Length); w.Write(payload);
        return ms.ToArray();
    }
}

public class LongOggTests
{
    [Theory]
    [InlineData(45, 2, 44100, 0.8f, true)]
    [InlineData(20, 2, 48000, 0.3f, true)]
    [InlineData(30, 1, 22050, 1f, true)]
    public void DecodingInPartsGivesExactlyTheOnePassSamples(int seconds, int channels, int rate, float quality, bool inParts)
    {
        // Noise on top of the sweep leaves little repetition, so a misplaced or badly joined part
        // would show up as different samples.
        var clip = TestSignals.NoisySweep(seconds, channels, rate);
        var bytes = OggVorbisFileEncoder.Instance.Encode(clip, quality);
        var onePass = OggVorbisCodec.Decode(bytes, "b", out var error, inParts: false)!;
        Assert.Null(error);
        Assert.Equal(clip.samples, onePass.samples);
        var parts = OggVorbisCodec.DecodeInParts(bytes, channels, clip.samples);
        // A null result means the decoder did not split this file; inParts states which outcome
        // the case expects.
        Assert.Equal(inParts, parts != null);
        // Compared exactly, with no tolerance: the joins between parts must not alter a single
        // sample.
        if (parts != null) Assert.True(TestSignals.Samples(onePass).AsSpan().SequenceEqual(parts));
        // Called without inParts, Decode uses its default, and the caller must get the same
        // samples whichever way that goes.
        var decoded = OggVorbisCodec.Decode(bytes, "c", out _)!;
        Assert.True(TestSignals.Samples(onePass).AsSpan().SequenceEqual(TestSignals.Samples(decoded)));
    }
}
