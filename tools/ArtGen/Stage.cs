/*
 * Registers the pictures of the stage minigame, each as a name, a size and a callback that paints
 * it on an SKCanvas. Register is the entry point and runs one private method per group, then hands
 * over to Rooms. Badge and DrawEmblem do the drawing for stage icons, the main icon and the
 * hopping note frames. The tables StageCharacter and StageEmblem are read by the same stage
 * number, so they must stay equally long and in the same order. Animated pieces register their
 * frames first, collect the names Reg.Add returns, and pass that list to Reg.Anim.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>
/// Which stage wears which emblem is decided by StageEmblem, not by the order here. A new value
/// also needs a case in DrawEmblem, whose switch has no default and would otherwise leave the badge
/// without a picture.
/// </summary>
enum Emblem
{
    Star, Mic, Heart, Crown, Bolt, Chili, Bunny, Ball, Flame, Carrot, Hoop, Sun, Drum, Firework, Cherries, Pick,
    IceCream, Metronome, Note, Bell, Hourglass, Clock, Planet, Moon, Comet, Gem, Headphones,
}

/// <summary>The stage minigame: title icons (the notes' pictures), lanes, meters, lives, lights, particles, rooms.</summary>
static class StageArt
{
    /// <summary>
    /// Width and height of the square icons. Badge takes its centre from this (64), but its radii
    /// and the emblem coordinates are fixed pixel numbers, so changing the size alone would not
    /// rescale the drawing.
    /// </summary>
    public const int IconSize = 128;
    /// <summary>
    /// Shared by the lane bar, the tracks and the spotlight's body and beam, which keeps those
    /// pieces at one common scale when they are placed together.
    /// </summary>
    public const float WorldPpu = 108f;

    /// <summary>The character of each stage (the stage select's table).</summary>
    public static readonly int[] StageCharacter =
        { 1, 1, 1, 1, 1, 4, 8, 3, 4, 8, 3, 4, 4, 4, 4, 9, 5, 6, 6, 6, 6, 6, 7, 2, 7, 1 };

    /// <summary>
    /// Indexed by stage number in step with StageCharacter: both hold 26 entries, the count the
    /// loop in Icons relies on. Stage 5, for example, pairs character 4 with the chili. Headphones
    /// is absent because the main icon, not a stage, uses it.
    /// </summary>
    static readonly Emblem[] StageEmblem =
    {
        Emblem.Star, Emblem.Mic, Emblem.Heart, Emblem.Crown, Emblem.Bolt, Emblem.Chili, Emblem.Bunny, Emblem.Ball,
        Emblem.Flame, Emblem.Carrot, Emblem.Hoop, Emblem.Sun, Emblem.Drum, Emblem.Firework, Emblem.Cherries,
        Emblem.Pick, Emblem.IceCream, Emblem.Metronome, Emblem.Note, Emblem.Bell, Emblem.Hourglass, Emblem.Clock,
        Emblem.Planet, Emblem.Moon, Emblem.Comet, Emblem.Gem,
    };

    /// <summary>
    /// Stage numbers whose note also gets a four-frame hop. Each must be a valid index into both
    /// stage tables, since Icons looks up colours and emblem through them.
    /// </summary>
    public static readonly int[] AnimatedNoteStages = { 5, 6, 7, 11, 12, 17, 18, 19, 22, 23 };

    /// <summary>
    /// Gives a character the icon of the first stage that belongs to it, with a separate icon for
    /// character 0, who owns no stage.
    /// </summary>
    public static string CharacterIconKey(int index)
    {
        if (index == 0) return "Sprites/Stage/TitleIcons/Main";
        // IndexOf returns the first match, so character 4 gives stage 5 and the key ends in
        // "Stage05", although stages 8 and 11 to 14 are also that character's. The index has to
        // occur in the table: a miss yields -1, which matches no icon registered in Icons.
        int s = Array.IndexOf(StageCharacter, index);
        return $"Sprites/Stage/TitleIcons/Stage{s:00}";
    }

    /// <summary>
    /// Call this to register all the stage art. The callbacks use CharacterArt.Characters and the
    /// tables above, and the highest character number in StageCharacter is 9, so Characters must
    /// hold at least ten entries.
    /// </summary>
    public static void Register()
    {
        Icons();
        Lanes();
        Meters();
        Lives();
        Lights();
        Particles();
        FlatEffects();
        Rooms.Register();
    }

    // ------------------------------------------------------------------ icons and notes

    static void Icons()
    {
        for (int s = 0; s < 26; s++)
        {
            // The loop variable of a for statement is shared by all its passes, so the callback
            // captures this copy; otherwise a callback run after the loop moved on would look up
            // the wrong emblem. The name string needs no copy, as it is built at once.
            int st = s;
            var ch = CharacterArt.Characters[StageCharacter[s]];
            Reg.Add($"Stage/TitleIcons/Stage{s:00}", IconSize, IconSize,
                cv => Badge(cv, ch.Top, ch.Top2, StageEmblem[st], 0, 1, 0), ppu: IconSize);
        }
        // Character 0 has no row in the stage tables, so its colours and emblem are given
        // directly. CharacterIconKey returns the matching key for index 0.
        var tavi = CharacterArt.Characters[0];
        Reg.Add("Stage/TitleIcons/Main", IconSize, IconSize,
            cv => Badge(cv, tavi.Top, tavi.Accent, Emblem.Headphones, 0, 1, 0), ppu: IconSize);

        // Builds the hop as four stills. Only the emblem moves; Badge paints the ring, disc and
        // glint in the same place in each frame, so the note does not appear to shift.
        foreach (int s in AnimatedNoteStages)
        {
            var ch = CharacterArt.Characters[StageCharacter[s]];
            var frames = new List<string>();
            for (int f = 0; f < 4; f++)
            {
                // The three tables are read together by frame. Frames 0 and 2 lean left and right
                // at normal size, frame 1 stands upright, 10 percent larger and 6 pixels up, and
                // frame 3 lands at 0.92 scale, 3 pixels down. Canvas y grows downward, so a
                // negative hop rises.
                float rot = new[] { -14f, 0f, 14f, 0f }[f];
                float scale = new[] { 1f, 1.1f, 1f, 0.92f }[f];
                float hop = new[] { 0f, -6f, 0f, 3f }[f];
                // f needs the copy because a for variable is shared between passes. Badge passes
                // it on as the frame number, with which the sun and the metronome add movement of
                // their own.
                int fi = f, st = s;
                frames.Add(Reg.Add($"Stage/NoteFrames/Stage{s:00}_{f}", IconSize, IconSize,
                    cv => Badge(cv, ch.Top, ch.Top2, StageEmblem[st], rot, scale, hop, fi), ppu: IconSize));
            }
            // Registered after the inner loop, when the list holds all four frame names in playing
            // order.
            Reg.Anim($"Stage/NoteFrames/Stage{s:00}", frames, 8, true);
        }
        // the ghost left behind by a hopping note, and the ring a note stops on
        Reg.Add("Stage/Notes/Ghost", IconSize, IconSize, cv =>
        {
            // The radius of 50 plus half the 6-pixel outline reaches 53, a little inside the
            // badge's ring of radius 56, so the ghost is slightly smaller than the note it stands
            // for.
            using var p = G.Circle(64, 64, 50);
            using var f = G.Fill(Pal.A(SKColors.White, 0.55f));
            cv.DrawPath(p, f);
            using var s = G.Stroke(SKColors.White, 6);
            cv.DrawPath(p, s);
        }, ppu: IconSize);
        Reg.Add("Stage/Notes/StopRing", IconSize, IconSize, cv =>
        {
            // Radius 52 plus half the stroke of 8 gives 56, the radius of the ring in Badge, so a
            // note resting here covers the circle exactly to that radius.
            using var s = G.Stroke(SKColors.White, 8);
            cv.DrawCircle(64, 64, 52, s);
            using var s2 = G.Stroke(Pal.A(SKColors.White, 0.5f), 4);
            cv.DrawCircle(64, 64, 40, s2);
        }, ppu: IconSize);
    }

    /// <summary>A round badge in the character's colours with an emblem; the emblem may turn, grow and hop.</summary>
    public static void Badge(SKCanvas cv, SKColor main, SKColor second, Emblem e, float rot, float scale, float hop,
        int frame = 0)
    {
        // Parts are painted from back to front: shadow, white ring, coloured disc, emblem, glint.
        // The ring's radius is 56 and the disc's 46, which leaves a white rim of about 10 pixels
        // between them.
        float c = IconSize / 2f;
        G.SoftShadow(cv, c, c + 6, 52, 50, 0.3f);
        using (var ring = G.Circle(c, c, 56)) G.Shape(cv, ring, Pal.White, ink: 5, shade: 5);
        using (var disc = G.Circle(c, c, 46))
        {
            using var f = new SKPaint { IsAntialias = true };
            // The gradient's centre sits up and to the left of the disc's centre, so the lightened
            // colour falls where the glint is and the shaded one gathers at the lower right.
            f.Shader = SKShader.CreateRadialGradient(new SKPoint(c - 14, c - 16), 70,
                new[] { Pal.Light(main, 0.3f), Pal.Shade(main, 0.25f) }, null, SKShaderTileMode.Clamp);
            cv.DrawPath(disc, f);
            using var s = G.Stroke(Pal.Ink, 3.5f);
            cv.DrawPath(disc, s);
        }
        // Save and Restore confine the emblem's movement to the emblem, so the glint drawn
        // afterwards stays still.
        cv.Save();
        // The order matters. Moving first puts (0, 0) at the badge's centre, where the emblem then
        // turns and grows. Because the hop is applied before the rotation and the scale, it stays
        // vertical and keeps its length in pixels whatever the other two are.
        cv.Translate(c, c + hop);
        cv.RotateDegrees(rot);
        cv.Scale(scale);
        DrawEmblem(cv, e, main, second, frame);
        cv.Restore();
        // glint
        using var gl = G.Fill(Pal.A(SKColors.White, 0.7f));
        cv.DrawOval(c - 26, c - 30, 9, 5, gl);
    }

    /// <summary>The emblem centred on (0, 0), about 60 pixels across.</summary>
    public static void DrawEmblem(SKCanvas cv, Emblem e, SKColor main, SKColor second, int frame)
    {
        SKColor w = Pal.White;
        // Each case draws around (0, 0) and relies on the caller to have moved the canvas. A case
        // that changes the canvas's transform or clip must restore it, because later drawing
        // continues on the same canvas.
        switch (e)
        {
            case Emblem.Star: using (var p = G.SoftStar(0, 2, 30, 13)) G.Shape(cv, p, Pal.Yellow, shade: 4); break;
            case Emblem.Heart: using (var p = G.Heart(0, 0, 28)) G.Shape(cv, p, Pal.Red, shade: 4); break;
            case Emblem.Note: using (var p = G.Note(2, 0, 56)) G.Shape(cv, p, w, shade: 3); break;
            case Emblem.Mic:
            {
                using var head = G.RRect(-13, -30, 26, 34, 13);
                using var stick = G.RRect(-5, 2, 10, 26, 4);
                // The stick goes first so that the head, which reaches down to y 4, hides the
                // stick's top end at y 2.
                G.Shape(cv, stick, Pal.Slate, shade: 2);
                G.Shape(cv, head, Pal.Grey, shade: 4);
                using var ln = G.Stroke(Pal.InkSoft, 2.5f);
                for (int i = 0; i < 3; i++) cv.DrawLine(-10, -22 + i * 8, 10, -22 + i * 8, ln);
                break;
            }
            case Emblem.Crown:
            {
                using var p = G.Poly(G.Pt(-28, 18), G.Pt(-30, -16), G.Pt(-14, 0), G.Pt(0, -24), G.Pt(14, 0),
                    G.Pt(30, -16), G.Pt(28, 18));
                G.Shape(cv, p, Pal.Gold, shade: 4);
                using var gem = G.Circle(0, 6, 5);
                G.Flat(cv, gem, Pal.Red, 2.5f);
                break;
            }
            case Emblem.Bolt:
            {
                using var p = G.Poly(G.Pt(6, -32), G.Pt(-18, 4), G.Pt(-2, 4), G.Pt(-8, 32), G.Pt(18, -6), G.Pt(2, -6));
                G.Shape(cv, p, Pal.Yellow, shade: 3);
                break;
            }
            case Emblem.Chili:
            {
                using var p = new SKPath();
                p.MoveTo(-20, -14);
                p.CubicTo(-6, -22, 14, -12, 18, 6);
                p.CubicTo(22, 24, 14, 30, 4, 28);
                p.CubicTo(10, 14, -2, -2, -20, -2);
                p.Close();
                G.Shape(cv, p, Pal.Red, shade: 4);
                using var stem = G.Stroke(Pal.Green, 6);
                // Outlined lines are made by drawing the same line twice, first in ink and then
                // thinner in colour. Widths of 10 and 6 leave 2 pixels of ink on each side. Other
                // emblems here repeat the trick, and swapping the two draws would hide the colour.
                using var stemInk = G.Stroke(Pal.Ink, 10);
                cv.DrawLine(-20, -8, -28, -20, stemInk); cv.DrawLine(-20, -8, -28, -20, stem);
                break;
            }
            case Emblem.Bunny:
            {
                // The ears come before the face, whose top at y -10 covers their lower ends at y
                // -4, so they seem to grow from behind the head.
                foreach (float s in new[] { -1f, 1f })
                {
                    using var ear = G.Oval(s * 10, -20, 7, 16);
                    G.Shape(cv, ear, w, shade: 2);
                    using var inn = G.Oval(s * 10, -19, 3, 10);
                    G.Flat(cv, inn, Pal.Rose, 0);
                }
                using var face = G.Oval(0, 8, 22, 18);
                G.Shape(cv, face, w, shade: 3);
                using var ink = G.Fill(Pal.Ink);
                cv.DrawCircle(-8, 6, 3, ink); cv.DrawCircle(8, 6, 3, ink);
                using var nose = G.Fill(Pal.Rose);
                cv.DrawCircle(0, 12, 3, nose);
                break;
            }
            case Emblem.Ball:
            {
                using var b = G.Circle(0, 0, 27);
                G.Shape(cv, b, Pal.Orange, shade: 5);
                using var ln = G.Stroke(Pal.Ink, 3);
                // The two seam circles are centred outside the ball, at x -34 and 34. Clipping to
                // the ball keeps only the arcs that bulge inward to x -10 and 10; the Restore
                // lifts the clip again.
                cv.Save(); cv.ClipPath(b, antialias: true);
                cv.DrawLine(-30, 0, 30, 0, ln); cv.DrawLine(0, -30, 0, 30, ln);
                cv.DrawCircle(-34, 0, 24, ln); cv.DrawCircle(34, 0, 24, ln);
                cv.Restore();
                break;
            }
            case Emblem.Flame:
            {
                using var p = new SKPath();
                p.MoveTo(0, -32);
                p.CubicTo(18, -14, 26, 4, 20, 16); p.CubicTo(14, 30, -14, 30, -20, 16);
                p.CubicTo(-26, 2, -12, -6, -8, -18); p.CubicTo(-4, -8, 2, -8, 0, -32);
                p.Close();
                G.Shape(cv, p, Pal.Orange, shade: 4);
                using var core = new SKPath();
                core.MoveTo(0, -4); core.CubicTo(10, 6, 12, 20, 0, 22); core.CubicTo(-12, 20, -10, 6, 0, -4); core.Close();
                G.Flat(cv, core, Pal.Yellow, 2.5f);
                break;
            }
            case Emblem.Carrot:
            {
                using var p = G.Poly(G.Pt(-12, -14), G.Pt(12, -14), G.Pt(2, 30), G.Pt(-2, 30));
                using var r = new SKPath();
                r.AddRoundRect(new SKRect(-14, -18, 14, -8), 5, 5);
                // Joining the tapered body and its rounded top into one path gives a single
                // outline. Drawn separately, each would bring its own ink line across the carrot.
                using var u = p.Op(r, SKPathOp.Union)!;
                G.Shape(cv, u, Pal.Orange, shade: 3);
                foreach (float a in new[] { -24f, 0f, 24f })
                {
                    // Each leaf spans y -40 to -16 before turning, so rotating about (0, -16)
                    // keeps the three bases together and fans out only the tips.
                    cv.Save(); cv.RotateDegrees(a, 0, -16);
                    using var leaf = G.Oval(0, -28, 5, 12);
                    G.Shape(cv, leaf, Pal.Green, shade: 2);
                    cv.Restore();
                }
                break;
            }
            case Emblem.Hoop:
            {
                using var board = G.RRect(-26, -30, 52, 30, 5);
                G.Shape(cv, board, w, shade: 3);
                using var sq = G.Stroke(Pal.Red, 3);
                cv.DrawRect(-9, -20, 18, 12, sq);
                using var net = G.Poly(G.Pt(-16, 2), G.Pt(16, 2), G.Pt(10, 28), G.Pt(-10, 28));
                G.Flat(cv, net, Pal.A(w, 0.8f), 2.5f);
                using var ln = G.Stroke(Pal.Ink, 2);
                cv.DrawLine(-6, 2, -3, 28, ln); cv.DrawLine(6, 2, 3, 28, ln); cv.DrawLine(-13, 14, 13, 14, ln);
                // The rim is drawn after the board and net so that it covers the net's upper edge
                // at y 2.
                using var rim = G.Stroke(Pal.Orange, 5);
                using var rimInk = G.Stroke(Pal.Ink, 9);
                cv.DrawLine(-18, 2, 18, 2, rimInk); cv.DrawLine(-18, 2, 18, 2, rim);
                break;
            }
            case Emblem.Sun:
            {
                for (int i = 0; i < 8; i++)
                {
                    // Eight rays stand 45 degrees apart, and each frame turns them 10 degrees
                    // further. On frame 2 they are at 20 degrees, to which Badge adds its own lean
                    // of 14.
                    cv.Save(); cv.RotateDegrees(i * 45 + frame * 10);
                    using var ray = G.Poly(G.Pt(-6, -20), G.Pt(0, -33), G.Pt(6, -20));
                    G.Flat(cv, ray, Pal.Orange, 2.5f);
                    cv.Restore();
                }
                using var d = G.Circle(0, 0, 19);
                G.Shape(cv, d, Pal.Yellow, shade: 3);
                break;
            }
            case Emblem.Drum:
            {
                using var body = G.RRect(-26, -10, 52, 32, 6);
                G.Shape(cv, body, Pal.Red, shade: 4);
                using var top = G.Oval(0, -10, 26, 9);
                G.Shape(cv, top, w, shade: 2);
                using var zig = G.Stroke(Pal.Gold, 3);
                using var zp = new SKPath();
                zp.MoveTo(-24, 0);
                // Steps 8 pixels to the right each time, low on odd steps and high on even ones:
                // (-16, 18), (-8, 0) and so on, ending on the sixth step at (24, 0), the mirror of
                // the start.
                for (int i = 1; i <= 6; i++) zp.LineTo(-24 + i * 8, i % 2 == 1 ? 18 : 0);
                cv.DrawPath(zp, zig);
                using var st = G.Stroke(Pal.Tan, 5);
                using var stInk = G.Stroke(Pal.Ink, 9);
                cv.DrawLine(-10, -16, -24, -34, stInk); cv.DrawLine(-10, -16, -24, -34, st);
                cv.DrawLine(10, -16, 24, -34, stInk); cv.DrawLine(10, -16, 24, -34, st);
                break;
            }
            case Emblem.Firework:
            {
                for (int i = 0; i < 10; i++)
                {
                    cv.Save(); cv.RotateDegrees(i * 36);
                    using var ray = G.RRect(-3, -32, 6, 16, 3);
                    // Ten rays is an even count, so the alternating colours also differ where the
                    // last ray meets the first.
                    G.Flat(cv, ray, i % 2 == 0 ? Pal.Yellow : Pal.Rose, 2);
                    cv.Restore();
                }
                using var core = G.SoftStar(0, 0, 13, 6);
                G.Flat(cv, core, w, 2.5f);
                break;
            }
            case Emblem.Cherries:
            {
                using var stem = G.Stroke(Pal.Green, 4);
                using var stemInk = G.Stroke(Pal.Ink, 8);
                using var sp = new SKPath();
                // Both stems are sub-paths of one path meeting at (10, -28). The whole path is
                // inked before it is coloured, so neither stem's ink crosses the other's green at
                // the joint.
                sp.MoveTo(-12, 10); sp.QuadTo(-6, -16, 10, -28); sp.MoveTo(14, 12); sp.QuadTo(12, -12, 10, -28);
                cv.DrawPath(sp, stemInk); cv.DrawPath(sp, stem);
                using var a = G.Circle(-13, 16, 13);
                using var b = G.Circle(14, 17, 13);
                G.Shape(cv, a, Pal.Red, shade: 3); G.Shape(cv, b, Pal.Red, shade: 3);
                using var leaf = G.Oval(18, -26, 10, 5);
                G.Shape(cv, leaf, Pal.Green, shade: 2);
                break;
            }
            case Emblem.Pick:
            {
                using var p = new SKPath();
                p.MoveTo(0, 32); p.CubicTo(-30, 0, -30, -30, 0, -30); p.CubicTo(30, -30, 30, 0, 0, 32); p.Close();
                G.Shape(cv, p, Pal.Red, ink: 4, shade: 4);
                using var bolt = G.Poly(G.Pt(4, -20), G.Pt(-10, 2), G.Pt(-1, 2), G.Pt(-5, 20), G.Pt(10, -4), G.Pt(1, -4));
                G.Flat(cv, bolt, Pal.Yellow, 2.5f);
                break;
            }
            case Emblem.IceCream:
            {
                using var cone = G.Poly(G.Pt(-16, 0), G.Pt(16, 0), G.Pt(0, 34));
                G.Shape(cv, cone, Pal.Tan, shade: 3);
                using var x = G.Stroke(Pal.Brown, 2);
                cv.Save(); cv.ClipPath(cone, antialias: true);
                // Two sets of 45-degree lines, 8 pixels apart, make the waffle pattern. They run
                // well past the cone on purpose and depend on the clip to trim them. The scoops
                // follow after Restore and cover the cone's top edge.
                for (int i = -3; i < 4; i++) { cv.DrawLine(i * 8 - 20, 0, i * 8 + 20, 40, x); cv.DrawLine(i * 8 + 20, 0, i * 8 - 20, 40, x); }
                cv.Restore();
                using var s1 = G.Circle(-8, -6, 13);
                using var s2 = G.Circle(9, -8, 13);
                using var s3 = G.Circle(0, -22, 12);
                G.Shape(cv, s1, Pal.Mint, shade: 3); G.Shape(cv, s2, Pal.Rose, shade: 3); G.Shape(cv, s3, Pal.Cream, shade: 3);
                using var cherry = G.Circle(2, -35, 5);
                G.Flat(cv, cherry, Pal.Red, 2.5f);
                break;
            }
            case Emblem.Metronome:
            {
                using var body = G.Poly(G.Pt(-12, -28), G.Pt(12, -28), G.Pt(24, 28), G.Pt(-24, 28));
                G.Shape(cv, body, Pal.Wood, shade: 4);
                using var face = G.Poly(G.Pt(-7, -20), G.Pt(7, -20), G.Pt(14, 16), G.Pt(-14, 16));
                G.Flat(cv, face, Pal.Cream, 2.5f);
                // The arm swings about its foot at (0, 14), in step with the lean from Icons:
                // frame 0 turns it -25 degrees inside a badge emblem already at -14, so it ends up
                // at -39. The remainder keeps frame numbers from 4 upward inside the table.
                float a = new[] { -25f, 0f, 25f, 0f }[frame % 4];
                cv.Save(); cv.RotateDegrees(a, 0, 14);
                using var arm = G.Stroke(Pal.Ink, 3.5f);
                cv.DrawLine(0, 14, 0, -24, arm);
                using var wgt = G.RRect(-5, -14, 10, 8, 2);
                G.Flat(cv, wgt, Pal.Gold, 2);
                cv.Restore();
                break;
            }
            case Emblem.Bell:
            {
                using var p = new SKPath();
                p.MoveTo(-24, 18); p.CubicTo(-18, 12, -20, -24, 0, -26); p.CubicTo(20, -24, 18, 12, 24, 18); p.Close();
                G.Shape(cv, p, Pal.Gold, shade: 4);
                using var clap = G.Circle(0, 22, 6);
                G.Flat(cv, clap, Pal.Gold, 3);
                using var top = G.Circle(0, -28, 4);
                G.Flat(cv, top, Pal.Gold, 2.5f);
                break;
            }
            case Emblem.Hourglass:
            {
                using var glass = G.Poly(G.Pt(-16, -24), G.Pt(16, -24), G.Pt(3, 0), G.Pt(16, 24), G.Pt(-16, 24), G.Pt(-3, 0));
                G.Flat(cv, glass, Pal.A(Pal.SkyBlue, 0.9f), 3);
                using var sand = G.Poly(G.Pt(-10, 22), G.Pt(10, 22), G.Pt(0, 10));
                G.Flat(cv, sand, Pal.Gold, 0);
                using var top = G.RRect(-20, -30, 40, 7, 3);
                using var bot = G.RRect(-20, 23, 40, 7, 3);
                G.Shape(cv, top, Pal.Wood, shade: 2); G.Shape(cv, bot, Pal.Wood, shade: 2);
                break;
            }
            case Emblem.Clock:
            {
                using var d = G.Circle(0, 0, 27);
                G.Shape(cv, d, Pal.Cream, shade: 4);
                using var hand = G.Stroke(Pal.Ink, 4);
                cv.DrawLine(0, 0, 0, -17, hand); cv.DrawLine(0, 0, 12, 6, hand);
                using var dot = G.Fill(Pal.Ink);
                // Using the sine for x and minus the cosine for y starts at twelve o'clock and
                // runs clockwise: i = 0 gives (0, -21) and i = 3 gives (21, 0). Every third dot is
                // larger, marking the quarters.
                for (int i = 0; i < 12; i++)
                    cv.DrawCircle(MathF.Sin(i * MathF.PI / 6) * 21, -MathF.Cos(i * MathF.PI / 6) * 21, i % 3 == 0 ? 2.6f : 1.4f, dot);
                break;
            }
            case Emblem.Planet:
            {
                using var ringBack = G.Stroke(Pal.Ink, 9);
                using var ring = G.Stroke(Pal.Gold, 5);
                var rr = new SKRect(-34, -10, 34, 12);
                cv.Save(); cv.RotateDegrees(-18);
                // The ring passes around the planet by being drawn in two halves. Sweeping 180
                // degrees from 180 follows the upper half, which the planet then covers; the lower
                // half comes after the planet and lies in front. Both halves need the same
                // rectangle and the same -18 degree turn, or their ends would not meet.
                using (var arcB = new SKPath()) { arcB.AddArc(rr, 180, 180); cv.DrawPath(arcB, ringBack); cv.DrawPath(arcB, ring); }
                cv.Restore();
                using var pl = G.Circle(0, 0, 20);
                G.Shape(cv, pl, Pal.Lavender, shade: 4);
                cv.Save(); cv.RotateDegrees(-18);
                using (var arcF = new SKPath()) { arcF.AddArc(rr, 0, 180); cv.DrawPath(arcF, ringBack); cv.DrawPath(arcF, ring); }
                cv.Restore();
                break;
            }
            case Emblem.Moon:
            {
                using var a = G.Circle(0, 0, 27);
                using var b = G.Circle(12, -8, 22);
                // Cutting a smaller circle, shifted up and to the right, out of the larger one
                // leaves a crescent that is thickest at the lower left. The sparkle sits at the
                // lower right, inside the original round outline.
                using var m = a.Op(b, SKPathOp.Difference)!;
                G.Shape(cv, m, Pal.Lavender, shade: 3);
                G.Sparkle(cv, 14, 14, 7, Pal.White, 2);
                break;
            }
            case Emblem.Comet:
            {
                using var tail = new SKPath();
                tail.MoveTo(8, -20); tail.QuadTo(-10, -6, -32, 26); tail.QuadTo(0, 6, 22, 4); tail.Close();
                G.Flat(cv, tail, Pal.A(Pal.SkyBlue, 0.9f), 3);
                using var head = G.SoftStar(12, -10, 18, 8);
                G.Shape(cv, head, Pal.Yellow, shade: 3);
                break;
            }
            case Emblem.Gem:
            {
                using var p = G.Poly(G.Pt(-26, -8), G.Pt(-14, -24), G.Pt(14, -24), G.Pt(26, -8), G.Pt(0, 28));
                G.Shape(cv, p, Pal.SkyBlue, shade: 4);
                using var ln = G.Stroke(Pal.Ink, 2.5f);
                cv.DrawLine(-26, -8, 26, -8, ln); cv.DrawLine(-8, -8, 0, 28, ln); cv.DrawLine(8, -8, 0, 28, ln);
                cv.DrawLine(-14, -24, -8, -8, ln); cv.DrawLine(14, -24, 8, -8, ln);
                break;
            }
            case Emblem.Headphones:
            {
                using var bandInk = G.Stroke(Pal.Ink, 12);
                using var band = G.Stroke(w, 6);
                using var arc = new SKPath();
                // The upper half of this oval ends at (-26, 2) and (26, 2), the x positions on
                // which the cups are centred, so the cups drawn next cover the band's ends.
                arc.AddArc(new SKRect(-26, -26, 26, 30), 180, 180);
                cv.DrawPath(arc, bandInk); cv.DrawPath(arc, band);
                foreach (float s in new[] { -1f, 1f })
                {
                    using var cup = G.RRect(s * 26 - 10, -2, 20, 28, 8);
                    G.Shape(cv, cup, Pal.Yellow, shade: 3);
                }
                using var n = G.Note(2, 2, 26);
                G.Flat(cv, n, w, 2);
                break;
            }
        }
    }

    // ------------------------------------------------------------------ lanes, bars, meters

    static void Lanes()
    {
        // one bar of the spectrum display; the lane tints it per side
        Reg.Add("Stage/Lane/Bar", 32, 128, cv =>
        {
            using var p = G.RRect(4, 4, 24, 120, 10);
            using var f = new SKPaint { IsAntialias = true };
            // White throughout, with only the opacity changing from 0.55 at both ends to full in
            // the middle, so a tint multiplied over it keeps the same fall-off.
            f.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 4), new SKPoint(0, 124),
                new[] { Pal.A(SKColors.White, 0.55f), SKColors.White, Pal.A(SKColors.White, 0.55f) }, null,
                SKShaderTileMode.Clamp);
            cv.DrawPath(p, f);
        }, 0.5f, 0.5f, WorldPpu);
        // Three tracks share one drawing and differ only in colour. The loop variables of a
        // foreach are new on each pass, so the callbacks can capture col directly.
        foreach (var (name, col) in new[] { ("Track", SKColors.White), ("TrackPlayer", Pal.Cyan), ("TrackRival", Pal.Pink) })
        {
            Reg.Add("Stage/Lane/" + name, 1024, 64, cv =>
            {
                using var glow = new SKPaint { IsAntialias = true };
                glow.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 64),
                    new[] { Pal.A(col, 0), Pal.A(col, 0.45f), Pal.A(col, 0) }, null, SKShaderTileMode.Clamp);
                cv.DrawRoundRect(0, 0, 1024, 64, 32, 32, glow);
                using var core = G.Fill(Pal.A(Pal.Light(col, 0.5f), 0.95f));
                cv.DrawRoundRect(8, 27, 1008, 10, 5, 5, core);
                using var tick = G.Fill(Pal.A(SKColors.White, 0.8f));
                // Dots at x 64, 128 and on to 960, fifteen in all. The limit leaves out 1024,
                // where a dot would be cut in half by the picture's edge.
                for (int x = 64; x < 1024; x += 64) cv.DrawCircle(x, 32, 3, tick);
            }, 0.5f, 0.5f, WorldPpu, border: new[] { 32, 0, 32, 0 });
        }
        foreach (var (name, col) in new[] { ("JudgeBar", SKColors.White), ("JudgeEaseBar", Pal.Mint) })
        {
            // The ease version is wider, 128 pixels against 72. The gradient and the corner radius
            // are worked out from this width, so both bars fade the same way from a solid white
            // centre line to clear sides.
            int w = name == "JudgeBar" ? 72 : 128;
            Reg.Add("Stage/" + name, w, 320, cv =>
            {
                using var f = new SKPaint { IsAntialias = true };
                f.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0),
                    new[] { Pal.A(col, 0), Pal.A(col, 0.7f), SKColors.White, Pal.A(col, 0.7f), Pal.A(col, 0) },
                    new[] { 0f, 0.3f, 0.5f, 0.7f, 1f }, SKShaderTileMode.Clamp);
                cv.DrawRoundRect(0, 0, w, 320, w / 2f, 40, f);
            });
        }
    }

    static void Meters()
    {
        // zone is the share of the 504-pixel bar that is marked as the target in the middle, so
        // the ease variant has the wider target.
        foreach (var (name, zone) in new[] { ("Meter/Background", 0.18f), ("Meter/EaseBackground", 0.3f) })
        {
            Reg.Add("Stage/" + name, 512, 48, cv =>
            {
                using var bg = G.RRect(4, 8, 504, 32, 16);
                G.Flat(cv, bg, Pal.A(Pal.Midnight, 0.85f), 4);
                // Centred on x 256. A zone of 0.18 gives a width of 90.72, from about 211 to 301;
                // 0.3 gives 151.2, from about 180 to 332.
                using var zoneP = G.RRect(256 - 504 * zone / 2, 12, 504 * zone, 24, 12);
                // The colour follows from the width: above 0.2 means the ease variant and mint,
                // below it yellow. A new zone value near that limit would also change the colour.
                G.Flat(cv, zoneP, zone > 0.2f ? Pal.A(Pal.Mint, 0.8f) : Pal.A(Pal.Yellow, 0.85f), 0);
                using var tick = G.Stroke(Pal.A(SKColors.White, 0.6f), 2);
                // A spacing of 63 is an eighth of the 504-pixel bar. The fourth tick lands on 4 +
                // 252 = 256, exactly the centre, and the thicker middle line is drawn over it.
                for (int i = 1; i < 8; i++) cv.DrawLine(4 + i * 63, 14, 4 + i * 63, 34, tick);
                using var mid = G.Stroke(SKColors.White, 4);
                cv.DrawLine(256, 10, 256, 38, mid);
            }, border: new[] { 20, 0, 20, 0 });
        }
        Reg.Add("Stage/Meter/Fill", 512, 48, cv =>
        {
            using var f = new SKPaint { IsAntialias = true };
            f.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(512, 0),
                new[] { Pal.Cyan, Pal.Yellow, Pal.Pink }, null, SKShaderTileMode.Clamp);
            // Uses the same 512 by 48 canvas as the backgrounds, and is inset 4 pixels at the
            // sides and 6 at top and bottom from their bar, so laid over one another at equal size
            // the fill leaves an even rim.
            cv.DrawRoundRect(8, 14, 496, 20, 10, 10, f);
        }, border: new[] { 16, 0, 16, 0 });
        Reg.Add("Stage/Meter/Handle", 48, 64, cv =>
        {
            using var p = G.Poly(G.Pt(24, 40), G.Pt(6, 8), G.Pt(42, 8));
            G.Shape(cv, p, Pal.Yellow, shade: 3);
            // The stem starts at y 36, above the triangle's tip at y 40, and is drawn second, so
            // the two parts overlap without a gap.
            using var l = G.RRect(20, 36, 8, 24, 4);
            G.Flat(cv, l, SKColors.White, 3);
        });
    }

    static void Lives()
    {
        Reg.Add("Stage/Life/Heart", 96, 96, cv => { using var h = G.Heart(48, 50, 38); G.Shape(cv, h, Pal.Red, ink: 5); });
        Reg.Add("Stage/Life/HeartEmpty", 96, 96, cv =>
        {
            using var h = G.Heart(48, 50, 38);
            G.Flat(cv, h, Pal.A(Pal.Midnight, 0.55f), 5);
        });
        // Registers seven pictures, from no lives to six, so a row can be shown as one sprite
        // chosen by the number of lives left.
        for (int n = 0; n <= 6; n++)
        {
            // A copy for the callback, because the for variable n is shared by all passes and has
            // moved on by the time a delayed callback runs.
            int full = n;
            Reg.Add($"Stage/Life/Lives_{n}", 6 * 70 + 20, 90, cv =>
            {
                for (int i = 0; i < 6; i++)
                {
                    // Hearts stand 70 pixels apart with centres from 45 to 395 in a picture 440
                    // wide, which leaves equal space on both sides. The first ones are full:
                    // Lives_2 has red hearts at 45 and 115, then four empty ones.
                    using var h = G.Heart(45 + i * 70, 46, 28);
                    if (i < full) G.Shape(cv, h, Pal.Red, ink: 4, shade: 6);
                    else G.Flat(cv, h, Pal.A(Pal.Midnight, 0.55f), 4);
                }
            });
        }
    }

    static void Lights()
    {
        // screen-edge gradient: clear middle, opaque white rim (tinted per side)
        Reg.Add("Stage/EdgeGradient", 960, 540, cv =>
        {
            using var p = new SKPaint { IsAntialias = true };
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(480, 270), 560,
                new[] { Pal.A(SKColors.White, 0), Pal.A(SKColors.White, 0), Pal.A(SKColors.White, 0.55f), SKColors.White },
                new[] { 0f, 0.55f, 0.85f, 1f }, SKShaderTileMode.Clamp);
            // The vertical factor is 0.759, which turns the circle of radius 560 into an ellipse
            // about 425 high from its centre. Opacity at the middle of the left and right edges is
            // then about 0.57, but only about 0.16 at the middle of the top and bottom; the
            // corners lie beyond the last stop and are solid white.
            cv.Save(); cv.Scale(1, 540f / 960f * 1.35f, 480, 270);
            // Larger than the canvas because the scale shrinks it too. A rectangle from y 0 to 540
            // would cover only about 65 to 475 and leave strips at the top and bottom unpainted.
            cv.DrawRect(-200, -400, 1400, 1400, p);
            cv.Restore();
            // rim bands so the edge reads even in the corners' short side
            using var band = new SKPaint { IsAntialias = true };
            // These bands strengthen the top and bottom, where the ellipse is still faint. They
            // are 60 pixels deep and so stay within the 120-pixel border.
            band.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 60),
                new[] { Pal.A(SKColors.White, 0.8f), Pal.A(SKColors.White, 0) }, null, SKShaderTileMode.Clamp);
            cv.DrawRect(0, 0, 960, 60, band);
            // The paint is reused, so its shader has to be replaced before the lower band is
            // drawn. The points run from 540 up to 480 to put the strong end at the bottom edge.
            band.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 540), new SKPoint(0, 480),
                new[] { Pal.A(SKColors.White, 0.8f), Pal.A(SKColors.White, 0) }, null, SKShaderTileMode.Clamp);
            cv.DrawRect(0, 480, 960, 60, band);
        }, border: new[] { 120, 120, 120, 120 });

        Reg.Add("Stage/Spotlight/Body", 128, 128, cv =>
        {
            using var yoke = G.Stroke(Pal.Ink, 10);
            using var yokeC = G.Stroke(Pal.Slate, 5);
            using var arc = new SKPath(); arc.AddArc(new SKRect(24, 24, 104, 104), 180, 180);
            // The bracket is drawn before the lamp housing, which covers its lower ends.
            cv.DrawPath(arc, yoke); cv.DrawPath(arc, yokeC);
            using var can = G.Poly(G.Pt(38, 40), G.Pt(90, 40), G.Pt(104, 104), G.Pt(24, 104));
            G.Shape(cv, can, Pal.Hex("3C3656"), shade: 6);
            using var lens = G.Oval(64, 104, 40, 12);
            G.Flat(cv, lens, Pal.Cream, 4);
            // The last argument pair puts the pivot 0.2 up from the bottom, at about y 102, close
            // to the lens at y 104. The beam's pivot is at its top, so placing both on one point
            // makes the light leave the lens.
            G.Glow(cv, 64, 104, 40, Pal.White, 0.8f);
        }, 0.5f, 0.2f, WorldPpu);
        // the bright part, pointing down from the pivot at its top
        Reg.Add("Stage/Spotlight/Beam", 256, 1024, cv =>
        {
            using var p = new SKPath();
            // Widens from 48 pixels at the top to the full 256 at the bottom. The gradient has
            // reached zero opacity there, so the blurred shape shows no hard cut at the lower
            // edge.
            p.MoveTo(104, 0); p.LineTo(152, 0); p.LineTo(256, 1024); p.LineTo(0, 1024); p.Close();
            using var f = new SKPaint { IsAntialias = true };
            f.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 1024),
                new[] { Pal.A(SKColors.White, 0.85f), Pal.A(SKColors.White, 0.35f), Pal.A(SKColors.White, 0) }, new[] { 0f, 0.5f, 1f },
                SKShaderTileMode.Clamp);
            f.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            cv.DrawPath(p, f);
        }, 0.5f, 1f, WorldPpu);
        Reg.Add("Stage/Spotlight/FloorGlow", 512, 160, cv =>
        {
            // Squashing by 160/512 about the centre turns the round glow of radius 256 into an
            // ellipse 80 pixels high on each side, which just fills the picture.
            cv.Save(); cv.Scale(1, 160f / 512f, 256, 80);
            G.Glow(cv, 256, 80, 256, SKColors.White, 0.8f);
            cv.Restore();
        });
        // light cone texture: bright at the origin (left), fading with distance and toward the edges
        Reg.Add("Stage/LightCone", 256, 256, cv =>
        {
            using var f = new SKPaint { IsAntialias = true };
            // Opacity depends only on the distance from (0, 128) and reaches zero at 256 pixels,
            // the right edge. The corner (0, 0) is 128 pixels away and still has about 0.4, so the
            // texture carries no cone outline of its own.
            f.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 128), 256,
                new[] { Pal.A(SKColors.White, 0.9f), Pal.A(SKColors.White, 0.3f), Pal.A(SKColors.White, 0) }, new[] { 0f, 0.6f, 1f },
                SKShaderTileMode.Clamp);
            cv.DrawRect(0, 0, 256, 256, f);
        }, 0f, 0.5f, 25.6f);
    }

    static void Particles()
    {
        // The particle shapes are plain white, so their form lies in the opacity alone and a
        // colour multiplied over them shows unchanged.
        Reg.Add("Stage/Particles/Tap", 128, 128, cv =>
        {
            using var s = G.Stroke(SKColors.White, 10);
            cv.DrawCircle(64, 64, 48, s);
            G.Glow(cv, 64, 64, 40, SKColors.White, 0.5f);
        }, ppu: 128);
        Reg.Add("Stage/Particles/TapSpark", 64, 64, cv => G.Sparkle(cv, 32, 32, 28, SKColors.White, 0), ppu: 128);
        Reg.Add("Stage/Particles/Burst", 128, 128, cv =>
        {
            G.Glow(cv, 64, 64, 64, SKColors.White, 0.7f);
            using var st = G.SoftStar(64, 66, 44, 20);
            G.Flat(cv, st, SKColors.White, 0);
        }, ppu: 128);
        Reg.Add("Stage/Particles/BurstShard", 64, 64, cv =>
        {
            using var p = G.Poly(G.Pt(32, 2), G.Pt(44, 32), G.Pt(32, 62), G.Pt(20, 32));
            G.Flat(cv, p, SKColors.White, 0);
        }, ppu: 128);
        Reg.Add("Stage/Particles/BurstRing", 256, 256, cv =>
        {
            using var s = G.Stroke(SKColors.White, 14);
            s.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            // Radius 110 plus half the stroke reaches 117 of the 128 available, and the rest is
            // room for the blur, which would otherwise be cut off at the edges.
            cv.DrawCircle(128, 128, 110, s);
        }, ppu: 128);
        Reg.Add("Stage/Particles/Confetti", 32, 48, cv =>
        {
            using var p = G.RRect(4, 4, 24, 40, 4);
            G.Flat(cv, p, SKColors.White, 0);
        }, ppu: 128);
        Reg.Add("Stage/Particles/NoteBit", 64, 64, cv => { using var n = G.Note(32, 32, 50); G.Flat(cv, n, SKColors.White, 0); },
            ppu: 128);
    }

    /// <summary>The five flat effects the effect player shows by number, six frames each.</summary>
    static void FlatEffects()
    {
        const int N = 6, S = 256;
        for (int e = 0; e < 5; e++)
        {
            var frames = new List<string>();
            for (int f = 0; f < N; f++)
            {
                // Dividing by N - 1 makes the first frame exactly 0 and the last exactly 1, in
                // steps of 0.2. N must therefore be at least 2. The cast avoids integer division,
                // which would give 0 for all frames but the last.
                float t = f / (float)(N - 1);
                // e and f are for variables shared between passes, so the callback takes copies. t
                // is declared inside the loop and is already new for each frame.
                int ef = e, ff = f;
                frames.Add(Reg.Add($"Stage/FlatEffects/Effect{e}_{f}", S, S, cv => FlatEffect(cv, ef, ff, t), ppu: 128));
            }
            Reg.Anim($"Stage/FlatEffects/Effect{e}", frames, 20, false);
        }
    }

    /// <summary>
    /// Paints a single frame from its progress t, from 0 to 1, without keeping anything between
    /// frames. The frame number f is needed only for the confetti's spin.
    /// </summary>
    static void FlatEffect(SKCanvas cv, int e, int f, float t)
    {
        float c = 128;
        // Full opacity up to t = 0.6, then a straight fall: 0.5 at 0.8 and 0 at 1. The fill
        // colours of the last frame are thus fully transparent, and the effect ends without a
        // jump. Several outlines also multiply their width by this so that they thin out together
        // with the fill.
        float fade = t < 0.6f ? 1 : 1 - (t - 0.6f) / 0.4f;
        var cols = new[] { Pal.Yellow, Pal.Cyan, Pal.Pink, Pal.Mint, Pal.Orange, Pal.Lavender };
        switch (e)
        {
            case 0: // star burst
            {
                // The stars travel from radius 30 to 120 while shrinking from 16 to 6.4, so at the
                // end they reach 126.4 and still fit within the 128 pixels from centre to edge.
                float r = 30 + 90 * Ease(t);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    float x = c + MathF.Cos(a) * r, y = c + MathF.Sin(a) * r;
                    using var st = G.Star(x, y, 16 * (1 - t * 0.6f), 7 * (1 - t * 0.6f));
                    G.Flat(cv, st, Pal.A(cols[i % 3], fade), 3 * fade);
                }
                // The flash covers only frames 0 to 2, with opacity 0.9, 0.54 and 0.18. The
                // condition keeps 1 - t * 2 from turning negative.
                if (t < 0.5f) G.Glow(cv, c, c, 60 * (1 - t), SKColors.White, 0.9f * (1 - t * 2));
                break;
            }
            case 1: // expanding double ring
            {
                // The stroke thins from 16 to 2 as the radius grows from 20 to 120, so the ring
                // seems to spend itself and its outer edge stays inside the picture.
                using var s1 = G.Stroke(Pal.A(Pal.Cyan, fade), 14 * (1 - t) + 2);
                cv.DrawCircle(c, c, 20 + 100 * Ease(t), s1);
                using var s2 = G.Stroke(Pal.A(SKColors.White, fade), 6 * (1 - t) + 1);
                cv.DrawCircle(c, c, 10 + 70 * Ease(t), s2);
                break;
            }
            case 2: // zigzag flash
            {
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.PI / 3 + 0.3f;
                    // Both ends move outward, but the inner one faster: the bolt runs from 20 to
                    // 70 at the start and from 60 to 85 at the end, so it halves in length.
                    float r0 = 20 + 40 * t, r1 = r0 + 50 * (1 - t * 0.5f);
                    using var zp = new SKPath();
                    var p0 = new SKPoint(c + MathF.Cos(a) * r0, c + MathF.Sin(a) * r0);
                    var p1 = new SKPoint(c + MathF.Cos(a) * r1, c + MathF.Sin(a) * r1);
                    // The direction (sin a, -cos a) is at right angles to the bolt, so its
                    // midpoint is pushed 10 pixels sideways, which makes the kink the same at each
                    // angle.
                    var mid = new SKPoint((p0.X + p1.X) / 2 + MathF.Sin(a) * 10, (p0.Y + p1.Y) / 2 - MathF.Cos(a) * 10);
                    zp.MoveTo(p0); zp.LineTo(mid); zp.LineTo(p1);
                    using var ink = G.Stroke(Pal.A(Pal.Ink, fade), 11);
                    using var s = G.Stroke(Pal.A(Pal.Yellow, fade), 6);
                    cv.DrawPath(zp, ink); cv.DrawPath(zp, s);
                }
                break;
            }
            case 3: // confetti pop
            {
                // A new generator with the same seed for each frame gives each piece the same
                // angle, speed and starting turn every time, so the pieces travel instead of
                // jumping about. The three draws per piece must keep their number and order, or
                // the frames no longer match.
                var rng = new Rng(4242);
                for (int i = 0; i < 14; i++)
                {
                    float a = rng.R(0, MathF.PI * 2), sp = rng.R(50, 110);
                    // Ease drives the outward throw, quick at first, while 40 * t * t adds a
                    // growing drop, as if the pieces were falling.
                    float x = c + MathF.Cos(a) * sp * Ease(t), y = c + MathF.Sin(a) * sp * Ease(t) + 40 * t * t;
                    cv.Save(); cv.RotateDegrees(rng.R(0, 360) + f * 40, x, y);
                    using var p = G.RRect(x - 5, y - 8, 10, 16, 3);
                    G.Flat(cv, p, Pal.A(cols[i % cols.Length], fade), 2.5f * fade);
                    cv.Restore();
                }
                break;
            }
            // Reached with e = 4 from FlatEffects, and with any other number not listed above.
            default: // heart pop
            {
                // The heart grows from 20 to 60 and is full size from t = 0.625 on. Without the
                // Min the argument would reach 1.6, where Ease returns about 1.22, and the heart
                // would swell past its final size.
                float s = 20 + 40 * Ease(Math.Min(1, t * 1.6f));
                using var h = G.Heart(c, c - 10 * t, s);
                G.Shape(cv, h, Pal.A(Pal.Pink, fade), ink: 4 * fade, shade: 5);
                for (int i = 0; i < 5; i++)
                {
                    // Minus a quarter turn points straight up, and the five small hearts fan out
                    // from there in steps of 0.5 radians, two to each side. Their distance builds
                    // on s, which keeps them clear of the big heart as it grows.
                    float a = -MathF.PI / 2 + (i - 2) * 0.5f;
                    float r = s + 20 + 40 * t;
                    using var sm = G.Heart(c + MathF.Cos(a) * r, c + MathF.Sin(a) * r, 8);
                    G.Flat(cv, sm, Pal.A(Pal.Rose, fade), 2 * fade);
                }
                break;
            }
        }
    }

    /// <summary>
    /// Fast start and gentle stop: 0.2 gives 0.488, 0.5 gives 0.875, and 0 and 1 map to themselves.
    /// Arguments should stay between 0 and 1, since the result goes above 1 beyond that range.
    /// </summary>
    static float Ease(float t) => 1 - (1 - t) * (1 - t) * (1 - t);
}
