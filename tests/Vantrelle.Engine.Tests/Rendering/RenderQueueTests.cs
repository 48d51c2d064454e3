/*
 * Checks what the renderer records for a frame, mostly by building objects on a headless host,
 * stepping it and reading the commands, vertices and post settings in the queue of
 * RenderSystem.current. The helpers build a camera or a sprite, and DrawnNames steps a frame and
 * turns its draw commands into object names. Scene changes must come before the step that is to
 * show them. Most pixel numbers rest on a 1920 x 1080 screen, where a camera of size 5 gives 540 /
 * 5 = 108 pixels per unit around the centre (960, 540). Some tests need no frame and query
 * cameras, textures, materials or loaded resources directly.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.Tests.Rendering;

public class RenderQueueTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own host
    /// and Dispose ends it.
    /// </summary>
    readonly HeadlessHost host = new(seed: 3);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The size is half the visible height in world units. Standing at z = -10, the camera is 10
    /// units from the z = 0 plane, which is the screen Z that the conversion tests expect.
    /// </summary>
    static Camera MakeCamera(float size = 5f)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    static SpriteRenderer MakeSprite(string name, string layer = "Default", int order = 0, Transform? parent = null, float z = 0)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        // This sets the world position after parenting, so z is a world depth whatever the
        // parent's transform is.
        go.transform.position = new Vector3(0, 0, z);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.white;
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Steps one frame itself, so the scene must be complete before the call. The cast expects a
    /// Component behind each draw command and fails if an overlay drew with some other source.
    /// </summary>
    List<string> DrawnNames()
    {
        host.Step();
        return RenderSystem.current!.queue.DrawCommands().Select(c => ((Component)c.source!).gameObject.name).ToList();
    }

    [Fact]
    public void SpritesSortByLayerThenOrderThenDepthThenHierarchy()
    {
        MakeCamera();
        var parent = new GameObject("parent").transform;
        MakeSprite("fg", "Foreground", -5);
        MakeSprite("bg", "Background", 50);
        MakeSprite("order2", "Default", 2);
        var second = MakeSprite("child2", "Default", 1, parent);
        MakeSprite("child1", "Default", 1, parent);
        second.transform.SetAsFirstSibling();
        // At z = -1 this sprite is 9 units from the camera and the others are 10, so among sprites
        // of order 1 it is drawn last, on top of them.
        MakeSprite("nearer", "Default", 1, null, -1f);
        // The layer outranks the order: bg comes first despite order 50, and fg last despite order
        // -5. The order outranks depth in turn, so order2 follows nearer although it is farther
        // away.
        Assert.Equal(new[] { "bg", "child2", "child1", "nearer", "order2", "fg" }, DrawnNames());
    }

    [Fact]
    public void UnknownSortingLayerDrawsAsDefaultAndIsReportedOnce()
    {
        MakeCamera();
        MakeSprite("a", "NoSuchLayer", 1);
        MakeSprite("b", "NoSuchLayer", 0);
        // The sorting order still counts inside an unknown layer: b has 0 and a has 1, so b is
        // drawn first although it was made second.
        Assert.Equal(new[] { "b", "a" }, DrawnNames());
        // Two sprites name the missing layer, so one message shows that the report is per layer
        // name and not per sprite.
        Assert.Single(host.Logs, l => l.message.Contains("NoSuchLayer"));
    }

    [Fact]
    public void InactiveDisabledAndCulledRenderersAreNotDrawn()
    {
        var cam = MakeCamera();
        MakeSprite("off").enabled = false;
        MakeSprite("hidden").gameObject.SetActive(false);
        var culled = MakeSprite("culled");
        culled.gameObject.layer = 5;
        // The mask has every bit set except bit 5, so only the sprite moved to layer 5 is culled
        // by it.
        cam.cullingMask = ~(1 << 5);
        MakeSprite("shown");
        Assert.Equal(new[] { "shown" }, DrawnNames());
    }

    [Fact]
    public void ViewportOfTheShockwaveExample()
    {
        var cam = MakeCamera();
        // The view is 10 units high and 10 * 16 / 9 = 17.778 wide. So x is 0.5 + 7.12 / 17.778 =
        // 0.9005 and y is 0.5 - 0.9 / 10 = 0.41.
        var vp = cam.WorldToViewportPoint(new Vector3(7.12f, -0.9f, 0f));
        Assert.Equal(0.9005f, vp.X, 4);
        Assert.Equal(0.41f, vp.Y, 4);
    }

    /// <summary>
    /// The cases cover the centre, an offset, the bottom-left corner (5 * 16 / 9 = 8.8889 units
    /// left of the centre) and a zoomed camera. Halving the size to 2.5 doubles the scale to 216
    /// pixels per unit.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 960f, 540f)]
    [InlineData(3f, 2f, 5f, 960f + 3 * 108f, 540f + 2 * 108f)]
    [InlineData(-8.8889f, -5f, 5f, 0f, 0f)]
    [InlineData(1f, 1f, 2.5f, 960f + 216f, 540f + 216f)]
    public void WorldAndScreenConvertBothWays(float x, float y, float size, float sx, float sy)
    {
        var cam = MakeCamera(size);
        var screen = cam.WorldToScreenPoint(new Vector3(x, y, 0));
        Assert.Equal(sx, screen.X, 1);
        Assert.Equal(sy, screen.Y, 1);
        Assert.Equal(10f, screen.Z, 3);
        // The third component is the distance from the camera. Passing 10 brings the point back
        // onto the z = 0 plane.
        var back = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
        Assert.Equal(0f, back.Z, 3);
    }

    [Fact]
    public void CameraFollowsItsPositionAndRenderTexture()
    {
        var cam = MakeCamera();
        cam.transform.position = new Vector3(2, 1, -10);
        // With a target texture the camera measures in that texture's pixels, so the point it
        // looks at lands at (320, 180), the middle of 640 x 360.
        cam.targetTexture = new RenderTexture(640, 360);
        Assert.Equal(640, cam.pixelWidth);
        var s = cam.WorldToScreenPoint(new Vector3(2, 1, 0));
        Assert.Equal(new Vector2(320, 180), new Vector2(s.X, s.Y));
        // This point is half a view width and half a view height from the camera, which is the
        // top-right corner of the viewport.
        var vp = cam.WorldToViewportPoint(new Vector3(2 + 5 * 16f / 9f, 1 + 5, 0));
        Assert.Equal(1f, vp.X, 4);
        Assert.Equal(1f, vp.Y, 4);
    }

    [Fact]
    public void SpriteQuadLandsWhereTheCameraSeesIt()
    {
        MakeCamera();
        var tex = new Texture2D(200, 100);
        var sr = MakeSprite("s");
        // At 100 pixels per unit the picture is 2 x 1 units. With the pivot at its bottom-left
        // corner and the object at (1, 1), it spans (1, 1) to (3, 2).
        sr.sprite = Sprite.Create(tex, new Rect(0, 0, 200, 100), new Vector2(0, 0), 100);
        sr.transform.position = new Vector3(1, 1, 0);
        host.Step();
        var q = RenderSystem.current!.queue;
        var cmd = q.DrawCommands().Single();
        var v = q.VerticesOf(cmd);
        // 108 pixels per unit at size 5 on a 1080-pixel-high screen.
        Assert.Equal(new Vector2(960 + 108, 540 + 108), v[0].position);
        // Vertex 2 is the corner diagonally opposite vertex 0, here world point (3, 2).
        Assert.Equal(new Vector2(960 + 3 * 108, 540 + 2 * 108), v[2].position);
        Assert.Same(tex, cmd.texture);
    }

    [Fact]
    public void CamerasDrawByDepthIntoTheirTargetsWithTheirBackground()
    {
        var a = MakeCamera();
        a.depth = 2;
        a.backgroundColor = Color.red;
        var b = MakeCamera();
        b.depth = -1;
        b.backgroundColor = Color.blue;
        var rtCam = MakeCamera();
        // The depth is the highest of the three, yet this camera's clear is expected before the
        // red one of depth 2: a camera with a texture target goes ahead of the screen cameras,
        // whatever its depth.
        rtCam.depth = 5;
        rtCam.targetTexture = new RenderTexture(64, 64);
        host.Step();
        var cmds = RenderSystem.current!.queue.commands;
        var clears = cmds.Where(c => c.kind == RenderCommandKind.Clear).Select(c => c.color).ToList();
        // Nothing is drawn between the screen cameras' fills, so the later one (depth 2, red) replaces the earlier.
        Assert.Equal(new[] { Color.black, rtCam.backgroundColor, Color.red }, clears);
        Assert.Contains(cmds, c => c.kind == RenderCommandKind.SetTarget && c.target == rtCam.targetTexture);
    }

    [Fact]
    public void OverlaysDrawAfterCamerasInSortingOrder()
    {
        MakeCamera();
        MakeSprite("world");
        var order = new List<int>();
        RenderSystem.AddOverlay(new Overlay(10, order));
        RenderSystem.AddOverlay(new Overlay(-3, order));
        host.Step();
        Assert.Equal(new[] { -3, 10 }, order);
        var q = RenderSystem.current!.queue;
        Assert.Equal("world", ((Component)q.DrawCommands().First().source!).gameObject.name);
        // Skipping one command passes over the world sprite. The remaining sources are the boxed
        // sorting orders that the untagged overlays hand in.
        Assert.Equal(new[] { -3, 10 }, q.DrawCommands().Skip(1).Select(c => (int)c.source!));
        var same = new List<int>();
        // Overlays with equal sorting order must keep the order in which they were added. The two
        // earlier overlays are still registered, but their sources are plain integers, so OfType
        // drops them and only the tags 0 to 11 remain.
        for (int i = 0; i < 12; i++) RenderSystem.AddOverlay(new Overlay(0, same) { tag = i });
        host.Step();
        Assert.Equal(Enumerable.Range(0, 12), RenderSystem.current!.queue.DrawCommands().Select(c => c.source).OfType<Overlay>().Where(o => o.tag >= 0).Select(o => o.tag));
    }

    /// <summary>
    /// Records its sorting order on each Draw and fills the screen with one rectangle, so a test
    /// can check both the order of calls and the order of commands.
    /// </summary>
    sealed class Overlay(int order, List<int> log) : IOverlayLayer
    {
        public int tag = -1;
        public int SortingOrder => order;
        public void Draw(RenderQueue queue, Vector2 screenSize)
        {
            log.Add(order);
            // A tagged overlay passes itself as the source so that overlays sharing a sorting
            // order can be told apart. An untagged one passes just the order.
            queue.DrawRect(null, new Rect(0, 0, screenSize.X, screenSize.Y), new Rect(0, 0, 1, 1), Color.white, tag >= 0 ? this : order);
        }
    }

    [Fact]
    public void MaterialCopyChangesOnlyItsOwnObject()
    {
        var shared = new Material(Material.ShockwaveShader);
        shared.SetFloat("_Size", 1f);
        var a = MakeSprite("a");
        var b = MakeSprite("b");
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        // Reading material gives the renderer a copy of its own, which sharedMaterial then returns
        // too. Later writes through a therefore reach neither b nor the shared material.
        a.material.SetFloat("_Size", 3f);
        a.material.SetVector("_Center", new Vector4(0.5f, 0.4f, 0, 0));
        Assert.Equal(3f, a.material.GetFloat("_Size"));
        Assert.Same(a.material, a.sharedMaterial);
        Assert.Equal(1f, b.sharedMaterial!.GetFloat("_Size"));
        Assert.Equal(1f, shared.GetFloat("_Size"));
        // The centre was first set on the copy, so the shared material must not even know the
        // property.
        Assert.False(shared.HasProperty("_Center"));
    }

    [Fact]
    public void ShockwaveMaterialBecomesARingInThePostPass()
    {
        var m = new Material(Material.ShockwaveShader);
        m.SetVector("_Center", new Vector4(0.9f, 0.41f, 0, 0));
        m.SetFloat("_Size", 0.2f);
        m.SetFloat("_Force", 0.05f);
        m.SetFloat("_Thickness", 0.1f);
        // The ring enters through an ordinary rectangle drawn with the shockwave material. The
        // queue turns it into a post-pass entry and records no draw command for it.
        RenderSystem.AddOverlay(new MaterialOverlay(m));
        host.Step();
        var post = RenderSystem.current!.queue.post;
        Assert.Equal(1, post.shockwaveCount);
        Assert.Equal(new Vector2(0.9f, 0.41f), post.shockwaves[0].center);
        Assert.False(post.isIdentity);
        Assert.Empty(RenderSystem.current.queue.DrawCommands());
    }

    sealed class MaterialOverlay(Material m) : IOverlayLayer
    {
        public int SortingOrder => 0;
        public void Draw(RenderQueue queue, Vector2 screenSize) => queue.DrawRect(null, new Rect(0, 0, 10, 10), new Rect(0, 0, 1, 1), Color.white, null, m);
    }

    [Fact]
    public void MissingPictureIsAWhiteSquareWithAWarning()
    {
        var s = Resources.Load<Sprite>("Sprites/NoSuchFolder/Nothing");
        Assert.NotNull(s);
        Assert.Equal(1, s!.texture.width);
        Assert.Equal(Color.white, s.texture.GetPixel(0, 0));
        Assert.Contains(host.Logs, l => l.level == LogLevel.Warning && l.message.Contains("Sprites/NoSuchFolder/Nothing"));
        Assert.Same(s, Resources.Load<Sprite>("Sprites/NoSuchFolder/Nothing"));
    }

    [Fact]
    public void PictureFileLoadsByKeyWithTheManifestsSettingsOrItsOwn()
    {
        // The pictures are written into the real asset folder, because loading goes by key. The
        // finally block removes the folder even when an assertion fails.
        var dir = Resources.AssetPath("Sprites/_RenderTest");
        Directory.CreateDirectory(dir);
        try
        {
            var tex = new Texture2D(4, 2);
            tex.Fill(Color.blue);
            // One red corner in a blue picture shows up a load that flips or mirrors the rows: (0,
            // 0) must stay red and the opposite corner (3, 1) blue.
            tex.SetPixel(0, 0, Color.red);
            File.WriteAllBytes(Path.Combine(dir, "Dot.png"), tex.EncodeToPNG());
            File.WriteAllBytes(Path.Combine(dir, "Own.png"), tex.EncodeToPNG());
            File.WriteAllText(Path.Combine(dir, "Own.png.json"), "{\"pixelsPerUnit\": 2, \"pivot\": [0, 1]}");
            // Own is given 50 pixels per unit here and 2 in the JSON beside its picture, and the
            // latter must win. The last two entries are malformed on purpose: they must not keep
            // the good ones from loading, and Bad must be named in a warning.
            RenderResources.UseManifest("""
                {"sprites": [
                {"key": "Sprites/_RenderTest/Dot", "pivot": [0.5, 0.0625], "pixelsPerUnit": 108, "border": [1, 0, 1, 0]},
                {"key": "Sprites/_RenderTest/Own", "pixelsPerUnit": 50},
                {"key": "Sprites/_RenderTest/Bad", "pixelsPerUnit": "lots"},
                {"nokey": true}]}
                """);
            var s = Resources.Load<Sprite>("Sprites/_RenderTest/Dot")!;
            Assert.Equal(4, s.texture.width);
            Assert.Equal(2, s.texture.height);
            Assert.Equal(Color.red, s.texture.GetPixel(0, 0));
            Assert.Equal(Color.blue, s.texture.GetPixel(3, 1));
            Assert.Equal(108f, s.pixelsPerUnit);
            Assert.Equal(new Vector2(0.5f, 0.0625f), s.pivot);
            Assert.Equal(new Vector4(1, 0, 1, 0), s.border);
            var own = Resources.Load<Sprite>("Sprites/_RenderTest/Own")!;
            Assert.Equal(2f, own.pixelsPerUnit);
            Assert.Equal(new Vector2(0, 1), own.pivot);
            // The size is in world units: 4 x 2 pixels at 2 pixels per unit.
            Assert.Equal(new Vector2(2, 1), own.size);
            Assert.Contains(host.Logs, l => l.level == LogLevel.Warning && l.message.Contains("Sprites/_RenderTest/Bad"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TexturePixelsRoundTripAndApplyBumpsTheVersion()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(2, 1, new Color(1, 0.5f, 0, 1));
        t.SetPixel(5, 5, Color.red); // outside: ignored
        // Read after the SetPixel calls, so the difference of one belongs to Apply alone.
        int v = t.version;
        t.Apply();
        Assert.Equal(v + 1, t.version);
        // Channels are held as bytes: 0.5 * 255 = 127.5 is stored as 128, so the value read back
        // is slightly above 0.5.
        Assert.Equal(128 / 255f, t.GetPixel(2, 1).g, 3);
        var px = t.GetPixels();
        Assert.Equal(6, px.Length);
        // GetPixels runs row by row from the bottom, so (2, 1) in a picture 3 wide is element 5.
        Assert.Equal(1f, px[1 * 3 + 2].r);
        // stored top row first
        Assert.Equal(255, t.rawData[(0 * 3 + 2) * 4]);
    }

    [Fact]
    public void MeshIndexOutsideItsVerticesDrawsVertexZero()
    {
        MakeCamera();
        var go = new GameObject("cone");
        var mesh = new Mesh { vertices = new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(0, 1, 0) }, triangles = new[] { 0, 1, 7 } };
        go.AddComponent<MeshFilter>().mesh = mesh;
        var mr = go.AddComponent<MeshRenderer>();
        mr.material.color = Color.green;
        host.Step();
        var q = RenderSystem.current!.queue;
        var cmd = q.DrawCommands().Single();
        // Index 7 points past the three vertices and is replaced by 0. The triangle collapses to
        // no area instead of reading beyond the array.
        Assert.Equal(new[] { 0, 1, 0 }, q.IndicesOf(cmd).ToArray());
        Assert.Equal(new Color32(0, 255, 0, 255), q.VerticesOf(cmd)[2].color);
    }

    [Fact]
    [ExpectsError("SetPosition(3)")]
    public void LineHasItsWidthAndColoursAlongIt()
    {
        MakeCamera();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.positionCount = 3;
        line.SetPosition(0, new Vector3(-2, 0, 0));
        line.SetPosition(1, new Vector3(0, 0, 0));
        line.SetPosition(2, new Vector3(2, 0, 0));
        // Position 3 is one past the end of a three-point line. The call must log an error and
        // leave the line drawable.
        line.SetPosition(3, Vector3.One);
        line.startWidth = line.endWidth = 0.5f;
        line.startColor = Color.red;
        line.endColor = Color.blue;
        host.Step();
        var q = RenderSystem.current!.queue;
        var v = q.VerticesOf(q.DrawCommands().Single());
        // Each of the three points gives two vertices, one on either edge of the line. Vertices 0
        // and 1 belong to the first point and 5 to the last.
        Assert.Equal(6, v.Length);
        Assert.Equal(0.5f * 108f, v[0].position.Y - v[1].position.Y, 2);
        Assert.Equal(new Color32(255, 0, 0, 255), v[0].color);
        Assert.Equal(new Color32(0, 0, 255, 255), v[5].color);
        Assert.Contains(host.Logs, l => l.level == LogLevel.Error && l.message.Contains("SetPosition(3)"));
    }

    [Fact]
    public void PostVolumeSettingsAreReadableAndReachTheQueue()
    {
        var volume = new GameObject("Global Volume").AddComponent<PostProcessVolume>();
        // A new profile holds no settings until they are added, and TryGet reports that by
        // returning false.
        Assert.True(volume.profile.TryGet<ColorAdjustments>(out _) == false);
        var color = volume.profile.Add<ColorAdjustments>();
        var glitch = volume.profile.Add<AnalogGlitchVolume>();
        var lens = volume.profile.Add<LensDistortion>();
        color.hueShift.value = 500f; // clamped
        color.saturation.value = -100f;
        glitch.verticalJump.value = 0.25f;
        lens.intensity.value = -0.5f;
        host.Step();
        var post = RenderSystem.current!.queue.post;
        Assert.Equal(180f, post.hueShift);
        Assert.Equal(-100f, post.saturation);
        Assert.Equal(0.25f, post.verticalJump);
        Assert.Equal(-0.5f, post.lensDistortion);
        Assert.True(volume.profile.TryGet<AnalogGlitchVolume>(out var again) && again == glitch);
        // Post settings are worked out again for each frame, so switching off the only volume must
        // bring the next frame back to identity.
        volume.enabled = false;
        host.Step();
        Assert.True(RenderSystem.current.queue.post.isIdentity);
    }

    [Fact]
    public void FlippedSpriteMirrorsItsPicture()
    {
        MakeCamera();
        var sr = MakeSprite("f");
        // The sprite uses the left 2 of 4 texels, so u normally runs from 0 to 0.5. Flipping swaps
        // these values between the left and right corners and moves no corner.
        sr.sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 2, 4), new Vector2(0.5f, 0.5f), 4);
        sr.flipX = true;
        host.Step();
        var q = RenderSystem.current!.queue;
        var v = q.VerticesOf(q.DrawCommands().Single());
        Assert.True(v[0].position.X < v[1].position.X, "corners stay in place");
        Assert.Equal(0.5f, v[0].uv.X);
        Assert.Equal(0f, v[1].uv.X);
    }

    [Fact]
    public void CameraOnPartOfTheScreenClipsAndFillsOnlyItsRectangle()
    {
        var cam = MakeCamera();
        // The rectangle is in fractions of the screen from its bottom-left corner: x from 960 to
        // 1920 and y from 0 to 540. Its middle, (1440, 270), is therefore where the camera's own
        // position appears.
        cam.rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        cam.backgroundColor = Color.green;
        Assert.Equal(960, cam.pixelWidth);
        var world = cam.ScreenToWorldPoint(new Vector3(1440, 270, 10));
        Assert.Equal(0f, world.X, 3);
        Assert.Equal(0f, world.Y, 3);
        host.Step();
        var cmds = RenderSystem.current!.queue.commands;
        var clip = cmds.Single(c => c.kind == RenderCommandKind.PushClip).clip;
        Assert.Equal(new Rect(960, 0, 960, 540), clip);
        Assert.Contains(cmds, c => c.kind == RenderCommandKind.PopClip);
        Assert.Single(cmds, c => c.kind == RenderCommandKind.Clear); // only the screen's own clear
    }

    [Fact]
    public void AWholeScreenCameraFillsTheScreenOnce()
    {
        var cam = MakeCamera();
        cam.backgroundColor = Color.green;
        MakeSprite("world");
        host.Step();
        var cmds = RenderSystem.current!.queue.commands;
        // The camera's green replaces the screen's own clear instead of adding a second fill of
        // the same pixels.
        Assert.Equal(Color.green, Assert.Single(cmds, c => c.kind == RenderCommandKind.Clear).color);
        // The clear has to come before the triangles, or it would wipe out the sprite.
        Assert.True(cmds.FindIndex(c => c.kind == RenderCommandKind.Clear) < cmds.FindIndex(c => c.kind == RenderCommandKind.Triangles));
    }

    [Fact]
    public void VolumesBlendByWeightAndPriority()
    {
        var low = new GameObject("low").AddComponent<PostProcessVolume>();
        low.profile.Add<ChromaticAberration>().intensity.value = 0.2f;
        low.profile.Add<ColorAdjustments>().saturation.value = 50f;
        var high = new GameObject("high").AddComponent<PostProcessVolume>();
        // The higher priority is applied later, on top of the lower one. In the opposite order
        // saturation would go to -25 and then be overwritten with 50, instead of ending at 0.
        high.priority = 1;
        high.weight = 0.5f;
        high.profile.Add<ColorAdjustments>().saturation.value = -50f;
        high.profile.Add<LensDistortion>().intensity.value = float.NaN; // a broken ramp can't poison the pass
        host.Step();
        var post = RenderSystem.current!.queue.post;
        // The upper volume has no chromatic aberration, so the lower one's value comes through
        // unblended.
        Assert.Equal(0.2f, post.chromaticAberration, 4);
        Assert.Equal(0f, post.saturation, 4); // 50 half-way to -50
        Assert.Equal(0f, post.lensDistortion);
    }
}
