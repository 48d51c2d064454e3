using System.Globalization;
using Vantrelle.Engine.Audio;

namespace Vantrelle;

/// <summary>
/// What a song taken into the editor may be, from an archive or an imported file: decoded whole into memory, so its
/// length, channels and rate are held to what a remix needs and a machine can hold.
/// </summary>
public static class SongBounds
{
    public const int MaxSeconds = 30 * 60;
    public const int MinRate = 8000, MaxRate = 192000;
    public const int MaxChannels = 2;
    /// <summary>The largest song file read (an archive's "song.ogg" uncompressed, or an imported file).</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    /// <summary>Null when a song of this form fits, else why not. <paramref name="frames"/> below 0 is unknown.</summary>
    public static string? Check(int channels, int rate, long frames)
    {
        if (channels is < 1 or > MaxChannels) return $"it has {channels} channels (one or two are taken)";
        if (rate is < MinRate or > MaxRate) return $"its sample rate is {rate} Hz ({MinRate / 1000} to {MaxRate / 1000} kHz are taken)";
        if (frames > (long)MaxSeconds * rate)
            return string.Create(CultureInfo.InvariantCulture, $"it lasts {frames / (double)rate / 60:0.#} minutes (at most {MaxSeconds / 60} are taken)");
        return null;
    }

    public static string? Check(AudioClip clip) => Check(clip.channels, clip.frequency, clip.samples);
}
