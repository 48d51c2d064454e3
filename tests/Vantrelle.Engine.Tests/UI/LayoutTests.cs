/*
 * Checks how rects get their size and place from anchors, layout groups, fitters and text, and how
 * local and anchored positions are kept in agreement. Tests build rects with the UiKit helpers,
 * run a frame with host.Step so that layout happens, and compare positions or sizes. Changes to
 * the screen, the text or a position are followed by another step before the laid-out rect is
 * read. Canvases made with scaled: false use one unit per pixel, and the others scale from a
 * 1920x1080 reference.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;
using static Vantrelle.Engine.Tests.UI.UiKit;

namespace Vantrelle.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Runs at scale 1 and at 2/3, so an offset that ignored the scale would pass the first size
    /// and fail the second.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void Anchored_rects_keep_their_place_in_the_reference_layout(int width, int height)
    {
        using var host = new HeadlessHost();
        Screen.Set(width, height, 96);
        float s = width / 1920f;
        var canvas = Canvas("HUD");
        var root = canvas.transform;
        // A 100x100 button 50 units in from the top-right corner.
        var corner = Rect("Corner", root, Vector2.One, Vector2.One, new Vector2(-50, -50), new Vector2(100, 100), Vector2.One);
        // A panel stretched over the whole canvas minus a 20-unit margin.
        var panel = Rect("Panel", root, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40, -40));
        // A bar anchored to the bottom edge, centred.
        var bar = Rect("Bar", panel, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(600, 40));
        host.Step();

        var (cmin, cmax) = ScreenBounds(corner);
        // The pivot is the rect's own top-right corner, so the offset of 50 places that corner and
        // the size extends inwards to 150. At 1280 wide this gives x from 1180 to 1246.7.
        AssertNear(new Vector2(width - 150 * s, height - 150 * s), cmin);
        AssertNear(new Vector2(width - 50 * s, height - 50 * s), cmax);

        // A stretched rect's size is the parent's plus the size delta: 1920 - 40 and 1080 - 40. It
        // is in canvas units, so it is the same for both window sizes.
        Assert.Equal(1880f, panel.rect.width, 3);
        Assert.Equal(1040f, panel.rect.height, 3);
        var (pmin, pmax) = ScreenBounds(panel);
        AssertNear(new Vector2(20 * s, 20 * s), pmin);
        AssertNear(new Vector2(width - 20 * s, height - 20 * s), pmax);

        var (bmin, bmax) = ScreenBounds(bar);
        // The bar is anchored to the panel, whose bottom edge is 20 units up. Its centre is 30
        // above that and its half height is 20, so it spans 30 to 70 units from the screen's
        // bottom.
        AssertNear(new Vector2(width / 2f - 300 * s, (20 + 30 - 20) * s), bmin);
        AssertNear(new Vector2(width / 2f + 300 * s, (20 + 30 + 20) * s), bmax);
    }

    [Fact]
    public void A_resized_window_moves_rects_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas("HUD", scaled: false);
        var corner = Rect("Corner", canvas.transform, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(20, 20));
        host.Step();
        AssertNear(new Vector2(1910, 1070), new Vector2(corner.position.X, corner.position.Y));
        Screen.Set(1000, 500, 96);
        host.Step();
        AssertNear(new Vector2(990, 490), new Vector2(corner.position.X, corner.position.Y));
        // A local position set by code is kept as the new anchored position.
        corner.localPosition = new Vector3(0, 0, 0);
        host.Step();
        // Local zero is the canvas centre, (500, 250) in this window. Measured from the top-right
        // anchor at (1000, 500), that is (-500, -250).
        AssertNear(new Vector2(-500, -250), corner.anchoredPosition);
        AssertNear(new Vector2(500, 250), new Vector2(corner.position.X, corner.position.Y));
    }

    /// <summary>
    /// The group places and sizes the rows, and the fitter then needs the group's preferred height
    /// to size the list. Rows start with zero size and the list with height 10, so the expected
    /// numbers can only come from layout.
    /// </summary>
    [Fact]
    public void Vertical_group_with_fitter_stacks_children_and_sizes_itself()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas("List", scaled: false);
        var list = Rect("List", canvas.transform, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(300, 10), new Vector2(0, 1));
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 5, 5);
        group.spacing = 4;
        // Rows are to keep their preferred heights of 20, 30 and 40 and not share out spare
        // height.
        group.childForceExpandHeight = false;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var rows = new List<RectTransform>();
        for (int i = 0; i < 3; i++)
        {
            var row = Rect("Row" + i, list, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            var le = row.gameObject.AddComponent<LayoutElement>();
            le.preferredHeight = 20 + i * 10;
            rows.Add(row);
        }
        host.Step();

        // Padding, three rows and two gaps add up to 108.
        Assert.Equal(5 + 20 + 4 + 30 + 4 + 40 + 5, list.rect.height, 3);
        Assert.Equal(list.rect.height, group.preferredHeight, 3);       // asked by code outside the layout run
        float top = 1080;
        // Adding rect.yMax to the position gives the row's top edge whatever its pivot is.
        // Counting down from 1080, the tops are expected at 1075, 1051 and 1017.
        Assert.Equal(top - 5, rows[0].position.Y + rows[0].rect.yMax, 3);
        Assert.Equal(top - 5 - 20 - 4, rows[1].position.Y + rows[1].rect.yMax, 3);
        Assert.Equal(top - 5 - 20 - 4 - 30 - 4, rows[2].position.Y + rows[2].rect.yMax, 3);
        foreach (var r in rows)
        {
            // The list's width of 300 less 10 of padding on each side leaves 280, starting at x =
            // 10.
            Assert.Equal(280f, r.rect.width, 3);
            Assert.Equal(10f, r.position.X + r.rect.xMin, 3);
        }
    }

    [Fact]
    public void A_screen_point_lands_in_a_rects_local_space()
    {
        using var host = new HeadlessHost();
        Screen.Set(1280, 720, 96);
        var canvas = Canvas("HUD");
        var box = Rect("Box", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(300, 0), new Vector2(200, 100));
        host.Step();
        // The box's centre is 300 reference units right of the middle: 200 pixels at 2/3 scale.
        box.ScreenPointToLocal(new Vector2(640 + 200, 360), out var centre);
        AssertNear(Vector2.Zero, centre);
        // Pixels are divided by the scale to get local units: 20 / (2/3) = 30 and -10 / (2/3) =
        // -15.
        box.ScreenPointToLocal(new Vector2(640 + 200 + 20, 360 - 10), out var p);
        AssertNear(new Vector2(30, -15), p);
    }
}

/// <summary>
/// Covers a position assigned before the first layout has run, when the rect has no laid-out place
/// yet to measure a change from.
/// </summary>
public class LocalPositionTests
{
    [Fact]
    public void A_local_position_given_to_a_new_rect_is_kept_as_its_anchored_position()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas("Debug", scaled: false);
        var row = new GameObject("Row").AddComponent<RectTransform>();
        row.SetParent(canvas.transform, false);
        row.anchorMin = row.anchorMax = new Vector2(0, 1);
        row.localPosition = new Vector3(322.69f, -34, 0);
        host.Step();
        AssertNear(new Vector2(322.69f, -34), new Vector2(row.localPosition.X, row.localPosition.Y));
        // Local positions count from the canvas centre, while the top-left anchor is at (-960,
        // 540) from there. Subtracting the anchor gives (1282.69, -574).
        AssertNear(new Vector2(322.69f + 960, -34 - 540), row.anchoredPosition);
        Screen.Set(1000, 500, 96);                              // the anchor moves with the corner
        host.Step();
        // In the smaller window the anchor is at (-500, 250) from the centre. The anchored
        // position stays fixed, so the local one becomes (782.69, -324).
        AssertNear(new Vector2(322.69f + 960 - 500, -34 - 540 + 250), new Vector2(row.localPosition.X, row.localPosition.Y));
    }
}

public class TextLayoutInRectsTests
{
    /// <summary>
    /// The rect starts with zero size, so its width and height come from the fitter asking the
    /// text. Each new text needs a step before the rect shows it.
    /// </summary>
    [Fact]
    public void A_fitted_label_takes_its_texts_preferred_size_and_grows_with_it()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas("Bubble", scaled: false);
        var rt = Rect("Label", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var label = rt.gameObject.AddComponent<Text>();
        label.fontSize = 40;
        var fitter = rt.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        label.text = "Hi";
        host.Step();
        float shortWidth = rt.rect.width;
        Assert.Equal(label.preferredWidth, shortWidth, 2);
        // The bounds are loose because the exact line height depends on the font; they only
        // confirm a single line at size 40.
        Assert.True(rt.rect.height > 30 && rt.rect.height < 80, $"height {rt.rect.height}");

        label.text = "Hi there, traveller";
        host.Step();
        Assert.True(rt.rect.width > shortWidth * 4, $"{rt.rect.width} vs {shortWidth}");
        Assert.Equal(label.preferredWidth, rt.rect.width, 2);

        label.text = "Hi<br>there";                                // two lines: twice as tall
        host.Step();
        Assert.True(rt.rect.height > 1.8f * 40, $"height {rt.rect.height}");
    }
}

public class LabelFromCharactersTests
{
    /// <summary>
    /// Uses a twin label as the reference: one is fed from a reused character buffer, the other
    /// from the string, and text, width and glyphs must agree after each frame.
    /// </summary>
    [Fact]
    public void A_label_set_from_characters_reads_and_lays_out_as_the_same_string_would()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas("Score", scaled: false);
        var rt = Rect("Label", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 80));
        var fromChars = rt.gameObject.AddComponent<Text>();
        var rt2 = Rect("Twin", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 80));
        var fromString = rt2.gameObject.AddComponent<Text>();
        Span<char> buffer = stackalloc char[64];
        // The values cover a repeat with no change, a colour tag, an empty text and growth after
        // it. Each must fit the 64-character buffer, or CopyTo throws.
        foreach (var value in new[] { "0", "1,332", "1,332", "<color=#feae3499>FEVER x12</color>", "", "123,456,789" })
        {
            value.AsSpan().CopyTo(buffer);
            fromChars.SetText(buffer[..value.Length]);
            // The buffer is overwritten before the step, so a label still reading from it would
            // lay out nines.
            buffer.Fill('9');   // the label keeps its own copy
            fromString.text = value;
            host.Step();
            Assert.Equal(value, fromChars.text);
            Assert.Equal(fromString.preferredWidth, fromChars.preferredWidth, 3);
            Assert.Equal(fromString.CurrentLayout()!.glyphs, fromChars.CurrentLayout()!.glyphs);
        }
        // Going back to a plain string must replace the text set from characters, and the width is
        // asked for at once, without a step.
        fromChars.text = "back to a string";
        Assert.Equal("back to a string", fromChars.text);
        fromString.text = "back to a string";
        Assert.Equal(fromString.preferredWidth, fromChars.preferredWidth, 3);
    }
}

public class ReparentTests
{
    /// <summary>
    /// Left and right are columns 300 wide at the two screen edges, so the item starts at (150,
    /// 980), far from where the same anchored offset would put it under the new parent.
    /// </summary>
    [Fact]
    public void A_laid_out_rect_moved_to_another_parent_keeps_its_place_on_screen()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas("Editor", scaled: false);
        var left = Rect("Left", canvas.transform, new Vector2(0, 0), new Vector2(0, 1), new Vector2(150, 0), new Vector2(300, 0));
        var right = Rect("Right", canvas.transform, new Vector2(1, 0), new Vector2(1, 1), new Vector2(-150, 0), new Vector2(300, 0));
        var item = Rect("Item", left, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(80, 80));
        host.Step();
        var before = item.position;
        // Keeping the world position means the anchored position has to be recomputed for the new
        // parent. The step after it shows that layout does not pull the item back.
        item.SetParent(right, worldPositionStays: true);
        host.Step();
        AssertNear(new Vector2(before.X, before.Y), new Vector2(item.position.X, item.position.Y));
        item.anchoredPosition = new Vector2(0, -100);                // and it can be placed in its new parent
        host.Step();
        // The right column's centre is at 1920 - 150 = 1770, and the item hangs 100 below the top
        // edge, at 980.
        AssertNear(new Vector2(1920 - 150, 1080 - 100), new Vector2(item.position.X, item.position.Y));
    }
}
