/*
 * Checks what UI graphics hand to the renderer: draw order, tint, geometry and outline copies, and
 * the sprite an animator gives to an image. Scene tests run a frame in a HeadlessHost, and
 * CanvasDrawTests reads the resulting commands through Drawn. The fill tests need no host, because
 * FillArea calls ImageGeometry directly and measures the triangles it returns.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;
using static Vantrelle.Engine.Tests.UI.UiKit;

namespace Vantrelle.Engine.Tests.UI;

public class CanvasDrawTests
{
    /// <summary>
    /// Runs one frame and then pairs each draw command with its vertices, in draw order. Calling it
    /// advances the host, so the scene has to be set up beforehand.
    /// </summary>
    static List<(RenderCommand cmd, RenderVertex[] verts)> Drawn(HeadlessHost host)
    {
        host.Step();
        var q = RenderSystem.current!.queue;
        return q.DrawCommands().Select(c => (c, q.VerticesOf(c).ToArray())).ToList();
    }

    /// <summary>
    /// The canvas with the higher sorting order is created first, so drawing in creation order
    /// would fail. The alpha is set on a group at the canvas's own object and is expected on the
    /// vertices of the child image.
    /// </summary>
    [Fact]
    public void Canvases_draw_in_sorting_order_with_the_groups_alpha()
    {
        using var host = new HeadlessHost();
        Screen.Set(1280, 720, 96);
        var top = Canvas("Top", sortingOrder: 5);
        var topImage = Image("TopImage", top.transform, Vector2.Zero, new Vector2(300, 300));
        topImage.color = new Color(1, 0, 0, 1);
        top.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var bottom = Canvas("Bottom", sortingOrder: 1);
        var bottomImage = Image("BottomImage", bottom.transform, new Vector2(-300, 0), new Vector2(300, 150));

        var drawn = Drawn(host);
        Assert.Equal(new object[] { bottomImage, topImage }, drawn.Select(d => d.cmd.source));
        var v = drawn[1].verts;
        // Half of 255 is 127.5, which is stored as 128.
        Assert.Equal(128, v[0].color.a);                          // 0.5 alpha
        // 300 reference units at 2/3 scale: 200 pixels, centred in 1280x720.
        Assert.Equal(540f, v.Min(p => p.position.X), 2);
        Assert.Equal(740f, v.Max(p => p.position.X), 2);
        Assert.Equal(260f, v.Min(p => p.position.Y), 2);
        Assert.Equal(460f, v.Max(p => p.position.Y), 2);
    }

    /// <summary>
    /// Fills a 100 by 100 rect centred on the origin and returns the summed triangle area, so a
    /// full fill gives 10000. A caller that also wants to look at the vertices passes its own empty
    /// list; otherwise a temporary one is used.
    /// </summary>
    static float FillArea(Vantrelle.Engine.UI.Image.FillMethod method, float amount, List<UIVertex>? into = null)
    {
        var tris = into ?? new List<UIVertex>();
        ImageGeometry.Build(tris, new Rect(-50, -50, 100, 100), new Rect(0, 0, 1, 1), Color.white,
            Vantrelle.Engine.UI.Image.Type.Filled, method, amount, 0, true);
        return ImageGeometry.Area(tris);
    }

    /// <summary>
    /// The radial amounts are ones where a sweep across a square covers exactly its share of the
    /// area. An eighth of a turn from the centre cuts a triangle of 50 * 50 / 2 = 1250, which is
    /// 0.125 of 10000, and 0.625 is five such triangles. Between those angles area and angle are
    /// not proportional, so an arbitrary radial amount cannot simply be added here.
    /// </summary>
    [Theory]
    [InlineData(Vantrelle.Engine.UI.Image.FillMethod.Horizontal, 0.25f)]
    [InlineData(Vantrelle.Engine.UI.Image.FillMethod.Vertical, 0.6f)]
    [InlineData(Vantrelle.Engine.UI.Image.FillMethod.Radial360, 0.125f)]
    [InlineData(Vantrelle.Engine.UI.Image.FillMethod.Radial360, 0.625f)]
    [InlineData(Vantrelle.Engine.UI.Image.FillMethod.Radial90, 0.5f)]
    [InlineData(Vantrelle.Engine.UI.Image.FillMethod.Radial180, 0.5f)]
    public void A_square_fill_covers_its_share_of_the_rect(Vantrelle.Engine.UI.Image.FillMethod method, float amount)
    {
        var tris = new List<UIVertex>();
        Assert.Equal(10000 * amount, FillArea(method, amount, tris), 0);
        foreach (var t in tris)
        {
            // The small margin allows for float rounding at the edges, while a vertex really
            // outside the rect still fails.
            Assert.InRange(t.position.X, -50.001f, 50.001f);
            Assert.InRange(t.position.Y, -50.001f, 50.001f);
        }
    }

    /// <summary>
    /// Steps through fills of 5% up to 100% and checks only that the area grows, since a radial
    /// area need not be proportional to the amount. Starting from zero also requires the first 5%
    /// to cover something.
    /// </summary>
    [Theory]
    [InlineData(Vantrelle.Engine.UI.Image.FillMethod.Radial90)]
    [InlineData(Vantrelle.Engine.UI.Image.FillMethod.Radial180)]
    [InlineData(Vantrelle.Engine.UI.Image.FillMethod.Radial360)]
    public void Radial_fills_grow_steadily_to_the_whole_rect(Vantrelle.Engine.UI.Image.FillMethod method)
    {
        float last = 0;
        for (int i = 1; i <= 20; i++)
        {
            float area = FillArea(method, i / 20f);
            Assert.True(area > last, $"fill {i / 20f}: {area} after {last}");
            last = area;
        }
        Assert.Equal(10000f, last, 1);
    }

    /// <summary>
    /// Covers three separate reasons to draw nothing: an inactive object, a group alpha of zero and
    /// a fill amount of zero. The whole queue must be empty, so the canvas itself may not add a
    /// draw either.
    /// </summary>
    [Fact]
    public void An_inactive_or_transparent_part_draws_nothing()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas("HUD");
        var hidden = Image("Hidden", canvas.transform, Vector2.Zero, new Vector2(10, 10));
        hidden.gameObject.SetActive(false);
        var faded = Image("Faded", canvas.transform, Vector2.Zero, new Vector2(10, 10));
        faded.gameObject.AddComponent<CanvasGroup>().alpha = 0;
        var empty = Image("Empty", canvas.transform, Vector2.Zero, new Vector2(10, 10));
        empty.type = Vantrelle.Engine.UI.Image.Type.Filled;
        empty.fillAmount = 0;
        Assert.Empty(Drawn(host));
    }

    /// <summary>
    /// Outline copies carry the label as their source, so filtering by label finds all nine draws:
    /// eight copies first, then the text on top.
    /// </summary>
    [Fact]
    public void An_outlined_label_draws_eight_copies_in_the_edge_colour_under_its_own_colours()
    {
        using var host = new HeadlessHost();
        Screen.Set(1280, 720, 96);
        var canvas = Canvas("C");
        var rt = Rect("Label", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 120));
        var label = rt.gameObject.AddComponent<Text>();
        label.text = "<color=#feae3499>FEVER x3</color>";
        var outline = rt.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0f, 0f, 0.2f, 1f);
        outline.effectDistance = new Vector2(3f, -3f);

        var drawn = Drawn(host).Where(d => d.cmd.source == label).ToList();
        Assert.Equal(9, drawn.Count);
        // The edge blue of 0.2 becomes 51. The alpha stays 255 although the text's own colour tag
        // has alpha 0x99, or 153, so the tag affects only the last draw.
        Assert.All(drawn.Take(8), d => Assert.All(d.verts, v => Assert.Equal(new Color32(0, 0, 51, 255), v.color)));
        Assert.All(drawn[8].verts, v => Assert.Equal(new Color32(254, 174, 52, 153), v.color));
        // the copies sit around the label: 3 canvas units at 2/3 scale are 2 pixels
        float x = drawn[8].verts.Min(v => v.position.X);
        // Compares left edges, so each copy's horizontal shift is measured against the label.
        // Rounding removes float noise, and Distinct reduces the eight copies to the three
        // possible shifts.
        Assert.Equal(new[] { -2f, 0f, 2f }, drawn.Take(8).Select(d => MathF.Round(d.verts.Min(v => v.position.X) - x)).Distinct().OrderBy(v => v));
    }
}

/// <summary>
/// The test never assigns image.sprite itself, so whatever it finds there after a step came from
/// the animator on the same object.
/// </summary>
public class AnimatedImageTests
{
    [Fact]
    public void An_image_shows_the_frames_of_the_animator_on_its_object()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas("HUD");
        var image = Image("Autoplay", canvas.transform, Vector2.Zero, new Vector2(100, 100));
        var idle = Sprite.Create(new Texture2D(1, 1));
        var disabled = Sprite.Create(new Texture2D(1, 1));
        var c = new Vantrelle.Engine.Animation.AnimatorController("button");
        c.AddState("Idle", new Vantrelle.Engine.Animation.AnimationClip("idle", new[] { idle }));
        c.AddState("Disabled", new Vantrelle.Engine.Animation.AnimationClip("disabled", new[] { disabled }));
        var animator = image.gameObject.AddComponent<Vantrelle.Engine.Animation.Animator>();
        animator.runtimeAnimatorController = c;
        // No state has been played yet, so this frame shows that the first state added is the one
        // that starts.
        host.Step();
        Assert.Same(idle, image.sprite);
        animator.Play("Disabled");
        host.Step();
        Assert.Same(disabled, image.sprite);
    }

}
