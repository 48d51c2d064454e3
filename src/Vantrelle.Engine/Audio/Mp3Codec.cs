using NLayer;

namespace Vantrelle.Engine.Audio;

/// <summary>MPEG audio (MP3) decoding through NLayer, in one forward pass over bytes held in memory.</summary>
public static class Mp3Codec
{
    /// <summary>
    /// Decodes MP3 bytes into a clip, or returns null with the reason in <paramref name="error"/>. A stream longer
    /// than <paramref name="maxSeconds"/> is refused as soon as the decode passes that length (a small file can hold
    /// hours of audio).
    /// </summary>
    public static AudioClip? Decode(byte[] bytes, string name, out string? error, int maxSeconds = int.MaxValue)
    {
        error = null;
        try
        {
            using var file = new MpegFile(new MemoryStream(bytes, writable: false));
            int channels = file.Channels, rate = file.SampleRate;
            if (channels is < 1 or > 2) { error = $"{channels} channels (a clip has one or two)"; return null; }
            if (rate is < 1000 or > 384000) { error = $"unsupported sample rate {rate}"; return null; }
            long limit = Math.Min((long)maxSeconds * rate * channels, Array.MaxLength);
            var buffer = new float[1 << 16];
            int filled = 0;
            while (true)
            {
                if (buffer.Length - filled < 4608 * channels)
                {
                    Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, Array.MaxLength));
                }
                int want = (buffer.Length - filled) / channels * channels;
                int got = file.ReadSamples(buffer, filled, want);
                if (got <= 0) break;
                filled += got;
                if (filled > limit) { error = $"longer than {maxSeconds} s"; return null; }
            }
            filled -= filled % channels;
            if (filled == 0) { error = "no MPEG audio frames"; return null; }
            Array.Resize(ref buffer, filled);
            return AudioClip.FromInterleaved(name, buffer, channels, rate);
        }
        catch (Exception e)
        {
            error = $"unreadable MP3 data ({e.Message})";
            return null;
        }
    }
}
