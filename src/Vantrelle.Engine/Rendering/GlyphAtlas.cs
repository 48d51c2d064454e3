using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>Where one rasterised glyph sits in an atlas page.</summary>
public readonly struct GlyphImage
{
    public readonly Texture2D? page;
    /// <summary>Normalised texture rectangle (v up from the bottom of the page).</summary>
    public readonly Rect uv;
    /// <summary>Bitmap box relative to the pen on the baseline, in pixels of the rasterised size (y down).</summary>
    public readonly int xOff, yOff, width, height;
    public readonly int pixelSize;

    public GlyphImage(Texture2D? page, Rect uv, int xOff, int yOff, int width, int height, int pixelSize)
    {
        this.page = page; this.uv = uv; this.xOff = xOff; this.yOff = yOff; this.width = width; this.height = height; this.pixelSize = pixelSize;
    }
}

/// <summary>
/// Pages of rasterised glyphs for one font, packed in shelves. Glyphs are made when first used, in
/// managed code, so the backend only uploads pages (white, coverage in alpha) and draws quads.
/// </summary>
internal sealed class GlyphAtlas
{
    public const int PageSize = 1024;
    const int Padding = 2;

    readonly Font font;
    readonly Dictionary<long, GlyphImage> glyphs = new();
    readonly List<Texture2D> pages = new();
    int shelfX, shelfY, shelfHeight;

    public GlyphAtlas(Font font) => this.font = font;

    public IReadOnlyList<Texture2D> Pages => pages;

    /// <summary>The pixel size a glyph drawn at <paramref name="size"/> is rasterised at.</summary>
    public static int PixelSizeFor(float size) => Math.Clamp((int)MathF.Round(size), 6, 160);

    public GlyphImage Get(int glyph, int pixelSize, bool bold)
    {
        long key = ((long)glyph << 20) | ((long)pixelSize << 1) | (bold ? 1L : 0L);
        if (glyphs.TryGetValue(key, out var image)) return image;
        image = Make(glyph, pixelSize, bold);
        glyphs[key] = image;
        return image;
    }

    /// <summary>Extra width a bold glyph gets, in pixels of its rasterised size.</summary>
    public static int BoldSpread(int pixelSize) => Math.Max(1, (int)MathF.Round(pixelSize / 24f));

    GlyphImage Make(int glyph, int pixelSize, bool bold)
    {
        var coverage = font.Rasterise(glyph, pixelSize, out int w, out int h, out int xOff, out int yOff);
        if (w == 0) return new GlyphImage(null, default, xOff, yOff, 0, 0, pixelSize);
        if (bold) coverage = Embolden(coverage, ref w, h, BoldSpread(pixelSize));

        Reserve(w, h, out var page, out int px, out int py);
        var data = page.rawData;
        for (int row = 0; row < h; row++)
        {
            int dst = ((py + row) * PageSize + px) * 4;
            int src = row * w;
            for (int col = 0; col < w; col++, dst += 4)
                data[dst + 3] = coverage[src + col];
        }
        page.ApplyRows(py, h);
        var uv = new Rect((float)px / PageSize, (float)(PageSize - py - h) / PageSize, (float)w / PageSize, (float)h / PageSize);
        return new GlyphImage(page, uv, xOff, yOff, w, h, pixelSize);
    }

    /// <summary>Widens strokes by taking the maximum over a horizontal run of pixels.</summary>
    static byte[] Embolden(byte[] src, ref int w, int h, int spread)
    {
        int nw = w + spread;
        var dst = new byte[nw * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < nw; x++)
            {
                byte m = 0;
                for (int k = 0; k <= spread; k++)
                {
                    int sx = x - k;
                    if (sx >= 0 && sx < w && src[y * w + sx] > m) m = src[y * w + sx];
                }
                dst[y * nw + x] = m;
            }
        w = nw;
        return dst;
    }

    void Reserve(int w, int h, out Texture2D page, out int x, out int y)
    {
        if (pages.Count == 0) NewPage();
        if (shelfX + w + Padding > PageSize)
        {
            shelfY += shelfHeight + Padding;
            shelfX = Padding;
            shelfHeight = 0;
        }
        if (shelfY + h + Padding > PageSize) NewPage();
        page = pages[^1];
        x = shelfX;
        y = shelfY;
        shelfX += w + Padding;
        shelfHeight = Math.Max(shelfHeight, h);
    }

    void NewPage()
    {
        var page = new Texture2D(PageSize, PageSize) { name = $"{font.name} glyphs {pages.Count}" };
        var data = page.rawData;
        for (int i = 0; i < data.Length; i += 4) { data[i] = 255; data[i + 1] = 255; data[i + 2] = 255; }
        page.Apply();
        pages.Add(page);
        shelfX = shelfY = Padding;
        shelfHeight = 0;
    }
}
