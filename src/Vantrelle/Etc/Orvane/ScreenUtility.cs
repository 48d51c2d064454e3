/*
 * Turns viewport corners into world coordinates to give the view's edges and centre, tests whether
 * a world point is in view, and pushes a camera back inside a rectangle. The edge properties pick
 * their camera again on each read. The point test uses the main camera and ConstrainCamera the one
 * passed in, so the shared field affects neither.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Orvane;

/// <summary>World positions of the screen's edges, through <see cref="camera"/> or else the main camera.</summary>
public static class ScreenUtility
{
    public static Camera? camera;

    [ResetOnHostStart]
    private static void Reset() => camera = null;

    /// <summary>
    /// A set camera that is no longer alive is passed over; with no main camera either, the edges
    /// read 0.
    /// </summary>
    private static Camera? Cam => camera != null && camera.IsAlive ? camera : Camera.main;

    public static float Left => Cam?.ViewportToWorldPoint(new Vector3(0f, 0f, 0f)).X ?? 0f;
    public static float Right => Cam?.ViewportToWorldPoint(new Vector3(1f, 0f, 0f)).X ?? 0f;
    public static float Top => Cam?.ViewportToWorldPoint(new Vector3(0f, 1f, 0f)).Y ?? 0f;
    public static float Bottom => Cam?.ViewportToWorldPoint(new Vector3(0f, 0f, 0f)).Y ?? 0f;
    public static Vector3 Center => Cam?.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 0f)) ?? Vector3.Zero;

    public static bool ScreenContainsPoint(Vector3 worldPosition)
    {
        var main = Camera.main;
        if (main == null) return false;
        var v = main.WorldToViewportPoint(worldPosition);
        var r = main.rect;
        return v.X >= r.xMin && v.X < r.xMax && v.Y >= r.yMin && v.Y < r.yMax;
    }

    /// <summary>Moves the camera back inside <paramref name="bounds"/> (vertically, then horizontally).</summary>
    public static void ConstrainCamera(Camera camera, Rect bounds)
    {
        var top = camera.ViewportToWorldPoint(new Vector3(0f, 1f, 0f)).Y;
        var bottom = camera.ViewportToWorldPoint(new Vector3(0f, 0f, 0f)).Y;
        var right = camera.ViewportToWorldPoint(new Vector3(1f, 0f, 0f)).X;
        var left = camera.ViewportToWorldPoint(new Vector3(0f, 0f, 0f)).X;
        var p = camera.transform.position;
        // The top is tested first, so a view taller than the bounds lines up with their upper
        // edge: 0 to 12 against 0 to 10 becomes -2 to 10.
        if (top > bounds.yMax) p.Y -= top - bounds.yMax;
        else if (bottom < bounds.yMin) p.Y += bounds.yMin - bottom;
        if (right > bounds.xMax) p.X -= right - bounds.xMax;
        else if (left < bounds.xMin) p.X += bounds.xMin - left;
        camera.transform.position = p;
    }
}
