/*
 * Checks the small helpers for colours, numbers, arrays and random strings, plus the test for
 * whether a UI rectangle can be seen by a camera. Most cases are plain inputs and results, picked
 * at the limits: rounding halves, ties, empty lists and malformed text. The visibility cases need
 * a headless host, because they build a real camera and rectangle.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Orvane;

namespace Vantrelle.Tests.Beat;

public class OrvaneTests
{
    /// <summary>
    /// Channels are clamped to 0 to 1, so 2 gives FF and -1 gives 00, then scaled by 255: 0.25 is
    /// 63.75, rounded to 64, or 40 in hex. The alpha of 0.2 never reaches the text.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, "FF8000")]
    [InlineData(2f, -1f, 0.25f, "FF0040")]
    [InlineData(0.5f / 255f, 0f, 0f, "000000")]   // 0.5 rounds to even: 0
    [InlineData(127.5f / 255f, 1f, 1f, "80FFFF")] // 127.5 rounds to even: 128
    public void Color2HexWritesRedGreenBlue(float r, float g, float b, string hex)
    {
        Assert.Equal(hex, Colors.Color2Hex(new Color(r, g, b, 0.2f)));
    }

    /// <summary>
    /// A leading "#" or "0x" is dropped. Alpha is read only when exactly eight digits are left, so
    /// the rows with seven and ten keep the red and stay opaque. Too few digits or a letter outside
    /// hex gives opaque black instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 1f, 0f, 0f, 128f / 255f)]
    [InlineData("0x00ff00", 0f, 1f, 0f, 1f)]
    [InlineData("FF0000F", 1f, 0f, 0f, 1f)]
    [InlineData("FF00000000", 1f, 0f, 0f, 1f)]
    [InlineData("F00", 0f, 0f, 0f, 1f)]
    [InlineData("zz0000", 0f, 0f, 0f, 1f)]
    [InlineData("", 0f, 0f, 0f, 1f)]
    [InlineData(null, 0f, 0f, 0f, 1f)]
    [InlineData("70A8D8", 0x70 / 255f, 0xA8 / 255f, 0xD8 / 255f, 1f)]
    public void Hex2RGBReadsHexOrGivesOpaqueBlack(string? hex, float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), Colors.Hex2RGB(hex));
    }

    /// <summary>
    /// 0.99 / 0.25 is 3.96, cut to 3, so the result is 0.75. -0.3 / 0.25 is -1.2, cut to -1, giving
    /// -0.25, where rounding down would give -0.5.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.25f, 1.0f)]
    [InlineData(0.99f, 0.25f, 0.75f)]
    [InlineData(-0.99f, 0.25f, -0.75f)]
    [InlineData(0.49f, 0.25f, 0.25f)]
    [InlineData(-0.3f, 0.25f, -0.25f)]
    public void Round2NearestTruncatesTowardZero(float a, float interval, float expected)
    {
        Assert.Equal(expected, Mathp.Round2Nearest(a, interval), 5);
    }

    /// <summary>
    /// 2.5 is equally far from 2 and 3, and the later entry wins. An empty list gives the fixed
    /// value -40, so callers can't tell it from a real entry of -40.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 2f, 3f }, 2.5f, 3f)]
    [InlineData(new[] { 1f, 2f, 3f }, 1.5f, 2f)]
    [InlineData(new[] { 3f, 1f, 2f, 1f }, 1.1f, 1f)]
    [InlineData(new float[0], 5f, -40f)]
    public void GetClosestInListLetsTheLaterWinATie(float[] list, float compareTo, float expected)
    {
        Assert.Equal(expected, Mathp.GetClosestInList(new List<float>(list), compareTo));
    }

    [Fact]
    public void GetClosestInListGivesTheLaterIndexOnATie()
    {
        // Each entry is exactly 1 away from 2, so the last index, 3, must win.
        Mathp.GetClosestInList(new List<float> { 1f, 3f, 1f, 3f }, 2f, out int index);
        Assert.Equal(3, index);
    }

    [Fact]
    public void SmallArithmetic()
    {
        // (11 - 8) / (10 - 8) is 1.5: values beyond the range are not clamped.
        Assert.Equal(1.5f, Mathp.Normalize(11f, 8f, 10f));
        Assert.True(float.IsNaN(Mathp.Normalize(1f, 1f, 1f)));   // 0 / 0, unclamped
        Assert.Equal(float.PositiveInfinity, Mathp.Normalize(2f, 1f, 1f));
        Assert.Equal(9f, Mathp.DeNormalize(0.5f, 8f, 10f));
        Assert.Equal(3f, Mathp.Difference(-1f, 2f));
        // The sign stays with the fraction.
        Assert.Equal(-0.25f, Mathp.GetDecimalFromFloat(-1.25f));
        Assert.True(Mathp.IsWithin(1f, 1f, 2f) && !Mathp.IsWithin(2.1f, 1f, 2f));
        // Both ends count as inside, and anything comparable works, strings included.
        Assert.True(Mathp.IsBetween(5, 5, 6) && Mathp.IsBetween("b", "a", "b") && !Mathp.IsBetween(7, 5, 6));
        var arr = new[] { 1 };
        // An array can't grow in place, so Push puts a longer one into the caller's variable
        // through ref.
        Properties.Arrays.Push(ref arr, 9);
        Assert.Equal(new[] { 1, 9 }, arr);
    }

    /// <summary>
    /// The sets add up: 26 + 26 letters are 52, with 10 digits 62, and with 32 punctuation
    /// characters 94. The cast value 7 also gives the full set.
    /// </summary>
    [Theory]
    [InlineData(StringType.Alpha, 52)]
    [InlineData(StringType.Numeric, 10)]
    [InlineData(StringType.Alphanumeric, 62)]
    [InlineData(StringType.Uppercase, 26)]
    [InlineData(StringType.Lowercase, 26)]
    [InlineData(StringType.Punctuation, 32)]
    [InlineData(StringType.ALL, 94)]
    [InlineData((StringType)7, 94)]
    public void CharacterSetsHaveTheirSizes(StringType type, int count)
    {
        string chars = Properties.Strings.Chars(type);
        Assert.Equal(count, chars.Length);
        // No character may occur twice, or random strings would favour it.
        Assert.Equal(count, chars.Distinct().Count());
    }

    [Fact]
    public void RandomStringsDrawFromTheirSet()
    {
        string id = Orvane.Random.Strings.RandomString(StringType.Alphanumeric, 128);
        Assert.Equal(128, id.Length);
        Assert.All(id, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
        Assert.Equal("", Orvane.Random.Strings.RandomString(StringType.Numeric, 0));
        // 62 of the 94 characters are letters or digits, so the chance that 2000 draws hold
        // nothing else is practically zero.
        string all = Orvane.Random.Strings.RandomString((StringType)7, 2000);
        Assert.Contains(all, c => !char.IsAsciiLetterOrDigit(c));
        Assert.EndsWith(" ", Properties.Strings.Chars(StringType.Punctuation));
        Assert.Contains('\\', Properties.Strings.Chars(StringType.Punctuation));
    }
}

/// <summary>
/// A rectangle counts as visible when at least one corner is on screen. This is not an overlap
/// test: one that covers the whole view with its corners outside reads as not visible.
/// </summary>
public class OrvaneViewTests
{
    [Theory]
    [InlineData(0f, 0f, 2f, 2f, true)]
    [InlineData(14f, 12f, 12f, 16f, true)]     // only the lower-left corner (8, 4) is on screen
    [InlineData(0f, 0f, 100f, 100f, false)]    // covers the middle, but every corner is off screen
    [InlineData(40f, 0f, 2f, 2f, false)]
    public void IsVisibleFromCountsCornersOnScreen(float x, float y, float w, float h, bool visible)
    {
        using var host = new Vantrelle.Engine.Core.HeadlessHost();
        var cam = new Vantrelle.Engine.Core.GameObject("cam").AddComponent<Vantrelle.Engine.Rendering.Camera>();
        cam.transform.position = new System.Numerics.Vector3(0f, 0f, -10f);
        var go = new Vantrelle.Engine.Core.GameObject("box");
        var rt = go.AddComponent<Vantrelle.Engine.UI.RectTransform>();
        rt.sizeDelta = new System.Numerics.Vector2(w, h);
        // The position is the rectangle's centre, so the corners lie half the size away: 14 - 6
        // and 12 - 8 give the corner (8, 4).
        rt.position = new System.Numerics.Vector3(x, y, 0f);
        Assert.Equal(visible, rt.IsVisibleFrom(cam));
    }
}
