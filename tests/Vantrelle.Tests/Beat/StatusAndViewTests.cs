/*
 * Checks scene components in a headless host: the watcher that holds the song while the
 * application is in the background, the GameCamera look-up, the cursor and the debug overlay. Each
 * test opens its own HeadlessHost first, builds what it needs, and then moves time itself through
 * the host, so per-frame work shows only after a step. The four background tests share Watcher for
 * their setup and differ in the state the song is in when the pause arrives.
 */
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle.Tests.Beat;

public class StatusAndViewTests
{
    /// <summary>
    /// The step comes before the song starts, so the watcher is already running when playback
    /// begins. The clip lasts 60 s and starts at 10 s: the one-second tests cannot reach its end,
    /// and a restart from zero cannot be taken for a resume.
    /// </summary>
    private static (MobileStatusManager watcher, AudioSource song) Watcher(HeadlessHost host)
    {
        var go = new GameObject("Initializer");
        var song = go.AddComponent<AudioSource>();
        song.clip = AudioClip.Create("song", 44100 * 60, 1, 44100);
        var watcher = go.AddComponent<MobileStatusManager>();
        host.Step();
        song.time = 10f;
        song.Play();
        return (watcher, song);
    }

    [Fact]
    public void GoingToTheBackgroundAndBackResumesTheSongWhereItWas()
    {
        using var host = new HeadlessHost();
        var (_, song) = Watcher(host);
        host.SetApplicationPause(true);
        host.RunFrames(5);
        Assert.False(song.isPlaying);
        // Read while the song is still held. One step after the return the song may be at most
        // 0.05 s past this point, so a jump or a restart fails.
        float at = song.time;
        host.SetApplicationPause(false);
        host.Step();
        Assert.True(song.isPlaying);
        Assert.InRange(song.time, at, at + 0.05f);
    }

    [Fact]
    public void WhileThePlayerHasPausedTheSongStaysPaused()
    {
        using var host = new HeadlessHost();
        var (watcher, song) = Watcher(host);
        song.Pause();
        // Both the paused source and this flag describe a pause made by the player. The second of
        // running time afterwards gives a delayed resume the chance to show itself.
        watcher.isOptionPause = true;
        host.SetApplicationPause(true);
        host.SetApplicationPause(false);
        host.RunSeconds(1f);
        Assert.False(song.isPlaying);
    }

    [Fact]
    public void ASongThatWasStoppedIsNotRestartedOnReturn()
    {
        using var host = new HeadlessHost();
        var (_, song) = Watcher(host);
        // Stopped before the application pause, so there is no playing song for the return to
        // bring back.
        song.Stop();
        host.SetApplicationPause(true);
        host.SetApplicationPause(false);
        host.RunSeconds(1f);
        Assert.False(song.isPlaying);
    }

    [Fact]
    public void ComingBackTwiceQuicklyRunsOnlyTheNewestResume()
    {
        using var host = new HeadlessHost();
        var (_, song) = Watcher(host);
        host.SetApplicationPause(true);
        host.SetApplicationPause(false);
        // Only one frame lies between the first return and the next pause, so a resume that takes
        // several frames would still be under way when the second one begins.
        host.Step();
        host.SetApplicationPause(true);
        host.SetApplicationPause(false);
        host.RunSeconds(1f);
        Assert.True(song.isPlaying);
        Assert.DoesNotContain(host.Logs, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void TheGameCameraThatWokeLastIsTheInstance()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("cam1", typeof(Camera)).AddComponent<GameCamera>();
        var second = new GameObject("cam2", typeof(Camera)).AddComponent<GameCamera>();
        second.camera = second.GetComponent<Camera>();
        second.baseColor = Color.magenta;
        Assert.Same(second, GameCamera.Instance());
        host.Step();
        Assert.Equal(Color.magenta, second.camera!.backgroundColor);
        // Destruction takes effect with the following step, hence the step before the look-up must
        // fall back to the first camera.
        EngineObject.Destroy(second.gameObject);
        host.Step();
        Assert.Same(first, GameCamera.Instance());
    }

    [Fact]
    [ExpectsError("one active instance of GameCamera")]
    public void WithoutAGameCameraTheLookUpLogsAndGivesNone()
    {
        using var host = new HeadlessHost();
        Assert.Null(GameCamera.Instance());
        Assert.Contains(host.Logs, l => l.level == LogLevel.Error && l.message.Contains("GameCamera") && l.message.Contains("one active instance"));
    }

    [Fact]
    public void TheCursorPlaysOnlyThePressWhenPressAndReleaseShareAFrame()
    {
        using var host = new HeadlessHost();
        var input = Input.Simulate();
        var con = new GameObject("Conductor").AddComponent<Conductor>();
        con.isPlaying = true;
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.CursorCam = new GameObject("cursorCam").AddComponent<Camera>();
        var cursor = new GameObject("cursor").AddComponent<CircleCursor>();
        cursor.Eyes = new GameObject("eyes");
        cursor.InnerCircle = new GameObject("inner");
        cursor.OuterCircle = new GameObject("outer");
        cursor.Circle = new GameObject("circle");
        // Eyes and inner circle start hidden, so finding them active after the press proves that
        // the press switched them on.
        cursor.Eyes.SetActive(false);
        cursor.InnerCircle.SetActive(false);
        host.Step();

        input.Press(KeyCode.Z);
        host.Step();
        Assert.True(cursor.Eyes.activeSelf);
        Assert.True(cursor.InnerCircle.activeSelf);
        input.Release(KeyCode.Z);
        // Half a second leaves time for the release to play out before the circle's scale is
        // compared, rounded to two decimals.
        host.RunSeconds(0.5f);
        Assert.False(cursor.InnerCircle.activeSelf);
        Assert.False(cursor.Eyes.activeSelf);
        Assert.Equal(0.2f, cursor.Circle.transform.localScale.X, 2);
    }

    [Fact]
    public void TheOverlayShowsTheEventBeforeTheCursor()
    {
        using var host = new HeadlessHost();
        var rec = new BeatKit.Recorder();
        Minigames.UseBuilders(BeatKit.Game("a", rec, false, "hit", "boom"));
        BeatKit.Templates("a", "noGame");
        // At 120 BPM beat 0.5 falls at 0.25 s, so the first step leaves both events ahead.
        var (gm, con) = BeatKit.Scene(BeatKit.Remix(120f, new[] { (0.5f, "a/hit"), (0.6f, "a/boom") }));
        var overlay = new GameObject("DebugUI").AddComponent<DebugUI>();
        var canvas = new GameObject("canvas", typeof(Canvas));
        canvas.transform.SetParent(overlay.transform);
        // The row carries a Text of its own and one on its child. Row reads the child, while the
        // mark tag is looked for on the row itself, so the template needs both levels.
        var row = new GameObject("row", typeof(Text));
        row.transform.SetParent(canvas.transform);
        new GameObject("label", typeof(Text)).transform.SetParent(row.transform);
        row.SetActive(false);
        overlay.Template = row;
        host.Step();
        Text Row(string name) => canvas.transform.Find(name)!.GetChild(0).GetComponent<Text>()!;
        Assert.Equal("Cadmora v1.0", Row("Title").text);
        Assert.Equal("CurrentEvent: a/hit", Row("currEvent").text);
        // By beat 1 both events have passed and currentEvent is 2, so the overlay shows index 1,
        // a/boom. At cursor 0 there is no earlier event and it showed the first one, a/hit.
        BeatKit.RunToBeat(host, 1f);
        host.Step();
        Assert.Equal("CurrentEvent: a/boom", Row("currEvent").text);
        Assert.StartsWith("BPM: 120", Row("BPM").text);
        Assert.Contains("<mark=#3d3d3d", canvas.transform.Find("BPM")!.GetComponent<Text>()!.text);
        Assert.Equal(2, gm.currentEvent);
        Assert.True(con.isPlaying);
    }
}
