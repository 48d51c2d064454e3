/*
 * Checks that the editor's music import reads a file by its content, hands the clip over on the
 * main loop and explains a refusal. Each test writes a file to a temporary folder and passes its
 * path to Import, which starts an Importer component and steps the host until that component
 * reports done. The component awaits the load from inside a frame and records the clip, the thread
 * and the frame state for the test to check.
 */
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Tools.AudioEncoding;
using static Vantrelle.Tests.LevelEditor.ArchiveKit;

namespace Vantrelle.Tests.LevelEditor;

public class MusicImportTests
{
    /// <summary>Imports a file from inside a frame, as the editor's panel answer does, and notes where the result came.</summary>
    sealed class Importer : Behaviour
    {
        public string path = "";
        public bool done;
        public AudioClip? clip;
        public int thread;
        public bool inFrame;

        /// <summary>
        /// The task is not awaited, so an exception in it would show up as done staying false and
        /// the wait in Import failing.
        /// </summary>
        protected override void Start() => _ = Import();

        async Task Import()
        {
            clip = await MusicImport.LoadClip(path);
            thread = Environment.CurrentManagedThreadId;
            inFrame = EngineHost.Current!.SyncContext.InFrame;
            // Set last, because the waiting test reads the other fields as soon as this is true.
            done = true;
        }
    }

    static Importer Import(HeadlessHost host, string path)
    {
        var importer = new GameObject("importer").AddComponent<Importer>();
        // Start reads the path, so it has to be set before the first frame is stepped, which
        // happens in the wait below.
        importer.path = path;
        Assert.True(RealTime.RunUntil(host, () => importer.done), "the import never answered");
        return importer;
    }

    /// <summary>
    /// Makes the bytes of a given format with no regard to the file's name, so a test can pair a
    /// format with an ending that contradicts it.
    /// </summary>
    static byte[] Content(string kind) => kind switch
    {
        "wav" => WavCodec.Encode16(StereoSine(0.5)),
        "ogg" => new VorbisLibraryEncoder().Encode(StereoSine(0.5), 1f),
        "mp3" => File.ReadAllBytes(Fixture("silence.mp3.bin")),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [InlineData("wav", "song.ogg")]
    [InlineData("ogg", "SONG.OGG")]
    [InlineData("ogg", "song.mp3")]
    [InlineData("mp3", "song.wav")]
    [InlineData("mp3", "song")]
    [InlineData("wav", "Song.WAV")]
    public void Music_is_read_as_what_the_file_holds_and_arrives_on_the_main_loop(string kind, string name)
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File(name), Content(kind));
        int loop = Environment.CurrentManagedThreadId;
        var importer = Import(host, dir.File(name));
        var clip = importer.clip!;
        Assert.Equal((loop, true), (importer.thread, importer.inFrame));
        Assert.Equal(Path.GetFileNameWithoutExtension(name), clip.name);
        Assert.Equal((2, 44100), (clip.channels, clip.frequency));
        // An MP3 frame holds 1152 samples and decoders differ in the padding they keep, so a range
        // of 38 to 40 frames is accepted. The others must match exactly: half a second at 44100 Hz
        // is 22050 samples.
        if (kind == "mp3") Assert.InRange(clip.samples, 38 * 1152, 40 * 1152);
        else Assert.Equal(22050, clip.samples);
        // The loudness shows that the sine was really decoded and the clip is not just the right
        // length of silence.
        if (kind != "mp3") Assert.InRange(Rms(clip), 0.27, 0.33);
    }

    [Fact]
    public void Music_with_no_type_in_its_bytes_falls_back_to_its_ending_in_any_case()
    {
        // An MP3 without its ID3 tag whose first frame is preceded by a stray byte: nothing to sniff, ".MP3" decides.
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        var mp3 = File.ReadAllBytes(Fixture("silence.mp3.bin"))[10..];
        File.WriteAllBytes(dir.File("song.MP3"), new byte[] { 0 }.Concat(mp3).ToArray());
        // Asks for the type on its own first, so a wrong guess is told apart from a failure to
        // decode.
        Assert.Equal(AudioType.MPEG, AudioClipFiles.TypeOf(File.ReadAllBytes(dir.File("song.MP3")), "song.MP3"));
        Assert.Equal(2, Import(host, dir.File("song.MP3")).clip!.channels);
    }

    /// <summary>
    /// Pairs a file name with a fragment of the message that must be logged; the name also selects
    /// what the test writes.
    /// </summary>
    public static TheoryData<string, string> BadMusic => new()
    {
        { "missing", "there is no such file" },
        { "garbage.mp3", "as MP3," },
        { "garbage.ogg", "the file is unreadable Ogg Vorbis data" },
        { "text.wav", "as WAV, not a RIFF/WAVE file" },
        { "fast.wav", "its sample rate is 200000 Hz" },
        { "long.ogg", "lasts 31 minutes" },
        { "", "no file was given" },
    };

    [Theory]
    [MemberData(nameof(BadMusic))]
    public void Music_that_cannot_be_taken_yields_nothing_and_says_why(string name, string reason)
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        // The empty name stays an empty path; joined to the folder it would test something else.
        // "missing" has no case in the switch, so no file is written for it.
        string path = name.Length == 0 ? "" : dir.File(name);
        switch (name)
        {
            case "garbage.mp3":
            case "garbage.ogg":
                // The bytes are fixed, not random, so each run is the same. The remainder keeps
                // them below 199, so the byte 0xFF that begins an MP3 frame cannot occur.
                File.WriteAllBytes(path, Enumerable.Range(0, 3000).Select(i => (byte)(i * 31 % 199)).ToArray());
                break;
            case "text.wav": File.WriteAllText(path, "just some words"); break;
            // The file is well formed and just 2000 samples long, so the sample rate is the one
            // thing to object to.
            case "fast.wav": File.WriteAllBytes(path, WavCodec.Encode16(AudioClip.Create("fast", 2000, 1, 200000))); break;
            case "long.ogg":
                File.WriteAllBytes(path, ClaimingLength(31));
                break;
        }
        using (LogWatch.Expect(reason))
            Assert.Null(Import(host, path).clip);
    }
}
