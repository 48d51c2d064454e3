/*
 * Draws the rating screen's pictures: one crown, plus a medal and a dinner scene for each of three
 * ranks. Register queues the jobs with Reg, and the drawing methods run later on worker threads,
 * each on its own canvas and without keeping state between calls. The rank chooses colours, star
 * count, plates and the diner's face, with 0 the best, so a further rank needs an entry in the
 * colour arrays and a look at each of these choices.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>
/// The rating screen's pictures: the perfect-run crown, the three rank medals (0 superb, 1 ok, 2 try again) and
/// the three epilogue scenes of a dinner table by rank.
/// </summary>
static class RatingArt
{
    public static void Register()
    {
        Reg.Add("Rating/Perfect", 512, 512, Perfect, ppu: 100);
        for (int r = 0; r < 3; r++)
        {
            // The lambdas run after the loop has ended and would all see r as 3, past the end of
            // the colour arrays. The copy gives each pair its own rank.
            int rank = r;
            Reg.Add($"Rating/Rank{r}", 384, 384, cv => Medal(cv, rank), ppu: 100);
            Reg.Add($"Rating/Epilogue{r}", 960, 540, cv => Epilogue(cv, rank), ppu: 100);
        }
    }

    /// <summary>
    /// Indexed by rank, best first, so it needs as many entries as Register has ranks.
    /// </summary>
    static readonly SKColor[] MedalColours = { Pal.Gold, Pal.Hex("C9D3E6"), Pal.Hex("D9925A") };

    static void Perfect(SKCanvas cv)
    {
        G.Glow(cv, 256, 256, 250, Pal.Yellow, 0.55f);
        // The constant seed keeps the sparkles in the same places from run to run. They are drawn
        // before the crown, which covers those behind it.
        var rng = new Rng(5);
        for (int i = 0; i < 10; i++) G.Sparkle(cv, rng.R(40, 470), rng.R(40, 470), rng.R(12, 26), Pal.Cream, 3);
        using var crown = G.Poly(G.Pt(96, 360), G.Pt(76, 170), G.Pt(176, 250), G.Pt(256, 120), G.Pt(336, 250),
            G.Pt(436, 170), G.Pt(416, 360));
        G.Shape(cv, crown, Pal.Gold, 8, 12);
        using var band = G.RRect(96, 340, 320, 60, 16);
        G.Shape(cv, band, Pal.Hex("FFB020"), 7, 6);
        using var gem = G.Fill(Pal.Pink);
        foreach (var x in new[] { 150f, 256f, 362f }) cv.DrawCircle(x, 370, 16, gem);
        using var tips = G.Fill(Pal.Red);
        // The red tips repeat the three peaks of the crown polygon above; move a peak and its tip
        // has to follow.
        foreach (var (x, y) in new[] { (76f, 170f), (256f, 120f), (436f, 170f) }) cv.DrawCircle(x, y, 18, tips);
    }

    static void Medal(SKCanvas cv, int rank)
    {
        // The ribbons come before the disc, whose top at y 120 hides their lower ends at y 170.
        using var ribbonL = G.Poly(G.Pt(130, 20), G.Pt(190, 20), G.Pt(210, 170), G.Pt(150, 170));
        G.Shape(cv, ribbonL, Pal.Cyan, 5, 4);
        using var ribbonR = G.Poly(G.Pt(254, 20), G.Pt(194, 20), G.Pt(174, 170), G.Pt(234, 170));
        G.Shape(cv, ribbonR, Pal.Pink, 5, 4);
        using var disc = G.Circle(192, 240, 120);
        G.Shape(cv, disc, MedalColours[rank], 7, 12);
        using var inner = G.Stroke(Pal.A(Pal.Ink, 0.35f), 5);
        cv.DrawCircle(192, 240, 92, inner);
        int stars = 3 - rank;
        for (int i = 0; i < stars; i++)
        {
            // Centres the row on x 192 for any count: three stars stand at 130, 192 and 254, two
            // at 161 and 223, one at 192.
            float x = 192 + (i - (stars - 1) / 2f) * 62;
            using var s = G.SoftStar(x, 240, 30, 13);
            G.Shape(cv, s, Pal.White, 4, 3);
        }
    }

    static void Epilogue(SKCanvas cv, int rank)
    {
        SKColor[] walls = { Pal.Hex("FFE8B8"), Pal.Hex("E6E0F5"), Pal.Hex("C8C3DA") };
        G.LinearRect(cv, new SKRect(0, 0, 960, 300), Pal.Light(walls[rank], 0.3f), walls[rank]);
        G.LinearRect(cv, new SKRect(0, 300, 960, 540), Pal.Hex("B9794A"), Pal.Hex("8B5A3C"));
        using (var edge = G.Stroke(Pal.Ink, 5)) cv.DrawLine(0, 300, 960, 300, edge);
        using (var cloth = G.RRect(120, 330, 720, 150, 30)) G.Shape(cv, cloth, Pal.White, 5, 6);
        // plates: stacked high for a superb run, one for ok, an empty one for try again
        int plates = rank == 0 ? 5 : rank == 1 ? 2 : 1;
        for (int i = 0; i < plates; i++)
        {
            // Each plate lies 18 pixels higher than the one before and is painted over it, so the
            // stack grows from 420 up to 348 for five.
            using var plate = G.Oval(300, 420 - i * 18, 130, 34);
            G.Shape(cv, plate, Pal.Hex("F4F1FA"), 5, 4);
        }
        using var fork = G.Stroke(Pal.Grey, 10);
        cv.DrawLine(470, 440, 520, 360, fork);
        // the diner's face
        float fx = 660, fy = 360;
        using var face = G.Circle(fx, fy, 90);
        G.Shape(cv, face, Pal.Skin1, 6, 8);
        using var ink = G.Stroke(Pal.Ink, 7);
        // The branches below only build the mouth; it is stroked once after them. With y pointing
        // down, a control point below the ends makes a smile (rank 0 and, flatter, rank 1), and
        // one above them makes a frown.
        using var mouth = new SKPath();
        if (rank == 0)
        {
            // Angles run clockwise from the right, so 200 to 340 degrees passes over the top and
            // gives an eye closed in a laugh.
            cv.DrawArc(new SKRect(fx - 44, fy - 30, fx - 14, fy), 200, 140, false, ink);
            cv.DrawArc(new SKRect(fx + 14, fy - 30, fx + 44, fy), 200, 140, false, ink);
            mouth.MoveTo(fx - 40, fy + 20); mouth.QuadTo(fx, fy + 70, fx + 40, fy + 20);
            using var blush = G.Fill(Pal.A(Pal.Blush, 0.6f));
            cv.DrawOval(fx - 58, fy + 16, 16, 10, blush); cv.DrawOval(fx + 58, fy + 16, 16, 10, blush);
            using var heart = G.Heart(fx + 110, fy - 110, 40);
            G.Shape(cv, heart, Pal.Red, 5, 4);
        }
        else if (rank == 1)
        {
            using var dot = G.Fill(Pal.Ink);
            cv.DrawCircle(fx - 30, fy - 14, 9, dot); cv.DrawCircle(fx + 30, fy - 14, 9, dot);
            mouth.MoveTo(fx - 30, fy + 30); mouth.QuadTo(fx, fy + 46, fx + 30, fy + 30);
        }
        else
        {
            cv.DrawLine(fx - 42, fy - 20, fx - 18, fy - 8, ink); cv.DrawLine(fx + 42, fy - 20, fx + 18, fy - 8, ink);
            mouth.MoveTo(fx - 30, fy + 44); mouth.QuadTo(fx, fy + 20, fx + 30, fy + 44);
            using var tear = G.Fill(Pal.SkyBlue);
            cv.DrawOval(fx - 34, fy + 14, 8, 14, tear);
            // a nearly empty battery: blood sugar low
            using var battery = G.RRect(fx + 110, fy - 150, 110, 56, 10);
            G.Flat(cv, battery, Pal.White, 5);
            using var charge = G.Fill(Pal.Red);
            cv.DrawRect(fx + 118, fy - 142, 18, 40, charge);
        }
        cv.DrawPath(mouth, ink);
    }
}
