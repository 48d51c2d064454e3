/*
 * Supplies the archive tests with input data and an independent way to look inside a ZIP. Audio
 * starts from StereoSine, which SmallOgg encodes and ClaimingLength then alters, with Rechecked
 * making the changed page's checksum valid again. Entries parses the central directory by hand, so
 * a test can see the order, method and stored bytes of an archive.
 */
using System.Buffers.Binary;
using System.Text;
using Vantrelle.Engine.Audio;

namespace Vantrelle.Tests.LevelEditor;

/// <summary>Songs, remixes, fixtures and a reading of a ZIP file's central directory for the archive tests.</summary>
internal static class ArchiveKit
{
    /// <summary>
    /// Fixtures are read from beside the built tests, so they have to be copied to the output
    /// folder.
    /// </summary>
    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "LevelEditor", "Fixtures", name);

    /// <summary>A fresh folder under the system's temporary folder, removed with the result.</summary>
    public sealed class TempFolder : IDisposable
    {
        public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vantrelle-archive-" + Guid.NewGuid().ToString("N"));
        public TempFolder() => Directory.CreateDirectory(Path);
        public string File(string name) => System.IO.Path.Combine(Path, name);
        public void Dispose()
        {
            // A file still held open must not fail a test that has passed, so an IOException is
            // swallowed and the folder may stay behind. Other exceptions still get through.
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A stereo sine (left 440 Hz, right 660 Hz at half level).</summary>
    public static AudioClip StereoSine(double seconds, int rate = 44100)
    {
        int n = (int)Math.Round(seconds * rate);
        var clip = AudioClip.Create("sine", n, 2, rate);
        // Samples are interleaved, left then right: 0.3 seconds at 44100 Hz makes 13230 frames and
        // 26460 values.
        var d = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            d[2 * i] = (float)(0.5 * Math.Sin(2 * Math.PI * 440 * i / rate));
            d[2 * i + 1] = (float)(0.25 * Math.Sin(2 * Math.PI * 660 * i / rate));
        }
        clip.SetData(d, 0);
        return clip;
    }

    /// <summary>
    /// Averages over both channels together. A StereoSine clip gives about 0.28, the root of the
    /// mean of 0.125 (left) and 0.03125 (right). An empty clip gives 0, as the divisor is at least
    /// 1.
    /// </summary>
    public static double Rms(AudioClip clip)
    {
        var d = new float[clip.samples * clip.channels];
        clip.GetData(d, 0);
        double s = 0;
        foreach (float v in d) s += v * (double)v;
        return Math.Sqrt(s / Math.Max(1, d.Length));
    }

    /// <summary>A remix as the game's writer makes it, with a Hangul text so the encoding shows.</summary>
    public static string RemixJson()
    {
        var map = new Beatmap { bpm = 128f };
        map.entities.Add(new Beatmap.Entity { beat = 0f, datamodel = "quorrin/bop", valStr = "가나" });
        map.entities.Add(new Beatmap.Entity { beat = 2.5f, track = 1, length = 1f, datamodel = "quorrin/note", colorA = new Vantrelle.Engine.Core.Color(1f, 0.5f, 0f, 0.5f) });
        map.tempoChanges.Add(new Beatmap.TempoChange { beat = 4f, tempo = 140f });
        return map.ToJson()!;
    }

    public static byte[] SmallOgg() => new Vantrelle.Tools.AudioEncoding.VorbisLibraryEncoder().Encode(StereoSine(0.3), 1f);

    /// <summary>
    /// Recomputes one page's checksum, in place, and returns the same array. An Ogg checksum is
    /// taken over the whole page with its own field (bytes 22 to 25) at zero, so that field is
    /// cleared first. The page ends where the next begins, or at the end of the data.
    /// </summary>
    public static byte[] Rechecked(byte[] ogg, int page)
    {
        var pages = OggPages.Offsets(ogg);
        int at = pages[page], end = page + 1 < pages.Count ? pages[page + 1] : ogg.Length;
        BinaryPrimitives.WriteUInt32LittleEndian(ogg.AsSpan(at + 22), 0);
        BinaryPrimitives.WriteUInt32LittleEndian(ogg.AsSpan(at + 22), OggPages.Crc(ogg.AsSpan(at, end - at)));
        return ogg;
    }

    /// <summary>The last page claims <paramref name="minutes"/> of audio.</summary>
    public static byte[] ClaimingLength(double minutes)
    {
        var ogg = SmallOgg();
        var pages = OggPages.Offsets(ogg);
        // Byte 6 of an Ogg page holds its 64-bit granule position, which for Vorbis counts
        // samples. One minute at the sine's 44100 Hz is 2,646,000. The audio itself stays 0.3
        // seconds long.
        BinaryPrimitives.WriteInt64LittleEndian(ogg.AsSpan(pages[^1] + 6), (long)(minutes * 60 * 44100));
        return Rechecked(ogg, pages.Count - 1);
    }

    /// <summary>
    /// The data is as it lies in the archive, so it is still compressed unless the method is 0
    /// (stored).
    /// </summary>
    public readonly record struct ZipEntry(string name, int method, byte[] data);

    /// <summary>The entries in central-directory order with their method and raw (as stored) data.</summary>
    public static List<ZipEntry> Entries(byte[] zip)
    {
        int end = -1;
        // The end record is at least 22 bytes long and may be followed by a comment, so the search
        // runs backwards from the last place it could start. Input shorter than that skips the
        // loop and fails the assertion.
        for (int i = zip.Length - 22; i >= 0; i--)
            if (BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i)) == 0x06054b50) { end = i; break; }
        Assert.True(end >= 0, "no end of central directory");
        int count = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(end + 10));
        int at = (int)BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(end + 16));
        var entries = new List<ZipEntry>();
        for (int k = 0; k < count; k++)
        {
            // Checks the signature of each directory header, so a wrong offset or length fails
            // here and not as garbage further on.
            Assert.Equal(0x02014b50u, BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(at)));
            int method = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(at + 10));
            int compressed = (int)BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(at + 20));
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(at + 28));
            int extra = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(at + 30));
            int comment = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(at + 32));
            int local = (int)BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(at + 42));
            string name = Encoding.UTF8.GetString(zip, at + 46, nameLength);
            // The local header has its own name and extra lengths, and its extra field may differ
            // from the directory's, so the start of the data is worked out from these. The size
            // comes from the directory, since a local header may leave it at zero.
            int localName = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(local + 26));
            int localExtra = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(local + 28));
            entries.Add(new ZipEntry(name, method, zip.AsSpan(local + 30 + localName + localExtra, compressed).ToArray()));
            // A directory header has 46 fixed bytes followed by its name, extra field and comment;
            // leaving one out would misplace the next entry.
            at += 46 + nameLength + extra + comment;
        }
        return entries;
    }
}
