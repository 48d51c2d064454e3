/*
 * Builds canvases, rects and images in code for the interface tests, and measures where a rect
 * lands on screen. Rect does the shared work: Image calls it with centred anchors and adds the
 * graphic. Tests make a Canvas first, hang rects and images under its transform, then compare
 * ScreenBounds through AssertNear.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle.Engine.Tests.UI;

/// <summary>Small builders for interface test scenes.</summary>
internal static class UiKit
{
    public static Canvas Canvas(string name, int sortingOrder = 0, bool scaled = true)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        if (scaled) go.AddComponent<CanvasScaler>();
        return c;
    }

    /// <summary>
    /// With equal anchors, size is the rect's own size; where the anchors stretch, it is added to
    /// their span, so a width of 0 fills the parent's width.
    /// </summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size,
        Vector2? pivot = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    public static Image Image(string name, Transform parent, Vector2 center, Vector2 size)
    {
        var rt = Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), center, size);
        return rt.gameObject.AddComponent<Image>();
    }

    public static (Vector2 min, Vector2 max) ScreenBounds(RectTransform rt)
    {
        // Corner 0 is the lower left and corner 2 the upper right.
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
