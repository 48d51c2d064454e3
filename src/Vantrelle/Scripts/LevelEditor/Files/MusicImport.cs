using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>
/// A music file (MP3, Ogg Vorbis or WAV) taken in as the editor's song. The file's type comes from its first bytes,
/// its extension (in any case) only when they say nothing; the file is read and decoded off the main loop and the
/// clip handed back on it. A file that cannot be taken yields nothing, with the reason logged.
/// </summary>
public static class MusicImport
{
    /// <summary>
    /// The clip of the file at <paramref name="path"/>, named after the file, or null (logged). Awaited on the main
    /// loop, it completes there.
    /// </summary>
    public static async Task<AudioClip?> LoadClip(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Debug.LogError("Music not imported: no file was given; the current song stays");
            return null;
        }
        var (clip, error, warning) = await Task.Run(() => Decode(path));
        if (warning != null) Debug.LogWarning($"Music from {path}: {warning}");
        if (clip is null) Debug.LogError($"Music not imported from {path}: {error}; the current song stays");
        return clip;
    }

    /// <summary>Reads and decodes the file; logs nothing (it runs off the main loop).</summary>
    internal static (AudioClip? clip, string? error, string? warning) Decode(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return (null, "there is no such file", null);
            if (info.Length > SongBounds.MaxFileBytes)
                return (null, $"the file is larger than {SongBounds.MaxFileBytes / (1024 * 1024)} MiB", null);
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, $"the file cannot be read ({e.Message})", null);
        }
        string name = Path.GetFileNameWithoutExtension(path);
        var type = AudioClipFiles.TypeOf(bytes.AsSpan(0, Math.Min(bytes.Length, 16)), path);
        string kind = type switch { AudioType.MPEG => "MP3", AudioType.WAV => "WAV", _ => "Ogg Vorbis" };
        AudioClip? clip;
        string? message;
        if (type == AudioType.OGGVORBIS)
        {
            clip = RemixArchive.DecodeSong(bytes, name, out message);
            return clip is null ? (null, $"the file {message}", null) : (clip, null, null);
        }
        clip = type == AudioType.MPEG
            ? Mp3Codec.Decode(bytes, name, out message, SongBounds.MaxSeconds)
            : AudioClipFiles.Decode(bytes, type, name, out message);
        if (clip is null) return (null, $"as {kind}, {message}", null);
        if (SongBounds.Check(clip) is { } bad) return (null, $"the song is refused: {bad}", null);
        return (clip, null, message);
    }
}
