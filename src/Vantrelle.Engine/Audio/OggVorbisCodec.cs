using System.Buffers.Binary;
using NVorbis;

namespace Vantrelle.Engine.Audio;

/// <summary>
/// Ogg Vorbis decoding through NVorbis in one forward pass (its seek never returns on some valid streams, so
/// nothing here seeks). The game only reads Ogg files; what writes them (the tools) plugs in an
/// <see cref="IAudioEncoder"/>.
/// </summary>
public static class OggVorbisCodec
{
    /// <summary>Decodes Ogg Vorbis bytes into a clip, or returns null with the reason in <paramref name="error"/>.</summary>
    public static AudioClip? Decode(byte[] bytes, string name, out string? error) => Decode(bytes, name, out error, inParts: true);

    /// <summary>
    /// The stream's channels and sample rate from its headers, and its length in frames from the last page's
    /// granule position (-1 when it has none), without decoding any audio. False with the reason when the headers
    /// don't read.
    /// </summary>
    public static bool TryReadFormat(byte[] bytes, out int channels, out int rate, out long frames, out string? error)
    {
        channels = rate = 0;
        frames = -1;
        error = null;
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            channels = reader.Channels;
            rate = reader.SampleRate;
            frames = OggPages.LastGranule(bytes);
            return true;
        }
        catch (Exception e)
        {
            error = $"unreadable Ogg Vorbis data ({e.Message})";
            return false;
        }
    }

    internal static AudioClip? Decode(byte[] bytes, string name, out string? error, bool inParts)
    {
        error = null;
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            int channels = reader.Channels, rate = reader.SampleRate;
            if (channels is < 1 or > 2) { error = $"{channels} channels (a clip has one or two)"; return null; }
            long expected = OggPages.LastGranule(bytes);
            if (inParts && expected > 0 && bytes.Length >= ParallelMinBytes && Environment.ProcessorCount > 1
                && DecodeInParts(bytes, channels, expected) is { } whole)
                return AudioClip.FromInterleaved(name, whole, channels, rate);
            var buffer = new float[Math.Clamp(expected > 0 ? expected * channels : 1 << 16, 1 << 12, int.MaxValue / 2)];
            int filled = 0;
            // Stop at the final granule position: NVorbis can hand out a few frames past it and then never return
            // from the next read (seen on a stream whose first audio page is also its last).
            long limit = expected > 0 ? expected * channels : long.MaxValue;
            while (filled < limit)
            {
                if (buffer.Length - filled < 4096 * channels)
                    Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, Array.MaxLength));
                int want = (int)Math.Min((buffer.Length - filled) / channels * channels, limit - filled);
                int got = reader.ReadSamples(buffer, filled, want);
                if (got <= 0) break;
                filled += got;
            }
            if (filled > limit) filled = (int)limit;
            if (filled != buffer.Length) Array.Resize(ref buffer, filled);
            return AudioClip.FromInterleaved(name, buffer, channels, rate);
        }
        catch (Exception e)
        {
            error = $"unreadable Ogg Vorbis data ({e.Message})";
            return null;
        }
    }

    const int ParallelMinBytes = 64 * 1024;
    const int PartTimeoutMs = 10000;
    const int CheckFrames = 512;

    /// <summary>
    /// Decodes a long stream in parts on several threads, without seeking: each part is its own small Ogg stream
    /// made of the header pages, one page of pre-roll and the part's pages. NVorbis places the samples by the pages'
    /// granule positions, so every part knows exactly where its samples go. Anything unexpected (pages that don't
    /// parse, a part that doesn't cover its range, a part that takes too long) returns null, and the caller decodes
    /// in one pass instead.
    /// </summary>
    internal static float[]? DecodeInParts(byte[] bytes, int channels, long total)
    {
        var pages = new List<(int offset, int length, long granule)>();
        int pos = 0, headerEnd = -1, packets = 0;
        while (pos + 27 <= bytes.Length && bytes.AsSpan(pos, 4).SequenceEqual("OggS"u8))
        {
            int segments = bytes[pos + 26];
            if (pos + 27 + segments > bytes.Length) return null;
            int body = 0;
            for (int i = 0; i < segments; i++)
            {
                body += bytes[pos + 27 + i];
                if (headerEnd < 0 && bytes[pos + 27 + i] < 255 && ++packets == 3) headerEnd = pages.Count;
            }
            if (pos + 27 + segments + body > bytes.Length) return null;
            pages.Add((pos, 27 + segments + body, BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(pos + 6, 8))));
            pos += 27 + segments + body;
        }
        if (headerEnd < 0 || pos != bytes.Length) return null;
        int firstAudio = headerEnd + 1, audioPages = pages.Count - firstAudio;
        int parts = Math.Min(Math.Min(Environment.ProcessorCount, 8), audioPages / 8);
        if (parts < 2 || total * channels > Array.MaxLength) return null;
        int headerBytes = pages[headerEnd].offset + pages[headerEnd].length;

        // Part k covers the samples from the granule of the page before its first page to the granule of its last.
        var starts = new List<int> { firstAudio };
        for (int k = 1; k < parts; k++)
        {
            int p = firstAudio + (int)((long)audioPages * k / parts);
            while (p < pages.Count - 1 && (pages[p - 1].granule < 0 || pages[p].granule < 0)) p++;
            if (p > starts[^1] + 1 && p < pages.Count - 1) starts.Add(p);
        }
        var output = new float[total * channels];
        var tasks = new Task<bool>[starts.Count];
        var checks = new float[starts.Count][];
        for (int k = 0; k < starts.Count; k++)
        {
            int first = starts[k];
            int end = k + 1 < starts.Count ? starts[k + 1] : pages.Count;
            long from = k == 0 ? 0 : pages[first - 1].granule;
            long to = k + 1 < starts.Count ? pages[end - 1].granule : total;
            if (from < 0 || to < from || to > total) return null;
            int preroll = k == 0 ? first : first - 1;
            int last = Math.Min(pages.Count, end + 1); // one page more, so the part's last packet is complete
            bool startsStream = k == 0;
            var check = checks[k] = new float[CheckFrames * channels];
            tasks[k] = Task.Run(() => DecodePart(bytes, headerBytes, pages, preroll, last, from, to, channels, output, startsStream, check));
        }
        try
        {
            if (!Task.WaitAll(tasks, PartTimeoutMs)) return null;
        }
        catch (AggregateException)
        {
            return null;
        }
        if (!tasks.All(t => t.Result)) return null;
        // Each part also decoded the first frames of the next part on its own: they must agree to the sample, which
        // confirms that both parts placed their samples at the same positions.
        for (int k = 0; k + 1 < starts.Count; k++)
        {
            long boundary = pages[starts[k + 1] - 1].granule;
            int n = (int)Math.Min(CheckFrames, total - boundary) * channels;
            if (!checks[k].AsSpan(0, n).SequenceEqual(output.AsSpan((int)(boundary * channels), n))) return null;
        }
        return output;
    }

    /// <param name="startsStream">
    /// True for the part that starts the stream: its samples are simply counted from 0. A later part starts
    /// mid-stream, and NVorbis counts its first samples from 0 until the first granule position puts it right (a
    /// visible jump); only reads from that jump on are used, placed by NVorbis's sample position.
    /// </param>
    /// <param name="check">Receives the first frames after <paramref name="to"/>, to compare with the next part.</param>
    static bool DecodePart(byte[] bytes, int headerBytes, List<(int offset, int length, long granule)> pages,
        int firstPage, int endPage, long from, long to, int channels, float[] output, bool startsStream, float[] check)
    {
        var stream = new MemoryStream();
        stream.Write(bytes, 0, headerBytes);
        for (int p = firstPage; p < endPage; p++)
        {
            if (p == pages.Count - 1 && !startsStream)
            {
                // NVorbis never returns from trimming the final page of a stream that did not start at 0, so this
                // copy of the final page claims more frames than it holds (nothing is trimmed; the caller stops at
                // the true end).
                var page = bytes.AsSpan(pages[p].offset, pages[p].length).ToArray();
                BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6, 8), pages[p - 1].granule + (1L << 20));
                BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(22, 4), 0);
                BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(22, 4), OggPages.Crc(page));
                stream.Write(page);
            }
            else
            {
                stream.Write(bytes, pages[p].offset, pages[p].length);
            }
        }
        stream.Position = 0;
        using var reader = new VorbisReader(stream, closeOnDispose: true);
        var buffer = new float[8192 * channels];
        long covered = from, previousEnd = 0, counted = 0;
        long checkEnd = Math.Min(to + check.Length / channels, output.Length / channels);
        bool synced = startsStream;
        while (covered < checkEnd)
        {
            int got = reader.ReadSamples(buffer, 0, buffer.Length);
            if (got <= 0) break;
            long start, end;
            if (startsStream)
            {
                start = counted;
                end = counted += got / channels;
            }
            else
            {
                end = reader.SamplePosition;               // absolute frame after this read
                start = end - got / channels;
                if (!synced)
                {
                    // The read whose position jumps is the first one placed by a granule position.
                    synced = start != previousEnd;
                    previousEnd = end;
                    if (!synced) continue;
                }
            }
            if (start > covered) return false;             // the pre-roll did not reach back far enough
            long copyFrom = Math.Max(start, covered), copyTo = Math.Min(end, to);
            if (copyTo > copyFrom)
                Array.Copy(buffer, (copyFrom - start) * channels, output, copyFrom * channels, (copyTo - copyFrom) * channels);
            long checkFrom = Math.Max(start, Math.Max(covered, to)), checkTo = Math.Min(end, checkEnd);
            if (checkTo > checkFrom)
                Array.Copy(buffer, (checkFrom - start) * channels, check, (checkFrom - to) * channels, (checkTo - checkFrom) * channels);
            covered = Math.Max(covered, Math.Min(end, checkEnd));
        }
        if (to == output.Length / channels) return covered >= to;
        return covered >= checkEnd;
    }
}
