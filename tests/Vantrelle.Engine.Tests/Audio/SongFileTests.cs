/*
 * Checks how songs are encoded, recognised, decoded and drawn as a waveform. Generated clips are
 * encoded to Ogg Vorbis and decoded again, then compared by length and signal-to-noise ratio.
 * Short byte heads test how a file's type is chosen, and SilentMp3 builds streams for the MP3
 * decoder, reached both through the file loader and directly. The waveform tests compare columns
 * with values worked out from the clip. The first test needs the native Vorbis encoder library on
 * the machine.
 */
using System.Text;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Tools.AudioEncoding;

namespace Vantrelle.Engine.Tests.Audio;

/// <summary>The reference encoder and its stand-in, a file's type from its bytes, MP3, and the waveform columns.</summary>
public class SongFileTests
{
    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 44100)]
    [InlineData(2, 48000)]
    [InlineData(1, 22050)]
    public void The_reference_encoder_at_quality_one_gives_back_the_exact_length_and_the_signal(int channels, int rate)
    {
        var encoder = new VorbisLibraryEncoder();
        // Checked before encoding, because the managed encoder would otherwise stand in and the
        // quality limit below would judge the wrong one.
        Assert.True(encoder.UsesLibrary, "libvorbisenc.so.2 is installed on this machine (.ci/run installs it)");
        var clip = TestSignals.Sweep(1.3, channels, rate);
        var bytes = encoder.Encode(clip, 1f);
        Assert.Equal("OggS", Encoding.ASCII.GetString(bytes, 0, 4));
        var back = OggVorbisCodec.Decode(bytes, "music", out var error);
        Assert.Null(error);
        Assert.Equal((clip.samples, channels, rate), (back!.samples, back.channels, back.frequency));
        // The reference encoder at quality 1.0 measures 38 to 45 dB on this sweep (the managed one about 33).
        double snr = TestSignals.SnrDb(TestSignals.Samples(clip), TestSignals.Samples(back));
        Assert.True(snr > 36, $"SNR {snr:F1} dB");
    }

    [Fact]
    public void Without_the_library_the_managed_encoder_stands_in_with_one_warning()
    {
        using var host = new HeadlessHost();
        var encoder = new VorbisLibraryEncoder("libvorbisenc-missing.so.9", "libvorbis.so.0", "libogg.so.0");
        var clip = TestSignals.Sweep(0.6, 2);
        var first = OggVorbisCodec.Decode(encoder.Encode(clip, 1f), "a", out _);
        // Encoding twice with the same encoder shows that the failed library load is reported
        // once, not at each call.
        var second = OggVorbisCodec.Decode(encoder.Encode(clip, 1f), "b", out _);
        Assert.False(encoder.UsesLibrary);
        Assert.Equal(clip.samples, first!.samples);
        Assert.Equal(clip.samples, second!.samples);
        Assert.True(TestSignals.SnrDb(TestSignals.Samples(clip), TestSignals.Samples(first)) > 20);
        var warnings = host.Messages(LogLevel.Warning).Where(m => m.Contains("libvorbisenc-missing.so.9")).ToList();
        Assert.Single(warnings);
        Assert.Contains("managed encoder stands in", warnings[0]);
    }

    /// <summary>
    /// Pads the text with zero bytes up to the length; text longer than that throws in CopyTo.
    /// ASCII encoding turns characters above 0x7F into question marks, so the MPEG frame heads
    /// below are written as byte arrays instead.
    /// </summary>
    static byte[] Bytes(string ascii, int length = 16)
    {
        var b = new byte[length];
        Encoding.ASCII.GetBytes(ascii).CopyTo(b, 0);
        return b;
    }

    /// <summary>
    /// The first four rows pair a known head with a misleading ending, and the bytes win. Heads
    /// that are unknown, broken or empty leave the choice to the ending, and an ending that is not
    /// known either, such as .flac, gives Ogg Vorbis.
    /// </summary>
    public static TheoryData<byte[], string, AudioType> Heads => new()
    {
        { Bytes("OggS"), "song.mp3", AudioType.OGGVORBIS },
        { Bytes("RIFF\x24\0\0\0WAVEfmt "), "song.ogg", AudioType.WAV },
        { Bytes("ID3\x04"), "song.wav", AudioType.MPEG },
        { new byte[] { 0xFF, 0xFB, 0x90, 0x00 }, "song.ogg", AudioType.MPEG },      // MPEG-1 layer III frame
        { new byte[] { 0xFF, 0xF3, 0x64, 0xC4 }, "song", AudioType.MPEG },          // MPEG-2 layer III frame
        { Bytes("RIFF\0\0\0\0AVI "), "song.wav", AudioType.WAV },                   // not WAVE: the ending decides
        { new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, "a.MP3", AudioType.MPEG },          // not a frame (bad bitrate)
        { Bytes("junk"), "a.Wav", AudioType.WAV },
        { Bytes("junk"), "a.OGG", AudioType.OGGVORBIS },
        { Bytes("junk"), "a.flac", AudioType.OGGVORBIS },
        { Array.Empty<byte>(), "a.mp3", AudioType.MPEG },
    };

    [Theory]
    [MemberData(nameof(Heads))]
    public void A_files_type_comes_from_its_first_bytes_and_else_from_its_ending_in_any_case(byte[] head, string path, AudioType expected) =>
        Assert.Equal(expected, AudioClipFiles.TypeOf(head, path));

    /// <summary>
    /// MPEG-1 layer III frames at 128 kbit/s and 44.1 kHz whose side information is all zero: valid frames that
    /// decode to silence, 1152 frames each.
    /// </summary>
    internal static byte[] SilentMp3(int frames, bool stereo, bool id3 = false)
    {
        var b = new MemoryStream();
        // An ID3 tag header of ten bytes with a size of zero, so the first frame follows directly
        // and the decoder has to step over the tag to find it.
        if (id3) b.Write(new byte[] { (byte)'I', (byte)'D', (byte)'3', 4, 0, 0, 0, 0, 0, 0 });
        for (int i = 0; i < frames; i++)
        {
            // A frame takes 144 * 128000 / 44100 = 417.96 bytes, cut to 417 because the padding
            // bit in the third header byte is clear. With another length the next header would not
            // be where the decoder expects it.
            var frame = new byte[417];
            frame[0] = 0xFF;
            frame[1] = 0xFB;
            frame[2] = 0x90;
            // The top two bits are the channel mode: 00 is stereo, 11 is mono.
            frame[3] = stereo ? (byte)0x00 : (byte)0xC0;
            b.Write(frame);
        }
        return b.ToArray();
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Mp3_decodes_through_the_file_loader(bool stereo, bool id3)
    {
        var clip = AudioClipFiles.Decode(SilentMp3(40, stereo, id3), AudioType.MPEG, "mp3", out var error);
        Assert.Null(error);
        Assert.NotNull(clip);
        Assert.Equal((stereo ? 2 : 1, 44100), (clip!.channels, clip.frequency));
        // Up to two of the 40 frames may be missing from the decoded length, so 43776 to 46080
        // samples pass.
        Assert.InRange(clip.samples, 38 * 1152, 40 * 1152);
        Assert.All(TestSignals.Samples(clip), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Mp3_longer_than_the_limit_or_without_frames_is_refused_with_a_reason()
    {
        // A hundred frames of 1152 samples last about 2.6 s, well over the limit of one second.
        Assert.Null(Mp3Codec.Decode(SilentMp3(100, true), "long", out var error, maxSeconds: 1));
        Assert.Contains("longer than 1 s", error);
        Assert.Null(Mp3Codec.Decode(Encoding.ASCII.GetBytes("not an mp3 at all, only text"), "text", out error));
        Assert.NotNull(error);
    }

    [Fact]
    public void The_waveform_of_a_constant_signal_has_equal_columns_and_the_clip_is_untouched()
    {
        // The odd 17 frames keep the length from dividing evenly into the larger column counts,
        // and the negative level shows that columns hold absolute values.
        var clip = TestSignals.Constant(44100 * 3 + 17, -0.25f, channels: 2);
        int version = clip.dataVersion;
        var before = TestSignals.Samples(clip);
        foreach (int n in new[] { 1, 7, 640, 1000 })
        {
            var columns = AudioWaveform.Columns(clip, n);
            Assert.Equal(n, columns.Length);
            Assert.All(columns, v => Assert.Equal(0.25f, v, 1e-5f));
        }
        Assert.Equal(version, clip.dataVersion);
        Assert.Equal(before, TestSignals.Samples(clip));
    }

    [Theory]
    [InlineData(101, 50)]
    [InlineData(100, 50)]
    [InlineData(7, 3)]
    public void A_click_halfway_through_the_song_lands_in_the_middle_column(int columns, int middle)
    {
        // A 20 s stereo song, silent but for a short click at 10 s on the right channel only.
        const int rate = 44100;
        var clip = AudioClip.Create("click", 20 * rate, 2, rate);
        // Samples are interleaved, so the odd indexes are the right channel. The offset given to
        // SetData counts frames, not single values, which puts the click at 10 s.
        var click = new float[2 * 64];
        for (int i = 0; i < 64; i++) click[2 * i + 1] = 1f;
        clip.SetData(click, 10 * rate);
        var w = AudioWaveform.Columns(clip, columns);
        int loudest = Array.IndexOf(w, w.Max());
        // The click starts at half the length, so its column is columns / 2 rounded down: 50.5
        // gives 50, and 3.5 gives 3. Its 64 frames are far shorter than a column, so just one may
        // be above zero.
        Assert.Equal(middle, loudest);
        Assert.Equal(1, w.Count(v => v > 0f));
    }

    [Fact]
    public void More_columns_than_frames_leaves_the_empty_ones_at_zero()
    {
        var clip = TestSignals.Constant(3, 0.5f);
        var w = AudioWaveform.Columns(clip, 6);
        // Column c covers the frames from c * 3 / 6 up to (c + 1) * 3 / 6, both rounded down.
        // Column 0 runs from 0 to 0 and is empty; column 1 runs from 0 to 1 and holds the first
        // frame.
        Assert.Equal(new[] { 0f, 0.5f, 0f, 0.5f, 0f, 0.5f }, w);
        Assert.Empty(AudioWaveform.Columns(clip, 0));
        Assert.All(AudioWaveform.Columns(AudioClip.Create("empty", 0, 1, 44100), 4), v => Assert.Equal(0f, v));
    }
}
