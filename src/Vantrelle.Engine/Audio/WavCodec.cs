/*
 * Turns WAV bytes into an AudioClip and writes a clip back out as 16-bit WAV. Decode walks the
 * chunks, keeps the fields of the format chunk and hands the first data chunk to DecodeData, which
 * checks those fields and has ReadSample convert each sample to a float. Encode16 goes the other
 * way with a fixed 44-byte header. No state is kept between calls. A refused file gives null and a
 * reason, but a reason can also accompany a usable clip, so callers should test the clip.
 */
using System.Buffers.Binary;

namespace Vantrelle.Engine.Audio;

/// <summary>RIFF/WAVE reading: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits.</summary>
public static class WavCodec
{
    /// <summary>Decodes a WAV file into a clip, or returns null with the reason in <paramref name="error"/>.</summary>
    public static AudioClip? Decode(ReadOnlySpan<byte> bytes, string name, out string? error)
    {
        error = null;
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF/WAVE file";
            return null;
        }
        int format = 0, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            // A writer that streamed its output may leave the data size at 0 or 0xFFFFFFFF: take what is there.
            int available = (int)Math.Min(size, bytes.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below fill the first 16 bytes; anything after them matters just
                // for the extensible format.
                if (available < 16) { error = "format chunk too short"; return null; }
                var f = bytes.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // 0xFFFE marks the extensible format, whose real format code is the first two
                // bytes of the sub-format at offset 24, hence the 26 bytes. In a shorter chunk the
                // code stays 0xFFFE and DecodeData refuses it.
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) { error = "data chunk before the format chunk"; return null; }
                return DecodeData(bytes.Slice(body, available), name, format, channels, rate, bits, blockAlign, out error);
            }
            // Chunks are padded to an even length, and the pad byte is not counted in the size: a
            // size of 5 moves on 6 bytes.
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
            if (pos < 0) break;
        }
        error = haveFormat ? "no data chunk" : "no format chunk";
        return null;
    }

    static AudioClip? DecodeData(ReadOnlySpan<byte> d, string name, int format, int channels, int rate, int bits,
        int blockAlign, out string? error)
    {
        error = null;
        if (channels < 1) { error = "no channels"; return null; }
        // A stored rate too large for an int has turned negative by now and is refused here as
        // well.
        if (rate is < 1000 or > 384000) { error = $"unsupported sample rate {rate}"; return null; }
        bool isFloat = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits is 32 or 64))
        {
            error = $"unsupported sample format {format} with {bits} bits";
            return null;
        }
        int bytesPer = bits / 8;
        // A block size too small for its samples, zero included, is replaced by the packed size
        // (16-bit stereo: 4), which also keeps the division below from dividing by zero. A larger
        // one is kept, and the extra bytes of each frame are skipped.
        if (blockAlign < bytesPer * channels) blockAlign = bytesPer * channels;
        // An incomplete last frame is dropped: 10 bytes in blocks of 4 give 2 frames.
        int frames = d.Length / blockAlign;
        int outChannels = Math.Min(channels, 2); // more than two: keep the front pair
        var data = new float[(long)frames * outChannels];
        for (int i = 0, o = 0; i < frames; i++)
        {
            var frame = d.Slice(i * blockAlign, blockAlign);
            for (int c = 0; c < outChannels; c++)
                data[o++] = ReadSample(frame.Slice(c * bytesPer, bytesPer), bits, isFloat);
        }
        // This is a note, not a failure: the clip is still returned.
        if (channels > 2) error = $"{channels} channels: only the first two are kept";
        return AudioClip.FromInterleaved(name, data, outChannels, rate);
    }

    static float ReadSample(ReadOnlySpan<byte> s, int bits, bool isFloat)
    {
        if (isFloat)
        {
            double v = bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(s) : BinaryPrimitives.ReadDoubleLittleEndian(s);
            // A stored NaN or infinity becomes silence, so it can't spread through later sums.
            return double.IsFinite(v) ? (float)v : 0f;
        }
        // Integers are divided by half their range. 8-bit samples are unsigned around 128, so 0
        // gives -1 and 255 gives 127/128. The 24-bit case shifts up and back down by 8 to copy the
        // sign bit into the top byte: FF FF FF becomes -1, not 16777215.
        return bits switch
        {
            8 => (s[0] - 128) / 128f,
            16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
            24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
        };
    }

    /// <summary>Writes a clip as 16-bit PCM WAV (used by tools and tests).</summary>
    public static byte[] Encode16(AudioClip clip)
    {
        int dataBytes = clip.samples * clip.channels * 2;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), clip.frequency);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), clip.frequency * clip.channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(clip.channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        var src = clip.data;
        // The buffer was sized from samples × channels, so clip.data must not hold more values
        // than that.
        for (int i = 0; i < src.Length; i++)
        {
            // Clamping first keeps louder samples from wrapping round in the cast to short. Full
            // scale is written as ±32767 but read back over 32768, so 1.0 returns as about
            // 0.99997.
            int v = (int)MathF.Round(Math.Clamp(src[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)v);
        }
        return b;
    }
}
