namespace Vantrelle.Engine.Core;

/// <summary>
/// Decoded file contents (a picture's pixels, a sound's samples) shared by every host of the process, so a new host
/// does not decode the same file again. An entry is keyed by the file's full path and its last write time and
/// length: a changed file is decoded afresh. What is stored must never be written to; the engine objects made from
/// it (textures, clips) stay per host and copy the data before their first write. The least recently used entries
/// go once the cache holds more than <see cref="ByteBudget"/> bytes; failed decodes are not kept.
/// </summary>
public static class DecodedFileCache
{
    /// <summary>The most bytes of decoded data kept (the largest songs are about 40 MB as samples).</summary>
    public const long ByteBudget = 384L * 1024 * 1024;

    private sealed class Entry
    {
        public required long stamp, length, bytes;
        public required object value;
        public long lastUse;
    }

    private static readonly Dictionary<(string path, Type type), Entry> Entries = new();
    /// <summary>Decodes started ahead of need on a worker thread; a load of the same file waits for its result.</summary>
    private static readonly Dictionary<(string path, Type type), Task> InFlight = new();
    private static long _bytes, _clock;

    /// <summary>Bytes held now.</summary>
    public static long Bytes
    {
        get { lock (Entries) return _bytes; }
    }

    /// <summary>Entries held now.</summary>
    public static int Count
    {
        get { lock (Entries) return Entries.Count; }
    }

    /// <summary>
    /// The decoded contents of <paramref name="path"/>: from the cache when the file is unchanged, else from
    /// <paramref name="decode"/> (which reads the file itself and returns null on failure, with its own log line).
    /// <paramref name="sizeOf"/> gives the bytes a value holds.
    /// </summary>
    public static T? GetOrDecode<T>(string path, Func<string, T?> decode, Func<T, long> sizeOf) where T : class
    {
        string full = Path.GetFullPath(path);
        Task? running;
        lock (Entries) InFlight.TryGetValue((full, typeof(T)), out running);
        // The worker's result lands in the cache (a failure is decoded again here, with its log line).
        running?.Wait();
        return Decode(full, decode, sizeOf);
    }

    private static T? Decode<T>(string full, Func<string, T?> decode, Func<T, long> sizeOf) where T : class
    {
        if (!Stamp(full, out long stamp, out long length)) return decode(full);
        var key = (full, typeof(T));
        lock (Entries)
        {
            if (Entries.TryGetValue(key, out var hit) && hit.stamp == stamp && hit.length == length)
            {
                hit.lastUse = ++_clock;
                return (T)hit.value;
            }
        }
        // Decoded outside the lock: two hosts on different threads may both decode once, and the later one wins.
        var value = decode(full);
        if (value == null) return null;
        long bytes = Math.Max(0, sizeOf(value));
        if (bytes > ByteBudget) return value;
        lock (Entries)
        {
            if (Entries.Remove(key, out var old)) _bytes -= old.bytes;
            Entries[key] = new Entry { stamp = stamp, length = length, bytes = bytes, value = value, lastUse = ++_clock };
            _bytes += bytes;
            while (_bytes > ByteBudget) EvictOldest();
        }
        return value;
    }

    /// <summary>
    /// Starts decoding <paramref name="path"/> on a worker thread, so the first load finds it decoded or waits only for
    /// the rest. Does nothing when the file is cached or already being decoded. <paramref name="decode"/> must not touch
    /// any host (it runs outside the loop). The task ends when the decode has (it never fails).
    /// </summary>
    public static Task Prefetch<T>(string path, Func<string, T?> decode, Func<T, long> sizeOf) where T : class
    {
        string full = Path.GetFullPath(path);
        var key = (full, typeof(T));
        lock (Entries)
        {
            if (Entries.ContainsKey(key)) return Task.CompletedTask;
            if (InFlight.TryGetValue(key, out var running)) return running;
            // Registered before the worker starts, so a load that comes first waits rather than decoding twice. The
            // gate's continuation must not run here on the caller's thread: that would decode on the loop after all.
            var start = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var worker = Task.Run(async () =>
            {
                await start.Task;
                try { Decode(full, decode, sizeOf); }
                catch (Exception) { /* the load on the loop decodes again and reports it */ }
                finally { lock (Entries) InFlight.Remove(key); }
            });
            InFlight[key] = worker;
            start.SetResult();
            return worker;
        }
    }

    /// <summary>True while a <see cref="Prefetch{T}"/> of the file is still decoding.</summary>
    public static bool IsDecoding<T>(string path)
    {
        lock (Entries) return InFlight.ContainsKey((Path.GetFullPath(path), typeof(T)));
    }

    /// <summary>Drops every entry (the next load of each file decodes it again).</summary>
    public static void Clear()
    {
        lock (Entries)
        {
            Entries.Clear();
            _bytes = 0;
        }
    }

    private static void EvictOldest()
    {
        (string, Type) oldest = default;
        long oldestUse = long.MaxValue;
        foreach (var (key, entry) in Entries)
        {
            if (entry.lastUse >= oldestUse) continue;
            oldestUse = entry.lastUse;
            oldest = key;
        }
        if (Entries.Remove(oldest, out var gone)) _bytes -= gone.bytes;
        else _bytes = 0;
    }

    private static bool Stamp(string path, out long stamp, out long length)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                stamp = length = 0;
                return false;
            }
            stamp = info.LastWriteTimeUtc.Ticks;
            length = info.Length;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stamp = length = 0;
            return false;
        }
    }
}
