/*
 * Declares the sprites of the story scenes and the interface kit: a Register method hands Reg.Add
 * a path, a pixel size and a callback that paints the picture on a Skia canvas. The callbacks use
 * absolute pixel coordinates with y growing downwards, so the size given to Reg.Add and the
 * numbers inside the painter have to change together. Animated pictures are added frame by frame;
 * the strings Reg.Add returns are gathered in frame order and passed to Reg.Anim. Simple pictures
 * are painted inline, while larger or shared ones go through the private painters below, such as
 * Panel, LookButton and RoundButton. The painters keep no state between calls, so a frame depends
 * on nothing but its arguments.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>The story scenes: backdrops and the two speech bubbles.</summary>
static class StoryArt
{
    public static void Register()
    {
        Rooms.RegisterStory();
        // A foreach variable is new in each round, so both callbacks can capture left directly;
        // the for loops in UiArt have to copy their counter first.
        foreach (bool left in new[] { true, false })
        {
            Reg.Add(left ? "Story/SpeechBubbleLeft" : "Story/SpeechBubbleRight", 512, 256, cv => Bubble(cv, left),
                border: new[] { 64, 80, 64, 48 });
        }
        Reg.Add("Story/NameTag", 256, 72, cv =>
        {
            using var p = G.RRect(6, 6, 244, 60, 30);
            G.Shape(cv, p, Pal.Purple, ink: 4, shade: 5);
        }, border: new[] { 32, 32, 32, 32 });
    }

    /// <summary>
    /// Paints one bubble, with the tail at the lower left or mirrored about x 256 to the lower
    /// right (70 becomes 442, 40 becomes 472).
    /// </summary>
    static void Bubble(SKCanvas cv, bool left)
    {
        using var body = G.RRect(10, 10, 492, 186, 48);
        // The tail starts at y 180, inside the body that ends at 196. This overlap lets the union
        // below give one outline with no line between body and tail.
        using var tail = left
            ? G.Poly(G.Pt(70, 180), G.Pt(40, 246), G.Pt(140, 186))
            : G.Poly(G.Pt(442, 180), G.Pt(472, 246), G.Pt(372, 186));
        using var u = body.Op(tail, SKPathOp.Union)!;
        G.SoftShadow(cv, 256, 120, 240, 96, 0.0f);
        using (var sh = G.Fill(Pal.A(Pal.Ink, 0.25f)))
        {
            cv.Save(); cv.Translate(0, 6); cv.DrawPath(u, sh); cv.Restore();
        }
        G.Shape(cv, u, Pal.White, ink: 6, shade: 0);
        // The tinted strip is clipped to the body, not to the union, so the tail stays white. The
        // rectangle reaches y 200, but the body's rounded bottom edge at 196 cuts it off.
        using var shade = G.Fill(Pal.Hex("EDE6F7"));
        cv.Save(); cv.ClipPath(body, antialias: true);
        cv.DrawRect(0, 160, 512, 40, shade);
        cv.Restore();
        // The outline is drawn again because the strip has just covered its inner half along the
        // bottom of the body.
        using (var s = G.Stroke(Pal.Ink, 6)) cv.DrawPath(u, s);
    }
}

/// <summary>The interface kit: panels, popups, buttons, toggles, sliders, drop-down, trophies, icons.</summary>
static class UiArt
{
    /// <summary>
    /// Shared by UI/Panel and the popup frame, so both change colour together.
    /// </summary>
    static readonly SKColor PanelC = Pal.Cream;

    public static void Register()
    {
        // The borders must cover the rounded corners, or they would distort when the panel is
        // stretched. Here the outer corner ends at 6 + 36 = 42 and the inner line's at 18 + 25.2 =
        // 43.2, both within 48.
        Reg.Add("UI/Panel", 256, 256, cv => Panel(cv, 256, 256, PanelC, 36), border: new[] { 48, 48, 48, 48 });
        Reg.Add("UI/PanelDark", 256, 256, cv => Panel(cv, 256, 256, Pal.Hex("3A3060"), 36), border: new[] { 48, 48, 48, 48 });
        // The fourth border value, 140, is larger than the others because it has to hold the
        // header, whose dividing line lies at y 126.
        Reg.Add("UI/PopupFrame", 768, 640, PopupFrame, border: new[] { 64, 64, 64, 140 });
        Reg.Add("UI/ListEntry", 640, 128, cv => Panel(cv, 640, 128, Pal.White, 28), border: new[] { 40, 40, 40, 40 });
        Reg.Add("UI/ListEntrySelected", 640, 128, cv => Panel(cv, 640, 128, Pal.Hex("FFE98A"), 28), border: new[] { 40, 40, 40, 40 });

        Reg.Add("UI/ButtonNormal", 320, 112, cv => Button(cv, Pal.Cyan), border: new[] { 48, 40, 48, 40 });
        Reg.Add("UI/ButtonAccent", 320, 112, cv => Button(cv, Pal.Pink), border: new[] { 48, 40, 48, 40 });
        Reg.Add("UI/ButtonDisabled", 320, 112, cv => Button(cv, Pal.Grey), border: new[] { 48, 40, 48, 40 });
        // the lockable buttons' animator states: "Normal" (a shine that sweeps across now and then) and "Disabled"
        // (greyed, with a padlock); the regular width and the wide one of the popups
        foreach (var (prefix, w) in new[] { ("UI/ButtonLook/", 320), ("UI/ButtonLook/Wide", 560) })
        {
            // Frames 1 to 3 carry the band of light and the other nine are identical, which makes
            // the pause between two sweeps.
            var normal = new List<string>();
            for (int f = 0; f < ShineFrames; f++)
            {
                // The counter of a for loop is one variable shared by the callbacks that capture
                // it. Without this copy, a callback run after the loop had moved on would see a
                // later frame number; the same holds for the other copies of f and t below.
                int ff = f;
                normal.Add(Reg.Add($"{prefix}Normal_{f}", w, 112, cv => LookButton(cv, w, Pal.Cyan, ff, locked: false)));
            }
            Reg.Anim(prefix + "Normal", normal, 8, true);
            // The disabled look is an animation of a single frame, so both states are registered
            // in the same way.
            Reg.Anim(prefix + "Disabled", new[] { Reg.Add(prefix + "Disabled_0", w, 112, cv => LookButton(cv, w, Pal.Grey, -1, locked: true)) }, 8, true);
        }
        // The cross spans x 38 to 74 and y 36 to 72, which centres it on (56, 54), the middle of
        // the button face at the default size of 112.
        Reg.Add("UI/ButtonClose", 112, 112, cv =>
        {
            RoundButton(cv, Pal.Red);
            using var x = G.Stroke(Pal.White, 12);
            cv.DrawLine(38, 36, 74, 72, x); cv.DrawLine(74, 36, 38, 72, x);
        });

        // The two states share one track, and the knob sits at x 44 or 132, mirrored about the
        // middle at 88. With radius 30 it stops 6 pixels short of the track's end in both states.
        // Its shadow is painted after the track, so that it falls on it.
        foreach (bool on in new[] { true, false })
            Reg.Add(on ? "UI/ToggleOn" : "UI/ToggleOff", 176, 96, cv =>
            {
                using var track = G.RRect(8, 14, 160, 68, 34);
                G.Shape(cv, track, on ? Pal.Green : Pal.Grey, ink: 5, shade: 6);
                using var knob = G.Circle(on ? 132 : 44, 48, 30);
                G.SoftShadow(cv, on ? 132 : 44, 74, 26, 6, 0.3f);
                G.Shape(cv, knob, Pal.White, ink: 5, shade: 5);
            });

        // The end caps finish at 6 + 14 = 20, which is the side border, so a stretched slider
        // keeps its round ends. UI/SliderFill uses the same rectangle and must keep it to lie
        // exactly over this one.
        Reg.Add("UI/SliderBackground", 512, 48, cv =>
        {
            using var p = G.RRect(6, 10, 500, 28, 14);
            G.Flat(cv, p, Pal.Hex("D8D0EA"), 4);
        }, border: new[] { 20, 0, 20, 0 });
        Reg.Add("UI/SliderFill", 512, 48, cv =>
        {
            using var p = G.RRect(6, 10, 500, 28, 14);
            G.Shape(cv, p, Pal.Cyan, ink: 4, shade: 4);
        }, border: new[] { 20, 0, 20, 0 });
        Reg.Add("UI/SliderHandle", 80, 80, cv =>
        {
            G.SoftShadow(cv, 40, 66, 26, 6, 0.3f);
            using var k = G.Circle(40, 38, 30);
            G.Shape(cv, k, Pal.Yellow, ink: 5, shade: 5);
        });

        // The third border value is 80 and covers x 320 to 400. The arrow lies between 330 and
        // 370, so it keeps its shape when the box is widened.
        Reg.Add("UI/DropDown", 400, 96, cv =>
        {
            Panel(cv, 400, 96, Pal.White, 24);
            using var arrow = G.Poly(G.Pt(330, 38), G.Pt(370, 38), G.Pt(350, 62));
            G.Flat(cv, arrow, Pal.Purple, 4);
        }, border: new[] { 32, 32, 80, 32 });
        Reg.Add("UI/DropDownList", 400, 320, cv => Panel(cv, 400, 320, Pal.White, 24), border: new[] { 32, 32, 32, 32 });
        Reg.Add("UI/DropDownItem", 384, 72, cv =>
        {
            using var p = G.RRect(4, 4, 376, 64, 18);
            G.Flat(cv, p, Pal.A(Pal.Lavender, 0.7f), 0);
        }, border: new[] { 24, 24, 24, 24 });
        // An open line has no area to outline, so the path is stroked twice: first wide in ink,
        // then narrower in colour. The rim left on either side is (14 - 8) / 2 = 3 pixels. The
        // question mark, the retry arrow, the trophy handles and the shackles work the same way.
        Reg.Add("UI/Check", 64, 64, cv =>
        {
            using var ink = G.Stroke(Pal.Ink, 14);
            using var c = G.Stroke(Pal.Green, 8);
            using var p = new SKPath(); p.MoveTo(12, 34); p.LineTo(26, 48); p.LineTo(52, 16);
            cv.DrawPath(p, ink); cv.DrawPath(p, c);
        });

        // Three colours serve four trophies: level 3 is past the end of the array and gets null,
        // which Trophy paints as an empty dashed outline.
        var trophyCols = new[] { Pal.Gold, Pal.Hex("D6DCE8"), Pal.Hex("D98B55") };
        for (int t = 0; t < 4; t++)
        {
            int level = t;
            Reg.Add($"UI/Trophy{t}", 128, 128, cv => Trophy(cv, level < 3 ? trophyCols[level] : (SKColor?)null));
        }
        Reg.Add("UI/Lock", 128, 128, Lock);
        // The full and the empty star use the same shape, so swapping one for the other does not
        // move it.
        Reg.Add("UI/StarFull", 96, 96, cv => { using var s = G.SoftStar(48, 52, 42, 19); G.Shape(cv, s, Pal.Yellow, ink: 5, shade: 6); });
        Reg.Add("UI/StarEmpty", 96, 96, cv => { using var s = G.SoftStar(48, 52, 42, 19); G.Flat(cv, s, Pal.A(Pal.Slate, 0.45f), 5); });
        Reg.Add("UI/ClearMark", 192, 192, ClearMark);

        Reg.Add("UI/PauseButton", 128, 128, cv =>
        {
            RoundButton(cv, Pal.Purple, 128);
            using var b1 = G.RRect(42, 36, 16, 52, 6); using var b2 = G.RRect(70, 36, 16, 52, 6);
            G.Flat(cv, b1, Pal.White, 3); G.Flat(cv, b2, Pal.White, 3);
        });
        Reg.Add("UI/Icons/Settings", 128, 128, cv => { RoundButton(cv, Pal.Slate, 128); Gear(cv, 64, 60); });
        Reg.Add("UI/Icons/Leaderboard", 128, 128, cv =>
        {
            RoundButton(cv, Pal.Orange, 128);
            // The bars stand on a common base at y 86, since the top is 86 - h. They are 22 wide
            // but 20 apart, so neighbours overlap by 2 pixels; the middle one is centred on x 63,
            // under the star.
            foreach (var (x, h, c) in new[] { (32f, 30f, Pal.Hex("D6DCE8")), (52f, 46f, Pal.Gold), (72f, 22f, Pal.Hex("D98B55")) })
            {
                using var b = G.RRect(x, 86 - h, 22, h, 3);
                G.Shape(cv, b, c, ink: 3.5f, shade: 3);
            }
            using var st = G.SoftStar(63, 28, 11, 5);
            G.Flat(cv, st, Pal.White, 3);
        });
        Reg.Add("UI/Icons/StageList", 128, 128, cv =>
        {
            RoundButton(cv, Pal.Green, 128);
            for (int i = 0; i < 3; i++)
            {
                using var dot = G.Circle(40, 42 + i * 18, 6); G.Flat(cv, dot, Pal.White, 3);
                using var ln = G.RRect(52, 37 + i * 18, 40, 10, 5); G.Flat(cv, ln, Pal.White, 3);
            }
        });
        Reg.Add("UI/Icons/Tutorial", 128, 128, cv =>
        {
            RoundButton(cv, Pal.Cyan, 128);
            using var q = new SKPath();
            // Skia measures angles clockwise from the right. The arc starts at the left (180) and
            // sweeps 270 degrees over the top and the right to the bottom at (64, 66), where the
            // line goes on down towards the dot.
            q.AddArc(new SKRect(44, 28, 84, 66), 180, 270);
            q.LineTo(64, 74);
            using var ink = G.Stroke(Pal.Ink, 17);
            using var w = G.Stroke(Pal.White, 10);
            cv.DrawPath(q, ink); cv.DrawPath(q, w);
            using var dot = G.Circle(64, 90, 7);
            G.Flat(cv, dot, Pal.White, 3.5f);
        });
        Reg.Add("UI/Icons/Sound", 128, 128, cv =>
        {
            RoundButton(cv, Pal.Pink, 128);
            using var n = G.Note(62, 60, 52);
            G.Flat(cv, n, Pal.White, 3.5f);
        });
        Reg.Add("UI/Icons/Home", 128, 128, cv =>
        {
            RoundButton(cv, Pal.Purple, 128);
            using var h = G.Poly(G.Pt(64, 30), G.Pt(96, 58), G.Pt(88, 58), G.Pt(88, 90), G.Pt(40, 90), G.Pt(40, 58), G.Pt(32, 58));
            G.Flat(cv, h, Pal.White, 4);
        });
        Reg.Add("UI/Icons/Retry", 128, 128, cv =>
        {
            RoundButton(cv, Pal.Orange, 128);
            // The arc runs clockwise from -60 to 230 degrees and leaves a gap of 70 at the top.
            // The arrow head sits on its starting end, near (77, 39).
            using var a = new SKPath(); a.AddArc(new SKRect(38, 36, 90, 88), -60, 290);
            using var ink = G.Stroke(Pal.Ink, 16); using var w = G.Stroke(Pal.White, 9);
            cv.DrawPath(a, ink); cv.DrawPath(a, w);
            using var head = G.Poly(G.Pt(76, 24), G.Pt(96, 44), G.Pt(70, 50));
            G.Flat(cv, head, Pal.White, 3.5f);
        });

        Reg.Add("UI/Loading/Background", 960, 540, cv =>
        {
            G.LinearRect(cv, new SKRect(0, 0, 960, 540), Pal.Hex("2A1746"), Pal.Hex("4A2A7A"));
            // The seed is constant and the order of the draws matters: x, y, then a size. An extra
            // draw from rng would move the notes and sparkles painted after it.
            var rng = new Rng(77);
            for (int i = 0; i < 40; i++)
            {
                float x = rng.R(0, 960), y = rng.R(0, 540);
                if (i % 4 == 0) { using var n = G.Note(x, y, rng.R(20, 36)); G.Flat(cv, n, Pal.A(Pal.Lavender, 0.25f), 0); }
                else G.Sparkle(cv, x, y, rng.R(4, 9), Pal.A(SKColors.White, 0.5f), 0);
            }
            // The badge is painted for a 128 square with its centre at (64, 64). Scaled by 2.2
            // that centre lies 140.8 from the origin, so the shift puts it on (480, 250).
            // Translate has to come before Scale, or the offset would be scaled as well.
            cv.Save(); cv.Translate(480 - 64 * 2.2f, 250 - 64 * 2.2f); cv.Scale(2.2f);
            StageArt.Badge(cv, Pal.Cyan, Pal.Yellow, Emblem.Headphones, 0, 1, 0);
            cv.Restore();
        });
        var spin = new List<string>();
        for (int f = 0; f < 8; f++)
        {
            int ff = f;
            spin.Add(Reg.Add($"UI/Loading/Spinner_{f}", 128, 128, cv =>
            {
                for (int i = 0; i < 8; i++)
                {
                    // Subtracting 90 degrees puts dot 0 at the top; the others follow clockwise in
                    // steps of 45.
                    float a = (i * 45 - 90) * MathF.PI / 180;
                    // Counts how many frames ago dot i was the bright head; the + 8 keeps the
                    // remainder from going negative. In frame 2, dot 2 has age 0, alpha 1 and
                    // radius 13, while dot 3 has age 7, alpha 0.125 and radius 9.5. The colour
                    // hangs on i alone, so the hues stay in place while the brightness travels
                    // round.
                    int age = (ff - i + 8) % 8;
                    float alpha = 1 - age / 8f;
                    using var d = G.Circle(64 + MathF.Cos(a) * 42, 64 + MathF.Sin(a) * 42, 9 + 4 * alpha);
                    G.Flat(cv, d, Pal.A(Pal.Mix(Pal.Cyan, Pal.Pink, i / 7f), 0.25f + 0.75f * alpha), 3 * alpha);
                }
            }));
        }
        Reg.Anim("UI/Loading/Spinner", spin, 12, true);
        Reg.Add("UI/Fade", 64, 64, cv => cv.Clear(SKColors.Black), ppu: 64);

        // fail popup: the fail animation (a heart that cracks and droops) and the falling skull of the fail screen
        var failFrames = new List<string>();
        for (int f = 0; f < FailFrames; f++)
        {
            int ff = f;
            failFrames.Add(Reg.Add($"UI/FailAnim_{f}", 192, 192, cv => FailHeart(cv, ff)));
        }
        Reg.Anim("UI/FailAnim", failFrames, 8, true);
        Reg.Add("UI/Skull", 96, 96, Skull);
        Reg.Add("UI/Logo", 512, 512, Logo);

        // the tutorial's tap hint: a hand pressing down
        var tap = new List<string>();
        for (int f = 0; f < 2; f++)
        {
            int ff = f;
            tap.Add(Reg.Add($"Stage/TapHint_{f}", 160, 160, cv => TapHint(cv, ff == 1)));
        }
        Reg.Anim("Stage/TapHint", tap, 4, true);

        // icons of the editor's game list
        foreach (var (name, col, e) in new[]
                 {
                     ("gameManager", Pal.Slate, Emblem.Metronome), ("quorrin", Pal.Cyan, Emblem.Star),
                     ("QuorrinTutorial", Pal.Green, Emblem.Gem), ("quorrinAuditionAgo", Pal.Pink, Emblem.Mic),
                     ("quorrinBasketBallAgo", Pal.Orange, Emblem.Ball), ("quorrinClassRoomAgo", Pal.Purple, Emblem.Clock),
                     ("quorrinIcecreamShopAgo", Pal.Rose, Emblem.IceCream), ("quorrinPlayerRoomAgo", Pal.SkyBlue, Emblem.Headphones),
                     ("noGame", Pal.Grey, Emblem.Note),
                 })
            Reg.Add("Editor/GameIcons/" + name, 128, 128, cv => StageArt.Badge(cv, col, Pal.White, e, 0, 1, 0), ppu: 128);
    }

    /// <summary>
    /// The tables in FailHeart have eight entries, and its branches name frames 2, 3 and 7
    /// directly. A higher count without longer tables would run past their end.
    /// </summary>
    const int FailFrames = 8;

    /// <summary>
    /// One frame of the fail animation, a heart that breaks over and over: it beats whole (0-1), cracks (2), its
    /// halves fall apart and droop while a tear runs down (3-6), and sags back together (7).
    /// </summary>
    static void FailHeart(SKCanvas cv, int f)
    {
        // The tables are indexed by frame. The split value drives the tilt of the halves, the
        // fading of the colour and the narrowing of the shadow; the droop moves the heart down in
        // pixels; the beat scales its size.
        float[] splits = { 0, 0, 0, 8, 14, 17, 15, 7 };
        float[] droops = { 0, -4, 0, 4, 9, 12, 11, 5 };
        float[] beats = { 1f, 1.07f, 1f, 1f, 0.98f, 0.97f, 0.97f, 0.99f };
        float split = splits[f], droop = droops[f];
        G.SoftShadow(cv, 96, 178, 60 - split * 0.6f, 8, 0.3f);
        using var heart = G.Heart(96, 96 + droop, 64 * beats[f]);
        var purple = Pal.Hex("8E6AD8");
        if (f < 2)
            G.Shape(cv, heart, f == 1 ? Pal.Light(purple, 0.12f) : purple, ink: 5, shade: 8);
        else
        {
            // A closed area whose left edge is the zigzag crack and whose other sides lie beyond
            // the heart. Intersecting the heart with it gives the right half, subtracting it gives
            // the left, so the two edges match exactly. The upper points move with droop to keep
            // the crack in place on the heart.
            using var crack = new SKPath();
            crack.MoveTo(96, 20 + droop); crack.LineTo(84, 60 + droop); crack.LineTo(104, 90 + droop); crack.LineTo(88, 124 + droop);
            crack.LineTo(96, 190); crack.LineTo(300, 190); crack.LineTo(300, 0); crack.LineTo(96, 0); crack.Close();
            using var right = heart.Op(crack, SKPathOp.Intersect)!;
            using var left = heart.Op(crack, SKPathOp.Difference)!;
            var faded = Pal.Mix(purple, Pal.Slate, split / 40f);
            // The halves tip outwards about points near the heart's lower tip, so the gap opens at
            // the top. Frame 5 has split 17 and turns each by 13.6 degrees. In frame 2 the split
            // is 0: the halves still touch, and the crack shows through their outlines.
            cv.Save(); cv.RotateDegrees(-split * 0.8f, 90, 170); G.Shape(cv, left, faded, ink: 5, shade: 8); cv.Restore();
            cv.Save(); cv.RotateDegrees(split * 0.8f, 100, 170); G.Shape(cv, right, faded, ink: 5, shade: 8); cv.Restore();
            if (f == 2)
            {
                // the moment it cracks: a few chips fly off
                var rng = new Rng(31);
                for (int i = 0; i < 5; i++)
                {
                    // With y pointing down, -150 to -30 degrees is the upward fan, so the chips
                    // fly up and sideways.
                    float a = rng.R(-150, -30) * MathF.PI / 180, r = rng.R(58, 80);
                    using var chip = G.Poly(G.Pt(0, -5), G.Pt(5, 3), G.Pt(-4, 4));
                    chip.Transform(SKMatrix.CreateTranslation(96 + MathF.Cos(a) * r, 92 + MathF.Sin(a) * r));
                    G.Flat(cv, chip, Pal.Lavender, 2.5f);
                }
            }
        }
        if (f >= 3)
        {
            // a tear that wells up at the top right and runs down; it splashes on the last frame
            float dy = new[] { 0f, 0f, 0f, 34f, 52f, 78f, 108f, 150f }[f];
            if (f < 7)
            {
                using var drop = new SKPath();
                // The tear starts at 0.7 of its size, about 17 pixels tall instead of 24, and is
                // full size from frame 4.
                float s = f == 3 ? 0.7f : 1f;
                drop.MoveTo(150, dy); drop.QuadTo(150 + 12 * s, dy + 18 * s, 150, dy + 24 * s);
                drop.QuadTo(150 - 12 * s, dy + 18 * s, 150, dy); drop.Close();
                G.Flat(cv, drop, Pal.SkyBlue, 3);
            }
            else
            {
                foreach (var (x, y) in new[] { (138f, 170f), (150f, 164f), (162f, 170f) })
                {
                    using var bead = G.Circle(x, y, 4);
                    G.Flat(cv, bead, Pal.SkyBlue, 2);
                }
            }
        }
    }

    const int ShineFrames = 12;

    /// <summary>
    /// A lockable button of width w: the kit's pill with a band of light that crosses it in frames 1-3 (shine -1:
    /// none), or greyed with a padlock on the left when locked.
    /// </summary>
    static void LookButton(SKCanvas cv, float w, SKColor c, int shine, bool locked)
    {
        // The darker slab lies 10 pixels below the face painted next and shows as the button's
        // lower edge. The outline further down is 98 high, not 88, to enclose both.
        using (var sh = G.Fill(Pal.Shade(c, 0.6f))) cv.DrawRoundRect(8, 16, w - 16, 88, 44, 44, sh);
        using var p = G.RRect(8, 6, w - 16, 88, 44);
        G.Shape(cv, p, c, ink: 0, shade: 0);
        if (shine is >= 1 and <= 3)
        {
            // Spreads the three positions over the width: 60, 160 and 260 for a width of 320, and
            // 120, 280 and 440 for 560. The clip keeps the slanted bands on the face and must be
            // undone before the outline, which reaches outside it.
            float x = (w + 80) * shine / 4f - 40;
            cv.Save(); cv.ClipPath(p, antialias: true);
            using var band = G.Poly(G.Pt(x - 18, 100), G.Pt(x + 14, 100), G.Pt(x + 44, 0), G.Pt(x + 12, 0));
            using (var f = G.Fill(Pal.A(SKColors.White, 0.45f))) cv.DrawPath(band, f);
            using var thin = G.Poly(G.Pt(x + 22, 100), G.Pt(x + 30, 100), G.Pt(x + 60, 0), G.Pt(x + 52, 0));
            using (var f = G.Fill(Pal.A(SKColors.White, 0.3f))) cv.DrawPath(thin, f);
            cv.Restore();
        }
        using var hi = G.Fill(Pal.A(SKColors.White, locked ? 0.18f : 0.3f));
        cv.DrawRoundRect(30, 14, w - 60, 26, 13, 13, hi);
        using var s = G.Stroke(locked ? Pal.Slate : Pal.Ink, 6);
        cv.DrawRoundRect(8, 6, w - 16, 98, 44, 44, s);
        using var bottom = G.Stroke(Pal.A(Pal.Ink, 0.35f), 3);
        cv.DrawLine(30, 94, w - 30, 94, bottom);
        // The padlock lies at fixed coordinates near the left end, so it looks the same at both
        // widths.
        if (!locked) return;
        // the padlock: shackle, then the body with its keyhole
        using var shackleInk = G.Stroke(Pal.Slate, 11);
        using var shackle = G.Stroke(Pal.White, 5);
        // The arc forms the top of the shackle and ends at the right leg; the left leg is a
        // separate piece. Both legs run to y 46, and the body, painted later from y 42, hides
        // their ends. Lock builds its larger shackle in the same way.
        using var a = new SKPath(); a.AddArc(new SKRect(40, 24, 64, 52), 180, 180); a.LineTo(64, 46); a.MoveTo(40, 38); a.LineTo(40, 46);
        cv.DrawPath(a, shackleInk); cv.DrawPath(a, shackle);
        using var body = G.RRect(33, 42, 38, 30, 8);
        using (var f = G.Fill(Pal.White)) cv.DrawPath(body, f);
        using (var o = G.Stroke(Pal.Slate, 4)) cv.DrawPath(body, o);
        using var hole = G.Circle(52, 54, 4.5f);
        using (var f = G.Fill(Pal.Slate)) cv.DrawPath(hole, f);
        using var slot = G.RRect(50, 55, 4, 10, 2);
        using (var f = G.Fill(Pal.Slate)) cv.DrawPath(slot, f);
    }

    static void Skull(SKCanvas cv)
    {
        // Head and jaw are merged first so that one outline runs round both.
        using var head = G.Union(G.Circle(48, 42, 32), G.RRect(30, 52, 36, 30, 8));
        G.Shape(cv, head, Pal.White, ink: 5, shade: 5);
        using var ink = G.Fill(Pal.Ink);
        cv.DrawOval(36, 44, 9, 10, ink); cv.DrawOval(60, 44, 9, 10, ink);
        using var nose = G.Poly(G.Pt(48, 56), G.Pt(44, 63), G.Pt(52, 63));
        cv.DrawPath(nose, ink);
        using var teeth = G.Stroke(Pal.Ink, 3);
        cv.DrawLine(42, 72, 42, 82, teeth); cv.DrawLine(48, 72, 48, 82, teeth); cv.DrawLine(54, 72, 54, 82, teeth);
    }

    static void Logo(SKCanvas cv)
    {
        G.SoftShadow(cv, 256, 470, 170, 18, 0.3f);
        using var disc = G.Circle(256, 240, 210);
        using var f = new SKPaint { IsAntialias = true };
        // With no positions given, the three colours are spaced evenly, with purple at y 245. The
        // disc begins at y 30, above the gradient's start, and Clamp fills that strip with the
        // first colour.
        f.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 40), new SKPoint(0, 450),
            new[] { Pal.Cyan, Pal.Purple, Pal.Pink }, null, SKShaderTileMode.Clamp);
        cv.DrawPath(disc, f);
        using (var s = G.Stroke(Pal.Ink, 10)) cv.DrawPath(disc, s);
        // a bold V made of two notes' stems, with a star above it
        using var v = G.Poly(G.Pt(130, 120), G.Pt(200, 120), G.Pt(256, 300), G.Pt(312, 120), G.Pt(382, 120), G.Pt(290, 380),
            G.Pt(222, 380));
        G.Shape(cv, v, Pal.White, ink: 10, shade: 10);
        using var st = G.SoftStar(256, 120, 52, 23);
        G.Shape(cv, st, Pal.Yellow, ink: 8, shade: 6);
        using var n1 = G.Note(120, 300, 90);
        G.Flat(cv, n1, Pal.Yellow, 6);
        using var n2 = G.Note(400, 290, 70);
        G.Flat(cv, n2, Pal.Mint, 6);
    }

    /// <summary>
    /// Pressing moves the hand down by 8 pixels while the rings stay centred on (64, 40). They are
    /// painted first so that the finger covers them. The cuff's lower edge then reaches y 156 of
    /// 160, which leaves little room for a deeper press.
    /// </summary>
    static void TapHint(SKCanvas cv, bool down)
    {
        float y = down ? 8 : 0;
        if (down)
        {
            using var ring = G.Stroke(Pal.A(SKColors.White, 0.9f), 6);
            cv.DrawCircle(64, 40, 30, ring);
            using var ring2 = G.Stroke(Pal.A(SKColors.White, 0.5f), 4);
            cv.DrawCircle(64, 40, 44, ring2);
        }
        // a pointing hand: finger up, fist below
        using var finger = G.RRect(52, 30 + y, 26, 70, 13);
        using var fist = G.RRect(44, 80 + y, 70, 62, 22);
        using var thumb = G.RRect(30, 92 + y, 34, 24, 12);
        using var hand = G.Union(finger, fist, thumb);
        G.Shape(cv, hand, Pal.White, ink: 6, shade: 6);
        using var ln = G.Stroke(Pal.A(Pal.Ink, 0.5f), 3);
        cv.DrawLine(82, 96 + y, 82, 112 + y, ln); cv.DrawLine(98, 96 + y, 98, 112 + y, ln);
        using var cuff = G.RRect(50, 132 + y, 60, 16, 6);
        G.Shape(cv, cuff, Pal.Cyan, ink: 5, shade: 3);
    }

    /// <summary>
    /// Paints the common panel for a canvas of w by h. The face ends at h - 12 and its shadow at h
    /// - 4, so 8 pixels of shadow show below. The inner line is inset by 12 from the face and has a
    /// smaller radius to follow the corner.
    /// </summary>
    static void Panel(SKCanvas cv, float w, float h, SKColor c, float r)
    {
        using (var sh = G.Fill(Pal.A(Pal.Ink, 0.3f))) cv.DrawRoundRect(8, 14, w - 16, h - 18, r, r, sh);
        using var p = G.RRect(6, 6, w - 12, h - 18, r);
        using (var f = G.Fill(c)) cv.DrawPath(p, f);
        using var inner = G.Stroke(Pal.A(Pal.Shade(c, 0.25f), 0.8f), 4);
        cv.DrawRoundRect(18, 18, w - 36, h - 42, r * 0.7f, r * 0.7f, inner);
        using (var s = G.Stroke(Pal.Ink, 6)) cv.DrawPath(p, s);
    }

    static void PopupFrame(SKCanvas cv)
    {
        Panel(cv, 768, 640, PanelC, 44);
        using var head = G.RRect(6, 6, 756, 120, 44);
        using var cut = new SKPath(); cut.AddRect(new SKRect(0, 0, 768, 126));
        using var band = head.Op(cut, SKPathOp.Intersect)!;
        G.Shape(cv, band, Pal.Purple, ink: 0, shade: 8);
        using var line = G.Stroke(Pal.Ink, 6);
        cv.DrawLine(6, 126, 762, 126, line);
        // This is the same rectangle that Panel used for its face. It is stroked again because the
        // header has covered the inner half of the outline; a change to Panel's insets has to be
        // repeated here.
        using var outer = G.RRect(6, 6, 756, 622, 44);
        cv.DrawPath(outer, line);
        // ribbon ends and little stars on the header
        for (int i = 0; i < 2; i++) G.Sparkle(cv, 60 + i * 648, 66, 14, Pal.Yellow, 3);
    }

    /// <summary>
    /// The width is fixed at 320 and has to match the canvas of the three UI/Button sprites that
    /// use it; -1 means no shine.
    /// </summary>
    static void Button(SKCanvas cv, SKColor c) => LookButton(cv, 320, c, -1, locked: false);

    /// <summary>
    /// Size is the side of the square canvas. The face is centred 2 pixels above the middle and the
    /// darker disc 6 below it, which gives a lip of 8 pixels. At 128 the face centre is (64, 62),
    /// and the icons are placed around that point.
    /// </summary>
    static void RoundButton(SKCanvas cv, SKColor c, int size = 112)
    {
        float m = size / 2f;
        using (var sh = G.Fill(Pal.Shade(c, 0.6f))) cv.DrawCircle(m, m + 6, m - 8, sh);
        using var p = G.Circle(m, m - 2, m - 8);
        G.Shape(cv, p, c, ink: 5, shade: 6);
    }

    static void Gear(SKCanvas cv, float cx, float cy)
    {
        using var teeth = new SKPath();
        for (int i = 0; i < 8; i++)
        {
            cv.Save();
            // The tooth is built at the top and turned about the gear's centre. It reaches in to
            // 16 from the centre while the ring has radius 24, so the two overlap and fuse. The
            // hole is cut last, from the fused shape.
            using var t = G.RRect(cx - 8, cy - 36, 16, 20, 4);
            var m = SKMatrix.CreateRotationDegrees(i * 45, cx, cy);
            t.Transform(m);
            teeth.AddPath(t);
            cv.Restore();
        }
        using var ring = G.Circle(cx, cy, 24);
        using var u = ring.Op(teeth, SKPathOp.Union)!;
        using var hole = G.Circle(cx, cy, 9);
        using var g = u.Op(hole, SKPathOp.Difference)!;
        G.Flat(cv, g, Pal.White, 4);
    }

    static void Trophy(SKCanvas cv, SKColor? c)
    {
        // Null stands for a trophy not won: a faint fill with a dashed outline. Returning here
        // also guarantees that c has a value in the code below.
        if (c == null)
        {
            using var ghost = TrophyPath();
            using var f = G.Fill(Pal.A(Pal.Slate, 0.3f));
            cv.DrawPath(ghost, f);
            using var s = G.Stroke(Pal.A(Pal.Ink, 0.6f), 4);
            s.PathEffect = SKPathEffect.CreateDash(new[] { 10f, 8f }, 0);
            cv.DrawPath(ghost, s);
            return;
        }
        G.SoftShadow(cv, 64, 116, 36, 6, 0.3f);
        using var handles = G.Stroke(Pal.Ink, 14);
        using var handlesC = G.Stroke(c.Value, 7);
        foreach (float s in new[] { -1f, 1f })
        {
            // The left handle sweeps from the bottom over the left side to the top, the right one
            // from the top over the right side to the bottom, so both bulge outwards. They are
            // painted before the cup, which covers their inner ends.
            using var h = new SKPath(); h.AddArc(new SKRect(64 + s * 34 - 16, 26, 64 + s * 34 + 16, 66), s < 0 ? 90 : -90, 180);
            cv.DrawPath(h, handles); cv.DrawPath(h, handlesC);
        }
        using var p = TrophyPath();
        G.Shape(cv, p, c.Value, ink: 5, shade: 8);
        using var st = G.SoftStar(64, 42, 13, 6);
        G.Flat(cv, st, Pal.Light(c.Value, 0.6f), 3);
    }

    /// <summary>
    /// Builds a new path that the caller has to dispose. Cup, stem and base overlap by 2 pixels, so
    /// the union has a single outline for the solid and the dashed trophy alike.
    /// </summary>
    static SKPath TrophyPath()
    {
        var cup = new SKPath();
        cup.MoveTo(34, 18); cup.LineTo(94, 18); cup.CubicTo(94, 58, 80, 72, 64, 74); cup.CubicTo(48, 72, 34, 58, 34, 18);
        cup.Close();
        using var stem = G.RRect(56, 72, 16, 20, 3);
        using var baseP = G.RRect(38, 90, 52, 20, 6);
        return G.Union(cup, stem, baseP);
    }

    static void Lock(SKCanvas cv)
    {
        using var shackleInk = G.Stroke(Pal.Ink, 20);
        using var shackle = G.Stroke(Pal.Grey, 11);
        using var a = new SKPath(); a.AddArc(new SKRect(38, 16, 90, 76), 180, 180); a.LineTo(90, 58); a.MoveTo(38, 46); a.LineTo(38, 58);
        cv.DrawPath(a, shackleInk); cv.DrawPath(a, shackle);
        using var body = G.RRect(26, 54, 76, 60, 14);
        G.Shape(cv, body, Pal.Gold, ink: 5, shade: 7);
        using var hole = G.Circle(64, 78, 8);
        G.Flat(cv, hole, Pal.Ink, 0);
        using var slot = G.RRect(60, 80, 8, 18, 3);
        G.Flat(cv, slot, Pal.Ink, 0);
    }

    static void ClearMark(SKCanvas cv)
    {
        // The ribbons mirror each other about x 96 and go first, so that the seal hides their
        // upper ends.
        using var rib1 = G.Poly(G.Pt(62, 120), G.Pt(40, 186), G.Pt(66, 172), G.Pt(82, 190), G.Pt(96, 128));
        using var rib2 = G.Poly(G.Pt(130, 120), G.Pt(152, 186), G.Pt(126, 172), G.Pt(110, 190), G.Pt(96, 128));
        G.Shape(cv, rib1, Pal.Pink, ink: 5, shade: 4); G.Shape(cv, rib2, Pal.Pink, ink: 5, shade: 4);
        using var seal = G.SoftStar(96, 88, 82, 66, 14);
        G.Shape(cv, seal, Pal.Gold, ink: 6, shade: 8);
        using var disc = G.Circle(96, 88, 52);
        G.Flat(cv, disc, Pal.Yellow, 4);
        using var ink = G.Stroke(Pal.Ink, 20);
        using var ck = G.Stroke(Pal.White, 11);
        using var p = new SKPath(); p.MoveTo(70, 90); p.LineTo(90, 110); p.LineTo(124, 70);
        cv.DrawPath(p, ink); cv.DrawPath(p, ck);
    }
}
