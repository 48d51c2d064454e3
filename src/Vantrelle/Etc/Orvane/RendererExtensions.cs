using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle.Orvane;

public static class RendererExtensions
{
    /// <summary>How many of the rectangle's four world corners project inside the screen through <paramref name="camera"/>.</summary>
    public static int CountCornersVisibleFrom(this RectTransform rectTransform, Camera camera)
    {
        var corners = new Vector3[4];
        rectTransform.GetWorldCorners(corners);
        int visible = 0;
        foreach (var c in corners)
        {
            var s = camera.WorldToScreenPoint(c);
            if (s.X >= 0 && s.X < Screen.width && s.Y >= 0 && s.Y < Screen.height) visible++;
        }
        return visible;
    }

    /// <summary>True when at least one corner is on screen.</summary>
    public static bool IsVisibleFrom(this RectTransform rectTransform, Camera camera) =>
        CountCornersVisibleFrom(rectTransform, camera) > 0;

    public static bool IsFullyVisibleFrom(this RectTransform rectTransform, Camera camera) =>
        CountCornersVisibleFrom(rectTransform, camera) == 4;
}
