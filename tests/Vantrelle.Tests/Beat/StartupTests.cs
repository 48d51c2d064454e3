using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Tests.Beat;

public class StartupTests
{
    /// <summary>
    /// The test framework makes a new instance for each test, so no recorder is shared between
    /// tests.
    /// </summary>
    private readonly BeatKit.Recorder rec = new();

    /// <summary>
    /// Has to run before Build, which loads the stage prefab from the templates registered here.
    /// </summary>
    private void Assets()
    {
        Minigames.UseBuilders(BeatKit.Game("gameManager", rec, true, "flash"), BeatKit.Game("quorrin", rec, false, "hit"),
            BeatKit.Game("QuorrinTutorial", rec, false, "hit"));
        BeatKit.Templates("noGame", "stage01", "stageTutorial01");
        // The stage and the editor load different camera rigs, so both keys are given a rig with a
        // "Main Camera" child.
        foreach (var key in new[] { "Prefabs/Cameras", "Prefabs/EditorCameras" })
            Resources.RegisterTemplate(key, () =>
            {
                var rig = new GameObject("rig");
                var cam = new GameObject("Main Camera", typeof(Camera));
                cam.transform.SetParent(rig.transform);
                return rig;
            });
    }

    /// <summary>
    /// The tempo serves as a mark: reading it back shows which level was loaded.
    /// </summary>
    private static TextAsset Level(float bpm) => new(BeatKit.Remix(bpm, new[] { (1f, "quorrin/hit") }));

    /// <summary>Builds the start-up object with the builder the stage scene uses, values first.</summary>
    private static Initializer Build(Action<Initializer> values) =>
        RemixSceneStartup.Build(init =>
        {
            // The stage prefab is set before the caller's values run, so a test can replace it, as
            // the tutorial test does.
            init.stagePrefab = Resources.Load<GameObject>("Games/stage01");
            values(init);
        });

    [Theory]
    [InlineData(-1, 100f)]   // no run record
    [InlineData(1, 110f)]
    [InlineData(7, 100f)]    // outside the catalogue: logged, stage 0
    public void TheStageSceneBuildsItsObjectsAndPlaysTheRunRecordsStage(int runIndex, float expectedBpm)
    {
        using var host = new HeadlessHost();
        // The error is expected only for index 7; for the others this is null, and using accepts
        // null.
        using var outside = runIndex == 7 ? LogWatch.Expect("stage 7") : null;
        Assets();
        // The run record must exist before Build, since the stage is chosen while the scene is
        // being built.
        if (runIndex >= 0) new GameObject("run").AddComponent<StageGameInfo>().currentStageIndex = runIndex;
        var init = Build(i =>
        {
            // Only indices 0 and 1 exist. Index 1 gives 110, while both a missing record and index
            // 7 fall back to entry 0 and 100.
            i.stageDataParser = new[] { new Initializer.StageDataParser { level = Level(100f) }, new Initializer.StageDataParser { level = Level(110f) } };
            i.metronome = true;
            i.autoPlay = true;
        });
        foreach (var name in new[] { "Games", "GameManager", "Cameras", "Conductor" }) Assert.NotNull(GameObject.Find(name));
        Assert.Same(init.gameManager, GameManager.instance);
        Assert.Same(init.con, Conductor.instance);
        Assert.True(init.con!.metronome);
        Assert.True(init.gameManager!.autoplay);
        Assert.NotNull(init.gameManager.GameCamera);
        // The conductor reads its time from the same source that plays the song, so the two can't
        // drift apart.
        Assert.Same(init.audioSourceTarget, init.con.musicSource);
        Assert.Equal("Music", init.audioSourceTarget!.outputAudioMixerGroup?.name);
        Assert.Equal(expectedBpm, init.gameManager.Beatmap.bpm);
        // The error must show up for index 7 and must be absent otherwise, so a silent fallback
        // fails too.
        Assert.Equal(runIndex == 7, host.Logs.Any(l => l.level == LogLevel.Error && l.message.Contains("stage 7")));
        host.RunFrames(3);
        Assert.True(init.con.isPlaying);
    }

    [Fact]
    public void TheTutorialSceneUsesTheTutorialPairWhateverTheRunRecordSays()
    {
        using var host = new HeadlessHost();
        Assets();
        new GameObject("run").AddComponent<StageGameInfo>().currentStageIndex = 1;
        var init = Build(i =>
        {
            i.isTutorial = true;
            i.stagePrefab = Resources.Load<GameObject>("Games/stageTutorial01");
            i.stageDataParser = new[] { new Initializer.StageDataParser { level = Level(100f) }, new Initializer.StageDataParser { level = Level(110f) } };
            // Each level has its own tempo: 77 can come only from the tutorial pair, while
            // following the run record would give 110.
            i.stageTutorialParser = new Initializer.StageDataParser { level = Level(77f) };
        });
        Assert.Equal(77f, init.gameManager!.Beatmap.bpm);
        Assert.Equal("QuorrinTutorial", init.gameManager.PlayOverName);
    }

    [Fact]
    public void TheEditorSceneBuildsItsObjectsAndStartsNoRemix()
    {
        using var host = new HeadlessHost();
        Assets();
        var init = Build(i =>
        {
            i.editor = true;
            i.gameObject.AddComponent<Editor>();
        });
        foreach (var name in new[] { "Games", "GameManager", "EditorCameras", "Conductor" }) Assert.NotNull(GameObject.Find(name));
        // The stage test is already playing after the same three frames, so a remix started by
        // mistake would show here.
        host.RunFrames(3);
        Assert.False(init.con!.isPlaying);
        // The editor puts the game manager into datamodel mode on an empty remix.
        Assert.True(init.gameManager!.IsEditorMode);
        Assert.Empty(init.gameManager.Beatmap.entities);
    }

    [Theory]
    [InlineData("", "a/b", "x.json", false)]
    [InlineData("ftp://host", "a", "x.json", false)]
    [InlineData("file:///etc", "a", "x.json", false)]
    [InlineData("https://cdn.example", "../..", "passwd", false)]
    [InlineData("https://cdn.example/", "notes/stage 1", "a?b#c.json", true)]
    public void TheDownloadAddressIsHttpOnlyAndEscaped(string server, string path, string file, bool ok)
    {
        using var host = new HeadlessHost();
        // Only http addresses pass, and a path that climbs with ".." is refused. In the accepted
        // case the server's trailing slash is not doubled, "Android" is put in front of the path,
        // and "?" and "#" become %3F and %23, so they stay in the file name instead of starting a
        // query or fragment.
        Assert.Equal(ok, Initializer.TryBuildAddress(server, path, file, out var address, out _));
        if (ok) Assert.Equal("https://cdn.example/Android/notes/stage%201/a%3Fb%23c.json", address.AbsoluteUri);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void PlayGivesTheAnalysisPlayerTheMusicSettingsVolume(bool music, float volume)
    {
        using var host = new HeadlessHost();
        Assets();
        // Set before Build, so the music setting is in place when play starts.
        GameDataManager.baseLocalData._isBgm = music;
        // The song lasts 10 seconds, so it can't have ended by the checks three frames later.
        var init = Build(i =>
            i.stageDataParser = new[] { new Initializer.StageDataParser { level = Level(100f), song = AudioClip.Create("song", 44100 * 10, 1, 44100) } });
        // The song, the song clock's source and the analysis player's source are one.
        var player = init.GetComponent<MusicAnalysisPlayer>()!;
        Assert.Same(init.audioSourceTarget, player.audioSource);
        Assert.Same(init.audioSourceTarget, init.con!.musicSource);
        Assert.Equal("song", player.song?.name);
        host.RunFrames(3);
        Assert.True(init.con.isPlaying);
        Assert.Equal(volume, player.volume);
        // This holds in both cases: music that is switched off plays at volume 0 instead of
        // stopping, so the song clock that depends on the source keeps running.
        Assert.True(player.audioSource.isPlaying);
    }

    [Fact]
    [ExpectsError("remix download not started")]
    public void ADownloadWithoutAServerAddressIsLoggedAndChangesNothing()
    {
        using var host = new HeadlessHost();
        Assets();
        var init = Build(i => i.stageDataParser = new[] { new Initializer.StageDataParser { level = Level(100f) } });
        new GameObject("BundleDownloaderCanvas").AddComponent<BundleDownloaderCanvas>().versionURL = "";
        // Taken before the attempt, so the comparison below shows that the remix text was left
        // alone.
        string? before = init.gameManager!.txt;
        // The download is a coroutine, so frames have to run before its error can appear in the
        // log.
        init.StartCoroutine(init.DownloadNoteData(init.gameManager, "notes", "stage01.json"));
        host.RunFrames(2);
        Assert.Equal(before, init.gameManager.txt);
        Assert.Contains(host.Logs, l => l.level == LogLevel.Error && l.message.Contains("remix download not started"));
    }
}
