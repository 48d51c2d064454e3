/*
 * Converts and tests screen points by handing them to the rect's own conversion, which goes
 * through its canvas; the camera counts only in WorldToScreenPoint.
 */
using System.Numerics;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.UI;

/// <summary>Screen points against rect transforms (the camera argument is accepted for familiarity; screen canvases need none).</summary>
public static class RectTransformUtility
{
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint) =>
        rect.ScreenPointToLocal(screenPoint, out localPoint);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null)
    {
        rect.ScreenPointToLocal(screenPoint, out var p);
        var r = rect.rect;
        // All four edges count as inside.
        return p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
    }

    /// <summary>
    /// Without a camera, world x and y are returned unchanged as the screen point.
    /// </summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint) =>
        cam == null ? new Vector2(worldPoint.X, worldPoint.Y) : ToVector2(cam.WorldToScreenPoint(worldPoint));

    static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
