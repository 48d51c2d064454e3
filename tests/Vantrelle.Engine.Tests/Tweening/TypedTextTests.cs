/*
 * Checks text that is typed out character by character, first through TypedText.At, which works
 * out the text for a given progress, and then through DOText, which drives a label over time.
 * Progress times the length of the new text, rounded down, gives the number of characters typed.
 * With rich text on, tags take no share of that count and appear whole.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;

namespace Vantrelle.Engine.Tests.Tweening;

public class TypedTextTests
{
    const string Rich = "<color=#FF0000FF>Hello</color> <b>world</b>";

    /// <summary>
    /// "Hello world" has 11 visible characters, the space included. Progress 0.5 gives 5.5, so 5
    /// are typed, and the closing tag right behind them comes along. At 0.55 it is 6, which takes
    /// in the space and the opening b tag. At 0 not even the first tag is shown.
    /// </summary>
    [Theory]
    [InlineData(0f, "")]
    [InlineData(0.1f, "<color=#FF0000FF>H")]
    [InlineData(0.5f, "<color=#FF0000FF>Hello</color>")]
    [InlineData(0.55f, "<color=#FF0000FF>Hello</color> <b>")]
    [InlineData(0.95f, "<color=#FF0000FF>Hello</color> <b>worl")]
    [InlineData(1f, Rich)]
    public void Rich_text_types_visible_characters_and_keeps_tags_whole(float progress, string expected)
    {
        Assert.Equal(expected, TypedText.At("", Rich, progress, richText: true));
    }

    [Fact]
    public void Without_rich_text_tags_are_typed_as_characters()
    {
        // Here the tags count, making 12 characters, of which 4 are wanted. The added 0.001 keeps
        // float rounding from dropping the count to 3.
        Assert.Equal("<b>w", TypedText.At("", "<b>world</b>", 4f / 12f + 0.001f, richText: false));
    }

    [Fact]
    public void Typing_over_a_longer_text_replaces_it_from_the_start()
    {
        // Two of four characters are typed, and the old text shows from index 2 onwards.
        Assert.Equal("abZZ", TypedText.At("ZZZZ", "abcd", 0.5f, richText: false));
    }

    [Fact]
    public void A_label_is_typed_over_the_duration_and_can_be_cut_short()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("body");
        var label = go.AddComponent<Text>();
        label.text = "";
        bool typedAll = false;
        // No ease is set, and half the time shows 2 of the 4 letters, so DOText runs linearly; an
        // OutQuad ease would be at 0.75 and show 3.
        var t = label.DOText("<b>abcd</b>", 1f).OnComplete(() => typedAll = true);
        host.RunFrames(30);
        Assert.Equal("<b>ab", label.text);

        t.Kill();                                            // fast-forward: stop typing, no completion step
        label.text = "<b>abcd</b>";
        // Runs past the tween's remaining half second. A tween still alive would have written its
        // partial text over the full one and reported completion.
        host.RunFrames(60);
        Assert.False(typedAll);
        Assert.Equal("<b>abcd</b>", label.text);
    }
}
