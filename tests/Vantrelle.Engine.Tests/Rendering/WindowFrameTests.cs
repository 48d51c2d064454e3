/*
 * Checks two calculations of the window's drawing, without creating a host in any test. For the
 * letterbox, the rectangle from RaylibHost.FitView goes into RenderBackend.BarsOf, and both
 * results are painted onto a map of the window's pixels to find gaps and overlaps. For the post
 * effects, PostShader.FeaturesOf turns a PostSettings into a set of flags, and PostShader.Source
 * turns such flags into shader text with one define per flag.
 */
using Vantrelle.Engine.Raylib;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.Tests.Rendering;

/// <summary>
/// The window frame's rules that decide what is left undrawn: the letterbox bars the window clear covers, and the
/// post effects a pass is built with.
/// </summary>
public class WindowFrameTests
{
    /// <summary>
    /// 1280 × 720 and 320 × 180 are both 16:9 and need no bars. At 1600 × 720 the view is 1280
    /// wide, so 320 columns are split over two bars. At 1281 × 720 a single column is left over,
    /// which makes one bar, not two.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0)]
    [InlineData(1600, 720, 2)]
    [InlineData(1280, 900, 2)]
    [InlineData(1281, 720, 1)]
    [InlineData(1279, 721, 2)]
    [InlineData(333, 97, 2)]
    [InlineData(320, 180, 0)]
    public void BarsAndTheViewCoverTheWindowOnce(int width, int height, int expectedBars)
    {
        var view = RaylibHost.FitView(width, height);
        // BarsOf fills this buffer and returns how many entries it used; entries from n onwards
        // carry no bar.
        Span<(int x, int y, int w, int h)> bars = stackalloc (int, int, int, int)[4];
        int n = RenderBackend.BarsOf(view, width, height, bars);
        Assert.Equal(expectedBars, n);
        // every pixel is in the view or in exactly one bar: none left uncleared, none of the view cleared
        var cover = new byte[width * height];
        // Adds one to each pixel of a rectangle, with rows laid end to end. A rectangle running
        // past the right edge would spill into the next row and upset the counts there; one
        // running past the bottom would throw.
        void Mark(int x0, int y0, int w, int h)
        {
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++)
                    cover[y * width + x]++;
        }
        Mark((int)view.X, (int)view.Y, (int)view.Width, (int)view.Height);
        for (int i = 0; i < n; i++)
        {
            // An empty bar would leave the pixel counts untouched, so it has to be caught here.
            Assert.True(bars[i].w > 0 && bars[i].h > 0, $"bar {i} is empty");
            Mark(bars[i].x, bars[i].y, bars[i].w, bars[i].h);
        }
        Assert.All(cover, c => Assert.Equal(1, c));
    }

    /// <summary>
    /// The names are the keys of the switch in the test below, and a name without a case there
    /// would leave the settings at their defaults, which give None. Signed settings appear with
    /// both signs, because a check for "greater than zero" would miss the negative ones. Drift
    /// alone brings ChannelSplit with it, since it acts on channels that are read apart.
    /// </summary>
    public static TheoryData<string, PostFeatures> OneSetting() => new()
    {
        { "lens", PostFeatures.Lens },
        { "negative lens", PostFeatures.Lens },
        { "shockwave", PostFeatures.Shockwaves },
        { "shockwave without force", PostFeatures.None },
        { "digital", PostFeatures.DigitalGlitch },
        { "jump", PostFeatures.VerticalJump },
        { "jitter", PostFeatures.ScanLineJitter },
        { "shake", PostFeatures.HorizontalShake },
        { "negative shake", PostFeatures.HorizontalShake },
        { "aberration", PostFeatures.ChannelSplit },
        { "drift", PostFeatures.ChannelSplit | PostFeatures.ColorDrift },
        { "aberration, negative drift", PostFeatures.ChannelSplit | PostFeatures.ColorDrift },
        { "hue", PostFeatures.HueShift },
        { "saturation", PostFeatures.Saturation },
        { "desaturation", PostFeatures.Saturation },
    };

    [Theory]
    [MemberData(nameof(OneSetting))]
    public void APassHoldsEveryEffectThatChangesThePicture(string setting, PostFeatures expected)
    {
        var s = new PostSettings();
        switch (setting)
        {
            case "lens": s.lensDistortion = 0.4f; break;
            case "negative lens": s.lensDistortion = -0.4f; break;
            case "shockwave": s.AddShockwave(new Shockwave { center = new(0.5f, 0.5f), size = 0.2f, force = 0.05f, thickness = 0.1f }); break;
            // Size and thickness are set as in the case above; the zero force alone makes the
            // shockwave count as no effect.
            case "shockwave without force": s.AddShockwave(new Shockwave { center = new(0.5f, 0.5f), size = 0.2f, force = 0f, thickness = 0.1f }); break;
            case "digital": s.digitalGlitch = 0.3f; break;
            case "jump": s.verticalJump = 0.2f; break;
            case "jitter": s.scanLineJitter = 0.5f; break;
            case "shake": s.horizontalShake = 0.3f; break;
            // the pass shakes by the signed amount once any other effect turns it on
            case "negative shake": s.horizontalShake = -0.3f; break;
            case "aberration": s.chromaticAberration = 0.25f; break;
            case "drift": s.colorDrift = 0.5f; break;
            // a negative drift turns nothing on by itself, but once the channels are read apart it moves green
            case "aberration, negative drift": s.chromaticAberration = 0.25f; s.colorDrift = -0.5f; break;
            case "hue": s.hueShift = -30f; break;
            case "saturation": s.saturation = 40f; break;
            case "desaturation": s.saturation = -100f; break;
        }
        Assert.Equal(expected, PostShader.FeaturesOf(s));
        // the source defines exactly the pieces asked for
        string source = PostShader.Source(expected);
        // GLSL wants the version directive before everything else but comments and white space, so
        // the defines have to come after it.
        Assert.StartsWith("#version 330\n", source, StringComparison.Ordinal);
        int defines = source.Split('\n').Count(l => l.StartsWith("#define ", StringComparison.Ordinal));
        // Each effect is one bit and one define, so the number of set bits must equal the number
        // of define lines: ChannelSplit with ColorDrift gives 2, None gives 0.
        Assert.Equal(System.Numerics.BitOperations.PopCount((uint)expected), defines);
    }

    [Fact]
    public void EffectsCombineAndTheWholePassHasThemAll()
    {
        // Four settings from different effects must give exactly their four flags, with no flag
        // hiding or adding another.
        var s = new PostSettings { digitalGlitch = 0.2f, scanLineJitter = 0.3f, chromaticAberration = 0.25f, hueShift = 12f };
        Assert.Equal(PostFeatures.DigitalGlitch | PostFeatures.ScanLineJitter | PostFeatures.ChannelSplit | PostFeatures.HueShift,
            PostShader.FeaturesOf(s));
        // Untouched settings ask for no effect.
        Assert.Equal(PostFeatures.None, PostShader.FeaturesOf(new PostSettings()));
        string all = PostShader.FragmentSource;
        // Searching for the newline after the name stops a longer name with the same beginning
        // from counting as a match.
        foreach (var name in new[] { "LENS", "SHOCKWAVES", "DIGITAL", "JUMP", "JITTER", "SHAKE", "SPLIT", "HUE", "SATURATION", "DRIFT" })
            Assert.Contains("#define " + name + "\n", all, StringComparison.Ordinal);
    }
}
