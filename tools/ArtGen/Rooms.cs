/*
 * Draws the ten full-screen backdrops, five stage rooms and five story scenes, from shapes and
 * gradients. Register and RegisterStory queue one job per scene with Reg; the scene methods run
 * later, possibly side by side, so the helpers take what they need as arguments and keep no state.
 * A scene is painted from back to front, so moving a call changes what covers what. Random detail
 * comes from an Rng created inside the scene or helper, and an added or removed draw shifts those
 * after it.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>Big backdrops: the stage's rooms 0-4 and the five story scenes, 1920x1080 at 108 pixels a unit.</summary>
static class Rooms
{
    /// <summary>
    /// Scenes use these as fixed pixel coordinates, and many positions, such as the centre 960, are
    /// written out as numbers. Changing the size means going through the scenes as well.
    /// </summary>
    public const int W = 1920, H = 1080;
    /// <summary>
    /// The usual outline width in pixels; the outline colour is Pal.Ink.
    /// </summary>
    const float Ink = 5;

    public static void Register()
    {
        Reg.Add("Stage/Rooms/Room0", W, H, Room0Audition, ppu: StageArt.WorldPpu);
        Reg.Add("Stage/Rooms/Room1", W, H, Room1Club, ppu: StageArt.WorldPpu);
        Reg.Add("Stage/Rooms/Room2", W, H, Room2Rooftop, ppu: StageArt.WorldPpu);
        Reg.Add("Stage/Rooms/Room3", W, H, Room3Arena, ppu: StageArt.WorldPpu);
        Reg.Add("Stage/Rooms/Room4", W, H, Room4Space, ppu: StageArt.WorldPpu);
    }

    /// <summary>
    /// The keys must match the backdrop names listed in Checks.Run letter for letter, including
    /// "BasketBall" and "IcecreamShop", which are spelled unlike the methods.
    /// </summary>
    public static void RegisterStory()
    {
        Reg.Add("Story/Backdrops/Audition", W, H, StoryAudition, ppu: StageArt.WorldPpu);
        Reg.Add("Story/Backdrops/BasketBall", W, H, StoryBasketball, ppu: StageArt.WorldPpu);
        Reg.Add("Story/Backdrops/ClassRoom", W, H, StoryClassroom, ppu: StageArt.WorldPpu);
        Reg.Add("Story/Backdrops/IcecreamShop", W, H, StoryIcecream, ppu: StageArt.WorldPpu);
        Reg.Add("Story/Backdrops/PlayerRoom", W, H, StoryPlayerRoom, ppu: StageArt.WorldPpu);
    }

    // ------------------------------------------------------------------ helpers

    static void Sky(SKCanvas cv, SKColor top, SKColor bottom, float h = H) => G.LinearRect(cv, new SKRect(0, 0, W, h), top, bottom);

    /// <summary>A floor from the horizon down, with boards running to a vanishing point.</summary>
    static void Floor(SKCanvas cv, float horizon, SKColor a, SKColor b, int boards, float vx = W / 2f, bool cross = false)
    {
        // Covers everything below the horizon, so walls, skylines and buildings painted earlier
        // may reach past it.
        G.LinearRect(cv, new SKRect(0, horizon, W, H), a, b);
        using var ln = G.Stroke(Pal.A(Pal.Ink, 0.28f), 3);
        // Runs well beyond the boards that fit the bottom edge, because lines that start off the
        // canvas still cross its corners on their way to the horizon.
        for (int i = -boards; i <= boards * 2; i++)
        {
            // The foot of the line on the bottom edge. With 16 boards the step is 1920 * 1.6 / 16
            // = 192 pixels, and i = 8 lands on the centre at 960.
            float xb = W / 2f + (i - boards / 2f) * (W * 1.6f / boards);
            // The upper end keeps 12 percent of the foot's distance from vx, so the lines close in
            // without meeting on the horizon: a foot at 1920 starts at 960 + 960 * 0.12 = 1075.2.
            cv.DrawLine(vx + (xb - vx) * 0.12f, horizon, xb, H, ln);
        }
        if (cross)
            for (int i = 1; i < 9; i++)
            {
                // Squaring t crowds the cross lines near the horizon, as perspective does. With a
                // horizon at 600 the first falls at about 606 and the eighth at about 979.
                float t = i / 9f, y = horizon + (H - horizon) * t * t;
                cv.DrawLine(0, y, W, y, ln);
            }
        using var edge = G.Stroke(Pal.Ink, Ink);
        cv.DrawLine(0, horizon, W, horizon, edge);
    }

    /// <summary>
    /// Scatters n stars between the top and maxY. The caller's generator is used, so n also decides
    /// which values the caller's later draws receive.
    /// </summary>
    static void Stars(SKCanvas cv, Rng rng, int n, float maxY, float size = 3)
    {
        using var f = G.Fill(Pal.A(SKColors.White, 0.9f));
        for (int i = 0; i < n; i++)
        {
            float x = rng.R(0, W), y = rng.R(0, maxY), s = rng.R(0.5f, 1.5f) * size;
            // The first star and each ninth after it become a sparkle three times the size; 40
            // stars hold five of them, at 0, 9, 18, 27 and 36.
            if (i % 9 == 0) G.Sparkle(cv, x, y, s * 3, Pal.Cream, 0);
            else cv.DrawCircle(x, y, s, f);
        }
    }

    /// <summary>
    /// One tied-back curtain between x0 and x1, hanging from the top to bottom. With left set, x0
    /// is the outer side and x1 the opening; otherwise the roles are swapped.
    /// </summary>
    static void Curtain(SKCanvas cv, float x0, float x1, float bottom, SKColor col, bool left)
    {
        using var p = new SKPath();
        float tie = bottom * 0.62f;
        if (left)
        {
            p.MoveTo(x0, 0); p.LineTo(x1, 0);
            // The inner edge swings in to 35 percent of the width at the tie, then the next curve
            // flares out to 70 percent at the hem.
            p.CubicTo(x1 - 40, tie * 0.6f, x0 + (x1 - x0) * 0.45f, tie - 40, x0 + (x1 - x0) * 0.35f, tie);
            p.CubicTo(x0 + (x1 - x0) * 0.55f, tie + 120, x0 + (x1 - x0) * 0.5f, bottom - 60, x0 + (x1 - x0) * 0.7f, bottom);
            p.LineTo(x0, bottom);
        }
        else
        {
            // The mirror image of the left branch: x0 and x1 change places and the offsets change
            // sign. A change to one shape has to be made in both.
            p.MoveTo(x1, 0); p.LineTo(x0, 0);
            p.CubicTo(x0 + 40, tie * 0.6f, x1 - (x1 - x0) * 0.45f, tie - 40, x1 - (x1 - x0) * 0.35f, tie);
            p.CubicTo(x1 - (x1 - x0) * 0.55f, tie + 120, x1 - (x1 - x0) * 0.5f, bottom - 60, x1 - (x1 - x0) * 0.7f, bottom);
            p.LineTo(x1, bottom);
        }
        p.Close();
        G.Shape(cv, p, col, ink: Ink, shade: 22);
        using var fold = G.Stroke(Pal.Shade(col, 0.45f), 6);
        // The clip keeps the folds inside the cloth. Save and Restore must stay paired, or the
        // clip would also cut the gold band and later drawing.
        cv.Save(); cv.ClipPath(p, antialias: true);
        for (int i = 1; i < 5; i++)
        {
            // Folds start at fifths of the width and gather to 8 pixels apart at the tie. For x0 =
            // -20 and x1 = 330 they go from 50, 120, 190 and 260 to 93, 101, 109 and 117.
            float x = x0 + (x1 - x0) * i / 5f;
            cv.DrawLine(x, 0, left ? x0 + (x1 - x0) * 0.3f + i * 8 : x1 - (x1 - x0) * 0.3f - i * 8, tie, fold);
        }
        cv.Restore();
        // The band spans 25 to 45 percent of the width from the outer side, so the pinch at 35
        // percent lies in its middle.
        using var band = G.RRect(left ? x0 + (x1 - x0) * 0.25f : x1 - (x1 - x0) * 0.45f, tie - 14, (x1 - x0) * 0.2f, 28, 12);
        G.Shape(cv, band, Pal.Gold, ink: 4, shade: 4);
    }

    static void Valance(SKCanvas cv, SKColor col, float h)
    {
        using var p = new SKPath();
        p.MoveTo(0, 0); p.LineTo(W, 0); p.LineTo(W, h);
        int n = 8;
        // Goes from right to left because the path already stands at the lower right corner. The
        // eight scallops are 240 pixels wide, and a control point 50 below the edge makes them dip
        // 25.
        for (int i = n; i > 0; i--)
        {
            float x0 = W * i / n, x1 = W * (i - 1) / n;
            p.QuadTo((x0 + x1) / 2, h + 50, x1, h);
        }
        p.Close();
        G.Shape(cv, p, col, ink: Ink, shade: 14);
        using var trim = G.Stroke(Pal.Gold, 8);
        cv.DrawLine(0, 24, W, 24, trim);
    }

    /// <summary>
    /// A hanging string of lights. sag is the drop of the wire at its middle: the control point
    /// lies twice as deep because a quadratic curve goes halfway to it.
    /// </summary>
    static void Bulbs(SKCanvas cv, float y, float x0, float x1, int n, SKColor c, float sag = 40)
    {
        using var wire = G.Stroke(Pal.Ink, 3);
        using var wp = new SKPath();
        wp.MoveTo(x0, y); wp.QuadTo((x0 + x1) / 2, y + sag * 2, x1, y);
        cv.DrawPath(wp, wire);
        // n counts the gaps, so n + 1 bulbs are drawn, with one at each end. It must be at least
        // 1, as t divides by it.
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n, x = x0 + (x1 - x0) * t;
            // The same parabola as the wire, plus 10 so the bulb hangs just under it. At t = 0.5
            // the factor 4 * t * (1 - t) is 1, which gives the full sag.
            float yy = y + sag * 4 * t * (1 - t) + 10;
            G.Glow(cv, x, yy, 26, c, 0.45f);
            using var b = G.Circle(x, yy, 9);
            G.Flat(cv, b, Pal.Light(c, 0.5f), 3);
        }
    }

    /// <summary>
    /// A row of houses standing on baseY, from just outside the left edge until the right edge is
    /// passed.
    /// </summary>
    static void Skyline(SKCanvas cv, Rng rng, float baseY, SKColor col, float minH, float maxH, bool windows)
    {
        float x = -20;
        using var win = G.Fill(Pal.A(Pal.Yellow, 0.75f));
        while (x < W)
        {
            float w = rng.R(90, 200), h = rng.R(minH, maxH);
            // The box reaches 40 pixels below baseY, so its rounded lower corners disappear behind
            // the floor painted afterwards.
            using var b = G.RRect(x, baseY - h, w, h + 40, 6);
            G.Flat(cv, b, col, 4);
            // Each window takes a value from the generator whether it is lit or not, so turning
            // windows on also changes the size of the houses that follow.
            if (windows)
                for (float wy = baseY - h + 24; wy < baseY - 20; wy += 34)
                for (float wx = x + 16; wx < x + w - 20; wx += 28)
                    if (rng.F() < 0.35f) cv.DrawRect(wx, wy, 12, 16, win);
            // The next house overlaps this one by up to 10 pixels or leaves a gap of up to 20.
            // Widths start at 90, so x keeps growing and the loop ends.
            x += w + rng.R(-10, 20);
        }
    }

    static void Speaker(SKCanvas cv, float x, float y, float w, float h)
    {
        using var box = G.RRect(x, y, w, h, 14);
        G.Shape(cv, box, Pal.Hex("2C2844"), ink: Ink, shade: 10);
        // Heights of the cones follow h but radii follow w, so a box much wider than it is tall
        // would make them overlap. At 220 x 360 the radii are 61.6 and 79.2 and both fit.
        foreach (var (cy, r) in new[] { (y + h * 0.28f, w * 0.28f), (y + h * 0.7f, w * 0.36f) })
        {
            using var cone = G.Circle(x + w / 2, cy, r);
            G.Flat(cv, cone, Pal.Hex("1A1730"), 4);
            using var dome = G.Circle(x + w / 2, cy, r * 0.35f);
            G.Shape(cv, dome, Pal.Slate, ink: 3, shade: 3);
        }
    }

    static void Window(SKCanvas cv, float x, float y, float w, float h, SKColor skyTop, SKColor skyBottom, bool night)
    {
        // x, y, w and h describe the pane; the white frame stands 14 pixels outside it, so
        // neighbours need that much extra room.
        using var frame = G.RRect(x - 14, y - 14, w + 28, h + 28, 10);
        G.Shape(cv, frame, Pal.White, ink: Ink, shade: 6);
        G.LinearRect(cv, new SKRect(x, y, x + w, y + h), skyTop, skyBottom);
        if (night)
        {
            // The seed comes from the position, so a window keeps its stars between runs while one
            // elsewhere gets others. At (820, 80) it is 5820.
            var rng = new Rng((uint)(x * 7 + y));
            using var f = G.Fill(Pal.White);
            // The 8 pixel margin keeps the stars off the frame and expects a pane more than 16
            // pixels wide and high.
            for (int i = 0; i < 12; i++) cv.DrawCircle(x + rng.R(8, w - 8), y + rng.R(8, h - 8), rng.R(1.5f, 3), f);
            using var moon = G.Circle(x + w * 0.75f, y + h * 0.3f, 24);
            G.Flat(cv, moon, Pal.Cream, 3);
        }
        else
        {
            using var cl = G.Union(G.Circle(x + w * 0.3f, y + h * 0.35f, 26), G.Circle(x + w * 0.42f, y + h * 0.3f, 32),
                G.Circle(x + w * 0.55f, y + h * 0.37f, 24));
            G.Flat(cv, cl, Pal.White, 3);
        }
        using var bar = G.Stroke(Pal.Ink, Ink);
        using var barC = G.Stroke(Pal.White, 8);
        // The cross bars come after the sky, stars and cloud so that they pass in front of them.
        cv.DrawLine(x + w / 2, y, x + w / 2, y + h, bar); cv.DrawLine(x, y + h / 2, x + w, y + h / 2, bar);
        using var rect = G.Stroke(Pal.Ink, Ink);
        cv.DrawRect(x, y, w, h, rect);
    }

    static void Poster(SKCanvas cv, float x, float y, float w, float h, SKColor bg, Emblem e, float rot)
    {
        // Turns the whole poster about its own centre, pin and emblem included, until the last
        // Restore.
        cv.Save(); cv.RotateDegrees(rot, x + w / 2, y + h / 2);
        using var p = G.RRect(x, y, w, h, 6);
        G.Shape(cv, p, bg, ink: 4, shade: 6);
        // The emblem is drawn around the origin, so the origin is moved to its place first. Its
        // scale follows the poster's width alone: 150 wide gives 150 / 90, about 1.67. The inner
        // Restore brings back the turned poster coordinates for the line and pin.
        cv.Save(); cv.Translate(x + w / 2, y + h * 0.45f); cv.Scale(w / 90f);
        StageArt.DrawEmblem(cv, e, bg, Pal.White, 0);
        cv.Restore();
        using var ln = G.Stroke(Pal.A(Pal.White, 0.8f), 5);
        cv.DrawLine(x + w * 0.2f, y + h * 0.85f, x + w * 0.8f, y + h * 0.85f, ln);
        using var pin = G.Circle(x + w / 2, y + 8, 6);
        G.Flat(cv, pin, Pal.Red, 2.5f);
        cv.Restore();
    }

    static void Wallpaper(SKCanvas cv, float h, SKColor a, SKColor b, float stripe)
    {
        using var fa = G.Fill(a);
        cv.DrawRect(0, 0, W, h, fa);
        using var fb = G.Fill(b);
        // Lays stripes of b over a solid a, one stripe wide and one apart: 60 puts them at 0, 120,
        // 240 and so on. stripe must be above zero, or x would not advance and the loop would not
        // end.
        for (float x = 0; x < W; x += stripe * 2) cv.DrawRect(x, 0, stripe, h, fb);
    }

    /// <summary>
    /// y is the lower edge of the 26 pixel board. Scenes call this before Floor, whose horizon line
    /// then closes the joint. The 10 pixels past each side keep the end outlines off the canvas.
    /// </summary>
    static void Skirting(SKCanvas cv, float y, SKColor c)
    {
        using var r = new SKPath(); r.AddRect(new SKRect(-10, y - 26, W + 10, y));
        G.Shape(cv, r, c, ink: Ink, shade: 5);
    }

    // ------------------------------------------------------------------ stage rooms

    static void Room0Audition(SKCanvas cv)
    {
        Sky(cv, Pal.Hex("2A1746"), Pal.Hex("5C2A6E"));
        // marquee arch with bulbs
        using var arch = new SKPath();
        arch.AddArc(new SKRect(360, 120, 1560, 980), 180, 180);
        // A 40 pixel ink stroke under a 30 pixel coloured one leaves an outline of 5 on both sides
        // of the arch.
        using var archS = G.Stroke(Pal.Ink, 40);
        using var archC = G.Stroke(Pal.Hex("7A3D8E"), 30);
        cv.DrawPath(arch, archS); cv.DrawPath(arch, archC);
        for (int i = 0; i <= 18; i++)
        {
            float a = MathF.PI + MathF.PI * i / 18;
            // Follows the same ellipse as the arch, centre (960, 550) with radii 600 and 430. The
            // 19 bulbs run from (360, 550) over the top at (960, 120) to (1560, 550), so arch and
            // bulbs must be changed together.
            float x = 960 + MathF.Cos(a) * 600, y = 550 + MathF.Sin(a) * 430;
            G.Glow(cv, x, y, 22, Pal.Yellow, 0.5f);
            using var b = G.Circle(x, y, 8); G.Flat(cv, b, Pal.Cream, 2.5f);
        }
        using (var st = G.SoftStar(960, 300, 120, 52)) G.Shape(cv, st, Pal.Gold, ink: 6, shade: 12);
        using (var st2 = G.SoftStar(960, 300, 64, 28)) G.Flat(cv, st2, Pal.A(Pal.White, 0.35f), 0);
        // floor: wooden stage
        Floor(cv, 560, Pal.Hex("C9864F"), Pal.Hex("8A5232"), 14);
        using var lip = new SKPath(); lip.AddRect(new SKRect(-10, 1030, W + 10, 1090));
        G.Shape(cv, lip, Pal.Hex("5A3220"), ink: Ink, shade: 6);
        foreach (var x in new[] { 620f, 1300f })
        {
            // Squashes the drawing to 28 percent in height about y = 700, so the round glow of
            // radius 320 lies on the floor as a flat pool of light about 90 pixels high to each
            // side.
            cv.Save(); cv.Scale(1, 0.28f, x, 700);
            G.Glow(cv, x, 700, 320, Pal.Cream, 0.35f);
            cv.Restore();
        }
        // Curtains and valance come after the floor because they hang in front of it. The outer
        // edges lie 20 pixels off the canvas to hide their outlines.
        Curtain(cv, -20, 330, 1080, Pal.Hex("C8324A"), true);
        Curtain(cv, W - 330, W + 20, 1080, Pal.Hex("C8324A"), false);
        Valance(cv, Pal.Hex("A8263E"), 110);
    }

    static void Room1Club(SKCanvas cv)
    {
        Sky(cv, Pal.Hex("12112A"), Pal.Hex("2B1B52"));
        var rng = new Rng(101);
        // light rays from the disco ball
        for (int i = 0; i < 12; i++)
        {
            // Half a turn of pi is straight down on a canvas whose y grows downwards. Subtracting
            // 5.5 centres the twelve rays, which fan out to 1.21 radians on each side.
            float a = MathF.PI / 2 + (i - 5.5f) * 0.22f;
            using var ray = new SKPath();
            ray.MoveTo(960, 170);
            // A length of 1600 takes the rays off the canvas or below the horizon, where the dance
            // floor covers them, so their ends do not show.
            ray.LineTo(960 + MathF.Cos(a - 0.05f) * 1600, 170 + MathF.Sin(a - 0.05f) * 1600);
            ray.LineTo(960 + MathF.Cos(a + 0.05f) * 1600, 170 + MathF.Sin(a + 0.05f) * 1600);
            ray.Close();
            var col = new[] { Pal.Cyan, Pal.Pink, Pal.Yellow, Pal.Lavender }[i % 4];
            using var f = G.Fill(Pal.A(col, 0.12f));
            cv.DrawPath(ray, f);
        }
        // neon strips
        foreach (var (y, c) in new[] { (420f, Pal.Cyan), (460f, Pal.Pink) })
        {
            using var g = G.Stroke(Pal.A(c, 0.35f), 22); g.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
            cv.DrawLine(0, y, W, y, g);
            using var s = G.Stroke(Pal.Light(c, 0.4f), 6);
            cv.DrawLine(0, y, W, y, s);
        }
        // disco ball
        using var wire = G.Stroke(Pal.Ink, 4);
        cv.DrawLine(960, 0, 960, 90, wire);
        using var ball = G.Circle(960, 170, 84);
        G.Shape(cv, ball, Pal.Grey, ink: Ink, shade: 16);
        // The tile lines are a plain straight grid over the square around the ball; the clip cuts
        // them to its disc.
        cv.Save(); cv.ClipPath(ball, antialias: true);
        using var tile = G.Stroke(Pal.A(Pal.Ink, 0.45f), 2);
        for (int i = -5; i <= 5; i++) { cv.DrawLine(876, 170 + i * 16, 1044, 170 + i * 16, tile); cv.DrawLine(960 + i * 16, 86, 960 + i * 16, 254, tile); }
        cv.Restore();
        G.Sparkle(cv, 925, 130, 22, Pal.White, 0);
        // dance floor of lit tiles in perspective
        float hz = 560;
        G.LinearRect(cv, new SKRect(0, hz, W, H), Pal.Hex("1E1838"), Pal.Hex("0E0C1E"));
        var cols = new[] { Pal.Cyan, Pal.Pink, Pal.Yellow, Pal.Purple, Pal.Mint };
        int rowsN = 7, colsN = 12;
        // Four extra columns on each side make up for the narrowing with distance: the far edge
        // reaches from 232 to 1688 instead of about 523 to 1397.
        for (int r = 0; r < rowsN; r++)
        for (int c = -4; c < colsN + 4; c++)
        {
            float t0 = r / (float)rowsN, t1 = (r + 1) / (float)rowsN;
            // Squared steps make near rows deeper: the first is about 11 pixels high, the last
            // runs from about 942 to 1080.
            float y0 = hz + (H - hz) * t0 * t0, y1 = hz + (H - hz) * t1 * t1;
            // Scales the distance from the centre line, by 0.455 at the horizon and 1.3 at the
            // bottom edge, so columns spread towards the viewer.
            float Xat(float col, float t) => 960 + (col / colsN * W - 960) * (0.35f + 0.65f * t * t) * 1.3f;
            using var q = G.Poly(G.Pt(Xat(c, t0), y0), G.Pt(Xat(c + 1, t0), y0), G.Pt(Xat(c + 1, t1), y1), G.Pt(Xat(c, t1), y1));
            bool lit = ((r + c) & 1) == 0;
            // Drawn for dark tiles too, although they do not use it, so a change in which tiles
            // are lit leaves the colours of the others and the stars below as they were.
            var col = cols[(int)(rng.Next() % cols.Length)];
            using var f = G.Fill(lit ? Pal.A(col, 0.38f) : Pal.A(Pal.Midnight, 0.6f));
            cv.DrawPath(q, f);
            using var s = G.Stroke(Pal.A(Pal.Ink, 0.9f), 3);
            cv.DrawPath(q, s);
        }
        using var edge = G.Stroke(Pal.Ink, Ink);
        cv.DrawLine(0, hz, W, hz, edge);
        Speaker(cv, 40, 300, 220, 360);
        Speaker(cv, W - 260, 300, 220, 360);
        Stars(cv, rng, 40, 380, 2);
    }

    static void Room2Rooftop(SKCanvas cv)
    {
        Sky(cv, Pal.Hex("FF9A6B"), Pal.Hex("FFD38A"), 620);
        // Fades to the top colour of the sky at zero alpha rather than to plain transparent, so
        // the blend keeps its hue down to y = 300.
        G.LinearRect(cv, new SKRect(0, 0, W, 300), Pal.Hex("7A5AC8"), Pal.A(Pal.Hex("FF9A6B"), 0));
        using (var sun = G.Circle(1340, 430, 150)) G.Shape(cv, sun, Pal.Hex("FFE9A0"), ink: 0, shade: 0);
        G.Glow(cv, 1340, 430, 320, Pal.Hex("FFF2C0"), 0.5f);
        var rng = new Rng(202);
        Skyline(cv, rng, 600, Pal.Hex("C46A8C"), 120, 300, false);
        // The nearer row is painted second, stands lower and darker and is the one with lit
        // windows. Both rows share one generator, so a change to the far houses alters these as
        // well.
        Skyline(cv, rng, 620, Pal.Hex("8A4A86"), 80, 220, true);
        // rooftop deck
        Floor(cv, 600, Pal.Hex("9E8FB8"), Pal.Hex("5F5380"), 16, cross: true);
        // railing
        using var rail = G.Stroke(Pal.Ink, 14);
        using var railC = G.Stroke(Pal.Hex("E6E0F5"), 7);
        // The wide ink stroke goes first and the narrow light one over it, which leaves 3.5 pixels
        // of outline on each side; the posts use the same pair.
        cv.DrawLine(0, 560, W, 560, rail); cv.DrawLine(0, 560, W, 560, railC);
        for (float x = 20; x < W; x += 80) { cv.DrawLine(x, 560, x, 600, rail); cv.DrawLine(x, 560, x, 600, railC); }
        // The two strings overlap between 940 and 980, and their outer ends lie off the canvas, so
        // the chain of lights seems to run on.
        Bulbs(cv, 60, -20, 980, 9, Pal.Yellow, 60);
        Bulbs(cv, 60, 940, 1940, 9, Pal.Rose, 60);
    }

    static void Room3Arena(SKCanvas cv)
    {
        Sky(cv, Pal.Hex("1B0E3A"), Pal.Hex("431A5E"));
        var rng = new Rng(303);
        // truss with lamps
        using var truss = new SKPath(); truss.AddRect(new SKRect(-10, 60, W + 10, 110));
        G.Shape(cv, truss, Pal.Slate, ink: Ink, shade: 6);
        using var tr = G.Stroke(Pal.Ink, 3);
        for (float x = 0; x < W; x += 50) { cv.DrawLine(x, 60, x + 50, 110, tr); cv.DrawLine(x + 50, 60, x, 110, tr); }
        for (int i = 0; i < 8; i++)
        {
            float x = 160 + i * 228;
            var c = i % 2 == 0 ? Pal.Pink : Pal.Cyan;
            using var beam = new SKPath();
            // The beam widens from 32 pixels at the lamp to 240 at its foot. The first four lean
            // 180 to the right and the others 180 to the left, so they cross towards the middle:
            // lamp 0 at 160 aims at 340, lamp 7 at 1756 aims at 1576.
            beam.MoveTo(x - 16, 130); beam.LineTo(x + 16, 130); beam.LineTo(x + 180 * (i < 4 ? 1 : -1) + 120, 700);
            beam.LineTo(x + 180 * (i < 4 ? 1 : -1) - 120, 700); beam.Close();
            using var bf = new SKPaint { IsAntialias = true };
            // The colour fades to nothing exactly at the foot of the beam; keep the 700 here equal
            // to the one in the path.
            bf.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 130), new SKPoint(0, 700),
                new[] { Pal.A(c, 0.4f), Pal.A(c, 0) }, null, SKShaderTileMode.Clamp);
            cv.DrawPath(beam, bf);
            using var lamp = G.RRect(x - 22, 104, 44, 34, 8);
            G.Shape(cv, lamp, Pal.Hex("2C2844"), ink: 4, shade: 4);
        }
        // big screen with an equaliser
        using var screen = G.RRect(560, 180, 800, 330, 18);
        G.Shape(cv, screen, Pal.Hex("0E0A24"), ink: Ink + 2, shade: 0);
        for (int i = 0; i < 20; i++)
        {
            // The sine gives the row its wave and the generator takes off up to half of it.
            // Heights stay between 40 and 260, so bars standing on y = 490 keep below the screen's
            // top at 180.
            float h = 40 + 220 * MathF.Abs(MathF.Sin(i * 0.7f + 1.3f)) * (0.5f + 0.5f * rng.F());
            using var bar = G.RRect(590 + i * 38, 490 - h, 26, h, 6);
            // Dividing by 19, the last index, lets the blend run the full way from cyan to pink.
            G.Flat(cv, bar, Pal.Mix(Pal.Cyan, Pal.Pink, i / 19f), 0);
        }
        // crowd silhouettes on the horizon
        using var crowd = G.Fill(Pal.Hex("2A1446"));
        for (int i = 0; i < 40; i++)
        {
            float x = i * 50 + rng.R(-10, 10), y = 560 + rng.R(-12, 8);
            cv.DrawCircle(x, y - 40, 20, crowd);
            cv.DrawRoundRect(x - 26, y - 24, 52, 60, 20, 20, crowd);
            // One figure in five raises an arm. The count starts at 0, so the first at the left
            // edge does too.
            if (i % 5 == 0) { cv.DrawRoundRect(x + 10, y - 110, 10, 70, 5, 5, crowd); }
        }
        // stage with an LED edge
        G.LinearRect(cv, new SKRect(0, 590, W, H), Pal.Hex("2E2450"), Pal.Hex("15102A"));
        using var led = G.Stroke(Pal.A(Pal.Cyan, 0.9f), 8);
        using var ledGlow = G.Stroke(Pal.A(Pal.Cyan, 0.3f), 30);
        ledGlow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10);
        cv.DrawLine(0, 594, W, 594, ledGlow); cv.DrawLine(0, 594, W, 594, led);
        using var grid = G.Stroke(Pal.A(Pal.Lavender, 0.12f), 3);
        for (int i = -20; i <= 20; i++) cv.DrawLine(960 + i * 60, 600, 960 + i * 220, H, grid);
        Stars(cv, rng, 60, 60, 2);
    }

    static void Room4Space(SKCanvas cv)
    {
        Sky(cv, Pal.Hex("0B0B26"), Pal.Hex("23164A"));
        var rng = new Rng(404);
        // nebula
        G.Glow(cv, 420, 300, 420, Pal.Purple, 0.45f);
        G.Glow(cv, 1500, 220, 380, Pal.Pink, 0.3f);
        G.Glow(cv, 1000, 520, 500, Pal.Cyan, 0.18f);
        // Painted before the planets and the platform, which therefore hide the stars behind them.
        Stars(cv, rng, 220, 800, 2.5f);
        // planets
        using (var pl = G.Circle(1560, 260, 130)) G.Shape(cv, pl, Pal.Hex("FF9E6B"), ink: Ink, shade: 26);
        using var ringInk = G.Stroke(Pal.Ink, 18);
        using var ring = G.Stroke(Pal.Gold, 10);
        cv.Save(); cv.RotateDegrees(-16, 1560, 260);
        // Draws the lower half of the ring, the part in front of the planet. Leaving out the upper
        // half makes the ring seem to pass behind it. The rotation above turns it about the
        // planet's centre.
        using (var ra = new SKPath()) { ra.AddArc(new SKRect(1360, 210, 1760, 310), 0, 180); cv.DrawPath(ra, ringInk); cv.DrawPath(ra, ring); }
        cv.Restore();
        using (var moon = G.Circle(300, 200, 64)) G.Shape(cv, moon, Pal.Lavender, ink: Ink, shade: 14);
        using var crater = G.Fill(Pal.A(Pal.Violet, 0.35f));
        cv.DrawCircle(280, 190, 14, crater); cv.DrawCircle(320, 228, 9, crater);
        // floating platform
        using var plat = G.Oval(960, 820, 1100, 330);
        G.Shape(cv, plat, Pal.Hex("3A2E6E"), ink: Ink, shade: 30);
        using var rim = G.Stroke(Pal.A(Pal.Cyan, 0.8f), 8);
        cv.DrawOval(960, 800, 1040, 290, rim);
        using var grid = G.Stroke(Pal.A(Pal.Lavender, 0.18f), 3);
        // The grid lines start above the platform and end below the canvas, so the clip is what
        // gives them its outline.
        cv.Save(); cv.ClipPath(plat, antialias: true);
        for (int i = -12; i <= 12; i++) cv.DrawLine(960 + i * 40, 500, 960 + i * 160, 1160, grid);
        // The rings grow in steps of 180 by 54, which keeps one proportion and makes them look
        // like circles lying flat.
        for (int i = 0; i < 6; i++) cv.DrawOval(960, 820, 180 * (i + 1), 54 * (i + 1), grid);
        cv.Restore();
        // a comet
        using var tail = new SKPath();
        tail.MoveTo(760, 120); tail.QuadTo(620, 150, 460, 240); tail.QuadTo(640, 170, 770, 140); tail.Close();
        using var tf = G.Fill(Pal.A(Pal.SkyBlue, 0.6f));
        cv.DrawPath(tail, tf);
        using (var head = G.SoftStar(770, 128, 22, 10)) G.Flat(cv, head, Pal.Yellow, 3);
    }

    // ------------------------------------------------------------------ story scenes

    const float Wall = 470; // where the back wall meets the floor in the story scenes

    static void StoryAudition(SKCanvas cv)
    {
        Wallpaper(cv, Wall, Pal.Hex("5B3A7E"), Pal.Hex("543574"), 60);
        // small stage at the back
        using var stage = new SKPath(); stage.AddRect(new SKRect(560, 330, 1360, Wall + 40));
        G.Shape(cv, stage, Pal.Hex("B8743F"), ink: Ink, shade: 8);
        using var back = new SKPath(); back.AddRect(new SKRect(560, 60, 1360, 330));
        G.Shape(cv, back, Pal.Hex("2A1746"), ink: Ink, shade: 0);
        // These small curtains end at 330, where the little stage begins, and overlap the dark
        // back panel by 20 pixels on the outside.
        Curtain(cv, 540, 760, 330, Pal.Hex("C8324A"), true);
        Curtain(cv, 1160, 1380, 330, Pal.Hex("C8324A"), false);
        using var banner = G.RRect(760, 90, 400, 80, 14);
        G.Shape(cv, banner, Pal.Gold, ink: Ink, shade: 6);
        using (var st = G.SoftStar(960, 130, 28, 12)) G.Flat(cv, st, Pal.White, 3);
        for (int i = 0; i < 2; i++) using (var s2 = G.SoftStar(860 + i * 200, 130, 16, 7)) G.Flat(cv, s2, Pal.Red, 3);
        // The horizon lies 40 below Wall so that it meets the lower edge of the stage front at
        // 510; the wallpaper ends higher up and the floor starts behind the stage's foot.
        Floor(cv, Wall + 40, Pal.Hex("A66E45"), Pal.Hex("7A4A2E"), 18);
        // posters on the wall
        Poster(cv, 120, 110, 150, 200, Pal.Pink, Emblem.Star, -4);
        Poster(cv, 320, 140, 130, 170, Pal.Cyan, Emblem.Note, 3);
        Poster(cv, 1500, 120, 150, 200, Pal.Gold, Emblem.Mic, 4);
        Poster(cv, 1690, 150, 120, 160, Pal.Purple, Emblem.Heart, -3);
        // judges' table on the right
        using var table = G.RRect(1360, 760, 500, 110, 12);
        G.Shape(cv, table, Pal.Hex("3D2A5C"), ink: Ink, shade: 10);
        using var cloth = G.RRect(1380, 780, 460, 70, 8);
        G.Flat(cv, cloth, Pal.Hex("E13F8B"), 4);
        for (int i = 0; i < 3; i++)
        {
            // The cups end at 764, four pixels below the table's top edge at 760, so they seem to
            // stand on it. Cups and cards repeat every 150 pixels.
            using var cup = G.RRect(1420 + i * 150, 730, 36, 34, 6);
            G.Shape(cv, cup, Pal.White, ink: 4, shade: 3);
            using var card = G.RRect(1480 + i * 150, 738, 60, 28, 4);
            G.Shape(cv, card, Pal.Cream, ink: 3, shade: 2);
        }
    }

    static void StoryBasketball(SKCanvas cv)
    {
        // bleachers on the back wall
        G.LinearRect(cv, new SKRect(0, 0, W, Wall), Pal.Hex("4A5A9A"), Pal.Hex("3A4580"));
        // The rows are 40 high and 60 apart, the last from 400 to 440, so they end above the floor
        // line at 470.
        for (int r = 0; r < 5; r++)
        {
            using var row = new SKPath(); row.AddRect(new SKRect(-10, 160 + r * 60, W + 10, 200 + r * 60));
            G.Shape(cv, row, r % 2 == 0 ? Pal.Hex("6C7BC0") : Pal.Hex("5A69B0"), ink: 4, shade: 4);
        }
        using var banner = G.RRect(720, 40, 480, 90, 14);
        G.Shape(cv, banner, Pal.Orange, ink: Ink, shade: 6);
        cv.Save(); cv.Translate(960, 85); cv.Scale(0.9f); StageArt.DrawEmblem(cv, Emblem.Ball, Pal.Orange, Pal.White, 0); cv.Restore();
        // court
        Floor(cv, Wall, Pal.Hex("E6A86A"), Pal.Hex("C98648"), 22);
        using var line = G.Stroke(Pal.White, 10);
        // The centre circle is flattened to 260 by 110 to lie on the floor, and the halfway line
        // runs through its centre at y = 800.
        cv.DrawOval(960, 800, 260, 110, line);
        cv.DrawLine(0, 800, W, 800, line);
        using var key = new SKPath();
        key.MoveTo(200, Wall + 10); key.LineTo(120, 1080); key.MoveTo(560, Wall + 10); key.LineTo(620, 1080);
        using var keyFill = G.Fill(Pal.A(Pal.Red, 0.25f));
        // The painted area widens from 290 pixels at the wall to 410 at the front, which suggests
        // perspective.
        using var keyP = G.Poly(G.Pt(230, Wall + 4), G.Pt(520, Wall + 4), G.Pt(580, 700), G.Pt(170, 700));
        cv.DrawPath(keyP, keyFill); cv.DrawPath(keyP, line);
        // hoop on the left wall
        using var pole = G.RRect(360, 120, 26, Wall - 110, 8);
        G.Shape(cv, pole, Pal.Slate, ink: Ink, shade: 5);
        using var board = G.RRect(250, 80, 250, 160, 10);
        G.Shape(cv, board, Pal.White, ink: Ink, shade: 8);
        using var sq = G.Stroke(Pal.Red, 6);
        cv.DrawRect(330, 140, 90, 64, sq);
        using var net = G.Poly(G.Pt(322, 230), G.Pt(428, 230), G.Pt(408, 310), G.Pt(342, 310));
        G.Flat(cv, net, Pal.A(Pal.White, 0.85f), 4);
        using var rim = G.Stroke(Pal.Orange, 10);
        using var rimInk = G.Stroke(Pal.Ink, 16);
        // Ink first, then the narrower orange, leaves 3 pixels of outline. The rim is drawn after
        // the net to cover its upper edge at y = 230.
        cv.DrawLine(316, 230, 434, 230, rimInk); cv.DrawLine(316, 230, 434, 230, rim);
        // balls by the wall
        for (int i = 0; i < 3; i++)
        {
            // The odd ball is set 20 pixels nearer, so the three do not stand in a stiff row.
            cv.Save(); cv.Translate(1600 + i * 80, Wall + 60 + (i % 2) * 20); cv.Scale(1.3f);
            StageArt.DrawEmblem(cv, Emblem.Ball, Pal.Orange, Pal.White, 0);
            cv.Restore();
        }
    }

    static void StoryClassroom(SKCanvas cv)
    {
        Wallpaper(cv, Wall, Pal.Hex("F3E3C0"), Pal.Hex("EEDCB4"), 80);
        // chalkboard
        using var board = G.RRect(520, 70, 880, 320, 12);
        G.Shape(cv, board, Pal.Hex("2F5E4E"), ink: Ink, shade: 0);
        using var frame = G.Stroke(Pal.Wood, 16);
        cv.DrawRoundRect(520, 70, 880, 320, 12, 12, frame);
        using var ink2 = G.Stroke(Pal.Ink, 4);
        // This thin line runs 8 pixels outside the board, exactly along the outer edge of the 16
        // pixel wooden stroke, and serves as its outline.
        cv.DrawRoundRect(512, 62, 896, 336, 14, 14, ink2);
        using var chalk = G.Stroke(Pal.A(Pal.White, 0.85f), 5);
        // a staff with notes in chalk
        for (int i = 0; i < 5; i++) cv.DrawLine(580, 150 + i * 22, 1340, 150 + i * 22, chalk);
        using var chalkF = G.Fill(Pal.A(Pal.White, 0.85f));
        for (int i = 0; i < 8; i++)
        {
            // The remainder scatters the notes over five steps: 0, 3, 1, 4, 2 and then again from
            // 0. Adding 11, half the line spacing, puts them between lines; step 4 falls at 249,
            // just under the last line at 238.
            float x = 660 + i * 86, y = 150 + (i * 3 % 5) * 22 + 11;
            cv.DrawOval(x, y, 14, 10, chalkF);
            cv.DrawLine(x + 12, y, x + 12, y - 60, chalk);
        }
        cv.DrawLine(600, 300, 900, 300, chalk);
        cv.DrawLine(600, 340, 820, 340, chalk);
        using var tray = new SKPath(); tray.AddRect(new SKRect(540, 390, 1380, 404));
        G.Shape(cv, tray, Pal.Wood, ink: 4, shade: 3);
        Window(cv, 110, 90, 300, 250, Pal.Hex("8FD8FF"), Pal.Hex("CFF0FF"), false);
        Window(cv, 1510, 90, 300, 250, Pal.Hex("8FD8FF"), Pal.Hex("CFF0FF"), false);
        // clock
        cv.Save(); cv.Translate(960, 36); cv.Scale(0.9f);
        StageArt.DrawEmblem(cv, Emblem.Clock, Pal.Cream, Pal.White, 0);
        cv.Restore();
        Skirting(cv, Wall, Pal.Wood);
        Floor(cv, Wall, Pal.Hex("C7A27A"), Pal.Hex("A27D58"), 20, cross: true);
        // desks in two rows at the sides, the aisle clear
        foreach (var (x, y, s) in new[] { (170f, 640f, 1f), (470f, 640f, 1f), (1450f, 640f, 1f), (1750f, 640f, 1f),
                     (120f, 880f, 1.2f), (460f, 880f, 1.2f), (1460f, 880f, 1.2f), (1800f, 880f, 1.2f) })
            Desk(cv, x, y, s);
        // teacher's desk
        using var td = G.RRect(1180, 440, 280, 90, 10);
        G.Shape(cv, td, Pal.Hex("8A5A3C"), ink: Ink, shade: 8);
        using var apple = G.Circle(1250, 430, 16);
        G.Shape(cv, apple, Pal.Red, ink: 4, shade: 3);
    }

    static void Desk(SKCanvas cv, float x, float y, float s)
    {
        // Draws the desk around its own origin, so one scale enlarges shape and outline together;
        // the front row uses 1.2 to look nearer. The legs come first and the top covers their
        // upper ends.
        cv.Save(); cv.Translate(x, y); cv.Scale(s);
        using var legs = G.Stroke(Pal.Ink, 8);
        cv.DrawLine(-70, 10, -70, 80, legs); cv.DrawLine(70, 10, 70, 80, legs);
        using var top = G.RRect(-90, -30, 180, 50, 8);
        G.Shape(cv, top, Pal.Hex("D9A36C"), ink: 4, shade: 6);
        using var book = G.RRect(-40, -26, 50, 30, 4);
        G.Shape(cv, book, Pal.Cyan, ink: 3, shade: 3);
        cv.Restore();
    }

    static void StoryIcecream(SKCanvas cv)
    {
        Wallpaper(cv, Wall, Pal.Hex("FFE3EC"), Pal.Hex("DFF7EE"), 70);
        // awning
        using var aw = new SKPath();
        aw.MoveTo(0, 0); aw.LineTo(W, 0); aw.LineTo(W, 90);
        // Sixteen scallops of 120 pixels, from right to left. The control point 40 below the edge
        // makes them hang 20.
        for (int i = 16; i > 0; i--) aw.QuadTo(W * (i - 0.5f) / 16, 130, W * (i - 1) / 16, 90);
        aw.Close();
        cv.Save(); cv.ClipPath(aw, antialias: true);
        using (var wf = G.Fill(Pal.White)) cv.DrawPath(aw, wf);
        using var red = G.Fill(Pal.Rose);
        // Stripes are as wide as a scallop, so red and white change exactly at the points between
        // them. They reach to 140 and the clip trims them to the curved edge.
        for (int i = 0; i < 16; i += 2) cv.DrawRect(W * i / 16f, 0, W / 16f, 140, red);
        cv.Restore();
        // Outlined after Restore, as the clip would cut away the outer half of the stroke.
        using (var s = G.Stroke(Pal.Ink, Ink)) cv.DrawPath(aw, s);
        // menu board
        using var menu = G.RRect(700, 150, 520, 240, 16);
        G.Shape(cv, menu, Pal.Hex("4A3B66"), ink: Ink, shade: 0);
        var flav = new[] { Pal.Mint, Pal.Rose, Pal.Cream, Pal.Hex("B07A52"), Pal.Lavender };
        for (int i = 0; i < 5; i++)
        {
            using var sc = G.Circle(770 + i * 95, 230, 26);
            G.Shape(cv, sc, flav[i], ink: 3, shade: 4);
            using var ln = G.Stroke(Pal.A(Pal.White, 0.8f), 5);
            cv.DrawLine(745 + i * 95, 300, 795 + i * 95, 300, ln);
            cv.DrawLine(755 + i * 95, 330, 785 + i * 95, 330, ln);
        }
        Window(cv, 130, 170, 360, 240, Pal.Hex("8FD8FF"), Pal.Hex("D8F4FF"), false);
        // big cone sign
        cv.Save(); cv.Translate(1600, 270); cv.Scale(3.4f);
        StageArt.DrawEmblem(cv, Emblem.IceCream, Pal.Rose, Pal.White, 0);
        cv.Restore();
        // checker floor
        G.LinearRect(cv, new SKRect(0, Wall, W, H), Pal.White, Pal.Hex("E8E2F0"));
        using var chk = G.Fill(Pal.Hex("F4A3BE"));
        for (int r = 0; r < 8; r++)
        for (int c = -6; c < 20; c++)
        {
            // Skips the odd tiles and lets the white floor painted below show through.
            if (((r + c) & 1) == 1) continue;
            float t0 = r / 8f, t1 = (r + 1) / 8f;
            float y0 = Wall + (H - Wall) * t0, y1 = Wall + (H - Wall) * t1;
            // Scales the distance from the centre from 0.7 at the wall to 1.3 at the front. At the
            // wall the columns -6 to 19 still reach from -300 to 2248, so the pattern has no gaps
            // at the sides.
            float X(float col, float t) => 960 + (col * 140 - 960) * (0.7f + 0.6f * t);
            using var q = G.Poly(G.Pt(X(c, t0), y0), G.Pt(X(c + 1, t0), y0), G.Pt(X(c + 1, t1), y1), G.Pt(X(c, t1), y1));
            cv.DrawPath(q, chk);
        }
        using var edge = G.Stroke(Pal.Ink, Ink);
        cv.DrawLine(0, Wall, W, Wall, edge);
        // counter with the freezer of tubs along the back
        using var counter = G.RRect(560, 410, 800, 150, 14);
        G.Shape(cv, counter, Pal.Hex("7FD6C0"), ink: Ink, shade: 10);
        using var glass = G.RRect(590, 380, 740, 70, 10);
        G.Flat(cv, glass, Pal.A(Pal.SkyBlue, 0.5f), 4);
        for (int i = 0; i < 7; i++)
        {
            using var tub = G.RRect(610 + i * 102, 396, 84, 44, 10);
            // There are seven tubs but five flavours, so the remainder starts the colours again
            // and keeps the index inside the array.
            G.Shape(cv, tub, flav[i % 5], ink: 3, shade: 4);
        }
        // tables
        foreach (var x in new[] { 260f, 1660f })
        {
            using var leg = G.Stroke(Pal.Ink, 10);
            // The leg is drawn before the top and the foot, which hide its two ends.
            cv.DrawLine(x, 820, x, 940, leg);
            using var top = G.Oval(x, 810, 140, 40);
            G.Shape(cv, top, Pal.White, ink: Ink, shade: 6);
            using var foot = G.Oval(x, 944, 60, 14);
            G.Flat(cv, foot, Pal.Slate, 4);
        }
    }

    static void StoryPlayerRoom(SKCanvas cv)
    {
        Wallpaper(cv, Wall, Pal.Hex("BFD9F5"), Pal.Hex("B3CFEE"), 50);
        Window(cv, 820, 80, 300, 260, Pal.Hex("1F2860"), Pal.Hex("4A3A8A"), true);
        Poster(cv, 140, 90, 150, 210, Pal.Pink, Emblem.Star, -5);
        Poster(cv, 330, 120, 130, 170, Pal.Gold, Emblem.Headphones, 4);
        Poster(cv, 1500, 100, 160, 200, Pal.Purple, Emblem.Planet, 3);
        // shelf with records
        using var shelf = new SKPath(); shelf.AddRect(new SKRect(1220, 260, 1440, 282));
        G.Shape(cv, shelf, Pal.Wood, ink: 4, shade: 3);
        for (int i = 0; i < 5; i++)
        {
            using var rec = G.RRect(1232 + i * 40, 180, 30, 80, 4);
            // The records end at y = 260, the top of the shelf. The colour array needs an entry
            // for each pass of the loop.
            G.Shape(cv, rec, new[] { Pal.Cyan, Pal.Pink, Pal.Yellow, Pal.Green, Pal.Orange }[i], ink: 3, shade: 3);
        }
        Skirting(cv, Wall, Pal.White);
        Floor(cv, Wall, Pal.Hex("D9A36C"), Pal.Hex("B07C4C"), 16);
        // rug
        using var rug = G.Oval(960, 800, 460, 150);
        G.Shape(cv, rug, Pal.Hex("9E7BE0"), ink: Ink, shade: 10);
        using var rug2 = G.Stroke(Pal.A(Pal.White, 0.6f), 6);
        cv.DrawOval(960, 800, 380, 112, rug2);
        // bed on the left
        using var bedFrame = G.RRect(60, 420, 460, 260, 18);
        G.Shape(cv, bedFrame, Pal.Hex("8A5A3C"), ink: Ink, shade: 8);
        // The bed is layered: mattress on the frame, then the blanket over its lower part, then
        // the pillow above the blanket's edge at 520.
        using var mattress = G.RRect(80, 440, 420, 200, 16);
        G.Shape(cv, mattress, Pal.White, ink: 4, shade: 6);
        using var blanket = G.RRect(80, 520, 420, 150, 16);
        G.Shape(cv, blanket, Pal.Cyan, ink: 4, shade: 10);
        using var pillow = G.RRect(110, 452, 150, 64, 24);
        G.Shape(cv, pillow, Pal.Cream, ink: 4, shade: 5);
        // desk with a computer on the right
        using var desk = G.RRect(1420, 470, 420, 70, 8);
        G.Shape(cv, desk, Pal.Hex("C98B5E"), ink: Ink, shade: 6);
        using var legs = G.Stroke(Pal.Ink, 10);
        cv.DrawLine(1450, 540, 1450, 690, legs); cv.DrawLine(1810, 540, 1810, 690, legs);
        using var monitor = G.RRect(1540, 330, 200, 130, 10);
        G.Shape(cv, monitor, Pal.Hex("2C2844"), ink: Ink, shade: 4);
        using var scr = G.RRect(1556, 344, 168, 98, 6);
        G.Flat(cv, scr, Pal.Hex("5AD0FF"), 0);
        for (int i = 0; i < 6; i++)
        {
            // Top and height change by the same i % 3 * 18, so the bars keep a common base at 430
            // and are 20, 38 and 56 high in turn.
            using var b = G.RRect(1570 + i * 26, 420 - 10 - i % 3 * 18, 16, 20 + i % 3 * 18, 3);
            G.Flat(cv, b, Pal.White, 0);
        }
        using var stand = G.RRect(1626, 460, 28, 14, 3);
        G.Flat(cv, stand, Pal.Slate, 3);
        // headphones on the desk
        cv.Save(); cv.Translate(1470, 445); cv.Scale(0.8f);
        StageArt.DrawEmblem(cv, Emblem.Headphones, Pal.Cyan, Pal.White, 0);
        cv.Restore();
    }
}
