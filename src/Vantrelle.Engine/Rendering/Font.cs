using StbTrueTypeSharp;
using Vantrelle.Engine.Core;
using static StbTrueTypeSharp.StbTrueType;

namespace Vantrelle.Engine.Rendering;

/// <summary>
/// A TrueType face read by managed code: metrics, kerning and glyph bitmaps come from the same place
/// headless and in the window, so text measures and wraps identically in both.
/// Sizes are em sizes in pixels (a 32-pixel font has an em square 32 pixels high).
/// </summary>
public sealed unsafe class Font : EngineObject, IDisposable
{
    public override string name { get; set; } = "";

    readonly stbtt_fontinfo info;
    readonly Dictionary<int, int> glyphOfCode = new();
    readonly Dictionary<int, (float advance, bool empty)> metrics = new();
    readonly Dictionary<long, float> kerning = new();
    internal readonly GlyphAtlas atlas;

    /// <summary>Glyph used for code points the face lacks.</summary>
    readonly int fallbackGlyph;

    /// <summary>Units per em of the face.</summary>
    public float unitsPerEm { get; }
    /// <summary>Above the baseline, in ems.</summary>
    public float ascent { get; }
    /// <summary>Below the baseline, in ems (positive).</summary>
    public float descent { get; }
    /// <summary>Distance from one baseline to the next, in ems.</summary>
    public float lineHeight { get; }

    public Font(byte[] ttf, string name)
    {
        this.name = name;
        info = CreateFont(ttf, 0) ?? throw new ArgumentException($"font \"{name}\" is not a TrueType file");
        float emScale = stbtt_ScaleForMappingEmToPixels(info, 1f);
        unitsPerEm = 1f / emScale;
        int a, d, g;
        stbtt_GetFontVMetrics(info, &a, &d, &g);
        ascent = a * emScale;
        descent = -d * emScale;
        lineHeight = (a - d + g) * emScale;
        fallbackGlyph = stbtt_FindGlyphIndex(info, '?');
        atlas = new GlyphAtlas(this);
    }

    /// <summary>Loads a .ttf; null with a logged error when the file is missing or unreadable.</summary>
    public static Font? FromFile(string path)
    {
        try
        {
            return new Font(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e)
        {
            Debug.LogError($"Font: cannot read \"{path}\": {e.Message}");
            return null;
        }
    }

    public const string DefaultKey = "Fonts/MicroHei-Subset";
    static Font? defaultFont;

    /// <summary>The game's font (Latin, kana, Hangul, CJK ideographs), loaded on first use.</summary>
    public static Font Default
    {
        get
        {
            if (defaultFont != null) return defaultFont;
            defaultFont = FromFile(Resources.AssetPath(DefaultKey + ".ttf"));
            if (defaultFont == null) throw new InvalidOperationException($"the default font \"{DefaultKey}.ttf\" is missing under assets/");
            return defaultFont;
        }
    }

    public bool HasCharacter(int codePoint) => stbtt_FindGlyphIndex(info, codePoint) != 0;

    /// <summary>Glyph index for a code point; '?' for one the face lacks.</summary>
    internal int GlyphFor(int codePoint)
    {
        if (glyphOfCode.TryGetValue(codePoint, out int glyph)) return glyph;
        glyph = stbtt_FindGlyphIndex(info, codePoint);
        if (glyph == 0 && !char.IsWhiteSpace((char)Math.Min(codePoint, 0xFFFF))) glyph = fallbackGlyph;
        glyphOfCode[codePoint] = glyph;
        return glyph;
    }

    /// <summary>Advance in ems.</summary>
    internal float Advance(int glyph)
    {
        if (metrics.TryGetValue(glyph, out var m)) return m.advance;
        int adv, lsb;
        stbtt_GetGlyphHMetrics(info, glyph, &adv, &lsb);
        m = (adv / unitsPerEm, stbtt_IsGlyphEmpty(info, glyph) != 0);
        metrics[glyph] = m;
        return m.advance;
    }

    internal bool IsEmpty(int glyph)
    {
        Advance(glyph);
        return metrics[glyph].empty;
    }

    /// <summary>Kerning between two glyphs in ems (kern table or GPOS pair adjustment).</summary>
    internal float Kerning(int left, int right)
    {
        long key = ((long)left << 32) | (uint)right;
        if (kerning.TryGetValue(key, out float k)) return k;
        k = stbtt_GetGlyphKernAdvance(info, left, right) / unitsPerEm;
        kerning[key] = k;
        return k;
    }

    /// <summary>Renders one glyph's coverage at a pixel size: w x h bytes, top row first; offsets from the pen on the baseline (y down).</summary>
    internal byte[] Rasterise(int glyph, int pixelSize, out int w, out int h, out int xOff, out int yOff)
    {
        float scale = stbtt_ScaleForMappingEmToPixels(info, pixelSize);
        int x0, y0, x1, y1;
        stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        w = x1 - x0;
        h = y1 - y0;
        xOff = x0;
        yOff = y0;
        if (w <= 0 || h <= 0)
        {
            w = h = 0;
            return Array.Empty<byte>();
        }
        var bitmap = new byte[w * h];
        fixed (byte* p = bitmap) stbtt_MakeGlyphBitmap(info, p, w, h, w, scale, scale, glyph);
        return bitmap;
    }

    public void Dispose() => info.Dispose();
}
