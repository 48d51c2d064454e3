using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.UI;

/// <summary>
/// Where a canvas lives. A canvas over everything (or a camera canvas without a camera) is laid out in screen pixels:
/// its world space is the view's pixel space, origin bottom left. A canvas bound to a camera sits in that camera's
/// world in front of it, one canvas unit being one screen pixel divided by the canvas scale, so the camera's own
/// screen/world conversions match the interface's positions.
/// </summary>
internal static class CanvasSpace
{
    /// <summary>The camera a canvas is drawn through, or none for screen pixels.</summary>
    public static Camera? CameraOf(Canvas? canvas)
    {
        if (canvas == null) return null;
        var root = canvas.rootCanvas;
        if (root.renderMode != RenderMode.ScreenSpaceCamera) return null;
        var cam = root.worldCamera;
        return cam != null && cam.IsAlive ? cam : null;
    }

    public static Camera? CameraOf(Transform t)
    {
        for (var cur = t; cur != null; cur = cur.parent)
            if (cur.gameObject.GetComponent<Canvas>() is { enabled: true } c) return CameraOf(c.rootCanvas);
        return null;
    }

    public static Vector2 ScreenToWorld(RectTransform rt, Vector2 screen)
    {
        var cam = CameraOf(rt);
        if (cam == null) return screen;
        var w = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
        return new Vector2(w.X, w.Y);
    }

    public static Vector2 WorldToScreen(Camera? cam, Vector3 world)
    {
        if (cam == null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Screen pixels per world unit for this canvas's space.</summary>
    public static float PixelsPerUnit(Camera? cam) => cam == null ? 1f : cam.pixelHeight / (2f * cam.orthographicSize);
}
