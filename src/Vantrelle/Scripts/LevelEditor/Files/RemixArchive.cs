using System.IO.Compression;
using System.Text;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;

namespace Vantrelle;

/// <summary>
/// The remix archive: a ZIP file holding "remix.json" (the remix text, UTF-8 without a byte-order mark) and
/// "song.ogg" (the song as Ogg Vorbis). Writing replaces the file only once the whole archive is on disk; reading
/// is all or nothing and never extracts anything to disk.
/// </summary>
public static class RemixArchive
{
    public const string Extension = "zqv";
    public const string RemixEntry = "remix.json";
    public const string SongEntry = "song.ogg";
    /// <summary>The name the song gets when an archive is opened.</summary>
    public const string SongClipName = "music";
    /// <summary>The top of the encoder's quality scale.</summary>
    public const float SongQuality = 1f;
    public const long MaxRemixBytes = 16L * 1024 * 1024;
    public const long MaxSongBytes = SongBounds.MaxFileBytes;

    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The save panel's answer as the file written: one without an extension gets ".zqv".</summary>
    public static string WithExtension(string path) =>
        Path.GetExtension(path).Length == 0 ? path.TrimEnd('.') + "." + Extension : path;

    /// <summary>
    /// Writes <paramref name="remixJson"/> and <paramref name="song"/> (encoded at quality 1) as an archive at
    /// <paramref name="path"/> (".zqv" added when it has no extension; the path written is in
    /// <paramref name="written"/>). The entries are made first, then written to a temporary file beside the target,
    /// flushed and moved over it: on any failure the file there is left as it was, the reason is logged, and the
    /// result is false.
    /// </summary>
    public static bool Write(string path, string? remixJson, AudioClip? song, IAudioEncoder? encoder, out string written)
    {
        written = string.IsNullOrWhiteSpace(path) ? "" : WithExtension(path);
        if (written.Length == 0) return Fail("Remix not saved: no file was given");
        if (remixJson is null) return Fail($"Remix not saved to {written}: there is no remix text");
        if (song is null || !song.IsAlive) return Fail($"Remix not saved to {written}: no song is loaded");
        if (encoder is null) return Fail($"Remix not saved to {written}: no Ogg Vorbis encoder is available");

        byte[] json = Utf8NoBom.GetBytes(remixJson);
        byte[] ogg;
        try
        {
            ogg = encoder.Encode(song, SongQuality);
        }
        catch (Exception e)
        {
            return Fail($"Remix not saved to {written}: the song could not be encoded ({e.Message})");
        }
        if (ogg is null || ogg.Length == 0) return Fail($"Remix not saved to {written}: the encoder gave no bytes");

        try
        {
            AtomicFile.WriteAllBytes(written, Pack(json, ogg), keepBackup: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail($"Remix not saved to {written}: {e.Message}");
        }
        Debug.Log($"Remix saved to {written}");
        return true;
    }

    /// <summary>The archive's bytes: "remix.json" then "song.ogg", both deflated.</summary>
    static byte[] Pack(byte[] json, byte[] ogg)
    {
        var memory = new MemoryStream(json.Length + ogg.Length + 1024);
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in new[] { (RemixEntry, json), (SongEntry, ogg) })
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }
        return memory.ToArray();
    }

    /// <summary>
    /// Reads an archive whole: both entries read (each within its cap), the remix text parsed and checked as every
    /// remix the game plays is, and the song decoded in memory as a clip named "music". Entries are found by their
    /// file name after any folder; the first of two with one name wins (with a warning); others are ignored. An
    /// archive lacking one of the two gives the other alone (<see cref="RemixArchiveContent.HasRemix"/>,
    /// <see cref="RemixArchiveContent.HasSong"/>). Any failure logs why and returns false with nothing read.
    /// </summary>
    public static bool TryRead(string path, out RemixArchiveContent content)
    {
        content = RemixArchiveContent.Empty;
        if (string.IsNullOrWhiteSpace(path)) return Fail("Remix not opened: no file was given");
        byte[]? json = null, ogg = null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var zip = new ZipArchive(file, ZipArchiveMode.Read);
            foreach (var entry in zip.Entries)
            {
                string name = FileName(entry.FullName);
                bool isRemix = name == RemixEntry, isSong = name == SongEntry;
                if (!isRemix && !isSong) continue;
                if ((isRemix ? json : ogg) != null)
                {
                    Debug.LogWarning($"Remix archive {path}: a second \"{name}\" ({entry.FullName}) is ignored; the first is used");
                    continue;
                }
                long cap = isRemix ? MaxRemixBytes : MaxSongBytes;
                var bytes = ReadCapped(entry, cap);
                if (bytes is null) return Fail($"Remix not opened from {path}: \"{entry.FullName}\" holds more than {cap / (1024 * 1024)} MiB");
                if (isRemix) json = bytes;
                else ogg = bytes;
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail($"Remix not opened from {path}: it is not a readable remix archive ({e.Message})");
        }
        if (json is null && ogg is null) return Fail($"Remix not opened from {path}: it holds neither \"{RemixEntry}\" nor \"{SongEntry}\"");

        string? text = null;
        Beatmap? remix = null;
        if (json != null)
        {
            try
            {
                text = Utf8NoBom.GetString(json);
                remix = RemixRule.Read(text);
            }
            catch (DecoderFallbackException)
            {
                return Fail($"Remix not opened from {path}: \"{RemixEntry}\" is not UTF-8 text");
            }
            catch (BeatmapFormatException e)
            {
                return Fail($"Remix not opened from {path}: {e.Message}");
            }
        }

        AudioClip? song = null;
        if (ogg != null)
        {
            song = DecodeSong(ogg, SongClipName, out string? problem);
            if (song is null) return Fail($"Remix not opened from {path}: \"{SongEntry}\" {problem}");
        }
        content = new RemixArchiveContent(text, remix, song);
        return true;
    }

    /// <summary>Decodes Ogg Vorbis bytes as an editor song, refusing one outside <see cref="SongBounds"/> before decoding it.</summary>
    internal static AudioClip? DecodeSong(byte[] ogg, string name, out string? problem)
    {
        problem = null;
        if (!OggVorbisCodec.TryReadFormat(ogg, out int channels, out int rate, out long frames, out string? unreadable))
        {
            problem = "is " + unreadable;
            return null;
        }
        if (SongBounds.Check(channels, rate, frames) is { } bad) { problem = "is refused: " + bad; return null; }
        // The last page's position bounds the decode, so a stream without one has no known end.
        if (frames <= 0) { problem = "has no length (no final page position)"; return null; }
        var clip = OggVorbisCodec.Decode(ogg, name, out string? error);
        if (clip is null) { problem = "is " + error; return null; }
        return clip;
    }

    /// <summary>The last segment of an entry's path, after '/' or '\'.</summary>
    static string FileName(string fullName) => fullName[(fullName.AsSpan().LastIndexOfAny('/', '\\') + 1)..];

    /// <summary>The entry's bytes, counted as they are inflated whatever size the archive claims; null past the cap.</summary>
    static byte[]? ReadCapped(ZipArchiveEntry entry, long cap)
    {
        if (entry.Length > cap) return null;
        using var stream = entry.Open();
        var kept = new MemoryStream((int)Math.Min(entry.Length, cap));
        var buffer = new byte[81920];
        while (true)
        {
            int read = stream.Read(buffer, 0, buffer.Length);
            if (read == 0) break;
            if (kept.Length + read > cap) return null;
            kept.Write(buffer, 0, read);
        }
        return kept.ToArray();
    }

    static bool Fail(string why)
    {
        Debug.LogError(why);
        return false;
    }
}
