/*
 * Checks that drawing a large sprite as several rectangles around its visible texels saves pixels
 * without changing the picture. Picture paints test shapes with known transparency. The tests
 * examine the cover itself, compare the vertices of a trimmed frame with an untrimmed one, and
 * compare a sprite prepared ahead with one that was not. Savings on screen are measured by
 * FillCount through SpriteFill, and the last test checks FillCount against areas worked out by
 * hand. RenderSystem.trimOverdraw is static and so shared by whatever renders in the process; the
 * comparison switches it off for one frame and then on again.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.Tests.Rendering;

/// <summary>Large sprites are drawn over their visible parts only; what shows must not change.</summary>
public class SpriteCoverTests : IDisposable
{
    readonly HeadlessHost host = new(seed: 3);
    public void Dispose() => host.Dispose();

    /// <summary>Pictures by name: alpha of texel (x, y), bottom-left origin, in a w x h picture.</summary>
    static Texture2D Picture(string shape, int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Any other name gives a fully opaque picture. For "figure" at 200 x 200, the
                // visible block is x above 100 and y from 51 to 149, and the speck is the single
                // texel (5, 194), which a careless cover would lose.
                float a = shape switch
                {
                    // a beam: narrow at the top, wide at the bottom, with a soft tail
                    "beam" => Math.Abs(x - w / 2f) < 8 + (w / 2f - 8) * (1f - y / (float)h) ? 0.2f + 0.8f * (1f - y / (float)h) : 0f,
                    // a screen rim: clear in the middle
                    "rim" => Math.Pow((x - w / 2f) / (w / 2f), 2) + Math.Pow((y - h / 2f) / (h / 2f), 2) > 0.5 ? 0.7f : 0f,
                    // a figure off to one side, with a lone speck far from it
                    "figure" => (x > w / 2 && Math.Abs(y - h / 2) < h / 4) || (x == 5 && y == h - 6) ? 1f : 0f,
                    _ => 1f,
                };
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        t.Apply();
        return t;
    }

    [Theory]
    [InlineData("beam", 128, 512, true)]
    [InlineData("rim", 480, 270, true)]
    [InlineData("figure", 200, 200, true)]
    [InlineData("opaque", 256, 256, false)]
    [InlineData("beam", 64, 64, false)]   // small: drawn whole
    public void The_cover_holds_every_visible_texel_and_its_neighbours(string shape, int w, int h, bool trimmed)
    {
        var texture = Picture(shape, w, h);
        var sprite = Sprite.Create(texture, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f);
        var cover = sprite.Cover();
        // A null cover means the sprite is drawn as one whole quad. That is expected for the
        // opaque picture, where there is nothing to cut away, and for the small one.
        Assert.Equal(trimmed, cover != null);
        if (cover == null) return;
        // Cover rectangles are in fractions of the sprite, so they are scaled to texels before the
        // comparison. Edges count as inside.
        bool Inside(float x, float y) => cover.Any(r => x >= r.xMin * w && x <= r.xMax * w && y >= r.yMin * h && y <= r.yMax * h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (texture.GetPixel(x, y).a <= 0f) continue;
                // bilinear filtering reads a texel up to one texel away from it
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        // Starts from the texel's centre, hence the 0.5, and clamps to the picture
                        // because the cover cannot reach past its edges.
                        float px = Math.Clamp(x + 0.5f + dx, 0, w), py = Math.Clamp(y + 0.5f + dy, 0, h);
                        Assert.True(Inside(px, py), $"{shape}: texel ({x}, {y}) seen from ({px}, {py}) is outside the cover");
                    }
            }
        double area = cover.Sum(r => r.width * r.height);
        // The areas are fractions of the quad and are summed, so overlapping rectangles would
        // count twice. The limit keeps a cover that holds everything from passing as trimmed.
        Assert.True(area < 0.85, $"{shape}: the cover keeps {area:P0} of the quad");
    }

    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, false, 0f)]
    [InlineData(false, true, 30f)]
    [InlineData(true, true, -75f)]
    public void A_trimmed_sprite_puts_every_texel_where_the_whole_quad_puts_it(bool flipX, bool flipY, float angle)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        cam.orthographicSize = 5f;
        var texture = Picture("figure", 200, 200);
        var sr = new GameObject("figure").AddComponent<SpriteRenderer>();
        // The off-centre pivot, together with the flips, the rotation and the uneven scale, makes
        // a mistake in any one of these steps move a vertex visibly.
        sr.sprite = Sprite.Create(texture, new Rect(0, 0, 200, 200), new Vector2(0.3f, 0.6f), 50f);
        sr.flipX = flipX;
        sr.flipY = flipY;
        sr.transform.position = new Vector3(1.5f, -0.5f, 0f);
        sr.transform.localEulerAngles = new Vector3(0, 0, angle);
        sr.transform.localScale = new Vector3(1.2f, 0.8f, 1f);

        RenderSystem.trimOverdraw = false;
        host.Step();
        var queue = RenderSystem.current!.queue;
        // Copied out, because the same queue object is filled again by the next step.
        var whole = queue.VerticesOf(queue.DrawCommands().Single()).ToArray();
        double wholeFill = SpriteFill(queue, sr);
        // the whole quad maps texture coordinates to the screen affinely: from its corners 0 (u, v) 1 (u + du) 3 (v + dv)
        Vector2 o = whole[0].position, du = whole[1].position - o, dv = whole[3].position - o;
        Vector2 uv0 = whole[0].uv;
        // These spans are signed. A flip makes one negative, and dividing by it below still gives
        // a fraction from 0 to 1 along the quad's edge.
        float su = whole[1].uv.X - uv0.X, sv = whole[3].uv.Y - uv0.Y;

        RenderSystem.trimOverdraw = true;
        host.Step();
        var parts = queue.DrawCommands().Single();
        var verts = queue.VerticesOf(parts);
        // More than four vertices means more than one quad, so this frame really was trimmed.
        Assert.True(verts.Length > 4);
        foreach (var v in verts)
        {
            // Turns the texture coordinate into fractions along the whole quad's two edges. A
            // vertex halfway along u and at the start of v must lie at o + du * 0.5.
            var expected = o + du * ((v.uv.X - uv0.X) / su) + dv * ((v.uv.Y - uv0.Y) / sv);
            Assert.True(Vector2.Distance(expected, v.position) < 0.01f, $"uv {v.uv} drawn at {v.position}, the whole quad puts it at {expected}");
        }
        // and every visible texel lies in a drawn part
        var partsUv = new List<Rect>();
        for (int k = 0; k + 3 < verts.Length; k += 4)
        {
            // Each part has four vertices, and 0 and 2 are opposite corners. Min and max are
            // needed because a flip reverses the direction of the coordinates.
            float u0 = MathF.Min(verts[k].uv.X, verts[k + 2].uv.X), u1 = MathF.Max(verts[k].uv.X, verts[k + 2].uv.X);
            float v0 = MathF.Min(verts[k].uv.Y, verts[k + 2].uv.Y), v1 = MathF.Max(verts[k].uv.Y, verts[k + 2].uv.Y);
            partsUv.Add(new Rect(u0, v0, u1 - u0, v1 - v0));
        }
        for (int y = 0; y < 200; y++)
            for (int x = 0; x < 200; x++)
            {
                if (texture.GetPixel(x, y).a <= 0f) continue;
                float u = (x + 0.5f) / 200f, v = (y + 0.5f) / 200f;
                Assert.True(partsUv.Any(r => u >= r.xMin && u <= r.xMax && v >= r.yMin && v <= r.yMax), $"texel ({x}, {y}) is not drawn");
            }
        double trimmedFill = SpriteFill(queue, sr);
        Assert.True(trimmedFill < 0.75 * wholeFill, $"{trimmedFill} of {wholeFill} pixels");
    }

    [Fact]
    public void Sprites_readied_ahead_draw_as_cold_ones_and_a_host_without_a_renderer_keeps_no_pictures_waiting()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var ahead = Sprite.Create(Picture("rim", 480, 270), new Rect(0, 0, 480, 270), new Vector2(0.5f, 0.5f), 100f);
        var cold = Sprite.Create(Picture("rim", 480, 270), new Rect(0, 0, 480, 270), new Vector2(0.5f, 0.5f), 100f);
        var gone = Sprite.Create(Picture("beam", 128, 512), new Rect(0, 0, 128, 512), new Vector2(0.5f, 0.5f), 100f);
        // Only the texture is destroyed. The sprite stays in the list and points at a dead
        // picture.
        EngineObject.DestroyImmediate(gone.texture);
        var render = RenderSystem.current!;
        // a picture freed before its turn is passed over; each sprite asked for is readied in a later frame
        render.PrepareAhead(new[] { gone, ahead, ahead });
        for (int i = 0; i < 3; i++) host.Step();
        // Nothing takes uploads from the queue on this host, so pictures left here would pile up.
        Assert.Empty(render.queue.uploadsAhead);

        var sr = new GameObject("rim").AddComponent<SpriteRenderer>();
        // Both sprites go through the same renderer, so the sprite is the only difference between
        // the two frames. The vertices are copied because the next step reuses the queue.
        RenderVertex[] Drawn(Sprite sprite)
        {
            sr.sprite = sprite;
            host.Step();
            return render.queue.VerticesOf(render.queue.DrawCommands().Single()).ToArray();
        }
        var drawnCold = Drawn(cold);
        var drawnAhead = Drawn(ahead);
        Assert.True(drawnAhead.Length > 4, "the readied sprite is drawn over its visible parts");
        Assert.Equal(drawnCold.Select(v => (v.position, v.uv, v.color)), drawnAhead.Select(v => (v.position, v.uv, v.color)));
    }

    /// <summary>
    /// The count is kept per command source, which for a sprite is its renderer. The lookup throws
    /// if that renderer drew nothing.
    /// </summary>
    static double SpriteFill(RenderQueue queue, SpriteRenderer sr)
    {
        var bySource = new Dictionary<object, double>();
        FillCount.Pixels(queue, bySource);
        return bySource[sr];
    }

    [Fact]
    public void The_fill_count_takes_what_lies_inside_the_target_and_a_whole_target_per_clear()
    {
        var queue = new RenderQueue();
        // The target is 100 x 50, so a full clear costs 5000 pixels. The queue is filled by hand
        // here, without a scene or a frame.
        queue.Reset(new Vector2(100, 50));
        queue.SetTarget(null);
        queue.ClearTarget(Color.black);
        // a 40 x 40 square half off the right edge, and a triangle of half a 10 x 10 square
        queue.DrawRect(null, new Rect(80, 10, 40, 40), new Rect(0, 0, 1, 1), Color.white);
        var tri = new RenderVertex[] { new() { position = new Vector2(0, 0) }, new() { position = new Vector2(10, 0) }, new() { position = new Vector2(0, 10) } };
        queue.DrawTriangles(null, tri, new[] { 0, 1, 2 });
        var bySource = new Dictionary<object, double>();
        // The square spans x from 80 to 120, of which 20 columns are inside, and y from 10 to 50,
        // which fits: 20 * 40 = 800. The triangle adds 10 * 10 / 2 = 50.
        Assert.Equal(5000 + 20 * 40 + 50, FillCount.Pixels(queue, bySource), 3);
        Assert.Equal(5000, bySource["clear"], 3);
        // Screens is the same total in units of the target's area: 5850 / 5000 = 1.17.
        Assert.Equal(1.0 + 850 / 5000.0, FillCount.Screens(queue), 3);
    }
}
