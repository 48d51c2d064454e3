/*
 * Checks how sounds are started, timed and cleared away: single sounds from Jukebox, sequences
 * from MultiSound, and callbacks run by BeatAction. Clips registers generated clips of known
 * length, and the tests then step or run the host and count the live Sound objects named
 * "oneShot". Sounds tied to a beat are driven by setting the conductor's song position by hand.
 */
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;

namespace Vantrelle.Tests.Beat;

public class JukeboxTests
{
    /// <summary>Sound effects on, and these clips under "Sfx/".</summary>
    private static void Clips(params (string name, float seconds)[] clips)
    {
        // The setting is shared static state, so a test that wants effects off has to clear it
        // after calling Clips.
        GameDataManager.baseLocalData._isEffect = true;
        // Length is given in samples: 0.5 seconds at 44100 per second is 22050. The keys carry the
        // "Sfx/" prefix, while the tests pass names without it.
        var byKey = clips.ToDictionary(c => "Sfx/" + c.name, c => AudioClip.Create(c.name, (int)(44100 * c.seconds), 1, 44100));
        // An unregistered key gives null, which is how the missing clip test gets its missing
        // clip.
        Resources.RegisterLoader<AudioClip>(key => byKey.GetValueOrDefault(key));
    }

    /// <summary>
    /// Inactive objects are not counted, so a sound that has ended and been put away for reuse
    /// reads as gone.
    /// </summary>
    private static int OneShots(string name = "oneShot") =>
        EngineObject.FindObjectsOfType<Sound>().Count(s => s.gameObject.name == name);

    [Fact]
    public void AOneShotSoundsAtOnceAndIsGoneAfterItsClip()
    {
        using var host = new HeadlessHost();
        Clips(("metronome", 0.5f));
        var src = Jukebox.PlayOneShot("metronome");
        Assert.NotNull(src);
        host.Step();
        Assert.True(src!.isPlaying);
        Assert.Equal(1, OneShots());
        host.RunSeconds(0.7f);
        Assert.Equal(0, OneShots());
    }

    /// <summary>
    /// Inactive objects are included here, so a single match proves that the kept object was reused
    /// and no second one was made.
    /// </summary>
    private static AudioSource OnlyOneShotSource()
    {
        var sound = Assert.Single(EngineObject.FindObjectsOfType<Sound>(true), s => s.gameObject.name == "oneShot");
        return sound.GetComponent<AudioSource>()!;
    }

    [Fact]
    public void AKeptSoundObjectPlaysTheNextSoundFromItsStartForItsOwnLength()
    {
        using var host = new HeadlessHost();
        Clips(("short", 0.2f), ("long", 0.6f));
        Jukebox.Play("short");
        host.Step();
        var source = OnlyOneShotSource();
        Assert.True(source.isPlaying);
        // 0.4 seconds is past the 0.2 second clip, so its object is put away before "long" asks
        // for one.
        host.RunSeconds(0.4f);
        Assert.Equal(0, OneShots());   // ended and put away, not shown as a live sound

        Jukebox.Play("long");
        Assert.False(source.isPlaying);   // a new sound starts on the next frame, as a new object would
        host.Step();
        Assert.Same(source, OnlyOneShotSource());
        Assert.True(source.isPlaying);
        Assert.Equal("long", source.clip!.name);
        Assert.Equal(1f, source.pitch);
        Assert.Equal(0.0, source.time, 2);
        host.RunSeconds(0.45f);   // past the first sound's length: still playing its own
        Assert.True(source.isPlaying);
        Assert.Equal(1, OneShots());
        // About 0.85 seconds have now passed since "long" began, beyond its 0.6.
        host.RunSeconds(0.4f);
        Assert.Equal(0, OneShots());
    }

    [Fact]
    public void SoundsThatOverlapGetAnObjectEachAndNoneIsCutShort()
    {
        using var host = new HeadlessHost();
        Clips(("a", 0.5f), ("b", 0.5f));
        // "a" runs from about 0 to 0.5 seconds and "b" from 0.2 to 0.7. The later counts are taken
        // near 0.6, where only "b" is left, and near 0.9, where both are over.
        Jukebox.Play("a");
        host.RunSeconds(0.2f);
        Jukebox.Play("b");
        host.Step();
        Assert.Equal(2, OneShots());
        var playing = EngineObject.FindObjectsOfType<Sound>().Select(s => s.GetComponent<AudioSource>()!).ToArray();
        Assert.All(playing, p => Assert.True(p.isPlaying));
        // The names are sorted because the order in which objects are found is not part of what is
        // tested.
        Assert.Equal(new[] { "a", "b" }, playing.Select(p => p.clip!.name).Order());
        host.RunSeconds(0.4f);
        Assert.Equal(1, OneShots());
        host.RunSeconds(0.3f);
        Assert.Equal(0, OneShots());
    }

    [Fact]
    public void OneShotsOutliveAFastForwardedTimeScale()
    {
        using var host = new HeadlessHost();
        Clips(("textspeech", 1f));
        // At three times speed, 0.6 seconds would count as 1.8 in scaled time and end this 1
        // second clip too soon. The object must still be there at 0.6 and gone by 1.2.
        Time.timeScale = 3f;
        Jukebox.PlayOneShot("textspeech");
        host.RunSeconds(0.6f);
        Assert.Equal(1, OneShots());
        host.RunSeconds(0.6f);
        Assert.Equal(0, OneShots());
    }

    [Fact]
    public void WithSoundEffectsOffNothingIsMade()
    {
        using var host = new HeadlessHost();
        Clips(("drum", 0.2f));
        GameDataManager.baseLocalData._isEffect = false;
        Assert.Null(Jukebox.PlayOneShot("drum"));
        host.Step();
        Assert.Equal(0, OneShots());
    }

    [Fact]
    [ExpectsError("Sfx/nope")]
    public void AMissingClipWarnsOnceAndMakesNoObject()
    {
        using var host = new HeadlessHost();
        Clips();
        Assert.Null(Jukebox.PlayOneShot("nope"));
        Assert.Null(Jukebox.PlayOneShot("nope"));
        host.Step();
        Assert.Equal(0, OneShots());
        // Both calls return null, but only one warning is logged, so a sound that is asked for
        // again and again can't flood the log.
        Assert.Single(host.Logs, l => l.level == LogLevel.Warning && l.message.Contains("Sfx/nope"));
    }

    [Fact]
    public void ASoundWaitingForABeatStartsOnceTheSongPassesIt()
    {
        using var host = new HeadlessHost();
        Clips(("games/hit", 0.25f));
        var con = new GameObject("Conductor").AddComponent<Conductor>();
        var src = Jukebox.PlayOneShot("games/hit", 8f)!;
        host.Step();
        con.songPositionInBeats = 8f;
        // At exactly beat 8 the sound still waits; the position has to be greater, as 8.01 is.
        host.Step();
        Assert.False(src.isPlaying);
        con.songPositionInBeats = 8.01f;
        host.Step();
        Assert.True(src.isPlaying);
        // The clip lasts 0.25 seconds from its late start, so 0.4 is enough for it to end and be
        // cleared.
        host.RunSeconds(0.4f);
        Assert.Equal(0, OneShots());
    }

    [Theory]
    [InlineData("note/quorrin", "quorrin", true)]
    [InlineData("note/quorrin", "other", false)]
    [InlineData("quorrin", "quorrin", false)] // no "/" names no game
    public void PlayOneShotGamePlaysOnlyForTheCurrentGame(string name, string current, bool plays)
    {
        using var host = new HeadlessHost();
        // The clip exists in each case, so a null result can come only from the check of the game
        // name, which compares the part after the "/".
        Clips(("games/" + name, 0.2f));
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.currentGame = current;
        Assert.Equal(plays, Jukebox.PlayOneShotGame(name) != null);
    }

    [Fact]
    public void AMultiSoundPlaysDueSoundsInOrderAndRemovesItselfAtTheLast()
    {
        using var host = new HeadlessHost();
        Clips(("one", 0.1f), ("two", 0.1f), ("three", 0.1f));
        var con = new GameObject("Conductor").AddComponent<Conductor>();
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        var ms = MultiSound.Play(new[] { new MultiSound.Sound("one", 1f), new MultiSound.Sound("two", 1f), new MultiSound.Sound("three", 2f) });
        Assert.Contains(ms.gameObject, gm.SoundObjects);
        host.Step();
        Assert.Equal(0, OneShots());
        // Two sounds share beat 1 and both start in one step. Reaching the beat is enough here,
        // unlike a single sound waiting for its beat.
        con.songPositionInBeats = 1f;
        host.Step();
        Assert.Equal(2, OneShots());
        con.songPositionInBeats = 2f;
        host.Step();
        // The 0.1 second clips outlast a step, so the first two are still counted along with the
        // third.
        Assert.Equal(3, OneShots());
        host.Step();
        Assert.False(ms.IsAlive);
    }

    [Fact]
    public void BeatActionsRunInOrderAsTheSongReachesThem()
    {
        using var host = new HeadlessHost();
        var con = new GameObject("Conductor").AddComponent<Conductor>();
        var calls = new List<int>();
        var go = new GameObject("x");
        BeatAction.New(go, new List<BeatAction.Action> { new(1f, () => calls.Add(1)), new(1f, () => calls.Add(2)), new(3f, () => calls.Add(3)) });
        host.Step();
        // Beat 2 is past both actions at beat 1, which run in list order, but short of the one at
        // 3. The later jump to 5 must run that one once and not repeat the others.
        con.songPositionInBeats = 2f;
        host.Step();
        Assert.Equal(new[] { 1, 2 }, calls);
        con.songPositionInBeats = 5f;
        host.Step();
        host.Step();
        Assert.Equal(new[] { 1, 2, 3 }, calls);
        // The component stays on its object after its last action, whereas a MultiSound removes
        // itself.
        Assert.True(go.GetComponent<BeatAction>()!.IsAlive);
    }

    [Fact]
    public void StartingPlayDestroysTheListedSoundObjects()
    {
        using var host = new HeadlessHost();
        Minigames.UseBuilders(BeatKit.Game("a", new BeatKit.Recorder(), false, "hit"));
        BeatKit.Templates("a", "noGame");
        Clips(("late", 0.1f));
        var (gm, _) = BeatKit.Scene(BeatKit.Remix(120f, new[] { (0f, "a/hit") }));
        // The start time lies far beyond the three frames run below, so the sound can't end by
        // itself; its object goes only because Play clears the listed ones.
        var scheduled = Jukebox.PlayOneShotScheduled("late", 1000.0)!;
        Assert.Contains(scheduled.gameObject, gm.SoundObjects);
        gm.Play(0f);
        host.RunFrames(3);
        Assert.False(scheduled.gameObject.IsAlive);
    }
}
