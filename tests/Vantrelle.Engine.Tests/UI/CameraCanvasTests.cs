/*
 * Checks canvases bound to a camera: where they sit in the world, which target they draw into, and
 * when they stop drawing. Each test opens a HeadlessHost, builds cameras and canvases through
 * MakeCamera and BoundCanvas, and calls host.Step to run a frame before reading results. The
 * results come from the render queue of RenderSystem.current, from UIRaycaster, or from a
 * simulated pointer. The scene must be complete before the step, because the queue holds what the
 * last frame drew.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;
using static Vantrelle.Engine.Tests.UI.UiKit;
using InputState = Vantrelle.Engine.Input.Input;

namespace Vantrelle.Engine.Tests.UI;

public class CameraCanvasTests
{
    static Camera MakeCamera(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Both the render mode and the camera are set before the caller's first step, so the first
    /// frame already lays the canvas out for that camera.
    /// </summary>
    static Canvas BoundCanvas(string name, Camera cam)
    {
        var canvas = Canvas(name);
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        return canvas;
    }
    /// <summary>
    /// The camera starts away from the origin, so a canvas left at the world origin would fail the
    /// position checks. Both halves then use the same screen pixel: the world position changes with
    /// the camera while the picture on screen does not.
    /// </summary>
    [Fact]
    public void A_camera_canvas_lives_in_the_cameras_world_and_follows_it()
    {
        using var host = new HeadlessHost();
        Screen.Set(1280, 720, 96);
        var cam = MakeCamera("Editor Camera", new Vector3(3, 2, -10));
        var camGo = cam.gameObject;
        var canvas = BoundCanvas("Main Canvas", cam);
        // 100 reference units right of the centre: 100 * 2/3 pixels, i.e. (66.7 / 72) world units at size 5.
        var box = Image("Box", canvas.transform, new Vector2(100, 0), new Vector2(300, 150));
        host.Step();

        var screenOfBox = new Vector2(640 + 100 * 2 / 3f, 360);
        // The box centre is 66.7 pixels right of the middle. At 72 pixels per world unit that is
        // 0.926 units, so the expected point is about (3.926, 2) for a camera at (3, 2).
        var world = cam.ScreenToWorldPoint(new Vector3(screenOfBox.X, screenOfBox.Y, 0));
        Assert.Equal(world.X, box.transform.position.X, 3);
        Assert.Equal(world.Y, box.transform.position.Y, 3);
        Assert.Same(box, UIRaycaster.Raycast(screenOfBox).graphic);

        var q = RenderSystem.current!.queue;
        var verts = q.VerticesOf(q.DrawCommands().Single(c => c.source == box)).ToArray();
        // The box is 300 by 150 reference units, which is 200 by 100 pixels at 2/3 scale. Half of
        // that on each side of the centre gives a left edge at 606.7 and an upper edge at 410.
        Assert.Equal(640 + 100 * 2 / 3f - 100, verts.Min(v => v.position.X), 1);
        Assert.Equal(360 + 50, verts.Max(v => v.position.Y), 1);

        camGo.transform.position = new Vector3(-4, 0, -10);     // a camera shake moves the canvas with it
        host.Step();
        Assert.Same(box, UIRaycaster.Raycast(screenOfBox).graphic);
        // The vertices are read again because the earlier array holds the previous frame. An
        // unchanged left edge shows that the canvas moved together with the camera.
        verts = q.VerticesOf(q.DrawCommands().Single(c => c.source == box)).ToArray();
        Assert.Equal(640 + 100 * 2 / 3f - 100, verts.Min(v => v.position.X), 1);
    }

    /// <summary>Each drawing command with the target it lands in.</summary>
    static List<(RenderTexture? target, RenderCommand command)> DrawsByTarget(RenderQueue q)
    {
        // The target is not taken from the draw itself but carried along from the last SetTarget,
        // so the commands must be walked in order. For example, SetTarget(T), Triangles a,
        // SetTarget(null), Triangles b gives (T, a) and (null, b). Null stands for the screen and
        // is also the state before the first SetTarget. The list keeps draw order, which lets
        // callers compare indices to tell what lies over what.
        var list = new List<(RenderTexture?, RenderCommand)>();
        RenderTexture? target = null;
        foreach (var c in q.commands)
        {
            if (c.kind == RenderCommandKind.SetTarget) target = c.target;
            else if (c.kind == RenderCommandKind.Triangles) list.Add((target, c));
        }
        return list;
    }

    /// <summary>
    /// Takes the smallest and largest X and Y separately, giving the bounding box in pixels of the
    /// target drawn into. The command needs at least one vertex, since Min and Max throw on an
    /// empty sequence.
    /// </summary>
    static (Vector2 min, Vector2 max) Extent(RenderQueue q, RenderCommand c)
    {
        var v = q.VerticesOf(c).ToArray();
        return (new Vector2(v.Min(p => p.position.X), v.Min(p => p.position.Y)), new Vector2(v.Max(p => p.position.X), v.Max(p => p.position.Y)));
    }

    /// <summary>
    /// One canvas goes through three states: camera with a texture, without it, and with it again.
    /// Its scale follows the size of the current target, 1/3 for the 640x360 texture and 2/3 for
    /// the 1280x720 screen, so the same button is expected at different pixels.
    /// </summary>
    [Fact]
    public void A_canvas_bound_to_a_camera_with_a_texture_draws_into_the_texture_at_its_size_and_back_on_the_screen_without_it()
    {
        using var host = new HeadlessHost();
        Screen.Set(1280, 720, 96);
        var cam = MakeCamera("Game Camera", new Vector3(0, 0, -10));
        var texture = new RenderTexture(640, 360);
        cam.targetTexture = texture;
        var world = new GameObject("Lane").AddComponent<SpriteRenderer>();
        world.sprite = Sprite.white;
        MakeCamera("Editor Camera", new Vector3(50, 0, -10)).depth = -3;

        var hud = BoundCanvas("HUD", cam);
        // 1920x1080 reference units: a third of them make a pixel of the 640x360 texture.
        var score = Image("Score", hud.transform, new Vector2(300, 150), new Vector2(240, 60));
        var clicks = 0;
        score.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        var editor = Canvas("Editor", sortingOrder: 5);
        var shown = Rect("Screen", editor.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 360))
            .gameObject.AddComponent<RawImage>();
        shown.texture = texture;
        host.Step();

        var q = RenderSystem.current!.queue;
        var draws = DrawsByTarget(q);
        var scoreDraw = Assert.Single(draws, d => d.command.source == score);
        Assert.Same(texture, scoreDraw.target);
        var (min, max) = Extent(q, scoreDraw.command);
        // At 1/3 scale the offset (300, 150) becomes (100, 50) and the size 240x60 becomes 80x20.
        // Around the texture's centre (320, 180) that spans 380 to 460 across and 220 to 240 up.
        AssertNear(new Vector2(320 + 100 - 40, 180 + 50 - 10), min);
        AssertNear(new Vector2(320 + 100 + 40, 180 + 50 + 10), max);
        Assert.Equal(new Vector2(640, 360), hud.rectTransform.rect.size * hud.scaleFactor);
        // Over the camera's own world in the texture, and in it before the screen shows the texture.
        int scoreAt = draws.FindIndex(d => d.command.source == score);
        Assert.True(draws.FindIndex(d => d.command.source == world && d.target == texture) < scoreAt);
        Assert.True(scoreAt < draws.FindIndex(d => d.command.source == shown));
        Assert.DoesNotContain(draws, d => d.target == null && d.command.source == score);

        // The picture of the texture on the screen is not a way through to the canvas inside it.
        var sim = InputState.Simulate();
        // Press and release are each followed by a step, so they arrive in separate frames, as a
        // real click would.
        void Click(Vector2 at)
        {
            sim.MovePointer(at);
            sim.PressButton(0);
            host.Step();
            sim.ReleaseButton(0);
            host.Step();
        }
        // The picture is 640 reference units wide but 426.7 pixels on screen, so texture offsets
        // shrink by 2/3. The button, 100 by 50 texture pixels from the centre, therefore appears
        // at this point.
        Click(new Vector2(640 + 100 * 2 / 3f, 360 + 50 * 2 / 3f));
        Assert.Equal(0, clicks);

        // Without its texture (the full-screen preview) the camera and its canvas draw on the screen at its size.
        cam.targetTexture = null;
        // The picture covers x from 426.7 to 853.3 and y from 240 to 480, so it would lie over the
        // click at (840, 460) below if its canvas stayed on.
        editor.enabled = false;
        host.Step();
        draws = DrawsByTarget(q);
        scoreDraw = Assert.Single(draws, d => d.command.source == score);
        Assert.Null(scoreDraw.target);
        (min, max) = Extent(q, scoreDraw.command);
        // At 2/3 scale the offset is (200, 100) and the size 160x40, hence half sizes of 80 and 20
        // around (840, 460).
        AssertNear(new Vector2(640 + 200 - 80, 360 + 100 - 20), min);
        AssertNear(new Vector2(640 + 200 + 80, 360 + 100 + 20), max);
        Click(new Vector2(640 + 200, 360 + 100));
        Assert.Equal(1, clicks);

        // And into the texture again when it comes back.
        cam.targetTexture = texture;
        host.Step();
        Assert.Same(texture, Assert.Single(DrawsByTarget(q), d => d.command.source == score).target);
    }

    /// <summary>
    /// The label is first seen in the queue while the camera is on, so its later absence can be put
    /// down to disabling the camera and not to a canvas that failed to draw at all.
    /// </summary>
    [Fact]
    public void A_canvas_of_a_camera_that_is_off_is_not_drawn_over_its_old_picture()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera("Game Camera", new Vector3(0, 0, -10));
        cam.targetTexture = new RenderTexture(320, 180);
        var hud = BoundCanvas("HUD", cam);
        var label = Image("Label", hud.transform, Vector2.Zero, new Vector2(100, 100));
        host.Step();
        Assert.Contains(RenderSystem.current!.queue.DrawCommands(), c => c.source == label);
        cam.enabled = false;
        host.Step();
        Assert.DoesNotContain(RenderSystem.current!.queue.DrawCommands(), c => c.source == label);
    }
}
