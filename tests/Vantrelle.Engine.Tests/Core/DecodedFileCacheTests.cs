/*
 * Tests the cache that keeps decoded file contents across hosts. The first two tests load a real
 * picture and sound through Resources under successive hosts, and check that the objects differ
 * while their data is shared until one is written to. The other two call DecodedFileCache directly
 * with decoders that count their runs, to pin eviction, failed decodes and background prefetching.
 * The cache is static, so entries outlast each test unless they are cleared.
 */
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.Tests.Core;

/// <summary>Decoded pictures and sounds outlive the host that loaded them; the objects made from them do not.</summary>
public class DecodedFileCacheTests
{
    [Fact]
    public void A_picture_is_decoded_once_for_every_host_and_a_write_in_one_host_stays_there()
    {
        string dir;
        // A host is needed only to resolve the path; the folder is made inside the real assets and
        // removed in the finally block.
        using (var first = new HeadlessHost()) dir = Resources.AssetPath("Sprites/_CacheTest");
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "Dot.png");
        try
        {
            WritePicture(file, Color.red);
            Texture2D a, b;
            using (new HeadlessHost()) a = Resources.Load<Texture2D>("Sprites/_CacheTest/Dot")!;
            using (new HeadlessHost())
            {
                b = Resources.Load<Texture2D>("Sprites/_CacheTest/Dot")!;
                Assert.NotSame(a, b);
                Assert.Same(a.pixelsForReading, b.pixelsForReading);
                // The pixel array is still shared here, so the write must give this texture its
                // own copy. The red pixel read under the next host proves that the shared one was
                // left alone.
                b.SetPixel(0, 0, Color.green);
                Assert.Equal(Color.green, b.GetPixel(0, 0));
            }
            using (new HeadlessHost())
                Assert.Equal(Color.red, Resources.Load<Texture2D>("Sprites/_CacheTest/Dot")!.GetPixel(0, 0));

            // A changed file is read again.
            WritePicture(file, Color.blue);
            // Moves the time a minute ahead, so the change shows even if both writes fall within
            // one tick of the file system's clock.
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(1));
            using (new HeadlessHost())
                Assert.Equal(Color.blue, Resources.Load<Texture2D>("Sprites/_CacheTest/Dot")!.GetPixel(0, 0));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_sound_is_decoded_once_and_SetData_on_one_hosts_clip_leaves_the_next_hosts_clip_as_the_file_is()
    {
        string dir;
        using (new HeadlessHost()) dir = Resources.AssetPath("Sfx/_CacheTest");
        Directory.CreateDirectory(dir);
        try
        {
            var source = AudioClip.Create("tone", 100, 1, 44100);
            source.SetData(Enumerable.Repeat(0.5f, 100).ToArray(), 0);
            File.WriteAllBytes(Path.Combine(dir, "tone.wav"), WavCodec.Encode16(source));
            AudioClip a, b;
            using (new HeadlessHost()) a = Resources.Load<AudioClip>("Sfx/_CacheTest/tone")!;
            using (new HeadlessHost())
            {
                b = Resources.Load<AudioClip>("Sfx/_CacheTest/tone")!;
                Assert.NotSame(a, b);
                Assert.Same(a.data, b.data);
                // Overwrites all 100 samples with silence; the next host must still read the tone
                // from the file.
                b.SetData(new float[100], 0);
                var read = new float[1];
                b.GetData(read, 0);
                Assert.Equal(0f, read[0]);
            }
            using (new HeadlessHost())
            {
                var c = Resources.Load<AudioClip>("Sfx/_CacheTest/tone")!;
                var read = new float[1];
                c.GetData(read, 50);
                // Compared to three decimals because 0.5 has been through 16-bit samples and may
                // come back slightly off.
                Assert.Equal(0.5f, read[0], 3);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_least_recently_used_entries_go_past_the_budget_and_failed_decodes_are_not_kept()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vantrelle-cache-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            string big1 = Path.Combine(dir, "1"), big2 = Path.Combine(dir, "2"), bad = Path.Combine(dir, "3");
            foreach (var f in new[] { big1, big2, bad }) File.WriteAllText(f, "x");
            // One entry fits but two do not: with a budget of 100 this would be 51, and two make
            // 102. The size is only what the callback reports; the cached objects are tiny.
            long half = DecodedFileCache.ByteBudget / 2 + 1;
            int decodes = 0;
            object Decode(string _) { decodes++; return new object(); }
            DecodedFileCache.GetOrDecode(big1, Decode, _ => half);
            DecodedFileCache.GetOrDecode(big1, Decode, _ => half);
            Assert.Equal(1, decodes);
            DecodedFileCache.GetOrDecode(big2, Decode, _ => half);     // over the budget: the first goes
            DecodedFileCache.GetOrDecode(big2, Decode, _ => half);
            Assert.Equal(2, decodes);
            // The first file was pushed out by the second, so it is decoded again, as the third
            // run.
            DecodedFileCache.GetOrDecode(big1, Decode, _ => half);
            Assert.Equal(3, decodes);

            int failures = 0;
            // A null result is handed back but not stored, so the second pass runs the decoder
            // again.
            for (int i = 0; i < 2; i++) DecodedFileCache.GetOrDecode<object>(bad, _ => { failures++; return null; }, _ => 1);
            Assert.Equal(2, failures);
        }
        finally
        {
            Directory.Delete(dir, true);
            // What is left claims over half the budget and would crowd out entries of later tests
            // in the same process.
            DecodedFileCache.Clear();
        }
    }

    static void WritePicture(string file, Color color)
    {
        var tex = new Texture2D(2, 2);
        tex.Fill(color);
        File.WriteAllBytes(file, tex.EncodeToPNG());
    }

    [Fact]
    public async Task A_prefetch_decodes_on_a_worker_and_a_load_meanwhile_waits_for_it_rather_than_decoding_again()
    {
        string file = Path.Combine(Path.GetTempPath(), $"prefetch-{Guid.NewGuid():N}.bin");
        File.WriteAllBytes(file, new byte[] { 1, 2, 3 });
        try
        {
            // The thread id is taken before the first await, after which the test may continue on
            // another thread.
            int decodes = 0, loopThread = Environment.CurrentManagedThreadId, decodeThread = -1;
            using var release = new ManualResetEventSlim();
            byte[]? Decode(string path)
            {
                // Interlocked keeps the count right even if a broken cache ran the decoder on two
                // threads at once.
                Interlocked.Increment(ref decodes);
                decodeThread = Environment.CurrentManagedThreadId;
                // Holds the decode open until the test has looked at the waiting state; the
                // timeout ends a failed run instead of hanging it.
                release.Wait(TimeSpan.FromSeconds(10));
                return File.ReadAllBytes(path);
            }
            var prefetch = DecodedFileCache.Prefetch(file, Decode, b => b.Length);
            Assert.True(DecodedFileCache.IsDecoding<byte[]>(file));
            // a second ask starts nothing more and waits on the same decode
            Assert.Same(prefetch, DecodedFileCache.Prefetch(file, Decode, b => b.Length));
            Assert.False(prefetch.IsCompleted);
            var load = Task.Run(() => DecodedFileCache.GetOrDecode(file, Decode, b => b.Length));
            // Gives the load time to reach the cache. It can only be unfinished after that because
            // it waits for the held decode.
            await Task.Delay(100);
            Assert.False(load.IsCompleted);
            release.Set();
            var loaded = await load.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal(new byte[] { 1, 2, 3 }, loaded);
            await prefetch.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.True(DecodedFileCache.Prefetch(file, Decode, b => b.Length).IsCompleted);   // cached: nothing to wait for
            Assert.Equal(1, decodes);
            Assert.NotEqual(loopThread, decodeThread);
            Assert.False(DecodedFileCache.IsDecoding<byte[]>(file));
            // The same instance, not an equal copy, so the finished prefetch is what the cache
            // serves.
            Assert.Same(loaded, DecodedFileCache.GetOrDecode(file, Decode, b => b.Length));
        }
        finally { File.Delete(file); }
    }
}
