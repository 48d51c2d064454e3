/*
 * Runs opening, saving and music import through a live editor and checks the remix, timeline,
 * song, path, name and history that result. FileKit installs a fake panel service, a Vorbis
 * encoder and a fake chat presence in static slots, so a test queues a path with Answer before it
 * triggers the command; with an empty queue the panel counts as cancelled. Good archives come from
 * Archive, while partial or malformed ones are put together with WriteZip. Tests of commands that
 * must have no effect take a Snapshot beforehand and hand it to AssertUnchanged.
 */
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.Services;
using Vantrelle.Tools.AudioEncoding;
using static Vantrelle.Tests.LevelEditor.ArchiveKit;

namespace Vantrelle.Tests.LevelEditor;

/// <summary>
/// The editor's file commands as a person uses them: the shortcuts and the toolbar's music button, answered by fake
/// panels on the main loop, with archives and music files in a folder of the test's own.
/// </summary>
public class EditorFileTests
{
    /// <summary>
    /// Bundles an editor with the services its file commands reach, and a temporary folder for the
    /// files. Create one per test in a using declaration, because it replaces static services and
    /// has to put the encoder back.
    /// </summary>
    sealed class FileKit : IDisposable
    {
        public readonly EditorKit kit = new();
        public readonly FakeFileDialogs panels = new();
        public readonly TempFolder dir = new();
        public readonly Services.FakeChatPresence chat = new();
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the encoder that was
        /// set before the constructor replaces it.
        /// </summary>
        readonly IAudioEncoder? encoderBefore = AudioEncoders.Ogg;

        public FileKit()
        {
            FileDialogs.Service = panels;
            AudioEncoders.Ogg = new VorbisLibraryEncoder();
            // The fake is in place before Connect, so what the editor reports goes to it. The
            // start time is then pinned to a constant, which lets Presence be compared exactly.
            GameServices.ChatPresence = chat;
            DiscordRPC.Connect();
            DiscordController.instance!.lastStartTime = StartedAt;
        }

        /// <summary>The editor's start as the chat application was told it; a save or an open keeps it.</summary>
        public const long StartedAt = 1_000_000;

        /// <summary>What the chat application was last told: the details and state lines and the start time.</summary>
        public (string, string, long) Presence => chat.Sent[^1] is { } a ? (a.Details, a.State, a.StartTimestamp) : default;

        public void Dispose()
        {
            // The encoder slot is static and would otherwise carry over into later tests,
            // including the failing or missing encoder that one test sets. The editor is disposed
            // ahead of the folder that holds its files.
            AudioEncoders.Ogg = encoderBefore;
            kit.Dispose();
            dir.Dispose();
        }

        public Vantrelle.Editor Editor => kit.Editor;
        /// <summary>
        /// This is the clip on the song clock's music source; tests compare it by reference to tell
        /// whether a command replaced the song.
        /// </summary>
        public AudioClip? Song => kit.Clock.musicSource!.clip;

        /// <summary>
        /// The paths of one call form one panel's answer. To answer two panels, call this twice, in
        /// the order in which they will open.
        /// </summary>
        public void Answer(params string[] paths) => panels.answers.Enqueue(paths);

        /// <summary>Ctrl with the key (and Alt), then the frames the panel's answer needs to arrive.</summary>
        public void Ctrl(KeyCode key, bool alt = false)
        {
            if (alt) kit.Key(key, KeyCode.LeftControl, KeyCode.LeftAlt);
            else kit.Key(key, KeyCode.LeftControl);
            kit.Step(2);
        }

        public void Open(string path)
        {
            // The answer has to be queued before the shortcut, since a panel that finds nothing
            // queued is taken as cancelled.
            Answer(path);
            Ctrl(KeyCode.O);
        }

        /// <summary>An archive written beside the test (not through the editor).</summary>
        public string Archive(string name, string json, double seconds = 1.0)
        {
            // Writes through RemixArchive with an encoder of its own, so it does not depend on
            // AudioEncoders.Ogg. The path returned is the one Write reports.
            Assert.True(RemixArchive.Write(dir.File(name), json, StereoSine(seconds), new VorbisLibraryEncoder(), out string written));
            return written;
        }

        /// <summary>The toolbar's music button, answered with <paramref name="path"/>; waits until the import has ended.</summary>
        public void ImportMusic(string path)
        {
            // The end of an import shows as a different clip or as a new "Music not imported"
            // line. The log count taken here keeps an earlier failure from being mistaken for this
            // one. A cancelled panel gives neither sign, so a test of cancelling has to click the
            // button itself.
            var before = Song;
            int logs = kit.host.Logs.Count;
            Answer(path);
            kit.Click(Editor.MusicSelectBTN!);
            Assert.True(RealTime.RunUntil(kit.host, () => !ReferenceEquals(Song, before) ||
                kit.host.Logs.Skip(logs).Any(l => l.message.StartsWith("Music not imported", StringComparison.Ordinal))), "the import never ended");
            kit.Step(2);
        }

        /// <summary>
        /// ToArray copies the live object list, so later changes on the timeline cannot alter the
        /// snapshot. The histories are kept as counts.
        /// </summary>
        public State Snapshot() => new(Editor.GetJson()!, kit.Timeline.eventObjs.ToArray(), Song, Editor.currentRemixPath, Editor.remixName,
            kit.Commands.historyStack.Count, kit.Commands.redoHistoryStack.Count);

        public void AssertUnchanged(State before)
        {
            // Objects and song are compared as instances, so a reload that rebuilt equal content
            // would fail too. The IsAlive check is needed because a destroyed object left in the
            // list would still equal its snapshot.
            var now = Snapshot();
            Assert.Equal(before.json, now.json);
            Assert.Equal(before.objects, now.objects);
            Assert.All(now.objects, o => Assert.True(o.IsAlive));
            Assert.Same(before.song, now.song);
            Assert.Equal((before.path, before.name, before.undo, before.redo), (now.path, now.name, now.undo, now.redo));
        }
    }

    /// <summary>
    /// Holds what a failed or cancelled command must leave alone. The remix is kept as JSON text
    /// and not as a Beatmap reference, so a change made in place shows up as well.
    /// </summary>
    sealed record State(string json, TimelineEventObj[] objects, AudioClip? song, string path, string name, int undo, int redo);

    /// <summary>
    /// Builds a remix and returns its JSON. Events get a length of 1 and tempo changes a length of
    /// 0; both are added in the order given, so pass them sorted by beat.
    /// </summary>
    static string Remix(float bpm, (float beat, int track, string datamodel)[] events, params (float beat, float tempo)[] tempos)
    {
        var map = new Beatmap { bpm = bpm };
        foreach (var (beat, track, datamodel) in events)
            map.entities.Add(new Beatmap.Entity { beat = beat, track = track, datamodel = datamodel, length = 1f });
        foreach (var (beat, tempo) in tempos)
            map.tempoChanges.Add(new Beatmap.TempoChange { beat = beat, tempo = tempo, length = 0f });
        return map.ToJson()!;
    }

    /// <summary>
    /// The beats, tracks and datamodels differ enough that a mixed-up field or order would show
    /// when they are compared.
    /// </summary>
    static readonly (float, int, string)[] ThreeEvents = { (1f, 0, "quorrin/bop"), (2.5f, 1, "gameManager/flash"), (4f, 3, "quorrin/bop") };

    /// <summary>
    /// Base tempo 128 with changes to 140 at beat 8 and 100 at beat 16. The text is built anew on
    /// every read but comes out the same, so tests can compare it with GetJson.
    /// </summary>
    static string LevelJson => Remix(128f, ThreeEvents, (8f, 140f), (16f, 100f));

    /// <summary>
    /// Starts from the timeline objects and looks up the entity behind each one, so it checks the
    /// link between them and not just the loaded Beatmap. Sorting by beat makes the result
    /// independent of object order.
    /// </summary>
    static (float, int, string?)[] TimelineEvents(FileKit f) =>
        f.kit.Timeline.eventObjs.Select(o => f.kit.Timeline.EntityOf(o)!).Select(e => (e.beat, e.track, e.datamodel)).OrderBy(e => e.beat).ToArray();

    [Fact]
    public void Ctrl_O_asks_for_a_remix_and_the_answer_replaces_remix_timeline_song_path_name_and_history()
    {
        using var f = new FileKit();
        string path = f.Archive("level one.zqv", LevelJson, seconds: 3);
        // Gives the open something to replace: one event on the timeline and one entry in the
        // history, both of which must be gone afterwards.
        f.kit.PlaceFromPicker(2, 6f, 2);
        Assert.Single(f.kit.Commands.historyStack);
        var oldSong = f.Song;

        f.Open(path);

        var call = Assert.Single(f.panels.calls);
        Assert.Equal((false, "Open Remix", "", false), (call.save, call.title, call.directory, call.multiselect));
        var filter = Assert.Single(call.filters);
        Assert.Equal("Cadmora Remix File", filter.caption);
        Assert.Equal(new[] { "zqv" }, filter.extensions);

        // The editor's JSON has to equal the archive's text exactly, so reading and writing a
        // remix again must not alter it.
        Assert.Equal(LevelJson, f.Editor.GetJson());
        Assert.Equal(new (float, int, string?)[] { (1f, 0, "quorrin/bop"), (2.5f, 1, "gameManager/flash"), (4f, 3, "quorrin/bop") }, TimelineEvents(f));
        // One unit of local X is one beat, so an object's position can be compared with its
        // entity's beat directly.
        Assert.All(f.kit.Timeline.eventObjs, o => Assert.Equal(f.kit.Timeline.EntityOf(o)!.beat, o.transform.localPosition.X));
        var song = f.Song!;
        Assert.NotSame(oldSong, song);
        Assert.Equal(("music", 2, 44100), (song.name, song.channels, song.frequency));
        Assert.InRange(song.length, 2.9f, 3.1f);
        Assert.Equal(128f, f.kit.Clock.songBpm);
        Assert.Equal(path, f.Editor.currentRemixPath);
        Assert.Equal("level one.zqv", f.Editor.remixName);
        Assert.Empty(f.kit.Commands.historyStack);
        Assert.Empty(f.kit.Commands.redoHistoryStack);
        Assert.Equal(("In Editor", "level one.zqv", FileKit.StartedAt), f.Presence);

        // The preview plays the opened song on the song clock.
        f.kit.Key(KeyCode.Space);
        f.kit.host.RunSeconds(1f);
        Assert.True(f.kit.Clock.isPlaying);
        var player = f.kit.Timeline.ObjectBeat!.GetComponent<MusicAnalysisPlayer>()!;
        Assert.Same(song, player.audioSource.clip);
        Assert.True(player.audioSource.isPlaying);
        // After one second of playing, the clock and the analysis player must both stand near 1.0;
        // agreement between them shows that they run on the same song time.
        Assert.InRange(f.kit.Clock.songPosition, 0.9f, 1.2f);
        Assert.InRange(player.songTime, 0.9, 1.2);
    }

    [Theory]
    [InlineData("open")]
    [InlineData("import")]
    public void A_new_song_while_the_preview_plays_stops_the_preview_first(string how)
    {
        using var f = new FileKit();
        // Both ways bring in a two-second song, one inside an archive and one as a WAV file, so
        // the same checks apply to either.
        string path = how == "open" ? f.Archive("level.zqv", LevelJson, seconds: 2) : WriteWav(f, "tune.wav", 2);
        f.kit.Key(KeyCode.Space);
        f.kit.host.RunSeconds(0.5f);
        Assert.True(f.kit.Clock.isPlaying);
        // The position line exists while the preview plays and is gone once it stops, so it serves
        // as a second sign beside the clock.
        Assert.NotNull(f.kit.Timeline.TimelineSongPosLine);

        if (how == "open") f.Open(path);
        else f.ImportMusic(path);

        Assert.False(f.kit.Clock.NotStopped());
        Assert.Null(f.kit.Timeline.TimelineSongPosLine);
        f.kit.Key(KeyCode.Space);
        f.kit.host.RunSeconds(0.5f);
        Assert.True(f.kit.Clock.musicSource!.isPlaying);
        // Half a second after the restart the position is near 0.5, so playback began at the start
        // of the new song; carrying on from the earlier half second would give about 1.0.
        Assert.InRange(f.kit.Clock.songPosition, 0.4f, 0.7f);
    }

    [Fact]
    public void A_cancelled_open_changes_nothing()
    {
        using var f = new FileKit();
        f.kit.PlaceFromPicker(2, 3f, 1);
        var before = f.Snapshot();
        f.Ctrl(KeyCode.O);                                 // nothing queued: the person cancels
        // The panel did open, so the unchanged state is the result of the cancel and not of a
        // shortcut that went unnoticed.
        Assert.Single(f.panels.calls);
        f.AssertUnchanged(before);
    }

    [Fact]
    public void Ctrl_S_with_no_file_asks_with_remix_level_then_saves_there_without_a_panel_and_Ctrl_Alt_S_always_asks()
    {
        using var f = new FileKit();
        f.ImportMusic(WriteWav(f, "short.wav", 0.5));
        // The import opened a panel of its own; clearing the list lets the counts below stand for
        // save panels alone.
        f.panels.calls.Clear();
        f.kit.PlaceFromPicker(2, 3f, 1);
        int undo = f.kit.Commands.historyStack.Count;

        // The answer has no extension; the editor adds .zqv, as the path checked below shows.
        f.Answer(f.dir.File("mine"));
        f.Ctrl(KeyCode.S);
        var call = Assert.Single(f.panels.calls);
        Assert.Equal((true, "Save Remix As", "", "remix_level"), (call.save, call.title, call.directory, call.defaultName));
        Assert.Equal("Cadmora Remix File", Assert.Single(call.filters).caption);
        string saved = f.dir.File("mine.zqv");
        Assert.Equal(saved, f.Editor.currentRemixPath);
        Assert.Equal("", f.Editor.remixName);                // a save names nothing
        // A single message in the whole test so far means that the import told the chat
        // application nothing and the save told it once.
        Assert.Single(f.chat.Sent);
        Assert.Equal(("In Editor", "", FileKit.StartedAt), f.Presence);
        // A save leaves the undo history as it is, whereas opening a remix clears it.
        Assert.Equal(undo, f.kit.Commands.historyStack.Count);
        Assert.True(RemixArchive.TryRead(saved, out var first));
        Assert.Equal(f.Editor.GetJson(), first.remixJson);

        f.kit.PlaceFromPicker(2, 5f, 2);
        f.Ctrl(KeyCode.S);
        Assert.Single(f.panels.calls);
        Assert.True(RemixArchive.TryRead(saved, out var second));
        // The second save overwrote the same archive: it now holds the events placed at beats 3
        // and 5.
        Assert.Equal(2, second.remix!.entities.Count);
        Assert.Equal(f.Editor.GetJson(), second.remixJson);

        f.Answer(f.dir.File("copy.zqv"));
        f.Ctrl(KeyCode.S, alt: true);
        Assert.Equal(2, f.panels.calls.Count);
        Assert.Equal("Save Remix As", f.panels.calls[1].title);
        Assert.Equal(f.dir.File("copy.zqv"), f.Editor.currentRemixPath);
        Assert.True(File.Exists(f.dir.File("copy.zqv")));

        // A cancelled save-as writes nothing and keeps the file.
        f.Ctrl(KeyCode.S, alt: true);
        Assert.Equal(3, f.panels.calls.Count);
        Assert.Equal(f.dir.File("copy.zqv"), f.Editor.currentRemixPath);
        // The two archives are mine.zqv and copy.zqv; the cancelled panel added no third.
        Assert.Equal(2, Directory.GetFiles(f.dir.Path, "*.zqv").Length);
    }

    [Fact]
    public void The_save_button_saves_like_Ctrl_S()
    {
        using var f = new FileKit();
        f.ImportMusic(WriteWav(f, "short.wav", 0.3));
        f.Answer(f.dir.File("button"));
        f.kit.Click(f.Editor.SaveBTN!);
        f.kit.Step(2);
        // "Open File" belongs to the music import at the start; the save button then opened the
        // save panel because no path was known.
        Assert.Equal(new[] { "Open File", "Save Remix As" }, f.panels.calls.Select(c => c.title));
        Assert.Equal(f.dir.File("button.zqv"), f.Editor.currentRemixPath);
        f.kit.Click(f.Editor.SaveBTN!);
        f.kit.Step(2);
        // The count stays at 2 because the first save set the path, so the second click writes
        // there without asking.
        Assert.Equal(2, f.panels.calls.Count);
    }

    [Fact]
    public void An_archive_saved_by_the_editor_opens_again_to_the_same_events_tempo_changes_base_tempo_and_song()
    {
        using var f = new FileKit();
        f.Open(f.Archive("level.zqv", LevelJson, seconds: 1.5));
        var song = f.Song!;
        // Adds a fourth event, so the archive saved next differs from the one that was opened.
        // Picker entry 2 is gameManager/flash, as the list compared at the end shows.
        f.kit.PlaceFromPicker(2, 6f, 2);
        string json = f.Editor.GetJson()!;
        Assert.Contains("\"tempoChanges\":[{\"beat\":8.0,", json);

        f.Answer(f.dir.File("again"));
        f.Ctrl(KeyCode.S, alt: true);
        // Opening a different remix in between makes sure that the state checked at the end comes
        // from the saved archive and is not left over in the editor.
        f.Open(f.Archive("other.zqv", Remix(90f, new[] { (0f, 0, "quorrin/bop") })));
        Assert.NotEqual(json, f.Editor.GetJson());

        f.Open(f.dir.File("again.zqv"));

        Assert.Equal(json, f.Editor.GetJson());
        var map = f.kit.Game.Beatmap;
        Assert.Equal(128f, map.bpm);
        Assert.Equal(new[] { (8f, 140f), (16f, 100f) }, map.tempoChanges.Select(t => (t.beat, t.tempo)));
        Assert.Equal(new (float, int, string?)[] { (1f, 0, "quorrin/bop"), (2.5f, 1, "gameManager/flash"), (4f, 3, "quorrin/bop"), (6f, 2, "gameManager/flash") },
            TimelineEvents(f));
        var back = f.Song!;
        Assert.Equal(("music", song.channels, song.frequency), (back.name, back.channels, back.frequency));
        // Vorbis is lossy and the song has been encoded again, so the sample count may differ by
        // up to 1024 and the loudness by a tenth.
        Assert.InRange(back.samples, song.samples - 1024, song.samples + 1024);
        Assert.InRange(Rms(back) / Rms(song), 0.9, 1.1);
        Assert.Equal("again.zqv", f.Editor.remixName);
    }

    [Fact]
    public void An_archive_with_only_a_song_keeps_the_remix_and_one_with_only_a_remix_keeps_the_song()
    {
        using var f = new FileKit();
        f.Open(f.Archive("level.zqv", LevelJson));
        string json = f.Editor.GetJson()!;
        var objects = f.kit.Timeline.eventObjs.ToArray();

        string songOnly = f.dir.File("song only.zqv");
        WriteZip(songOnly, ("song.ogg", SmallOgg()));
        f.Open(songOnly);
        Assert.Equal(json, f.Editor.GetJson());
        // The very same objects are still on the timeline: an archive without a remix must not
        // cause it to be rebuilt.
        Assert.Equal(objects, f.kit.Timeline.eventObjs);
        var song = f.Song!;
        // About 0.3 seconds is the length of the small Ogg file; the song opened before lasts one
        // second, so the range shows that it was replaced.
        Assert.InRange(song.length, 0.25f, 0.35f);
        Assert.Equal("song only.zqv", f.Editor.remixName);

        string remixOnly = f.dir.File("remix only.zqv");
        WriteZip(remixOnly, ("remix.json", System.Text.Encoding.UTF8.GetBytes(Remix(100f, new[] { (2f, 2, "quorrin/bop") }))));
        f.Open(remixOnly);
        Assert.Equal(new (float, int, string?)[] { (2f, 2, "quorrin/bop") }, TimelineEvents(f));
        Assert.Same(song, f.Song);
        // The path follows the archive opened last, even when that archive supplied just one of
        // the two parts.
        Assert.Equal(remixOnly, f.Editor.currentRemixPath);
    }

    /// <summary>
    /// Pairs a kind, which the test's switch turns into a file, with a piece of the error text that
    /// must be logged. The kind strings have to match the case labels exactly, because an unknown
    /// one would create no file.
    /// </summary>
    public static TheoryData<string, string> BadArchives => new()
    {
        { "not a zip", "it is not a readable remix archive" },
        { "bad json", "Remix not opened from" },
        { "event without datamodel", "the event has no datamodel" },
        { "song not ogg", "\"song.ogg\" is" },
        { "missing file", "Remix not opened from" },
    };

    [Theory]
    [MemberData(nameof(BadArchives))]
    public void A_bad_archive_changes_nothing_and_says_why(string kind, string reason)
    {
        using var f = new FileKit();
        f.Open(f.Archive("good.zqv", LevelJson));
        // With an event added after the open, there are unsaved changes and an undo entry that a
        // half-finished open would destroy.
        f.kit.PlaceFromPicker(2, 6f, 2);
        var before = f.Snapshot();
        string bad = f.dir.File("bad.zqv");
        switch (kind)
        {
            case "not a zip": File.WriteAllText(bad, "PK this is no archive"); break;
            // The JSON breaks off in the middle of an event while the song beside it is valid, so
            // the song must not be taken over when the remix fails.
            case "bad json": WriteZip(bad, ("remix.json", "{\"bpm\":120,\"entities\":[{\"beat\":"u8.ToArray()), ("song.ogg", SmallOgg())); break;
            case "event without datamodel":
                // This is well-formed JSON, so the refusal has to come from checking the event and
                // not from the parser.
                WriteZip(bad, ("remix.json", System.Text.Encoding.UTF8.GetBytes("{\"bpm\":120,\"entities\":[{\"beat\":1,\"track\":0}],\"tempoChanges\":[]}")), ("song.ogg", SmallOgg()));
                break;
            // The reverse case: the remix is good and the song is not. The bytes begin with the
            // Ogg page marker, so a look at the first four would not be enough to refuse them.
            case "song not ogg": WriteZip(bad, ("remix.json", System.Text.Encoding.UTF8.GetBytes(LevelJson)), ("song.ogg", "OggS but not really"u8.ToArray())); break;
            case "missing file": break;
        }

        // The expectation covers just the open below, so the reason has to be logged while the bad
        // archive is being read.
        using (LogWatch.Expect(reason))
            f.Open(bad);

        f.AssertUnchanged(before);
    }

    [Theory]
    [InlineData("encoder fails", false, "the song could not be encoded (encoder broke)")]
    [InlineData("encoder fails", true, "the song could not be encoded (encoder broke)")]
    [InlineData("no encoder", false, "no Ogg Vorbis encoder is available")]
    [InlineData("a folder in the way", true, "Remix not saved to")]
    public void A_failed_save_leaves_the_old_archive_byte_for_byte_and_the_path_as_it_was(string kind, bool saveAs, string reason)
    {
        using var f = new FileKit();
        f.Open(f.Archive("level.zqv", LevelJson, seconds: 0.5));
        string path = f.Editor.currentRemixPath;
        // Reads the archive before the failing save, so the comparison afterwards would reveal a
        // truncated or partly written file.
        var bytes = File.ReadAllBytes(path);
        f.kit.PlaceFromPicker(2, 6f, 2);
        var before = f.Snapshot();

        // Swapped after the open and the snapshot, so just the save meets the broken encoder. The
        // remaining kind keeps the working one, because there the failure comes from the target
        // path.
        AudioEncoders.Ogg = kind switch
        {
            "encoder fails" => new FailingEncoder(),
            "no encoder" => null,
            _ => AudioEncoders.Ogg,
        };
        string answer = path;
        if (kind == "a folder in the way")
        {
            // A folder already has the name the save is to write, so the song can be encoded but
            // the archive cannot be put in place.
            answer = f.dir.File("taken.zqv");
            Directory.CreateDirectory(answer);
        }
        // A plain save goes to the known path and opens no panel, so it needs no answer. For
        // "encoder fails" with save-as the answer is the current archive itself, which must
        // survive as well.
        if (saveAs) f.Answer(answer);
        using (LogWatch.Expect(reason))
            f.Ctrl(KeyCode.S, alt: saveAs);

        Assert.Equal(bytes, File.ReadAllBytes(path));
        // Directory.GetFiles leaves out folders, so taken.zqv does not count, while a temporary
        // file left behind by the failed save would.
        Assert.Equal(new[] { path }, Directory.GetFiles(f.dir.Path));
        f.AssertUnchanged(before);
    }

    /// <summary>
    /// Writes a 16-bit stereo WAV into the test's folder and returns its full path, ready to be
    /// used as a panel answer.
    /// </summary>
    static string WriteWav(FileKit f, string name, double seconds)
    {
        File.WriteAllBytes(f.dir.File(name), WavCodec.Encode16(StereoSine(seconds)));
        return f.dir.File(name);
    }

    [Fact]
    [ExpectsError("Music not imported from")]
    public void Music_is_imported_by_what_the_file_holds_and_a_file_that_fails_keeps_the_song()
    {
        using var f = new FileKit();
        // WAV data under an Ogg name: the import succeeds only if the format is taken from the
        // content and not from the extension.
        string wavNamedOgg = f.dir.File("tune.OGG");
        File.WriteAllBytes(wavNamedOgg, WavCodec.Encode16(StereoSine(0.5)));
        f.ImportMusic(wavNamedOgg);
        var call = Assert.Single(f.panels.calls);
        Assert.Equal((false, "Open File", ""), (call.save, call.title, call.directory));
        Assert.Equal(new[] { "mp3", "ogg", "wav" }, Assert.Single(call.filters).extensions);
        var song = f.Song!;
        // The clip is named after the file without its extension, and half a second at 44100 Hz
        // makes 22050 samples.
        Assert.Equal(("tune", 2, 22050), (song.name, song.channels, song.samples));
        var before = f.Snapshot();

        string broken = f.dir.File("broken.mp3");
        File.WriteAllText(broken, "nothing a decoder takes");
        f.ImportMusic(broken);
        f.AssertUnchanged(before);

        // A cancelled panel keeps it too.
        f.kit.Click(f.Editor.MusicSelectBTN!);
        f.kit.Step(3);
        // The three panels are the good import, the broken one and the cancelled one.
        Assert.Equal(3, f.panels.calls.Count);
        f.AssertUnchanged(before);

        // The preview plays the imported song.
        f.kit.Key(KeyCode.Space);
        f.kit.host.RunSeconds(0.25f);
        Assert.True(f.kit.Clock.isPlaying);
        Assert.True(f.kit.Clock.musicSource!.isPlaying);
        Assert.InRange(f.kit.Clock.songPosition, 0.2f, 0.35f);
    }

    [Fact]
    [ExpectsError("this platform has no file panels", atLeast: 3)]
    public void Without_a_file_panel_service_the_commands_log_and_change_nothing_but_Ctrl_S_to_a_known_file_still_saves()
    {
        using var f = new FileKit();
        f.Open(f.Archive("level.zqv", LevelJson, seconds: 0.5));
        string path = f.Editor.currentRemixPath;
        f.kit.PlaceFromPicker(2, 6f, 2);
        // The service is removed after the open, so the editor already knows a path; that is what
        // lets the plain save at the end work without a panel.
        FileDialogs.Service = null;
        var before = f.Snapshot();

        // Each of these three commands needs a panel, which accounts for the three errors the
        // attribute asks for at least.
        f.Ctrl(KeyCode.O);
        f.Ctrl(KeyCode.S, alt: true);
        f.kit.Click(f.Editor.MusicSelectBTN!);
        f.kit.Step(3);
        f.AssertUnchanged(before);
        // The one call is the open at the start; the fake panels were not reached once the service
        // had been removed.
        Assert.Single(f.panels.calls);

        f.Ctrl(KeyCode.S);
        Assert.True(RemixArchive.TryRead(path, out var saved));
        Assert.Equal(f.Editor.GetJson(), saved.remixJson);
        // Three events came from the archive and one from the picker, so the save wrote the
        // current state and not the remix as it was opened.
        Assert.Equal(4, saved.remix!.entities.Count);
    }
}
