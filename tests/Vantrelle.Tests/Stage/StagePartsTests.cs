/*
 * Tests the stage's smaller effects apart from the song: camera shake, speech bubbles, spotlights,
 * burst effects and the after-image trail. Each test builds the few objects it needs on a fresh
 * headless host, starts the effect, and advances the manual clock to moments around an expected
 * change. The durations are chosen to fall clearly before or after that change, so altering an
 * effect's timing means revisiting the waits here.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle.Tests.Stage;

/// <summary>Camera shake, speech bubbles and spotlights on their own.</summary>
public class StagePartsTests
{
    [Fact]
    public void A_shake_returns_the_camera_exactly_and_one_shockwave_runs_at_a_time()
    {
        using var host = new HeadlessHost(seed: 3);
        var rig = StageCameras.Build();
        var cam = rig.transform.GetChild(0);
        // An uneven resting position, so that a shake which put the camera back at the origin
        // would be caught.
        cam.localPosition = new Vector3(0.25f, -0.5f, -10f);
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var shakeObject = new GameObject("Shake", typeof(RectTransform));
        shakeObject.transform.SetParent(canvas.transform, false);
        var template = new GameObject("Wave", typeof(RectTransform), typeof(Image));
        template.transform.SetParent(shakeObject.transform, false);
        var trigger = template.AddComponent<ShockwaveTrigger>();
        template.SetActive(false);
        var shake = shakeObject.AddComponent<CameraShake>();
        shake.shockwaveTemplate = trigger;
        shake.shakeDuration = 0.3f;
        host.RunFrames(2);

        shake.ShakingStart(new Vector3(4f, -1f, 0f));
        host.RunFrames(6);
        Assert.NotEqual(new Vector3(0.25f, -0.5f, -10f), cam.localPosition);
        // Six frames are 0.1 s, so the second shake starts inside the first one's 0.3 s. It must
        // replace the running shockwave rather than add another, and must not take the displaced
        // camera position as the one to return to.
        shake.ShakingStart(new Vector3(-4f, -3.2f, 0f));
        host.RunFrames(1);
        // The template is itself a ShockwaveTrigger under the same parent, so it is left out of
        // the count.
        Assert.Equal(1, shakeObject.GetComponentsInChildren<ShockwaveTrigger>().Count(t => t != trigger));
        host.RunSeconds(1f);
        Assert.Equal(new Vector3(0.25f, -0.5f, -10f), cam.localPosition);
        // The duration set on the component must survive the overlapping shakes, or later ones
        // would run for a different time.
        Assert.Equal(0.3f, shake.shakeDuration);
        Assert.False(shake.startShaking);
    }

    /// <summary>
    /// The text child is in place before the controller is added, so the controller can find it
    /// from the start.
    /// </summary>
    private static SpeechBubbleCtrl Bubble()
    {
        var bubble = new GameObject("Bubble", typeof(RectTransform), typeof(LayoutElement));
        var text = new GameObject("Text", typeof(RectTransform), typeof(Text), typeof(BubbleTextCtrl));
        text.transform.SetParent(bubble.transform, false);
        return bubble.AddComponent<SpeechBubbleCtrl>();
    }

    [Fact]
    public void A_new_line_stops_the_one_before_so_lines_never_interleave()
    {
        using var host = new HeadlessHost(seed: 3);
        LangResolver.LocalData("1=abcdefghij\n2=XYZ", false);
        var bubble = Bubble();
        var ends = new List<string>();
        bubble.StartCoroutine(bubble.SetText("1", 0.12f, () => ends.Add("first"), 1f, true));
        host.RunSeconds(0.3f);
        // Starts while the first line is still being typed. From here the first line may neither
        // add letters nor run its end callback, so "second" is the sole entry.
        bubble.StartCoroutine(bubble.SetText("2", 0.12f, () => ends.Add("second"), 1f, true));
        host.RunSeconds(3f);
        Assert.Equal("XYZ", bubble.ShownText);
        Assert.Equal(new[] { "second" }, ends);
    }

    /// <summary>
    /// Ten letters at 0.12 s each take 1.2 s. The line is therefore incomplete at 1.1 s and
    /// complete at 1.3 s, and the callback, due a second after the last letter at about 2.2 s, has
    /// run by 2.35 s.
    /// </summary>
    [Fact]
    public void A_line_types_at_its_pace_and_reports_a_second_after()
    {
        using var host = new HeadlessHost(seed: 3);
        LangResolver.LocalData("1=abcdefghij", false);
        LangResolver.Language = SystemLanguage.Korean;   // no table for it here: the pace is not halved
        LangResolver.LocalData("1=abcdefghij", false);
        var bubble = Bubble();
        bool ended = false;
        bubble.StartCoroutine(bubble.SetText("1", 0.12f, () => ended = true, 1f, true));
        host.RunSeconds(1.1f);
        Assert.NotEqual("abcdefghij", bubble.ShownText);
        host.RunSeconds(0.2f);
        Assert.Equal("abcdefghij", bubble.ShownText);
        Assert.False(ended);
        host.RunSeconds(1.05f);
        Assert.True(ended);
    }

    /// <summary>
    /// The two values lie just outside each end of the range. Either one logs an error and is
    /// replaced by channel 4, and the spotlight goes on running.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1024)]
    [ExpectsError("is outside 0..1023")]
    public void A_spotlight_channel_outside_the_spectrum_is_refused_when_built(int channel)
    {
        using var host = new HeadlessHost(seed: 3);
        var go = new GameObject("Spot");
        // Kept inactive until the channel is set, so that the component's start-up check sees the
        // bad value and not the default.
        go.SetActive(false);
        var spot = go.AddComponent<SpolightControllerObject>();
        spot.audioChannel = channel;
        go.SetActive(true);
        Assert.Equal(4, spot.audioChannel);
        Assert.Contains(host.Logs, l => l.level == LogLevel.Error && l.message.Contains($"audio channel {channel}"));
        host.RunFrames(2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spotlight_swings_again_on_its_next_start_after_an_end_or_being_hidden(bool hiddenBetween)
    {
        using var host = new HeadlessHost(seed: 3);
        var spot = new GameObject("Spot").AddComponent<SpolightControllerObject>();
        spot.SpolightStart();
        host.RunSeconds(0.5f);
        spot.EffectEndTIme();
        host.RunFrames(3);
        Assert.Equal(0f, spot.angle);   // rests once ended
        if (hiddenBetween)
        {
            spot.gameObject.SetActive(false);
            host.RunFrames(2);
            spot.gameObject.SetActive(true);
        }
        spot.SpolightStart();
        // Set after the start, so that the test knows the speed: 90 degrees a second is 1.5
        // degrees a frame, which gives a new angle on nearly every frame.
        spot.randomSpeed = 90f;
        var angles = new HashSet<float>();
        for (int f = 0; f < 30; f++)
        {
            host.Step();
            angles.Add(spot.angle);
        }
        Assert.True(angles.Count > 20, $"the spotlight stood still ({angles.Count} angles)");
        // Every two seconds the speed changes again, for as long as the effect runs.
        var speeds = new HashSet<float>();
        // Five seconds spans two of the two-second changes, so at least two different speeds must
        // be seen.
        for (int f = 0; f < 5 * 60; f++)
        {
            host.Step();
            speeds.Add(spot.randomSpeed);
        }
        Assert.True(speeds.Count >= 2, "the speed never changed");
        spot.EffectEndTIme();
        host.RunFrames(2);
        float speed = spot.randomSpeed;
        // Longer than the two-second interval, so a speed change still running after the end would
        // show up.
        host.RunSeconds(3f);
        Assert.Equal(speed, spot.randomSpeed);
        Assert.Equal(0f, spot.angle);
    }

    [Fact]
    public void A_right_hand_spotlight_ping_pongs_with_game_time()
    {
        using var host = new HeadlessHost(seed: 3);
        var spot = new GameObject("Spot").AddComponent<SpolightControllerObject>();
        spot.SpolightStart();
        spot.randomSpeed = 90f;
        Assert.True(host.RunUntil(() => Time.time >= 1f, 5f));
        host.RunFrames(1);
        // At 90 degrees a second the angle is 90 after one second of game time, and each further
        // frame adds 1.5 degrees; the range leaves room for two.
        Assert.InRange(spot.angle, 88f, 93f);
        spot.EffectEndTIme();
        // No frame is stepped in between, so ending the effect must reset the angle within the
        // call itself.
        Assert.Equal(0f, spot.angle);
        Assert.True(spot.isEnd);
    }

    [Fact]
    [ExpectsError("SpolightStart")]
    public void A_burst_run_fires_seven_bursts_over_two_seconds_then_ends()
    {
        using var host = new HeadlessHost(seed: 3);
        var go = new GameObject("Bursts");
        var player = go.AddComponent<Vantrelle.Engine.Rendering.FlatEffectPlayer>();
        var bursts = go.AddComponent<FlatControllerObject>();
        bursts.effectPlayer = player;
        int ends = 0;
        bursts.effectEnd = () => ends++;
        host.RunFrames(1);
        bursts.SpolightStart();
        // Checks just short of the two-second mark, then well past it, so the run may neither end
        // early nor drag on. The counter shows that the end callback fires once.
        host.RunSeconds(1.95f);
        Assert.False(bursts.isEnd);
        host.RunSeconds(0.5f);
        Assert.True(bursts.isEnd);
        Assert.Equal(1, ends);
        Assert.Single(host.Logs, l => l.level == LogLevel.Error && l.message == "SpolightStart");
    }

    /// <summary>
    /// The emitter's 90 degree turn becomes a start rotation of about -1.571 radians: the sign is
    /// reversed and degrees are converted. A random range is left as it was, so its upper limit
    /// stays 1.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Particles_are_born_turned_with_their_emitter_unless_their_rotation_is_random(bool constant)
    {
        using var host = new HeadlessHost(seed: 3);
        var go = new GameObject("Trail");
        var ps = go.AddComponent<Vantrelle.Engine.Rendering.ParticleSystem>();
        ps.main.startRotation = constant ? new Vantrelle.Engine.Rendering.MinMaxCurve(0f) : new Vantrelle.Engine.Rendering.MinMaxCurve(0f, 1f);
        go.AddComponent<AfterImageEffect>();
        go.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        host.RunFrames(2);
        if (constant) Assert.Equal(-90f * 0.017453292f, ps.main.startRotation.constant, 5);
        else Assert.Equal(1f, ps.main.startRotation.constantMax);
    }
}
