using System.Buffers.Binary;
using NVorbis;
using System.Reflection;
using System.Runtime.Loader;
using OggVorbisEncoder;

namespace Vantrelle.Engine.Audio;

/// <summary>
/// Ogg Vorbis in and out. Decoding goes through NVorbis in one forward pass (its seek never returns on some
/// valid streams, so nothing here seeks). Encoding goes through OggVorbisEncoder, whose quirks are handled here:
/// it drops the first half long block it is given (1024 frames at 44.1 kHz) and cuts the end short, so the samples get that much silence in
/// front and some behind, and the last page's granule position is rewritten to the clip's exact length (decoders
/// trim the end to it); it garbles audio above its quality 0.55, so the public quality 0..1 maps onto 0..0.55.
/// </summary>
public static class OggVorbisCodec
{
    const int EncoderTail = 4096;
    /// <summary>The encoder's highest quality that still encodes cleanly.</summary>
    public const float MaxEncoderQuality = 0.55f;
    static readonly object EncoderGate = new();

    /// <summary>Decodes Ogg Vorbis bytes into a clip, or returns null with the reason in <paramref name="error"/>.</summary>
    public static AudioClip? Decode(byte[] bytes, string name, out string? error) => Decode(bytes, name, out error, inParts: true);

    internal static AudioClip? Decode(byte[] bytes, string name, out string? error, bool inParts)
    {
        error = null;
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            int channels = reader.Channels, rate = reader.SampleRate;
            if (channels is < 1 or > 2) { error = $"{channels} channels (a clip has one or two)"; return null; }
            long expected = LastGranule(bytes);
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
                BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(22, 4), OggCrc(page));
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

    /// <summary>
    /// Encodes a clip into the bytes of a whole Ogg Vorbis file. <paramref name="quality"/> runs 0..1 (1 the best);
    /// the encoder is fed <paramref name="blockSize"/> frames at a time.
    /// </summary>
    public static byte[] Encode(AudioClip clip, float quality, int blockSize = 1024)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.samples == 0) throw new ArgumentException("the clip has no samples", nameof(clip));
        if (blockSize < 64) blockSize = 64;
        float q = float.IsFinite(quality) ? Math.Clamp(quality, 0f, 1f) * MaxEncoderQuality : MaxEncoderQuality;
        int ch = clip.channels, frames = clip.samples;
        var output = new MemoryStream();
        int headerBytes;
        lock (EncoderGate)
        {
            // The encoder library edits its static set-up tables while it sets up an encode, so an encode after
            // one with other settings can crash or garble. Each encode gets a fresh copy of the library in its own
            // collectible load context.
            var context = new EncoderLoadContext();
            try
            {
                var api = new EncoderApi(context.LoadFromAssemblyPath(typeof(VorbisInfo).Assembly.Location));
                var info = api.InitVariableBitRate(ch, clip.frequency, q);
                // The encoder swallows half a long block at the start (1024 frames at 44.1 kHz, 512 at 22.05 kHz).
                var blockSizes = api.BlockSizes(info);
                int leadIn = blockSizes.Length > 1 ? blockSizes[1] / 2 : 1024;
                var planes = new float[ch][];
                for (int c = 0; c < ch; c++)
                {
                    var p = planes[c] = new float[leadIn + frames + EncoderTail];
                    for (int i = 0; i < frames; i++) p[leadIn + i] = clip.data[(long)i * ch + c];
                }
                var ogg = api.NewOggStream(StableSerial(clip.name));
                foreach (var header in api.HeaderPackets(info)) api.PacketIn(ogg, header);
                api.Flush(ogg, output, force: true);
                headerBytes = (int)output.Length;
                var state = api.CreateState(info);
                bool firstPageOut = false;
                int total = planes[0].Length;
                for (int at = 0; at <= total; at += blockSize)
                {
                    if (at == total) api.WriteEndOfStream(state);
                    else api.WriteData(state, planes, Math.Min(blockSize, total - at), at);
                    while (!api.Finished(ogg) && api.PacketOut(state) is { } packet)
                    {
                        api.PacketIn(ogg, packet);
                        // A page of its own for the first audio packet, so the page that ends the stream is never
                        // also the first audio page (NVorbis mishandles a first page that is trimmed).
                        api.Flush(ogg, output, force: !firstPageOut);
                        firstPageOut = true;
                    }
                    if (at == total) break;
                    if (at + blockSize > total) at = total - blockSize; // next round writes the end-of-stream
                }
                api.Flush(ogg, output, force: true);
            }
            finally
            {
                context.Unload();
            }
        }
        return TrimToLength(output.ToArray(), headerBytes, frames);
    }

    static int StableSerial(string name)
    {
        // The same clip always encodes to the same bytes.
        unchecked
        {
            int h = 17;
            foreach (char c in name ?? "") h = h * 31 + c;
            return h;
        }
    }

    /// <summary>Walks the Ogg pages; returns the offsets of every page header.</summary>
    static List<int> PageOffsets(byte[] b)
    {
        var pages = new List<int>();
        int pos = 0;
        while (pos + 27 <= b.Length && b.AsSpan(pos, 4).SequenceEqual("OggS"u8))
        {
            int segments = b[pos + 26];
            if (pos + 27 + segments > b.Length) break;
            int body = 0;
            for (int i = 0; i < segments; i++) body += b[pos + 27 + i];
            pages.Add(pos);
            pos += 27 + segments + body;
        }
        return pages;
    }

    /// <summary>The granule position (total frames) of the last page, or -1.</summary>
    static long LastGranule(byte[] b)
    {
        // Scan back for the last capture pattern rather than walking every page.
        for (int pos = b.Length - 27; pos >= 0 && pos >= b.Length - 70000; pos--)
            if (b[pos] == (byte)'O' && b[pos + 1] == (byte)'g' && b[pos + 2] == (byte)'g' && b[pos + 3] == (byte)'S')
                return BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(pos + 6, 8));
        return -1;
    }

    /// <summary>
    /// Ends the stream at the exact number of frames: the first page that reaches past them gets that granule
    /// position and the end-of-stream flag, and the pages after it (silent padding) are dropped. Decoders trim the
    /// final page to its granule position, so the clip decodes to its true length.
    /// </summary>
    static byte[] TrimToLength(byte[] b, int headerBytes, long frames)
    {
        var pages = PageOffsets(b);
        if (pages.Count == 0) return b;
        int keep = pages.Count - 1;
        for (int i = 0; i < pages.Count; i++)
        {
            if (pages[i] < headerBytes) continue;
            if (BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(pages[i] + 6, 8)) >= frames) { keep = i; break; }
        }
        int at = pages[keep];
        int segments = b[at + 26];
        int length = 27 + segments;
        for (int i = 0; i < segments; i++) length += b[at + 27 + i];
        var result = b.AsSpan(0, at + length).ToArray();
        BinaryPrimitives.WriteInt64LittleEndian(result.AsSpan(at + 6, 8), frames);
        result[at + 5] |= 0x04;
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(at + 22, 4), 0);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(at + 22, 4), OggCrc(result.AsSpan(at, length)));
        return result;
    }

    static readonly uint[] CrcTable = BuildCrcTable();

    static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            t[i] = r;
        }
        return t;
    }

    static uint OggCrc(ReadOnlySpan<byte> data)
    {
        uint crc = 0;
        foreach (byte x in data) crc = (crc << 8) ^ CrcTable[((crc >> 24) ^ x) & 0xFF];
        return crc;
    }

    sealed class EncoderLoadContext : AssemblyLoadContext
    {
        public EncoderLoadContext() : base("ogg-encoder", isCollectible: true) { }
        protected override Assembly? Load(AssemblyName assemblyName) => null;
    }

    /// <summary>The few encoder calls, made through reflection on the copy loaded for one encode.</summary>
    sealed class EncoderApi
    {
        readonly Type info, oggStream, builder, comments, state, page, packet;

        public EncoderApi(Assembly a)
        {
            Type T(string n) => a.GetType("OggVorbisEncoder." + n, throwOnError: true)!;
            info = T("VorbisInfo"); oggStream = T("OggStream"); builder = T("HeaderPacketBuilder");
            comments = T("Comments"); state = T("ProcessingState"); page = T("OggPage"); packet = T("OggPacket");
        }

        static object? Call(Type t, object? target, string method, params object?[] args) =>
            t.GetMethod(method, BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance)!.Invoke(target, args);

        static object? Get(object target, string property) => target.GetType().GetProperty(property)!.GetValue(target);

        public object InitVariableBitRate(int channels, int rate, float quality) =>
            Call(info, null, "InitVariableBitRate", channels, rate, quality)!;

        public int[] BlockSizes(object vorbisInfo) => (int[])Get(Get(vorbisInfo, "CodecSetup")!, "BlockSizes")!;

        public object NewOggStream(int serial) => Activator.CreateInstance(oggStream, serial)!;

        public IEnumerable<object> HeaderPackets(object vorbisInfo)
        {
            yield return Call(builder, null, "BuildInfoPacket", vorbisInfo)!;
            yield return Call(builder, null, "BuildCommentsPacket", Activator.CreateInstance(comments))!;
            yield return Call(builder, null, "BuildBooksPacket", vorbisInfo)!;
        }

        public void PacketIn(object ogg, object oggPacket) => Call(oggStream, ogg, "PacketIn", oggPacket);
        public bool Finished(object ogg) => (bool)Get(ogg, "Finished")!;
        public object CreateState(object vorbisInfo) => Call(state, null, "Create", vorbisInfo)!;
        public void WriteData(object s, float[][] data, int length, int offset) => Call(state, s, "WriteData", data, length, offset);
        public void WriteEndOfStream(object s) => Call(state, s, "WriteEndOfStream");

        public object? PacketOut(object s)
        {
            var args = new object?[] { null };
            return (bool)Call(state, s, "PacketOut", args)! ? args[0] : null;
        }

        public void Flush(object ogg, Stream output, bool force)
        {
            var args = new object?[] { null, force };
            while ((bool)Call(oggStream, ogg, "PageOut", args)!)
            {
                var p = args[0]!;
                var header = (byte[])Get(p, "Header")!;
                var body = (byte[])Get(p, "Body")!;
                output.Write(header, 0, header.Length);
                output.Write(body, 0, body.Length);
                args[0] = null;
            }
        }
    }
}
