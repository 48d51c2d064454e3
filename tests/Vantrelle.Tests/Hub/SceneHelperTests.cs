/*
 * Tests small scene components one at a time on a HeadlessHost, mostly without the app around
 * them. A test builds its objects by hand, sets their fields, steps the host and compares
 * transforms, anchors or tween counts. The skull tests share the Skulls helper, which returns a
 * hidden effect that the test switches on. The last test registers the real scenes instead, to see
 * that the fail popup carries the effect.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Physics2D;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;

namespace Vantrelle.Tests.Hub;

/// <summary>The small movers and the fail screen's skulls, on the manual clock.</summary>
[Collection("Shell")]
public class SceneHelperTests
{
    /// <summary>
    /// With a size of 2 the marker swings one unit either side of its starting height of 5: lowest
    /// at 0 seconds, highest at 4, and back through the middle at 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(2f, 5f)]
    [InlineData(4f, 6f)]
    [InlineData(6f, 5f)]
    public void The_up_down_mover_bobs_by_its_size_around_its_start(float at, float y)
    {
        using var host = new HeadlessHost(seed: 1);
        var go = new GameObject("Marker");
        // Positioned before the mover is added, so that the mover takes 5 as the height to swing
        // around.
        go.transform.position = new Vector3(1, 5, 0);
        go.AddComponent<ObjectUpDownPingPong>().size = 2f;
        // Even at time zero the component needs one frame to run before its position means
        // anything.
        if (at == 0f) host.Step();
        else host.RunSeconds(at);
        Assert.Equal(y, go.transform.position.Y, 1);
        Assert.Equal(1f, go.transform.position.X);
    }

    /// <summary>
    /// The speed is along Y in each case. On axis Y, speed 1 doubles the height and narrows the
    /// width to 1/√2, about 0.7071. Axis X is no mirror image of that: Y shrinks to 0.7071 but X
    /// grows to 1.585786, not 2.
    /// </summary>
    [Theory]
    [InlineData(0f, ScaleByVelocity.Axis.Y, 1f, 1f)]
    [InlineData(1f, ScaleByVelocity.Axis.Y, 0.7071f, 2f)]
    [InlineData(1f, ScaleByVelocity.Axis.X, 1.585786f, 0.7071f)]
    public void Scale_by_velocity_stretches_with_the_speed(float speed, ScaleByVelocity.Axis axis, float x, float y)
    {
        using var host = new HeadlessHost(seed: 1);
        var go = new GameObject("Drop");
        var body = go.AddComponent<Rigidbody2D>();
        // Without gravity the speed stays the one under test.
        body.gravityScale = 0f;
        body.velocity = new Vector2(0, speed);
        var scale = go.AddComponent<ScaleByVelocity>();
        scale.rigidbody = body;
        scale.axis = axis;
        host.Step();
        // Sets the speed again so the second frame works from exactly this value, whatever the
        // first did to the body.
        body.velocity = new Vector2(0, speed);
        host.Step();
        Assert.Equal(x, go.transform.localScale.X, 3);
        Assert.Equal(y, go.transform.localScale.Y, 3);
        Assert.Equal(1f, go.transform.localScale.Z);
    }

    [Fact]
    public void Force_scale_identity_undoes_the_parent_scale_and_survives_a_flat_parent()
    {
        using var host = new HeadlessHost(seed: 1);
        var parent = new GameObject("Parent");
        parent.transform.localScale = new Vector3(2, 4, 1);
        var child = new GameObject("Child");
        // Passing false keeps the child's local scale as it is instead of adjusting it to preserve
        // its world size, so the component does the compensating.
        child.transform.SetParent(parent.transform, false);
        child.AddComponent<ForceScaleIdentity>();
        host.Step();
        // X and Y are the parent's inverted, 1/2 and 1/4. Z comes out as 0 even though the
        // parent's Z is 1.
        Assert.Equal(new Vector3(0.5f, 0.25f, 0f), child.transform.localScale);

        parent.transform.localScale = new Vector3(0, 4, 1);
        host.Step();
        // A parent scale of 0 has no inverse, and a plain division would give infinity. The test
        // demands a finite number and leaves open which.
        Assert.True(float.IsFinite(child.transform.localScale.X));
    }

    /// <summary>
    /// The fill spans from the middle, 0.5, to the handle on whichever side it lies: a handle at
    /// 0.2 fills 0.2 to 0.5, one at 0.8 fills 0.5 to 0.8.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.2f, 0.5f)]
    [InlineData(0.8f, 0.5f, 0.8f)]
    public void The_slider_switcher_fills_from_the_centre_to_the_handle(float handle, float min, float max)
    {
        using var host = new HeadlessHost(seed: 1);
        var canvas = ShellUi.Canvas("Canvas", 0, null, out _);
        var bar = ShellUi.Child("Slider", canvas.transform, Vector2.Zero, new Vector2(400, 40));
        var fill = ShellUi.Child("Fill", bar.transform, Vector2.Zero, Vector2.Zero, stretch: true);
        var knob = ShellUi.Child("Handle", bar.transform, Vector2.Zero, new Vector2(40, 40));
        var slider = bar.AddComponent<Slider>();
        slider.fillRect = ShellUi.Rect(fill);
        slider.handleRect = ShellUi.Rect(knob);
        var switcher = bar.AddComponent<SliderSwitcher>();
        slider.value = handle;
        host.Step();
        host.Step();
        Assert.Equal(min, slider.fillRect.anchorMin.X, 3);
        Assert.Equal(max, slider.fillRect.anchorMax.X, 3);
        Assert.NotNull(switcher);
    }

    /// <summary>
    /// The holder is switched off before the effect is added, so the effect cannot start until its
    /// skull and count are set; the caller activates it. The template skull stays an inactive child
    /// and counts in childCount.
    /// </summary>
    private static StageFailEffect Skulls(int max)
    {
        var canvas = ShellUi.Canvas("FailCanvas", 0, null, out _);
        var holder = ShellUi.Child("Skulls", canvas.transform, Vector2.Zero, Vector2.Zero, stretch: true);
        holder.SetActive(false);
        var skull = ShellUi.Image("Skull", holder.transform, Vector2.Zero, new Vector2(96, 96), Color.white);
        skull.gameObject.SetActive(false);
        var effect = holder.AddComponent<StageFailEffect>();
        effect.skull = skull;
        effect.skullMax = max;
        return effect;
    }

    [Fact]
    public void Skulls_fall_without_end_while_shown_and_stop_when_hidden()
    {
        using var host = new HeadlessHost(seed: 3);
        // A maximum of zero must be harmless: no skulls and no tweens. This effect stays active
        // beside the next one but adds nothing to the tween totals below.
        var none = Skulls(0);
        none.gameObject.SetActive(true);
        host.Step();
        Assert.Empty(none.skulls);
        Assert.Equal(0, DOTween.TotalActiveTweens());

        var effect = Skulls(12);
        effect.gameObject.SetActive(true);
        host.Step();
        Assert.Equal(12, effect.skulls.Count);
        Assert.Equal(12, DOTween.TotalActiveTweens());
        var first = effect.skulls[0].rectTransform;
        var y0 = first.anchoredPosition.Y;
        host.RunSeconds(1f);
        Assert.InRange(y0 - first.anchoredPosition.Y, 1100f, 1400f);
        // By now each skull has had time to fall several thousand units, so twelve tweens still
        // running mean that the falls repeat.
        host.RunSeconds(5f);
        Assert.Equal(12, DOTween.TotalActiveTweens());

        effect.gameObject.SetActive(false);
        host.Step();
        Assert.Equal(0, DOTween.TotalActiveTweens());
        // Hiding removes the twelve copies along with their tweens and leaves the template as the
        // one child.
        Assert.Equal(1, effect.transform.childCount);

        // Shown again, it makes a fresh set.
        effect.gameObject.SetActive(true);
        host.Step();
        // Twelve and not 24: the list starts over on each showing. The 13 children are these
        // twelve plus the template.
        Assert.Equal(12, effect.skulls.Count);
        Assert.Equal(13, effect.transform.childCount);
        Assert.Equal(12, DOTween.TotalActiveTweens());
    }

    [Fact]
    public void The_fail_popup_shows_its_skulls()
    {
        using var host = new HeadlessHost(seed: 3);
        ShellScenes.Register();
        SceneManager.LoadScene("overlay");
        host.Step();
        // The overlay's analytics start-up answers from a worker thread; let its answer reach the loop before the host ends.
        var analytics = EngineObject.FindObjectOfType<FirebaseManager>()!;
        // The manual clock does not drive a worker thread, so this waits in real time while still
        // stepping the host.
        Assert.True(RealTime.RunUntil(host, () => analytics._app != null, 5), "the analytics start-up answered");
        // The popup is closed at this point, so inactive objects must be included in the search.
        // Single also fails if a second effect turns up.
        var effect = EngineObject.FindObjectsOfType<StageFailEffect>(includeInactive: true).Single();
        Assert.Equal("StageFailPopup", effect.transform.parent!.name);
        Assert.True(effect.skullMax > 0);
    }
}
