namespace Vantrelle.Engine.Audio;

/// <summary>The kind of an audio file.</summary>
public enum AudioType
{
    UNKNOWN,
    MPEG,
    OGGVORBIS,
    WAV,
}

/// <summary>Loads audio files from disk into clips.</summary>
public static class AudioClipFiles
{
    /// <summary>The type by file extension (case-insensitive); unknown endings count as Ogg Vorbis.</summary>
    public static AudioType TypeOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".wav" => AudioType.WAV,
        ".mp3" => AudioType.MPEG,
        _ => AudioType.OGGVORBIS,
    };

    /// <summary>
    /// The type from the file's first bytes ("OggS", "RIFF....WAVE", an ID3 tag or an MPEG frame sync), so a file
    /// with the wrong ending still decodes; when the bytes say nothing, the extension decides as in <see cref="TypeOf"/>.
    /// </summary>
    public static AudioType TypeOf(ReadOnlySpan<byte> head, string path)
    {
        if (head.Length >= 4 && head[..4].SequenceEqual("OggS"u8)) return AudioType.OGGVORBIS;
        if (head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head.Slice(8, 4).SequenceEqual("WAVE"u8)) return AudioType.WAV;
        if (head.Length >= 3 && head[..3].SequenceEqual("ID3"u8)) return AudioType.MPEG;
        if (IsMpegFrameHeader(head)) return AudioType.MPEG;
        return TypeOf(path);
    }

    // Eleven sync bits, then a version other than the reserved one, a layer other than the reserved one, and a
    // bitrate and sample-rate index that are not the invalid ones.
    static bool IsMpegFrameHeader(ReadOnlySpan<byte> h) =>
        h.Length >= 4 && h[0] == 0xFF && (h[1] & 0xE0) == 0xE0 && (h[1] & 0x18) != 0x08 && (h[1] & 0x06) != 0
        && (h[2] & 0xF0) != 0xF0 && (h[2] & 0x0C) != 0x0C;

    /// <summary>
    /// Reads and decodes a file, or returns null with the reason in <paramref name="error"/> (a clip may also come
    /// with a warning there, such as dropped channels).
    /// </summary>
    public static AudioClip? Load(string path, AudioType type, string name, out string? error)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"can't read the file ({e.Message})";
            return null;
        }
        return Decode(bytes, type, name, out error);
    }

    public static AudioClip? Decode(byte[] bytes, AudioType type, string name, out string? error)
    {
        switch (type)
        {
            case AudioType.WAV:
                return WavCodec.Decode(bytes, name, out error);
            case AudioType.MPEG:
                return Mp3Codec.Decode(bytes, name, out error);
            default:
                return OggVorbisCodec.Decode(bytes, name, out error);
        }
    }
}
