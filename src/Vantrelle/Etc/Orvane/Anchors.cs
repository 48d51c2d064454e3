/*
 * Nine presets hand normalised coordinates to one setter, x running from 0 at the left to 1 at the
 * right.
 */
using System.Numerics;
using Vantrelle.Engine.UI;

namespace Vantrelle.Orvane;

/// <summary>Each sets an interface object's minimum anchor, maximum anchor and pivot to the same point.</summary>
public static class Anchors
{
    /// <summary>
    /// Changes rt in place; a stretched layout, whose minimum and maximum anchors differ, cannot be
    /// expressed here.
    /// </summary>
    private static void Set(RectTransform rt, float x, float y)
    {
        var p = new Vector2(x, y);
        rt.anchorMin = p;
        rt.anchorMax = p;
        rt.pivot = p;
    }

    /// <summary>
    /// y grows upward, so top presets pass 1 and bottom ones 0: TopLeft is (0, 1), BottomRight (1,
    /// 0).
    /// </summary>
    public static void TopLeft(RectTransform rt) => Set(rt, 0f, 1f);
    public static void TopMiddle(RectTransform rt) => Set(rt, 0.5f, 1f);
    public static void TopRight(RectTransform rt) => Set(rt, 1f, 1f);
    public static void MiddleLeft(RectTransform rt) => Set(rt, 0f, 0.5f);
    public static void Mmiddle(RectTransform rt) => Set(rt, 0.5f, 0.5f);
    public static void MiddleRight(RectTransform rt) => Set(rt, 1f, 0.5f);
    public static void BottomLeft(RectTransform rt) => Set(rt, 0f, 0f);
    public static void BottomMiddle(RectTransform rt) => Set(rt, 0.5f, 0f);
    public static void BottomRight(RectTransform rt) => Set(rt, 1f, 0f);
}
