using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;
using static Vantrelle.Engine.Tests.UI.UiKit;

namespace Vantrelle.Engine.Tests.UI;

public class CameraCanvasTests
{
    [Fact]
    public void A_camera_canvas_lives_in_the_cameras_world_and_follows_it()
    {
        using var host = new HeadlessHost();
        Screen.Set(1280, 720, 96);
        var camGo = new GameObject("Editor Camera");
        camGo.transform.position = new Vector3(3, 2, -10);
        var cam = camGo.AddComponent<Camera>();
        var canvas = Canvas("Main Canvas");
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        // 100 reference units right of the centre: 100 * 2/3 pixels, i.e. (66.7 / 72) world units at size 5.
        var box = Image("Box", canvas.transform, new Vector2(100, 0), new Vector2(300, 150));
        host.Step();

        var screenOfBox = new Vector2(640 + 100 * 2 / 3f, 360);
        var world = cam.ScreenToWorldPoint(new Vector3(screenOfBox.X, screenOfBox.Y, 0));
        Assert.Equal(world.X, box.transform.position.X, 3);
        Assert.Equal(world.Y, box.transform.position.Y, 3);
        Assert.Same(box, UIRaycaster.Raycast(screenOfBox).graphic);

        var q = RenderSystem.current!.queue;
        var verts = q.VerticesOf(q.DrawCommands().Single(c => c.source == box)).ToArray();
        Assert.Equal(640 + 100 * 2 / 3f - 100, verts.Min(v => v.position.X), 1);
        Assert.Equal(360 + 50, verts.Max(v => v.position.Y), 1);

        camGo.transform.position = new Vector3(-4, 0, -10);     // a camera shake moves the canvas with it
        host.Step();
        Assert.Same(box, UIRaycaster.Raycast(screenOfBox).graphic);
        verts = q.VerticesOf(q.DrawCommands().Single(c => c.source == box)).ToArray();
        Assert.Equal(640 + 100 * 2 / 3f - 100, verts.Min(v => v.position.X), 1);
    }
}
