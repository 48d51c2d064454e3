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
                error = "MP3 is not supported (use Ogg Vorbis or WAV)";
                return null;
            default:
                return OggVorbisCodec.Decode(bytes, name, out error);
        }
    }
}
