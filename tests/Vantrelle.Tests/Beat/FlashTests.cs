using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Tests.Beat;

public class FlashTests
{
    /// <summary>
    /// The parameters shape only the first flash: white, alpha 1 to 0, from beat 4 to 4 + length.
    /// The second is fixed: red, alpha 0 to 1, over beats 12 to 14.
    /// </summary>
    private static string FlashRemix(EasingFunction.Ease ease = EasingFunction.Ease.Linear, float length = 1f)
    {
        var map = new Beatmap { bpm = 120f };
        map.entities.Add(new Beatmap.Entity { beat = 0f, datamodel = "a/hit" });
        map.entities.Add(new Beatmap.Entity { beat = 4f, length = length, colorA = Color.white, valA = 1f, colorB = Color.white, valB = 0f, ease = ease, datamodel = "gameManager/flash" });
        map.entities.Add(new Beatmap.Entity { beat = 12f, length = 2f, colorA = Color.red, valA = 0f, colorB = Color.red, valB = 1f, datamodel = "gameManager/flash" });
        return map.ToJson()!;
    }

    /// <summary>
    /// Builders and templates are registered before the scene is made from the json. The placed
    /// callback runs before the first step, so what it sets is there when Flash has its first
    /// frame.
    /// </summary>
    private static (Flash flash, GameManager gm, Conductor con) Scene(HeadlessHost host, string json, Action<Flash>? placed = null)
    {
        var rec = new BeatKit.Recorder();
        Minigames.UseBuilders(BeatKit.Game("gameManager", rec, true, "flash"), BeatKit.Game("a", rec, false, "hit"));
        BeatKit.Templates("a", "noGame");
        var (gm, con) = BeatKit.Scene(json);
        var flash = new GameObject("Flash").AddComponent<Flash>();
        placed?.Invoke(flash);
        host.Step();
        host.Step();
        return (flash, gm, con);
    }

    /// <summary>
    /// The conductor and both calls get the same beat, so the event choice and the colour can't
    /// disagree about the time.
    /// </summary>
    private static Color At(Flash flash, Conductor con, float beat)
    {
        con.songPositionInBeats = beat;
        flash.Test(beat);
        return flash.Evaluate(beat);
    }

    [Fact]
    public void TheCoverFollowsTheFlashEventInForce()
    {
        using var host = new HeadlessHost();
        var (flash, gm, con) = Scene(host, FlashRemix());
        Assert.Equal("gameManager/flash", gm.Beatmap.entities[1].datamodel); // effect events keep their name
        gm.SetCurrentEventToClosest(0f);
        Assert.Equal(0f, At(flash, con, 3f).a);
        // Beat 4.5 is halfway through beats 4 to 5, so alpha is 0.5. Beat 13 below is halfway
        // through 12 to 14.
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), At(flash, con, 4.5f));
        Assert.Equal(0f, At(flash, con, 5f).a);
        Assert.Equal(0f, At(flash, con, 11.9f).a);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), At(flash, con, 13f));
        Assert.True(flash.transform.parent == gm.transform);
        var sr = flash.GetComponent<SpriteRenderer>()!;
        Assert.Equal(30001, sr.sortingOrder);
    }

    [Fact]
    public void InstantShowsTheEndColourFromItsFirstBeat()
    {
        using var host = new HeadlessHost();
        var (flash, gm, con) = Scene(host, FlashRemix(EasingFunction.Ease.Instant));
        gm.SetCurrentEventToClosest(0f);
        // Progress is 0 at beat 4, where a linear fade would still show alpha 1; only a jump to
        // the end gives 0.
        Assert.Equal(0f, At(flash, con, 4f).a);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void AFadeOfNoLengthJumpsToItsEnd(float length)
    {
        using var host = new HeadlessHost();
        var (flash, gm, con) = Scene(host, FlashRemix(EasingFunction.Ease.EaseInQuad, Math.Max(length, 0f)));
        gm.Beatmap.entities[1].length = length;   // a negative length never reads from a remix; an edit in memory can make one
        gm.SetCurrentEventToClosest(0f);
        var c = At(flash, con, 4f);
        Assert.Equal(0f, c.a);
        // Dividing by a length of 0 at the event's own beat would be 0 / 0. Red is 1 at both ends,
        // so a NaN here could come only from the progress.
        Assert.False(float.IsNaN(c.r));
    }

    [Fact]
    public void ProgressIsClampedBeforeTheEasing()
    {
        using var host = new HeadlessHost();
        var (flash, gm, con) = Scene(host, FlashRemix(EasingFunction.Ease.EaseInQuad));
        gm.SetCurrentEventToClosest(0f);
        Assert.Equal(0f, At(flash, con, 7f).a); // an unclamped EaseInQuad would read 1 - 9 = -8
        // Progress 0.5 squared is 0.25, and 1 - 0.25 leaves 0.75.
        Assert.Equal(0.75f, At(flash, con, 4.5f).a, 5);
    }

    [Fact]
    public void WithoutFlashEventsTheCoverKeepsItsColourAndADestroyedFlashStopsListening()
    {
        using var host = new HeadlessHost();
        // The remix holds no flash event. Blue and red differ, so any progress of the preset fade
        // would show, both at beat 3 and during play.
        var (flash, gm, con) = Scene(host, BeatKit.Remix(120f, new[] { (0f, "a/hit") }),
            f => f.SetFade(EasingFunction.Ease.Linear, 0f, 1f, Color.blue, Color.red));
        gm.SetCurrentEventToClosest(3f);
        con.songPositionInBeats = 3f;
        host.Step();
        Assert.Equal(Color.blue, flash.CurrentColor);
        gm.Play(2f);
        host.RunSeconds(1f);
        Assert.Equal(Color.blue, flash.CurrentColor);
        Assert.Equal(Color.blue, flash.GetComponent<SpriteRenderer>()!.color);

        // The step lets the destruction take effect before the event position moves again.
        EngineObject.Destroy(flash.gameObject);
        host.Step();
        gm.SetCurrentEventToClosest(1f); // must not reach the destroyed flash
        Assert.DoesNotContain(host.Logs, l => l.message.Contains("Exception"));
    }
}
