/*
 * Gives sprites one common look on SkiaSharp canvases through fixed colours, painters, path
 * builders and a seeded random source. A path usually comes from a builder such as Star or Union
 * and then goes to Shape or Flat, which fill it and ink its edge with colours taken or derived
 * from Pal. Painters draw at once, so later calls cover earlier ones. Builders hand back a new
 * path that the caller owns and should dispose, and painters leave the paths they are given
 * undisposed. The only state that changes between calls is the sequence inside an Rng instance.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>The shared palette of every sprite.</summary>
static class Pal
{
    public static readonly SKColor Ink = Hex("2B2140");
    public static readonly SKColor InkSoft = Hex("4A3B66");
    public static readonly SKColor White = Hex("FFF8F0");
    public static readonly SKColor Cream = Hex("FFF1D6");
    public static readonly SKColor Cyan = Hex("00A9E7");
    public static readonly SKColor SkyBlue = Hex("8FD8FF");
    public static readonly SKColor Pink = Hex("E13F8B");
    public static readonly SKColor Rose = Hex("FF9EC0");
    public static readonly SKColor Yellow = Hex("FFDD00");
    public static readonly SKColor Gold = Hex("FFC23D");
    public static readonly SKColor Orange = Hex("FF8A3D");
    public static readonly SKColor Red = Hex("F0445A");
    public static readonly SKColor Green = Hex("43C59E");
    public static readonly SKColor Mint = Hex("9BE8D0");
    public static readonly SKColor Lime = Hex("B8E05A");
    public static readonly SKColor Purple = Hex("7B4BD6");
    public static readonly SKColor Lavender = Hex("C9B6FF");
    public static readonly SKColor Violet = Hex("4A2A7A");
    public static readonly SKColor Navy = Hex("22305E");
    public static readonly SKColor Midnight = Hex("151A36");
    public static readonly SKColor Grey = Hex("B8B3C9");
    public static readonly SKColor Slate = Hex("6E6888");
    public static readonly SKColor Brown = Hex("8B5A3C");
    public static readonly SKColor Tan = Hex("D9A36C");
    public static readonly SKColor Wood = Hex("B9794A");
    public static readonly SKColor Skin1 = Hex("FFDCBF");
    public static readonly SKColor Skin2 = Hex("F1B98D");
    public static readonly SKColor Skin3 = Hex("C98B5E");
    public static readonly SKColor Skin4 = Hex("8D5A3B");
    public static readonly SKColor Blush = Hex("FF7FA0");

    /// <summary>
    /// Takes bare hex digits, as a leading "#" makes the conversion throw. Eight digits are read
    /// alpha first, so "80FF0000" is red at alpha 128; other lengths are read as opaque RGB.
    /// </summary>
    public static SKColor Hex(string h)
    {
        uint v = Convert.ToUInt32(h, 16);
        return h.Length == 8
            ? new SKColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>
    /// Interpolates the four channels, alpha included. Keep t within 0 to 1: nothing clamps it, and
    /// a channel pushed outside 0 to 255 does not survive the cast to byte.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    static readonly SKColor ShadeTint = Hex("3B2A6E");

    /// <summary>Cel shade: multiplied toward a cool violet so shadows stay colourful.</summary>
    public static SKColor Shade(SKColor c, float k = 0.3f)
    {
        // Multiplying by the tint can only darken a channel; alpha is carried over so that the mix
        // below leaves it unchanged.
        var m = new SKColor((byte)(c.Red * ShadeTint.Red / 255), (byte)(c.Green * ShadeTint.Green / 255),
            (byte)(c.Blue * ShadeTint.Blue / 255), c.Alpha);
        // The strength is k times 1.6, capped at 1 from k = 0.625 upwards to keep Mix in range.
        // The default 0.3 gives 0.48, which turns pure white into (161, 153, 185).
        return Mix(c, m, k * 1.6f > 1 ? 1 : k * 1.6f);
    }

    /// <summary>
    /// The white takes the alpha of c, so lightening a translucent colour does not make it more
    /// opaque.
    /// </summary>
    public static SKColor Light(SKColor c, float k = 0.35f) => Mix(c, new SKColor(255, 255, 255, c.Alpha), k);
    /// <summary>
    /// Replaces the alpha instead of scaling it, so a colour that was already translucent loses its
    /// old value.
    /// </summary>
    public static SKColor A(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(Math.Round(a * 255), 0, 255));
}

/// <summary>Drawing helpers of the flat style: ink outlines, cel shading, soft shadows.</summary>
static class G
{
    public const float InkW = 4f;

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float w, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = cap,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>Base fill, a cel-shade crescent away from the light (upper left), a rim highlight, ink outline.</summary>
    public static void Shape(SKCanvas cv, SKPath p, SKColor col, float ink = InkW, float shade = 7f, bool hi = true,
        float shadeK = 0.3f)
    {
        using (var f = Fill(col)) cv.DrawPath(p, f);
        if (shade > 0)
        {
            // Subtracting a copy moved up and left leaves the strip along the lower right edge, 7
            // across and 5.6 down at the default shade.
            using var moved = new SKPath(p);
            moved.Transform(SKMatrix.CreateTranslation(-shade, -shade * 0.8f));
            using var cres = p.Op(moved, SKPathOp.Difference);
            if (cres != null) using (var f = Fill(Pal.Shade(col, shadeK))) cv.DrawPath(cres, f);
            // Nested under the shade test, so a shade of 0 drops the highlight too. Here the copy
            // moves down and right, which leaves a thinner strip at the upper left.
            if (hi)
            {
                using var m2 = new SKPath(p);
                m2.Transform(SKMatrix.CreateTranslation(shade * 0.45f, shade * 0.45f));
                using var rim = p.Op(m2, SKPathOp.Difference);
                if (rim != null) using (var f = Fill(Pal.A(SKColors.White, 0.28f))) cv.DrawPath(rim, f);
            }
        }
        // The ink goes last to cover the borders of the strips. A stroke is centred on the path,
        // so half its width falls outside the shape and needs room on the canvas.
        if (ink > 0) using (var s = Stroke(Pal.Ink, ink)) cv.DrawPath(p, s);
    }

    public static void Flat(SKCanvas cv, SKPath p, SKColor col, float ink = InkW)
    {
        using (var f = Fill(col)) cv.DrawPath(p, f);
        if (ink > 0) using (var s = Stroke(Pal.Ink, ink)) cv.DrawPath(p, s);
    }

    /// <summary>A rounded tube through the points: ink first, then the colour, then a shade line.</summary>
    public static void Tube(SKCanvas cv, SKPoint[] pts, float w, SKColor col, float ink = InkW)
    {
        using var path = new SKPath();
        path.MoveTo(pts[0]);
        for (int i = 1; i < pts.Length; i++) path.LineTo(pts[i]);
        // The wider stroke shows as a border of the ink width on each side: w = 20 with ink 4 is
        // stroked at 28, then covered by 20 of colour.
        using (var s = Stroke(Pal.Ink, w + ink * 2)) cv.DrawPath(path, s);
        using (var s = Stroke(col, w)) cv.DrawPath(path, s);
        using var sh = new SKPath(path);
        // The line shifts by about 0.25w and reaches 0.2w to either side, 0.45w in total, so it
        // stays inside the colour's half width of 0.5w.
        sh.Transform(SKMatrix.CreateTranslation(w * 0.22f, w * 0.12f));
        using (var s = Stroke(Pal.Shade(col, 0.22f), w * 0.4f)) cv.DrawPath(sh, s);
    }

    public static void SoftShadow(SKCanvas cv, float cx, float cy, float rx, float ry, float alpha = 0.28f)
    {
        using var p = Fill(Pal.A(Pal.Ink, alpha));
        // The blur grows with the shadow's height but never drops below 2, so flat shadows keep a
        // soft edge.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(2f, ry * 0.5f));
        cv.DrawOval(cx, cy, rx, ry, p);
    }

    public static void Glow(SKCanvas cv, float cx, float cy, float r, SKColor c, float alpha = 0.6f)
    {
        using var p = new SKPaint { IsAntialias = true };
        // Both stops share one colour and differ in alpha only; the fade reaches zero at the
        // circle's own radius, which leaves no visible rim.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r,
            new[] { Pal.A(c, alpha), Pal.A(c, 0) }, null, SKShaderTileMode.Clamp);
        cv.DrawCircle(cx, cy, r, p);
    }

    public static SKPath Circle(float x, float y, float r) { var p = new SKPath(); p.AddCircle(x, y, r); return p; }

    public static SKPath Oval(float x, float y, float rx, float ry)
    {
        var p = new SKPath(); p.AddOval(new SKRect(x - rx, y - ry, x + rx, y + ry)); return p;
    }

    public static SKPath RRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath(); p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r); return p;
    }

    public static SKPath Poly(params SKPoint[] pts)
    {
        var p = new SKPath(); p.AddPoly(pts, true); return p;
    }

    public static SKPath Star(float cx, float cy, float ro, float ri, int n = 5, float rotDeg = -90)
    {
        // Outer and inner points alternate, 180/n degrees apart, which is 36 for five points.
        // Since y grows downwards, the default -90 puts the first outer point at the top.
        var pts = new SKPoint[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            float a = (rotDeg + i * 180f / n) * MathF.PI / 180f;
            float r = i % 2 == 0 ? ro : ri;
            pts[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Poly(pts);
    }

    /// <summary>A star with rounded points, the friendlier look used in the interface.</summary>
    public static SKPath SoftStar(float cx, float cy, float ro, float ri, int n = 5)
    {
        using var s = Star(cx, cy, ro, ri, n);
        var p = new SKPath();
        using var pe = SKPathEffect.CreateCorner(ro * 0.12f);
        using var paint = new SKPaint { PathEffect = pe, Style = SKPaintStyle.Fill };
        // Bakes the rounded corners into the geometry, so later fills, strokes and path operations
        // see them without needing the effect.
        paint.GetFillPath(s, p);
        return p;
    }

    public static SKPath Heart(float cx, float cy, float s)
    {
        var p = new SKPath();
        // Starts at the bottom tip; the two curves mirror each other around cx and meet in the
        // notch at cy - 0.45s.
        p.MoveTo(cx, cy + s * 0.9f);
        p.CubicTo(cx - s * 1.25f, cy + s * 0.05f, cx - s * 1.05f, cy - s * 0.95f, cx, cy - s * 0.45f);
        p.CubicTo(cx + s * 1.05f, cy - s * 0.95f, cx + s * 1.25f, cy + s * 0.05f, cx, cy + s * 0.9f);
        p.Close();
        return p;
    }

    public static SKPath Note(float cx, float cy, float s)
    {
        // a quaver: head, stem, flag
        var p = new SKPath();
        p.AddOval(new SKRect(cx - s * 0.55f, cy + s * 0.25f, cx + s * 0.15f, cy + s * 0.75f));
        p.AddRect(new SKRect(cx + 0.02f * s, cy - s * 0.75f, cx + s * 0.16f, cy + s * 0.5f));
        var f = new SKPath();
        f.MoveTo(cx + s * 0.1f, cy - s * 0.75f);
        f.CubicTo(cx + s * 0.55f, cy - s * 0.55f, cx + s * 0.6f, cy - s * 0.2f, cx + s * 0.45f, cy);
        f.CubicTo(cx + s * 0.45f, cy - s * 0.3f, cx + s * 0.3f, cy - s * 0.38f, cx + s * 0.12f, cy - s * 0.42f);
        f.Close();
        // Merging removes the inner edges, so an outline runs around the whole note. If the
        // operation fails, the head and stem are returned without the flag.
        var u = p.Op(f, SKPathOp.Union) ?? p;
        return u;
    }

    public static SKPath Union(params SKPath[] ps)
    {
        // Works on a copy, so the inputs stay intact and remain the caller's. At least one path is
        // required.
        var acc = new SKPath(ps[0]);
        for (int i = 1; i < ps.Length; i++)
        {
            var n = acc.Op(ps[i], SKPathOp.Union);
            // The old result is released only once a new one exists; a piece whose union fails is
            // left out.
            if (n != null) { acc.Dispose(); acc = n; }
        }
        return acc;
    }

    public static SKPoint Pt(float x, float y) => new(x, y);

    public static SKPoint Polar(SKPoint o, float len, float deg)
    {
        float a = deg * MathF.PI / 180f;
        // Sine drives x and cosine y, so 0 degrees points down the canvas and 90 points right,
        // unlike the angles in Star.
        return new SKPoint(o.X + len * MathF.Sin(a), o.Y + len * MathF.Cos(a));
    }

    public static void LinearRect(SKCanvas cv, SKRect r, SKColor top, SKColor bottom)
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom),
            new[] { top, bottom }, null, SKShaderTileMode.Clamp);
        cv.DrawRect(r, p);
    }

    public static void Sparkle(SKCanvas cv, float x, float y, float s, SKColor c, float ink = 3f)
    {
        var p = new SKPath();
        p.MoveTo(x, y - s);
        // Using the centre as control point pulls each side inwards: its midpoint lies only s/4
        // from the centre on both axes.
        p.QuadTo(x, y, x + s, y);
        p.QuadTo(x, y, x, y + s);
        p.QuadTo(x, y, x - s, y);
        p.QuadTo(x, y, x, y - s);
        p.Close();
        Flat(cv, p, c, ink);
        p.Dispose();
    }
}

/// <summary>Deterministic random numbers (xorshift), so every run draws the same pictures.</summary>
sealed class Rng(uint seed)
{
    /// <summary>
    /// Zero is swapped for another value because xorshift would stay at zero forever.
    /// </summary>
    uint _s = seed == 0 ? 0x9E3779B9u : seed;

    public uint Next()
    {
        // Each draw advances the state, so adding, removing or reordering draws changes all later
        // values for the same seed.
        _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return _s;
    }

    /// <summary>
    /// Keeps 24 bits, which a float holds exactly, so the result can be 0 but stays below 1.
    /// </summary>
    public float F() => (Next() & 0xFFFFFF) / (float)0x1000000;
    public float R(float a, float b) => a + (b - a) * F();
    /// <summary>
    /// The upper bound is excluded: I(3, 7) yields 3 to 6. Equal bounds throw a division by zero.
    /// </summary>
    public int I(int a, int b) => a + (int)(Next() % (uint)(b - a));
}
