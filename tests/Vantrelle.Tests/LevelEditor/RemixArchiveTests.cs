/*
 * Checks the remix archive from both sides: a saved archive is inspected as raw ZIP entries and
 * read back, archives from another ZIP writer are opened, and bad input must be refused with its
 * reason in the log. Theory rows name a case by a string, which MakeBad turns into a file and the
 * failed-save test turns into one bad argument, so a row and its switch case have to change
 * together. Tests start a HeadlessHost before calling RemixArchive, and those that write do so in
 * a TempFolder whose listing then shows that no stray file stayed behind.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Tools.AudioEncoding;
using static Vantrelle.Tests.LevelEditor.ArchiveKit;

namespace Vantrelle.Tests.LevelEditor;

public class RemixArchiveTests
{
    /// <summary>
    /// Takes an entry's bytes as they lie in the archive. ZIP's Deflate data has no zlib or gzip
    /// header, which is the form DeflateStream reads.
    /// </summary>
    static byte[] Inflate(byte[] data)
    {
        using var inflate = new DeflateStream(new MemoryStream(data), CompressionMode.Decompress);
        var output = new MemoryStream();
        inflate.CopyTo(output);
        return output.ToArray();
    }

    /// <summary>
    /// The path must not exist yet, since Create mode refuses to overwrite a file. Each entry
    /// stream is closed before the next one opens, as Create mode allows one open entry at a time,
    /// and the ZIP directory is written when the archive is disposed on return.
    /// </summary>
    static void WriteZip(string path, params (string name, byte[] data)[] entries)
    {
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, data) in entries)
        {
            using var s = zip.CreateEntry(name, CompressionLevel.Fastest).Open();
            s.Write(data);
        }
    }

    [Fact]
    public void A_saved_archive_holds_the_remix_text_then_the_song_deflated_and_opens_to_both()
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        string json = RemixJson();
        var song = StereoSine(1.0);

        Assert.True(RemixArchive.Write(dir.File("level"), json, song, new VorbisLibraryEncoder(), out string written));
        Assert.Equal(dir.File("level.zqv"), written);
        var entries = Entries(File.ReadAllBytes(written));
        Assert.Equal(new[] { "remix.json", "song.ogg" }, entries.Select(e => e.name));
        // 8 is ZIP's method number for Deflate; a stored entry would show 0.
        Assert.All(entries, e => Assert.Equal(8, e.method));
        var text = Inflate(entries[0].data);
        Assert.Equal((byte)'{', text[0]);                       // no byte-order mark
        Assert.Equal(new UTF8Encoding(false).GetBytes(json), text);
        Assert.Equal("OggS", Encoding.ASCII.GetString(Inflate(entries[1].data), 0, 4));
        // Write goes through a neighbouring file ending in .tmp, which must be gone once the save
        // has succeeded.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));

        Assert.True(RemixArchive.TryRead(written, out var content));
        Assert.Equal(json, content.remixJson);
        Assert.Equal(json, content.remix!.ToJson());
        var back = content.song!;
        Assert.Equal(("music", 2, 44100), (back.name, back.channels, back.frequency));
        // Vorbis is lossy and works in blocks, so the samples can't be compared one by one. The
        // length may differ by 1024 samples, about 23 ms at 44100 Hz, and the loudness by a tenth.
        Assert.InRange(back.samples, song.samples - 1024, song.samples + 1024);
        Assert.InRange(Rms(back) / Rms(song), 0.9, 1.1);
    }

    /// <summary>
    /// A lone trailing dot counts as no extension and isn't doubled, so "level." becomes
    /// "level.zqv", while any real extension the user typed is kept.
    /// </summary>
    [Theory]
    [InlineData("level", "level.zqv")]
    [InlineData("level.zqv", "level.zqv")]
    [InlineData("level.", "level.zqv")]
    [InlineData("level.backup", "level.backup")]
    public void A_save_answer_without_an_extension_gets_zqv(string answer, string file)
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        Assert.True(RemixArchive.Write(dir.File(answer), RemixJson(), StereoSine(0.2), new VorbisLibraryEncoder(), out string written));
        Assert.Equal(dir.File(file), written);
        Assert.Equal(new[] { dir.File(file) }, Directory.GetFiles(dir.Path));
    }

    /// <summary>
    /// The columns are the file, whether it has a remix, whether it has a song, and part of the
    /// expected warning. A null warning means that no warning may be logged at all. One of the two
    /// entries is enough for an archive to open.
    /// </summary>
    public static TheoryData<string, bool, bool, string?> FixtureCases => new()
    {
        { "deflated.zqv", true, true, null },
        { "stored.zqv", true, true, null },
        { "reversed.zqv", true, true, null },
        { "folders.zqv", true, true, null },
        { "extra.zqv", true, true, null },
        { "duplicate.zqv", true, true, "a second \"remix.json\" (old/remix.json) is ignored" },
        { "song-only.zqv", false, true, null },
        { "remix-only.zqv", true, false, null },
    };

    /// <summary>Archives made by another ZIP writer (Python's zipfile; Fixtures/make_fixtures.py).</summary>
    [Theory]
    [MemberData(nameof(FixtureCases))]
    public void Archives_from_another_writer_open_alike(string file, bool hasRemix, bool hasSong, string? warning)
    {
        using var host = new HeadlessHost();
        Assert.True(RemixArchive.TryRead(Fixture(file), out var content));
        Assert.Equal((hasRemix, hasSong), (content.HasRemix, content.HasSong));
        if (hasRemix)
        {
            var remix = content.remix!;
            Assert.Equal(128f, remix.bpm);
            Assert.Equal(new[] { "quorrin/bop", "quorrin/note" }, remix.entities.Select(e => e.datamodel));
            // This character takes three bytes in UTF-8, so a wrong text decoding would show here.
            Assert.Equal("가", remix.entities[0].valStr);
            Assert.Equal(140f, Assert.Single(remix.tempoChanges).tempo);
        }
        if (hasSong)
        {
            var song = content.song!;
            // 22050 samples at 44100 Hz make half a second. Half level gives an RMS of 0.5 / √2,
            // about 0.354, inside the range below.
            Assert.Equal(("music", 22050, 2, 44100), (song.name, song.samples, song.channels, song.frequency));
            Assert.InRange(Rms(song), 0.3, 0.4);                  // a sine at half level
        }
        var warnings = host.Messages(LogLevel.Warning).ToList();
        if (warning == null) Assert.Empty(warnings);
        else Assert.Contains(warnings, w => w.Contains(warning));
    }

    /// <summary>
    /// The identification header says <paramref name="channels"/> channels at <paramref name="rate"/> Hz (the
    /// rate alone changes nothing else of the stream).
    /// </summary>
    static byte[] WithFormat(int channels, int rate)
    {
        var ogg = SmallOgg();
        // First page: 27 header bytes, one lacing value, then the packet: type, "vorbis", version (4), channels, rate.
        ogg[27 + 1 + 11] = (byte)channels;
        // Type, name and version take 1 + 6 + 4 = 11 bytes, so the channel count is byte 39 of the
        // file and the rate fills bytes 40 to 43, low byte first.
        BinaryPrimitives.WriteInt32LittleEndian(ogg.AsSpan(27 + 1 + 12), rate);
        // An Ogg page carries a checksum over its own bytes. Without renewing it, the page could
        // be refused as damaged before its rate is looked at.
        return Rechecked(ogg, 0);
    }

    /// <summary>Every header of the archive claims <paramref name="size"/> bytes uncompressed.</summary>
    static byte[] ClaimingSize(byte[] zip, uint size)
    {
        // Looks for header signatures at every offset instead of parsing the archive. The
        // uncompressed size stands 22 bytes into a local header and 24 bytes into a central
        // directory header. The array is changed in place and returned.
        for (int i = 0; i + 4 <= zip.Length; i++)
        {
            uint signature = BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i));
            if (signature == 0x04034b50) BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(i + 22), size);
            else if (signature == 0x02014b50) BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(i + 24), size);
        }
        return zip;
    }

    static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// The bad cases are cut from this text with Replace and by dropping the last character. The
    /// fragments "120.0", "quorrin/bop" and the datamodel property must stay spelled as they are,
    /// and the text must end in its closing brace, or a case would quietly test a good remix.
    /// </summary>
    const string GoodRemix = "{\"bpm\":120.0,\"entities\":[{\"beat\":0.0,\"track\":0,\"valStr\":\"\",\"datamodel\":\"quorrin/bop\"}],\"tempoChanges\":[]}";

    /// <summary>
    /// The first column picks the case in MakeBad, which throws on a name it doesn't know; the
    /// second is the part of the logged reason that identifies the refusal.
    /// </summary>
    public static TheoryData<string, string> BadArchives => new()
    {
        { "garbage", "not a readable remix archive" },
        { "empty file", "not a readable remix archive" },
        { "cut short", "not a readable remix archive" },
        { "not JSON", "Remix text unreadable" },
        { "not UTF-8", "is not UTF-8 text" },
        { "no events", "the remix has no events" },
        { "no datamodel", "the event has no datamodel" },
        { "datamodel without an action", "names no minigame and action" },
        { "tempo 0", "the base tempo must be 1 to 999" },
        { "remix bomb", "\"remix.json\" holds more than 16 MiB" },
        { "song bomb", "\"song.ogg\" holds more than 256 MiB" },
        { "remix bomb with lying sizes", "Remix not opened from" },
        { "31-minute song", "lasts 31 minutes (at most 30" },
        { "three channels", "it has 3 channels" },
        { "4 kHz song", "its sample rate is 4000 Hz" },
        { "song not Ogg", "\"song.ogg\" is unreadable Ogg Vorbis data" },
        { "neither entry", "holds neither" },
        { "good remix, bad song", "\"song.ogg\" is unreadable" },
    };

    static void MakeBad(string kind, string path)
    {
        var ogg = SmallOgg();
        switch (kind)
        {
            // A fixed pattern, starting 0, 138, 25, so each run reads the same bytes.
            case "garbage": File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7919 % 251)).ToArray()); break;
            case "empty file": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "cut short":
                // A ZIP directory stands at the end of the file, so the first half alone has lost
                // it.
                var whole = File.ReadAllBytes(Fixture("deflated.zqv"));
                File.WriteAllBytes(path, whole.AsSpan(0, whole.Length / 2).ToArray());
                break;
            case "not JSON": WriteZip(path, ("remix.json", Text("{\"bpm\":120.0,\"entities\":[")), ("song.ogg", ogg)); break;
            // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 can't continue one, so strict
            // decoding has to fail.
            case "not UTF-8": WriteZip(path, ("remix.json", new byte[] { (byte)'{', 0xC3, 0x28, (byte)'}' }), ("song.ogg", ogg)); break;
            case "no events": WriteZip(path, ("remix.json", Text("{\"bpm\":120.0,\"entities\":[],\"tempoChanges\":[]}"))); break;
            case "no datamodel": WriteZip(path, ("remix.json", Text(GoodRemix.Replace(",\"datamodel\":\"quorrin/bop\"", "")))); break;
            case "datamodel without an action": WriteZip(path, ("remix.json", Text(GoodRemix.Replace("quorrin/bop", "quorrin")))); break;
            case "tempo 0": WriteZip(path, ("remix.json", Text(GoodRemix.Replace("120.0", "0.0")))); break;
            case "remix bomb":
                // Spaces before the closing brace keep the JSON valid, so size is the only ground
                // for refusal: 17 MiB against a limit of 16, from a small compressed entry.
                WriteZip(path, ("remix.json", Text(GoodRemix[..^1] + new string(' ', 17 * 1024 * 1024) + "}")));
                break;
            case "remix bomb with lying sizes":
                WriteZip(path, ("remix.json", Text(GoodRemix[..^1] + new string(' ', 17 * 1024 * 1024) + "}")));
                // The headers now promise 200 bytes while the data inflates to over 17 MiB. The
                // expected reason is only the general prefix, so the test doesn't fix which check
                // stops it.
                File.WriteAllBytes(path, ClaimingSize(File.ReadAllBytes(path), 200));
                break;
            case "song bomb":
                // Written in pieces from one reused 1 MiB buffer, because WriteZip would need the
                // whole entry in memory. The 257 blocks pass the 256 MiB limit by themselves.
                using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
                {
                    using var s = zip.CreateEntry("song.ogg", CompressionLevel.Fastest).Open();
                    s.Write(ogg);
                    var zeros = new byte[1 << 20];
                    for (int i = 0; i < 257; i++) s.Write(zeros);
                }
                break;
            case "31-minute song": WriteZip(path, ("song.ogg", ClaimingLength(31))); break;
            case "three channels": WriteZip(path, ("song.ogg", File.ReadAllBytes(Fixture("three-channels.ogg.bin")))); break;
            case "4 kHz song": WriteZip(path, ("song.ogg", WithFormat(2, 4000))); break;
            case "song not Ogg": WriteZip(path, ("song.ogg", Text("hello, not a song"))); break;
            // The .bak entry holds a good remix, so this also shows that a name merely beginning
            // with "remix.json" isn't accepted.
            case "neither entry": WriteZip(path, ("readme.txt", Text("nothing here")), ("remix.json.bak", Text(GoodRemix))); break;
            // The remix here would open by itself; the song, cut to at most 200 bytes, must take
            // it down too.
            case "good remix, bad song": WriteZip(path, ("remix.json", Text(GoodRemix)), ("song.ogg", ogg.AsSpan(0, 200).ToArray())); break;
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(BadArchives))]
    public void A_bad_archive_is_refused_whole_with_the_reason_logged(string kind, string reason)
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        string path = dir.File("bad.zqv");
        MakeBad(kind, path);
        using (LogWatch.Expect(reason))
        {
            Assert.False(RemixArchive.TryRead(path, out var content));
            // After a refusal the caller gets the shared Empty instance, not null and not a
            // half-filled result.
            Assert.Same(RemixArchiveContent.Empty, content);
        }
        Assert.Equal(new[] { path }, Directory.GetFiles(dir.Path));  // nothing extracted
    }

    [Fact]
    [ExpectsError("Remix not opened from")]
    public void A_missing_file_is_refused_with_the_reason_logged()
    {
        using var host = new HeadlessHost();
        Assert.False(RemixArchive.TryRead(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid() + ".zqv"), out _));
    }

    /// <summary>
    /// Fails in one of two ways: by default it throws, and its message must turn up in the logged
    /// reason; with empty set it returns normally but with zero bytes.
    /// </summary>
    sealed class FailingEncoder : IAudioEncoder
    {
        public bool empty;
        public string FileExtension => ".ogg";
        public byte[] Encode(AudioClip clip, float quality) => empty ? Array.Empty<byte>() : throw new InvalidOperationException("encoder broke");
    }

    public static TheoryData<string, string> FailedSaves => new()
    {
        { "encoder throws", "the song could not be encoded (encoder broke)" },
        { "encoder gives nothing", "the encoder gave no bytes" },
        { "no song", "no song is loaded" },
        { "no encoder", "no Ogg Vorbis encoder is available" },
        { "no remix text", "there is no remix text" },
        { "temporary file blocked", "Remix not saved to" },
    };

    [Theory]
    [MemberData(nameof(FailedSaves))]
    public void A_failed_save_leaves_the_old_archive_byte_for_byte(string kind, string reason)
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        string path = dir.File("level.zqv");
        Assert.True(RemixArchive.Write(path, RemixJson(), StereoSine(0.3), new VorbisLibraryEncoder(), out _));
        var before = File.ReadAllBytes(path);
        // The new text and song length differ from those of the first save, so a replaced archive
        // couldn't pass for the old one.
        string json = GoodRemix;
        AudioClip? song = StereoSine(0.5);
        IAudioEncoder? encoder = new VorbisLibraryEncoder();
        // Each case spoils one thing and leaves the rest good. A kind missing here would let the
        // save succeed, and the test would fail at Assert.False.
        switch (kind)
        {
            case "encoder throws": encoder = new FailingEncoder(); break;
            case "encoder gives nothing": encoder = new FailingEncoder { empty = true }; break;
            case "no song": song = null; break;
            case "no encoder": encoder = null; break;
            case "no remix text": json = null!; break;
            // A folder already holding the temporary file's name makes its creation fail in the
            // file system, hence the general reason in the table.
            case "temporary file blocked": Directory.CreateDirectory(path + ".tmp"); break;
        }
        using (LogWatch.Expect(reason))
            Assert.False(RemixArchive.Write(path, json, song, encoder, out _));
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.True(RemixArchive.TryRead(path, out var content));
        Assert.Equal(RemixJson(), content.remixJson);
    }
}
