/*
 * Draws the hub town's sprites with SkiaSharp and registers each one, with its pixel size, pivot
 * and pixels per unit, through Register. Each registration pairs a name with a callback that
 * paints on the canvas it is given, so the art methods share no mutable state and work only from
 * constants, their arguments and the Roads table. Ground works in world units and converts them
 * through Px, Py and WorldRect, while the other sprites use fixed pixel coordinates that suit the
 * sizes given in Register. Buildings are assembled from the Facade, WindowPane, SignBoard and Door
 * helpers. Within every method later shapes cover earlier ones, so statement order is also depth
 * order.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>
/// The hub town, seen from above at a slant: the ground map (grass, roads with their lanes, pavements, crossings,
/// the pond), the buildings with their doors, props, cars in four directions and the warp markers. World sprites
/// stand on their base (pivot at the bottom middle), so the game sorts them by where they touch the ground.
/// </summary>
static class WorldArt
{
    // The ground covers the camera's bounds plus its view: x -38..38, y -35..35 world units, at 40 pixels a unit.
    public const float GroundPpu = 40f, MinX = -38, MaxX = 38, MinY = -35, MaxY = 35;
    /// <summary>
    /// The spans of 76 by 70 units at 40 pixels a unit give a canvas of 3040 by 2800 pixels.
    /// Changing a bound resizes the canvas and shifts everything placed through Px and Py, but the
    /// literal positions in Ground keep their world coordinates.
    /// </summary>
    const int GroundW = (int)((MaxX - MinX) * GroundPpu), GroundH = (int)((MaxY - MinY) * GroundPpu);
    const float Ppu = 100f;

    // Roads (world units): x0, y0, x1, y1 of the asphalt. Kept in step with the hub's car lanes in the game.
    static readonly (float x0, float y0, float x1, float y1)[] Roads =
    {
        (MinX, -8, MaxX, -4),   // the avenue
        (MinX, 14, MaxX, 18),   // the north street
        (4, MinY, 8, MaxY),     // the cross street
        (-26, -8, -22, 18),     // the west street
    };

    /// <summary>
    /// Sizes here must agree with the literal coordinates in the drawing methods, which never ask
    /// the canvas how large it is. The vertical pivot is a fraction of the height measured from the
    /// bottom, chosen to land on the base line of the art: School has 0.04 * 760 = 30 pixels below
    /// the pivot, which is y 730, the baseY used in School. Moving a baseY or changing a height
    /// therefore means working out the pivot again.
    /// </summary>
    public static void Register()
    {
        Reg.Add("World/Ground", GroundW, GroundH, Ground, ppu: GroundPpu);
        Reg.Add("World/School", 1100, 760, School, 0.5f, 0.04f, Ppu);
        Reg.Add("World/IceCreamShop", 820, 640, IceCreamShop, 0.5f, 0.05f, Ppu);
        // The last argument, open, is true for this house alone; it selects the golden door and
        // the star, so the two houses below differ in more than their colours.
        Reg.Add("World/House", 800, 680, cv => House(cv, Pal.Hex("F7B2A0"), Pal.Hex("D0506A"), true), 0.5f, 0.05f, Ppu);
        Reg.Add("World/HouseBlue", 800, 680, cv => House(cv, Pal.Hex("A9D8F5"), Pal.Hex("3D5FA8"), false), 0.5f, 0.05f, Ppu);
        Reg.Add("World/HouseGreen", 800, 680, cv => House(cv, Pal.Hex("C9EBB0"), Pal.Hex("3F8F6A"), false), 0.5f, 0.05f, Ppu);
        Reg.Add("World/Tree", 300, 380, cv => Tree(cv, Pal.Hex("4FB86A")), 0.5f, 0.05f, Ppu);
        Reg.Add("World/TreeDark", 300, 380, cv => Tree(cv, Pal.Hex("2F9A6A")), 0.5f, 0.05f, Ppu);
        Reg.Add("World/Pine", 240, 400, Pine, 0.5f, 0.05f, Ppu);
        Reg.Add("World/Bush", 200, 140, Bush, 0.5f, 0.1f, Ppu);
        Reg.Add("World/Bench", 260, 160, Bench, 0.5f, 0.1f, Ppu);
        Reg.Add("World/Lamp", 100, 360, Lamp, 0.5f, 0.04f, Ppu);
        Reg.Add("World/Flowers", 240, 120, Flowers, 0.5f, 0.15f, Ppu);
        Reg.Add("World/Fence", 400, 140, Fence, 0.5f, 0.1f, Ppu);
        Reg.Add("World/Fountain", 420, 320, Fountain, 0.5f, 0.12f, Ppu);
        Reg.Add("World/Sign", 200, 240, Sign, 0.5f, 0.05f, Ppu);
        // A centred pivot, unlike the props above, because the marker has no base that stands on
        // the ground; ExitMat is centred for the same reason.
        Reg.Add("World/DoorMarker", 120, 120, DoorMarker, 0.5f, 0.5f, Ppu);
        // Registered at the ground's 40 pixels a unit, so 600 by 300 pixels cover 15 by 7.5 world
        // units; at Ppu the same picture would cover only 6 by 3.
        Reg.Add("World/CloudShadow", 600, 300, CloudShadow, ppu: GroundPpu);
        Reg.Add("World/ExitMat", 360, 140, ExitMat, 0.5f, 0.5f, Ppu);
        // The name goes into the sprite key and the colour into the drawing, and the two need not
        // match: Blue is painted with Pal.Cyan and Yellow with Pal.Gold. Three colours in four
        // directions make twelve sprites.
        foreach (var (name, body) in new[] { ("Red", Pal.Red), ("Blue", Pal.Cyan), ("Yellow", Pal.Gold) })
        {
            // The four lambdas capture this iteration's own b, so each car keeps its colour even
            // if its callback runs after the loop has moved on.
            var b = body;
            Reg.Add($"World/Car{name}_Right", 380, 240, cv => CarSide(cv, b, false), 0.5f, 0.2f, Ppu);
            Reg.Add($"World/Car{name}_Left", 380, 240, cv => CarSide(cv, b, true), 0.5f, 0.2f, Ppu);
            Reg.Add($"World/Car{name}_Up", 220, 320, cv => CarEnd(cv, b, false), 0.5f, 0.15f, Ppu);
            Reg.Add($"World/Car{name}_Down", 220, 320, cv => CarEnd(cv, b, true), 0.5f, 0.15f, Ppu);
        }
        Reg.Add("UI/Joystick/Background", 256, 256, JoystickBack, ppu: 100);
        Reg.Add("UI/Joystick/Handle", 128, 128, JoystickHandle, ppu: 100);
        // With 128 pixels at 128 pixels a unit, each icon measures exactly one unit a side. Both
        // come from the same Arrow shape, flipped for the second.
        Reg.Add("UI/Icons/TrafficTop", 128, 128, cv => Arrow(cv, true), ppu: 128);
        Reg.Add("UI/Icons/TrafficBottom", 128, 128, cv => Arrow(cv, false), ppu: 128);
    }

    /// <summary>
    /// World x to canvas x, counted from the left edge of the map: Px(6) = (6 + 38) * 40 = 1760.
    /// </summary>
    static float Px(float x) => (x - MinX) * GroundPpu;
    /// <summary>
    /// World y grows upwards while canvas y grows downwards, so the value is subtracted from MaxY:
    /// Py(35) is 0 at the top and Py(-35) is 2800 at the bottom.
    /// </summary>
    static float Py(float y) => (MaxY - y) * GroundPpu;
    /// <summary>
    /// Expects x0 &lt;= x1 and y0 &lt;= y1 in world units. The y values swap places because the
    /// higher world y is the top of the canvas rectangle: (9, 2, 22, 13) becomes left 1880, top
    /// 880, right 2400, bottom 1320.
    /// </summary>
    static SKRect WorldRect(float x0, float y0, float x1, float y1) => new(Px(x0), Py(y1), Px(x1), Py(y0));

    // ------------------------------------------------------------------ ground

    static void Ground(SKCanvas cv)
    {
        cv.Clear(Pal.Hex("8ED37A"));
        // A constant goes in here, not a clock value, so that the scatter does not depend on when
        // the art is generated. Each tuft takes x, y and r from rng in that order, so an extra or
        // reordered draw would disturb the tufts after it.
        var rng = new Rng(2207);
        using (var tuft = G.Fill(Pal.Hex("7CC46C")))
        using (var light = G.Fill(Pal.Hex("A3DE8C")))
            for (int i = 0; i < 2600; i++)
            {
                // Positions cover the whole canvas, roads included, because the later layers paint
                // over whatever lies beneath them. Ovals near the border are simply cut off by the
                // canvas.
                float x = rng.R(0, GroundW), y = rng.R(0, GroundH), r = rng.R(6, 22);
                cv.DrawOval(x, y, r * 1.6f, r, i % 3 == 0 ? light : tuft);
            }

        // paved plaza east of the cross street, where the avatar first stands
        using (var pave = G.Fill(Pal.Hex("EADFC8")))
        using (var joint = G.Stroke(Pal.A(Pal.Hex("B9A98C"), 0.8f), 3))
        {
            // The plaza spans 13 by 11 units and just clears the pavements, which reach x 8.9 on
            // the cross street and y 13.1 on the north street.
            var plaza = WorldRect(9, 2, 22, 13);
            cv.DrawRoundRect(plaza, 40, 40, pave);
            // Joints are 40 pixels apart, one world unit. The first one also lies 40 pixels in,
            // equal to the corner radius, so no joint runs through a rounded corner; the 6 pixel
            // inset keeps the line ends off the border.
            for (float x = plaza.Left + 40; x < plaza.Right; x += 40) cv.DrawLine(x, plaza.Top + 6, x, plaza.Bottom - 6, joint);
            for (float y = plaza.Top + 40; y < plaza.Bottom; y += 40) cv.DrawLine(plaza.Left + 6, y, plaza.Right - 6, y, joint);
        }
        // footpaths from the pavements to the doors and through the park
        using (var path = G.Stroke(Pal.Hex("E8D6AE"), 2.4f * GroundPpu, SKStrokeCap.Round))
        {
            // The stroke is 2.4 units wide and its round cap adds another 1.2 at each end, so this
            // path reaches down to y -4.2. The pavement and asphalt painted later hide that end,
            // which makes the path seem to begin at the kerb.
            cv.DrawLine(Px(-12), Py(-3), Px(-12), Py(-1), path);          // school
            cv.DrawLine(Px(17), Py(-3), Px(17), Py(-1), path);            // ice-cream shop
            cv.DrawLine(Px(-12), Py(19), Px(-12), Py(21), path);          // house
            using var park = new SKPath();
            // Each MoveTo starts a separate curve within the same path. Both begin at x 6, the
            // centre line of the cross street, so that the road covers their starts and no gap
            // shows at the pavement.
            park.MoveTo(Px(6), Py(-12)); park.CubicTo(Px(-2), Py(-16), Px(-8), Py(-22), Px(-14), Py(-28));
            park.MoveTo(Px(6), Py(-20)); park.CubicTo(Px(14), Py(-22), Px(18), Py(-26), Px(22), Py(-30));
            cv.DrawPath(park, path);
            using var north = new SKPath();
            north.MoveTo(Px(6), Py(22)); north.CubicTo(Px(12), Py(25), Px(16), Py(26), Px(22), Py(28));
            cv.DrawPath(north, path);
        }

        // pond in the park east of the plaza
        using (var rim = G.Fill(Pal.Hex("D9C8A0"))) cv.DrawOval(Px(29), Py(7), 6.0f * GroundPpu, 4.2f * GroundPpu, rim);
        using (var water = new SKPaint { IsAntialias = true })
        {
            // Only y differs between the two points, so the colour changes from top to bottom.
            // They lie at y 11 and 3, half a unit beyond the water's own 10.5 and 3.5, so neither
            // end colour is quite reached.
            water.Shader = SKShader.CreateLinearGradient(new SKPoint(0, Py(11)), new SKPoint(0, Py(3)),
                new[] { Pal.Hex("7FD0F0"), Pal.Hex("3C9AD8") }, null, SKShaderTileMode.Clamp);
            cv.DrawOval(Px(29), Py(7), 5.2f * GroundPpu, 3.5f * GroundPpu, water);
        }
        using (var ripple = G.Stroke(Pal.A(SKColors.White, 0.55f), 5))
        {
            cv.DrawOval(Px(27), Py(8), 60, 18, ripple);
            cv.DrawOval(Px(31), Py(6), 44, 12, ripple);
        }
        using (var pad = G.Fill(Pal.Hex("5BBE6A")))
        {
            cv.DrawCircle(Px(25.5f), Py(6), 22, pad);
            cv.DrawCircle(Px(32), Py(8.5f), 18, pad);
        }
        // Repeats the centre and radii of the water oval; the two must change together or the
        // outline leaves the shore. It comes after the ripples and pads so that it stays on top of
        // them.
        using (var edge = G.Stroke(Pal.A(Pal.Ink, 0.6f), 5)) cv.DrawOval(Px(29), Py(7), 5.2f * GroundPpu, 3.5f * GroundPpu, edge);

        // pavements under every road, then the asphalt, then the markings
        using (var kerb = G.Fill(Pal.Hex("D8D2E4")))
            foreach (var r in Roads) cv.DrawRect(WorldRect(r.x0 - 0.9f, r.y0 - 0.9f, r.x1 + 0.9f, r.y1 + 0.9f), kerb);
        // Outlines for all roads are finished before any asphalt is laid. Painting road by road
        // instead would leave the kerb of a later road running across the asphalt of an earlier
        // one at each junction.
        using (var kerbLine = G.Stroke(Pal.Hex("B3ABC6"), 4))
            foreach (var r in Roads) cv.DrawRect(WorldRect(r.x0 - 0.9f, r.y0 - 0.9f, r.x1 + 0.9f, r.y1 + 0.9f), kerbLine);
        // Asphalt uses the bare road rectangles, leaving the 0.9 unit margin (36 pixels) visible
        // as pavement. Where two roads meet, their asphalt merges into an open junction; at the
        // map border the margin falls outside the canvas.
        using (var asphalt = G.Fill(Pal.Hex("5D5872")))
            foreach (var r in Roads) cv.DrawRect(WorldRect(r.x0, r.y0, r.x1, r.y1), asphalt);
        using (var dash = G.Stroke(Pal.Hex("FFE27A"), 8, SKStrokeCap.Butt))
        {
            // Lengths are in pixels: a dash of 1.2 units and a gap of 0.9, repeating every 84
            // pixels. The pattern starts afresh with each DrawLine.
            dash.PathEffect = SKPathEffect.CreateDash(new[] { 48f, 36f }, 0);
            // Centre lines are written out by hand and not read from Roads, so moving a road means
            // editing these too. Each line stops half a unit before a junction: the west street
            // covers x -26 to -22, so the avenue's line breaks from -26.5 to -21.5.
            cv.DrawLine(Px(MinX), Py(-6), Px(-26.5f), Py(-6), dash); cv.DrawLine(Px(-21.5f), Py(-6), Px(3.5f), Py(-6), dash);
            cv.DrawLine(Px(8.5f), Py(-6), Px(MaxX), Py(-6), dash);
            cv.DrawLine(Px(MinX), Py(16), Px(-26.5f), Py(16), dash); cv.DrawLine(Px(-21.5f), Py(16), Px(3.5f), Py(16), dash);
            cv.DrawLine(Px(8.5f), Py(16), Px(MaxX), Py(16), dash);
            cv.DrawLine(Px(6), Py(MaxY), Px(6), Py(18.5f), dash); cv.DrawLine(Px(6), Py(13.5f), Px(6), Py(-3.5f), dash);
            cv.DrawLine(Px(6), Py(-8.5f), Px(6), Py(MinY), dash);
            cv.DrawLine(Px(-24), Py(13.5f), Px(-24), Py(-3.5f), dash);
        }
        // zebra crossings beside the junctions, where people cross
        using (var zebra = G.Fill(Pal.A(SKColors.White, 0.92f)))
        {
            // Stripes for a road that runs left to right, stacked over its width from y0 to y1 and
            // reaching 0.9 to each side of x. On a road 4 units wide they start 0.25, 0.95, 1.65,
            // 2.35, 3.05 and 3.75 above y0, which makes six.
            void Across(float x, float y0, float y1)
            {
                for (float y = y0 + 0.25f; y < y1 - 0.2f; y += 0.7f) cv.DrawRect(WorldRect(x - 0.9f, y, x + 0.9f, y + 0.4f), zebra);
            }
            // The same spacing turned a quarter, for a road that runs up and down: stripes advance
            // in x and reach 0.9 to each side of y.
            void Along(float y, float x0, float x1)
            {
                for (float x = x0 + 0.25f; x < x1 - 0.2f; x += 0.7f) cv.DrawRect(WorldRect(x, y - 0.9f, x + 0.4f, y + 0.9f), zebra);
            }
            // The crossings at x -12 and 17 line up with the footpaths to the school, the shop and
            // the house, so a moved door or path needs its crossing moved too. The one at x 10
            // covers 9.1 to 10.9, just clear of the cross street's pavement, which ends at 8.9.
            Across(10, -8, -4); Across(-12, -8, -4); Across(17, -8, -4); Across(-12, 14, 18);
            Along(-10, 4, 8); Along(20, 4, 8);
        }
    }

    // ------------------------------------------------------------------ buildings

    /// <summary>A front door: a frame, two panels, a window and a knob, with a step below.</summary>
    static void Door(SKCanvas cv, float cx, float baseY, float w, float h, SKColor col)
    {
        // baseY is the building's ground line. The step reaches from 18 above it to 4 below, and
        // the door stands on top of the step, which is why the other parts are measured from baseY
        // - 18. For the school, with baseY 730 and h 250, the door covers y 462 to 712.
        using var step = G.RRect(cx - w * 0.75f, baseY - 18, w * 1.5f, 22, 6);
        G.Flat(cv, step, Pal.Hex("CFC6DA"), 4);
        // Ten pixels wider than the door on both sides and ten higher, with no margin below, so
        // the frame ends flush with the step.
        using var frame = G.RRect(cx - w / 2 - 10, baseY - 18 - h - 10, w + 20, h + 10, 14);
        G.Flat(cv, frame, Pal.White, 5);
        using var door = G.RRect(cx - w / 2, baseY - 18 - h, w, h, 10);
        G.Shape(cv, door, col, 5, 6);
        using var pane = G.RRect(cx - w * 0.3f, baseY - 18 - h + 16, w * 0.6f, h * 0.3f, 8);
        G.Flat(cv, pane, Pal.Hex("BFE9FF"), 4);
        using var knob = G.Fill(Pal.Gold);
        cv.DrawCircle(cx + w * 0.3f, baseY - 18 - h * 0.45f, 7, knob);
        using var panel = G.Stroke(Pal.A(Pal.Ink, 0.35f), 3);
        cv.DrawRoundRect(new SKRect(cx - w * 0.32f, baseY - 18 - h * 0.48f, cx + w * 0.32f, baseY - 30), 6, 6, panel);
    }

    static void WindowPane(SKCanvas cv, float x, float y, float w, float h, SKColor frame)
    {
        using var outer = G.RRect(x, y, w, h, 8);
        G.Flat(cv, outer, frame, 4);
        using var glass = new SKPaint { IsAntialias = true };
        glass.Shader = SKShader.CreateLinearGradient(new SKPoint(x, y), new SKPoint(x + w, y + h),
            new[] { Pal.Hex("D8F4FF"), Pal.Hex("8CCFF2") }, null, SKShaderTileMode.Clamp);
        // An 8 pixel inset leaves a rim of the outer shape showing, which serves as the window
        // frame; the bar reuses that colour so it reads as part of it.
        cv.DrawRoundRect(new SKRect(x + 8, y + 8, x + w - 8, y + h - 8), 5, 5, glass);
        using var bar = G.Stroke(frame, 6, SKStrokeCap.Butt);
        cv.DrawLine(x + w / 2, y + 8, x + w / 2, y + h - 8, bar);
        using var shine = G.Stroke(Pal.A(SKColors.White, 0.7f), 5);
        // The gleam rises to the right only while w / 2 - 12 exceeds 16, that is for windows wider
        // than 56 pixels. At w 90 it runs from x + 16 to x + 33, inside the left half.
        cv.DrawLine(x + 16, y + h - 20, x + w / 2 - 12, y + 18, shine);
    }

    /// <summary>
    /// x, y, w and h describe the wall alone; the roof rises roofH above y and juts out 30 pixels
    /// on each side. Callers pass baseY - y as the height, so the wall and its shadow end on the
    /// line that Door uses.
    /// </summary>
    static void Facade(SKCanvas cv, float x, float y, float w, float h, SKColor wall, SKColor roof, float roofH)
    {
        G.SoftShadow(cv, x + w / 2, y + h, w * 0.55f, 26, 0.3f);
        using var body = G.RRect(x, y, w, h, 12);
        G.Shape(cv, body, wall, 6, 10, shadeK: 0.18f);
        // The eaves lie 10 pixels below the top of the wall and are painted after it, so they
        // cover the wall's upper edge.
        using var roofPath = G.Poly(G.Pt(x - 30, y + 10), G.Pt(x + 40, y - roofH), G.Pt(x + w - 40, y - roofH), G.Pt(x + w + 30, y + 10));
        G.Shape(cv, roofPath, roof, 6, 8);
        using var tiles = G.Stroke(Pal.A(Pal.Ink, 0.25f), 3);
        for (float t = 0.25f; t < 1f; t += 0.25f)
        {
            // Follows the sloping roof sides: t runs from the ridge (0) to the eaves (1), over a
            // drop of roofH + 10 and a spread of 70 a side. For the school at t 0.5 this gives y
            // 180 and a line from x 65 to 1035. The step 0.25 is exact in a float, so there are
            // exactly three lines.
            float yy = y - roofH + roofH * t + 10 * t;
            cv.DrawLine(x + 40 - 70 * t, yy, x + w - 40 + 70 * t, yy, tiles);
        }
    }

    static void SignBoard(SKCanvas cv, float cx, float cy, float w, SKColor col, Emblem e)
    {
        using var board = G.RRect(cx - w / 2, cy - 36, w, 72, 20);
        G.Shape(cv, board, col, 5, 5);
        // The emblem is positioned by moving the origin to the board's centre. Restore ends the
        // shift and the scale, without which the door that School draws next would be displaced
        // and shrunk.
        cv.Save();
        cv.Translate(cx, cy);
        cv.Scale(0.9f);
        StageArt.DrawEmblem(cv, e, col, Pal.White, 0);
        cv.Restore();
    }

    static void School(SKCanvas cv)
    {
        float baseY = 730;
        Facade(cv, 60, 250, 980, baseY - 250, Pal.Hex("FFE4B0"), Pal.Hex("8A5BD6"), 150);
        // clock tower
        using var tower = G.RRect(470, 60, 160, 220, 12);
        // Painted after Facade so the tower stands in front of the roof; its foot at y 280 passes
        // the eaves at 260 and hides them there.
        G.Shape(cv, tower, Pal.Hex("FFD58A"), 6, 8);
        using var towerRoof = G.Poly(G.Pt(450, 80), G.Pt(550, 0), G.Pt(650, 80));
        G.Shape(cv, towerRoof, Pal.Hex("6E43B8"), 6, 6);
        using var face = G.Circle(550, 160, 52);
        G.Flat(cv, face, Pal.White, 5);
        using var hand = G.Stroke(Pal.Ink, 7);
        cv.DrawLine(550, 160, 550, 124, hand); cv.DrawLine(550, 160, 578, 172, hand);
        for (int i = 0; i < 4; i++)
        {
            // The first two columns sit at x 110 and 220; the added 420 moves the other two to 750
            // and 860, leaving the middle free for the tower, sign and door.
            WindowPane(cv, 110 + i * 110 + (i >= 2 ? 420 : 0), 380, 90, 110, Pal.Hex("7B4BD6"));
            WindowPane(cv, 110 + i * 110 + (i >= 2 ? 420 : 0), 540, 90, 110, Pal.Hex("7B4BD6"));
        }
        SignBoard(cv, 550, 340, 240, Pal.Purple, Emblem.Clock);
        Door(cv, 550, baseY, 150, 250, Pal.Hex("E06A4E"));
    }

    static void IceCreamShop(SKCanvas cv)
    {
        float baseY = 610;
        Facade(cv, 70, 200, 680, baseY - 200, Pal.Hex("FFF1F6"), Pal.Hex("FF8FB8"), 110);
        // striped awning
        for (int i = 0; i < 8; i++)
        {
            // Eight stripes of 85 pixels fill the wall's 680 exactly, from x 70 to 750. A new wall
            // width or stripe count has to be carried into both loops and the outline.
            using var stripe = G.Poly(G.Pt(70 + i * 85, 300), G.Pt(155 + i * 85, 300), G.Pt(155 + i * 85, 370), G.Pt(70 + i * 85, 370));
            using var f = G.Fill(i % 2 == 0 ? Pal.Hex("9BE8D0") : Pal.White);
            cv.DrawPath(stripe, f);
        }
        // One outline surrounds all the stripes, which have none of their own. The scallops follow
        // it and cover its lower line, each taking the colour of the stripe above because both
        // loops test i the same way.
        using (var edge = G.Stroke(Pal.Ink, 5)) cv.DrawRect(70, 300, 680, 70, edge);
        for (int i = 0; i < 8; i++)
        {
            using var scallop = G.Oval(112 + i * 85, 372, 42, 20);
            G.Flat(cv, scallop, i % 2 == 0 ? Pal.Hex("9BE8D0") : Pal.White, 4);
        }
        WindowPane(cv, 110, 420, 170, 140, Pal.Hex("E13F8B"));
        WindowPane(cv, 540, 420, 170, 140, Pal.Hex("E13F8B"));
        // a big cone on the roof
        using var cone = G.Poly(G.Pt(370, 180), G.Pt(450, 180), G.Pt(410, 290));
        // The cone comes before its scoops, so the lower scoop, reaching y 200, overlaps the
        // cone's flat top at 180. The tip at 290 stops just above the awning.
        G.Shape(cv, cone, Pal.Tan, 5, 5);
        using var scoop = G.Circle(410, 150, 50);
        G.Shape(cv, scoop, Pal.Hex("FF9EC0"), 5, 7);
        using var scoop2 = G.Circle(410, 100, 36);
        G.Shape(cv, scoop2, Pal.Hex("9BE8D0"), 5, 6);
        Door(cv, 410, baseY, 140, 220, Pal.Hex("43C59E"));
    }

    static void House(SKCanvas cv, SKColor wall, SKColor roof, bool open)
    {
        float baseY = 650;
        Facade(cv, 90, 270, 620, baseY - 270, wall, roof, 200);
        using var chimney = G.RRect(540, 90, 70, 130, 8);
        G.Shape(cv, chimney, Pal.Hex("C9735A"), 5, 5);
        WindowPane(cv, 140, 360, 150, 130, Pal.White);
        WindowPane(cv, 510, 360, 150, 130, Pal.White);
        using var box = G.RRect(140, 486, 150, 30, 8);
        // The box overlaps the lower edge of the left window by 4 pixels, so it must follow
        // WindowPane.
        G.Flat(cv, box, Pal.Wood, 4);
        using var flowers = G.Fill(Pal.Pink);
        for (int i = 0; i < 5; i++) cv.DrawCircle(155 + i * 30, 482, 12, flowers);
        Door(cv, 400, baseY, 130, 210, open ? Pal.Hex("FFC23D") : Pal.Hex("8B5A3C"));
        // Only the open house gets past this point; the star sits above its door, whose frame
        // starts at y 412.
        if (!open) return;
        using var star = G.Star(400, 300, 34, 15);
        G.Flat(cv, star, Pal.Yellow, 4);
    }

    // ------------------------------------------------------------------ props

    static void Tree(SKCanvas cv, SKColor leaves)
    {
        G.SoftShadow(cv, 150, 362, 90, 18);
        using var trunk = G.RRect(128, 230, 44, 135, 12);
        G.Shape(cv, trunk, Pal.Brown, 5, 5);
        // Joining the circles into one path gives the crown a single outline; shaped one at a
        // time, each would show its own edge inside the leaves.
        using var crown = G.Union(G.Circle(150, 140, 100), G.Circle(80, 190, 62), G.Circle(222, 190, 62), G.Circle(150, 220, 70));
        G.Shape(cv, crown, leaves, 6, 14);
        using var fruit = G.Fill(Pal.A(Pal.Light(leaves, 0.5f), 0.9f));
        cv.DrawCircle(110, 120, 12, fruit); cv.DrawCircle(190, 160, 10, fruit); cv.DrawCircle(140, 200, 9, fruit);
    }

    static void Pine(SKCanvas cv)
    {
        G.SoftShadow(cv, 120, 382, 70, 14);
        using var trunk = G.RRect(104, 300, 32, 84, 8);
        G.Shape(cv, trunk, Pal.Brown, 5, 4);
        for (int i = 0; i < 3; i++)
        {
            // Tiers are 150 tall but start only 80 apart, so each lower and wider tier covers the
            // bottom 70 pixels of the one above.
            float top = 20 + i * 80, w = 70 + i * 28;
            using var tier = G.Poly(G.Pt(120, top), G.Pt(120 + w, top + 150), G.Pt(120 - w, top + 150));
            G.Shape(cv, tier, Pal.Hex("2E8F66"), 5, 8);
        }
    }

    static void Bush(SKCanvas cv)
    {
        G.SoftShadow(cv, 100, 124, 80, 12);
        using var b = G.Union(G.Circle(60, 80, 46), G.Circle(110, 64, 56), G.Circle(150, 86, 40));
        G.Shape(cv, b, Pal.Hex("3FAE62"), 5, 9);
    }

    static void Bench(SKCanvas cv)
    {
        G.SoftShadow(cv, 130, 146, 110, 12);
        using var back = G.RRect(20, 20, 220, 40, 10);
        G.Shape(cv, back, Pal.Wood, 5, 5);
        using var seat = G.RRect(14, 78, 232, 34, 10);
        G.Shape(cv, seat, Pal.Tan, 5, 5);
        using var leg = G.Stroke(Pal.Ink, 12, SKStrokeCap.Butt);
        cv.DrawLine(40, 112, 40, 146, leg); cv.DrawLine(220, 112, 220, 146, leg);
    }

    static void Lamp(SKCanvas cv)
    {
        G.SoftShadow(cv, 50, 348, 34, 8);
        G.Glow(cv, 50, 46, 48, Pal.Yellow, 0.5f);
        using var post = G.RRect(42, 60, 16, 290, 6);
        G.Flat(cv, post, Pal.Navy, 4);
        using var head = G.RRect(24, 22, 52, 48, 16);
        G.Shape(cv, head, Pal.Cream, 5, 5);
        using var foot = G.RRect(30, 330, 40, 24, 6);
        G.Flat(cv, foot, Pal.Navy, 4);
    }

    static void Flowers(SKCanvas cv)
    {
        using var bed = G.Oval(120, 80, 110, 34);
        G.Flat(cv, bed, Pal.Hex("8B5A3C"), 4);
        var rng = new Rng(77);
        SKColor[] cols = { Pal.Pink, Pal.Yellow, Pal.Red, Pal.Lavender, Pal.White };
        for (int i = 0; i < 14; i++)
        {
            float x = rng.R(30, 210), y = rng.R(40, 90);
            // Colours go round in turn, not at random: with 14 flowers and five colours, the first
            // four appear three times and white twice.
            using var f = G.Fill(cols[i % cols.Length]);
            for (int k = 0; k < 5; k++)
            {
                // Five petals at steps of 72 degrees close the full circle, 9 pixels from the
                // centre; the gold dot is drawn last so it covers where they meet.
                var p = G.Polar(new SKPoint(x, y), 9, k * 72);
                cv.DrawCircle(p.X, p.Y, 7, f);
            }
            using var c = G.Fill(Pal.Gold);
            cv.DrawCircle(x, y, 5, c);
        }
    }

    static void Fence(SKCanvas cv)
    {
        using var rail = G.Stroke(Pal.Ink, 24, SKStrokeCap.Butt);
        using var railIn = G.Stroke(Pal.White, 14, SKStrokeCap.Butt);
        // A 14 pixel white line over a 24 pixel dark one leaves 5 pixels of outline above and
        // below. The pickets come later and so stand in front of the rails.
        cv.DrawLine(10, 60, 390, 60, rail); cv.DrawLine(10, 60, 390, 60, railIn);
        cv.DrawLine(10, 100, 390, 100, rail); cv.DrawLine(10, 100, 390, 100, railIn);
        for (int i = 0; i < 6; i++)
        {
            float x = 20 + i * 72;
            using var picket = G.Poly(G.Pt(x, 30), G.Pt(x + 16, 10), G.Pt(x + 32, 30), G.Pt(x + 32, 128), G.Pt(x, 128));
            G.Shape(cv, picket, Pal.White, 5, 4);
        }
    }

    static void Fountain(SKCanvas cv)
    {
        G.SoftShadow(cv, 210, 290, 190, 24);
        using var basin = G.Oval(210, 230, 190, 70);
        G.Shape(cv, basin, Pal.Hex("D9D2E8"), 6, 8);
        using var water = G.Oval(210, 222, 160, 52);
        G.Flat(cv, water, Pal.Hex("7FD0F0"), 4);
        using var column = G.RRect(190, 110, 40, 120, 10);
        G.Shape(cv, column, Pal.Hex("D9D2E8"), 5, 5);
        using var bowl = G.Oval(210, 110, 70, 22);
        G.Shape(cv, bowl, Pal.Hex("D9D2E8"), 5, 5);
        using var jet = G.Stroke(Pal.A(Pal.Hex("BFEFFF"), 0.95f), 10);
        using var arc = new SKPath();
        // Two mirrored jets leave the bowl at x 210 and land at y 200, inside the water oval. The
        // control point at y 20 only pulls the curve: the jet's highest point is near y 75.
        arc.MoveTo(210, 100); arc.QuadTo(150, 20, 110, 200);
        arc.MoveTo(210, 100); arc.QuadTo(270, 20, 310, 200);
        cv.DrawPath(arc, jet);
    }

    static void Sign(SKCanvas cv)
    {
        using var post = G.RRect(92, 110, 16, 124, 5);
        G.Flat(cv, post, Pal.Wood, 4);
        using var board = G.RRect(14, 20, 172, 100, 14);
        G.Shape(cv, board, Pal.Cream, 5, 5);
        cv.Save();
        // This is the centre of the board, which starts at 14, 20 and measures 172 by 100.
        cv.Translate(100, 70);
        StageArt.DrawEmblem(cv, Emblem.IceCream, Pal.Pink, Pal.White, 0);
        cv.Restore();
    }

    /// <summary>A bouncing arrow over a door that leads somewhere.</summary>
    static void DoorMarker(SKCanvas cv)
    {
        G.Glow(cv, 60, 60, 58, Pal.Yellow, 0.45f);
        using var arrow = G.Poly(G.Pt(34, 30), G.Pt(86, 30), G.Pt(86, 60), G.Pt(104, 60), G.Pt(60, 104), G.Pt(16, 60), G.Pt(34, 60));
        G.Shape(cv, arrow, Pal.Yellow, 5, 5);
    }

    /// <summary>The soft shadow of a passing cloud, drifting over the town.</summary>
    static void CloudShadow(SKCanvas cv)
    {
        using var p = G.Fill(Pal.A(Pal.Navy, 0.16f));
        // The blur spreads beyond the ovals, so they keep at least 50 pixels from the canvas edge,
        // about twice the blur's 24; moved closer, the shadow would end in a hard line. The ovals
        // are painted one by one, so overlaps grow darker, up to about 0.29 where two meet.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 24);
        cv.DrawOval(300, 160, 220, 90, p);
        cv.DrawOval(190, 130, 120, 80, p);
        cv.DrawOval(420, 140, 130, 70, p);
    }

    static void ExitMat(SKCanvas cv)
    {
        using var mat = G.RRect(10, 20, 340, 100, 30);
        G.Shape(cv, mat, Pal.Hex("E06A4E"), 5, 5);
        using var arrow = G.Poly(G.Pt(150, 40), G.Pt(210, 40), G.Pt(210, 64), G.Pt(236, 64), G.Pt(180, 104), G.Pt(124, 64), G.Pt(150, 64));
        G.Flat(cv, arrow, Pal.Cream, 4);
    }

    // ------------------------------------------------------------------ cars

    static void Wheel(SKCanvas cv, float x, float y, float r)
    {
        using var tyre = G.Circle(x, y, r);
        G.Flat(cv, tyre, Pal.Hex("2B2140"), 0);
        using var hub = G.Circle(x, y, r * 0.45f);
        G.Flat(cv, hub, Pal.Grey, 3);
    }

    static void CarSide(SKCanvas cv, SKColor body, bool left)
    {
        // Mirrors the right-facing car: x becomes 380 - x, so the headlight at 346 lands at 34.
        // The 380 must equal the sprite width in Register. The flip stays on the canvas after the
        // method returns.
        if (left) { cv.Translate(380, 0); cv.Scale(-1, 1); }
        G.SoftShadow(cv, 190, 206, 170, 16);
        using var cabin = G.Poly(G.Pt(110, 110), G.Pt(150, 40), G.Pt(260, 40), G.Pt(300, 110));
        G.Shape(cv, cabin, Pal.Light(body, 0.2f), 5, 6);
        using var glass = G.Poly(G.Pt(132, 104), G.Pt(160, 54), G.Pt(202, 54), G.Pt(202, 104));
        G.Flat(cv, glass, Pal.Hex("BFE9FF"), 4);
        using var glass2 = G.Poly(G.Pt(214, 104), G.Pt(214, 54), G.Pt(252, 54), G.Pt(280, 104));
        G.Flat(cv, glass2, Pal.Hex("BFE9FF"), 4);
        using var hull = G.RRect(20, 100, 340, 86, 34);
        // The hull follows the cabin and hides its lowest 10 pixels; the wheels come last, centred
        // on the hull's bottom edge at y 186, so half of each shows below it.
        G.Shape(cv, hull, body, 6, 9);
        using var lamp = G.Fill(Pal.Yellow);
        cv.DrawOval(346, 132, 12, 14, lamp);
        using var tail = G.Fill(Pal.Red);
        cv.DrawOval(30, 132, 8, 12, tail);
        Wheel(cv, 96, 186, 34); Wheel(cv, 286, 186, 34);
    }

    /// <summary>
    /// Register passes front as true for the Down sprites. The roof then starts at y 120, with the
    /// windscreen at 220 and yellow lamps at 280, near the lower edge.
    /// </summary>
    static void CarEnd(SKCanvas cv, SKColor body, bool front)
    {
        G.SoftShadow(cv, 110, 296, 100, 16);
        using var hull = G.RRect(20, 70, 180, 220, 40);
        G.Shape(cv, hull, body, 6, 9);
        using var roof = G.RRect(44, front ? 120 : 90, 132, 120, 28);
        G.Shape(cv, roof, Pal.Light(body, 0.2f), 5, 6);
        using var screen = G.RRect(50, front ? 220 : 96, 120, 40, 12);
        G.Flat(cv, screen, Pal.Hex("BFE9FF"), 4);
        using var lamps = G.Fill(front ? Pal.Yellow : Pal.Red);
        float ly = front ? 280 : 80;
        cv.DrawOval(48, ly, 16, 9, lamps); cv.DrawOval(172, ly, 16, 9, lamps);
        Wheel(cv, 26, 250, 18); Wheel(cv, 194, 250, 18);
    }

    // ------------------------------------------------------------------ interface

    static void JoystickBack(SKCanvas cv)
    {
        using var ring = G.Circle(128, 128, 118);
        using (var f = G.Fill(Pal.A(Pal.Ink, 0.35f))) cv.DrawPath(ring, f);
        using (var s = G.Stroke(Pal.A(SKColors.White, 0.85f), 8)) cv.DrawPath(ring, s);
        using var tri = G.Fill(Pal.A(SKColors.White, 0.8f));
        for (int i = 0; i < 4; i++)
        {
            cv.Save();
            // One triangle at the top is reused for all four directions by turning the canvas
            // about the ring's centre: at 90 degrees the tip at (128, 22) moves to (234, 128), on
            // the right. Save and Restore make every angle count from the unturned canvas.
            cv.RotateDegrees(i * 90, 128, 128);
            using var t = G.Poly(G.Pt(128, 22), G.Pt(146, 44), G.Pt(110, 44));
            cv.DrawPath(t, tri);
            cv.Restore();
        }
    }

    static void JoystickHandle(SKCanvas cv)
    {
        using var knob = G.Circle(64, 64, 54);
        G.Shape(cv, knob, Pal.Cyan, 6, 8);
        using var hi = G.Fill(Pal.A(SKColors.White, 0.5f));
        // Set up and to the left of the knob's centre at (64, 64), so the highlight suggests light
        // from that side.
        cv.DrawCircle(48, 46, 14, hi);
    }

    static void Arrow(SKCanvas cv, bool up)
    {
        // Flips the upward arrow by turning y into 128 - y, so the tip moves from 14 to 114. The
        // shift must match the icon height in Register, or the arrow would leave its place on the
        // canvas.
        if (!up) { cv.Translate(0, 128); cv.Scale(1, -1); }
        using var a = G.Poly(G.Pt(64, 14), G.Pt(114, 66), G.Pt(84, 66), G.Pt(84, 112), G.Pt(44, 112), G.Pt(44, 66), G.Pt(14, 66));
        G.Shape(cv, a, Pal.White, 6, 5);
    }
}
