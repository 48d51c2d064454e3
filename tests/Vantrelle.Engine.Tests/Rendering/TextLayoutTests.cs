/*
 * Builds layouts with TextLayout.Build from short strings and checks the glyphs, lines, marks and
 * preferred sizes that come out. The tests share the default font and differ in size, box width
 * and height, alignment and whether wrapping is on. X runs rightwards from the box's left edge and
 * Y runs upwards, so a lower line has smaller Y values. A box width of 0 goes with wrapping
 * switched off. The last test covers RichText.StripTags, which reads the same tags but returns
 * plain text.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.Tests.Rendering;

public class TextLayoutTests
{
    static Font font => Font.Default;

    [Fact]
    public void FontCoversEveryScriptTheGameShows()
    {
        // One or more characters stand for each script: 가 and 힣 are the first and last precomposed
        // Hangul syllables, so both ends of that block are probed. The loop goes by UTF-16 unit,
        // which suits these characters because none needs a surrogate pair.
        foreach (var c in "Aé?★♪가힣あアン一龥。")
            Assert.True(font.HasCharacter(c), $"missing U+{(int)c:X4}");
    }

    [Fact]
    public void ALayoutFilledAgainMatchesAFreshOne()
    {
        // A rolling score reuses its layout; nothing of the longer, marked, wrapped text before may survive.
        var reused = TextLayout.Build("<mark>long marked</mark> text\nover <size=60>lines</size>", font, 32, 120, TextAlignment.MiddleCenter, true, 200, null);
        // The same object is refilled on each pass, so the empty string must also clear what the
        // score left, and the tagged text must start from an empty layout.
        foreach (var text in new[] { "36,021", "", "<color=#ff0000>FEVER x3</color>" })
        {
            TextLayout.Build(text, font, 40, 400, TextAlignment.UpperRight, false, 70, reused);
            var fresh = TextLayout.Build(text, font, 40, 400, TextAlignment.UpperRight, false, 70);
            // The lists are compared element by element and in order, so a leftover entry at the
            // end fails as surely as a wrong one.
            Assert.Equal(fresh.glyphs, reused.glyphs);
            Assert.Equal(fresh.marks, reused.marks);
            Assert.Equal(fresh.lines, reused.lines);
            Assert.Equal((fresh.preferredWidth, fresh.preferredHeight, fresh.size), (reused.preferredWidth, reused.preferredHeight, reused.size));
        }
    }

    [Fact]
    public void MissingCharacterDrawsTheQuestionMark()
    {
        // With wrapping off, the width of 0 puts no limit on the line.
        var missing = TextLayout.Build("\u0E01", font, 32, 0, TextAlignment.UpperLeft, false); // Thai: not in the subset
        var question = TextLayout.Build("?", font, 32, 0, TextAlignment.UpperLeft, false);
        Assert.Single(missing.glyphs);
        // Equal uv rectangles mean both glyphs take the same picture from the atlas; the equal
        // width below shows that the advance is the question mark's too.
        Assert.Equal(question.glyphs[0].uv, missing.glyphs[0].uv);
        Assert.Equal(question.preferredWidth, missing.preferredWidth, 3);
    }

    [Fact]
    public void WidthIsTheSumOfAdvancesWithKerning()
    {
        var a = TextLayout.Build("A", font, 40, 0, TextAlignment.UpperLeft, false).preferredWidth;
        var v = TextLayout.Build("V", font, 40, 0, TextAlignment.UpperLeft, false).preferredWidth;
        var av = TextLayout.Build("AV", font, 40, 0, TextAlignment.UpperLeft, false).preferredWidth;
        // The margin of half a unit keeps a mere rounding difference from passing as kerning.
        Assert.True(av < a + v - 0.5f, $"AV {av} should kern tighter than {a} + {v}");
        // Size 80 is twice 40, so advances and kerning must both scale in proportion; rounding
        // them to whole pixels at either size could break the match to two decimals.
        var doubled = TextLayout.Build("AV", font, 80, 0, TextAlignment.UpperLeft, false).preferredWidth;
        Assert.Equal(av * 2, doubled, 2);
    }

    /// <summary>
    /// The Japanese and Chinese samples hold no spaces, so they can only wrap between characters,
    /// while the English and Korean ones have spaces to break at.
    /// </summary>
    [Theory]
    [InlineData("one two three four five six", 120)]
    [InlineData("가나다라 마바사아 자차카타 파하가나 다라마바", 150)]
    [InlineData("これは長い日本語の文章です。折り返しを確かめます。", 130)]
    [InlineData("这是一个很长的中文句子，用来检查换行是否正确。", 140)]
    public void WrappedLinesStayInsideTheWidth(string text, float width)
    {
        var layout = TextLayout.Build(text, font, 24, width, TextAlignment.UpperLeft, true);
        // Without this check a text that fitted on one line would pass the rest without testing
        // any wrapping.
        Assert.True(layout.lines.Count > 1);
        foreach (var line in layout.lines) Assert.True(line.width <= width + 0.01f, $"line {line.width} > {width}");
        // A glyph's picture may reach a little past its advance, so its edge gets 3 units of slack
        // where the line width gets 0.01.
        foreach (var g in layout.glyphs) Assert.True(g.max.X <= width + 3f);
        // Height is the line count times the size times the font's line height: three lines at
        // size 24 give 72 × lineHeight.
        Assert.Equal(layout.lines.Count * 24 * font.lineHeight, layout.preferredHeight, 2);
        // Every visible character is drawn once.
        Assert.Equal(text.Count(c => c != ' '), layout.glyphs.Count);
    }

    [Fact]
    public void WordsWrapAtSpacesAndHangulWordsStayWhole()
    {
        var layout = TextLayout.Build("가나다라 마바사아", font, 24, 110, TextAlignment.UpperLeft, true);
        Assert.Equal(2, layout.lines.Count);
        // The four syllables take indices 0 to 3 and the space index 4, so the second line starts
        // at 5: the space is left behind on the first line and no word is split.
        Assert.Equal(5, layout.lines[1].startIndex);
    }

    [Fact]
    public void ClosingPunctuationNeverStartsALine()
    {
        // Stepping the width by 7 moves the break point through the sentence, so that some widths
        // would naturally break just before a full stop.
        for (float w = 40; w < 300; w += 7)
        {
            var text = "日本語の文章です。次の文。";
            var layout = TextLayout.Build(text, font, 20, w, TextAlignment.UpperLeft, true);
            // A line may start at the very end of the text, where there is no character to read,
            // hence the bounds check before indexing.
            foreach (var line in layout.lines)
                if (line.startIndex < text.Length) Assert.NotEqual('。', text[line.startIndex]);
        }
    }

    [Fact]
    public void BreakTagAndNewlineStartLines()
    {
        var layout = TextLayout.Build("a<br>b\nc", font, 20, 0, TextAlignment.UpperLeft, false);
        Assert.Equal(3, layout.lines.Count);
        // Neither the tag nor the newline leaves a glyph of its own.
        Assert.Equal(new[] { 'a', 'b', 'c' }, layout.glyphs.Select(g => (char)g.codePoint));
        // The top of b lies below the bottom of a, which shows that the rows do not overlap and
        // that Y falls from line to line.
        Assert.True(layout.glyphs[1].max.Y < layout.glyphs[0].min.Y);
    }

    [Fact]
    public void RichTagsSetColourSizeBoldAndMark()
    {
        var layout = TextLayout.Build("a<color=#FF000080>b<size=40>c</size></color><b>d</b><mark=#3d3d3d padding=\"10, 10, 0, 0\">e</mark>", font, 20, 0, TextAlignment.UpperLeft, false);
        Assert.Equal(5, layout.glyphs.Count);
        // Text outside a color tag carries null instead of a concrete colour.
        Assert.Null(layout.glyphs[0].color);
        // The last hex pair is alpha: 80 is 128, so alpha is 128/255, about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), layout.glyphs[1].color);
        // The size tag nested inside the color tag changes the size and leaves the colour in
        // force.
        Assert.Equal(layout.glyphs[1].color, layout.glyphs[2].color);
        // The size doubles from 20 to 40; asking for only 1.5 times leaves room for the different
        // shapes of a and c.
        Assert.True(layout.glyphs[2].max.Y - layout.glyphs[2].min.Y > 1.5f * (layout.glyphs[0].max.Y - layout.glyphs[0].min.Y));
        // The largest size on a line sets its height, so one character at 40 lifts the whole line
        // although the rest is at 20.
        Assert.Equal(40 * font.lineHeight, layout.preferredHeight, 2);
        var plainD = TextLayout.Build("d", font, 20, 0, TextAlignment.UpperLeft, false).glyphs[0];
        Assert.True(layout.glyphs[3].max.X - layout.glyphs[3].min.X > plainD.max.X - plainD.min.X);
        var mark = Assert.Single(layout.marks);
        Assert.Equal(0x3d / 255f, mark.color.r, 3);
        // The padding must push the mark beyond the letter on both sides, by more than 1.5 units
        // each.
        Assert.True(mark.min.X < layout.glyphs[4].min.X - 1.5f && mark.max.X > layout.glyphs[4].max.X + 1.5f);
    }

    /// <summary>
    /// The counts leave out spaces, which get no glyph: "1 &lt; 2 &gt; 0" shows 5 characters. A
    /// known tag with an unreadable value is also kept as text: 16 characters of tag plus the x
    /// make 17.
    /// </summary>
    [Theory]
    [InlineData("a<i>b", 5)]
    [InlineData("1 < 2 > 0", 5)]
    [InlineData("<color=nonsense>x", 17)]
    public void UnknownTagsAreShownAsWritten(string text, int visible)
    {
        Assert.Equal(visible, TextLayout.Build(text, font, 20, 0, TextAlignment.UpperLeft, false).glyphs.Count);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0)]
    [InlineData(TextAlignment.MiddleCenter, 0.5)]
    [InlineData(TextAlignment.LowerRight, 1)]
    public void AlignmentPlacesLinesInTheBox(TextAlignment align, float fraction)
    {
        var layout = TextLayout.Build("Hi", font, 20, 200, align, true, 100);
        var line = layout.lines[0];
        Assert.Equal((200 - line.width) * fraction, line.x, 2);
        // The top is zero or negative because Y runs upwards from the box's top edge: text 30 high
        // in a box of 100 would sit at 0, -35 or -70.
        Assert.Equal(-(100 - layout.preferredHeight) * fraction, line.top, 2);
    }

    [Fact]
    public void GlyphPicturesLandInAnAtlasPage()
    {
        var layout = TextLayout.Build("★♪", font, 32, 0, TextAlignment.UpperLeft, false);
        foreach (var g in layout.glyphs)
        {
            var p = g.page;
            // The uv rectangle is in fractions of the page, so its middle times the page size
            // gives a pixel: x 0.25 and width 0.125 on a page 512 wide give (0.25 + 0.0625) × 512
            // = 160.
            int cx = (int)((g.uv.x + g.uv.width / 2) * p.width), cy = (int)((g.uv.y + g.uv.height / 2) * p.height);
            Assert.True(p.GetPixel(cx, cy).a > 0.5f, "the middle of a star or note is inked");
        }
    }

    /// <summary>
    /// The br tag turns into a newline and the unknown i tag stays as written, in line with what
    /// the layout shows.
    /// </summary>
    [Fact]
    public void StripTagsKeepsTheText() => Assert.Equal("ab\nc<i>", RichText.StripTags("<b>a</b><color=red>b</color><br>c<i>"));
}
