using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Orvane;

public static class Utils
{
    private static Texture2D? whiteTexture;

    [ResetOnHostStart]
    private static void Reset() => whiteTexture = null;

    /// <summary>A 1 x 1 opaque white texture, made on first use and kept.</summary>
    public static Texture2D WhiteTexture
    {
        get
        {
            if (whiteTexture != null) return whiteTexture;
            whiteTexture = new Texture2D(1, 1);
            whiteTexture.SetPixel(0, 0, Color.white);
            whiteTexture.Apply();
            return whiteTexture;
        }
    }

    /// <summary>Draws a filled screen rectangle (pixels, from the top left) over everything in this frame.</summary>
    public static void DrawScreenRect(Rect rect, Color color) => ScreenRects.Add(rect, color);

    /// <summary>A rectangle's outline of the given thickness, as four filled rectangles.</summary>
    public static void DrawScreenRectBorder(Rect rect, float thickness, Color color)
    {
        DrawScreenRect(new Rect(rect.x, rect.y, rect.width, thickness), color);
        DrawScreenRect(new Rect(rect.x, rect.y, thickness, rect.height), color);
        DrawScreenRect(new Rect(rect.x + rect.width - thickness, rect.y, thickness, rect.height), color);
        DrawScreenRect(new Rect(rect.x, rect.y + rect.height - thickness, rect.width, thickness), color);
    }

    /// <summary>The rectangle between two screen points, with y flipped to count from the top.</summary>
    public static Rect GetScreenRect(Vector3 screenPosition1, Vector3 screenPosition2)
    {
        screenPosition1.Y = Screen.height - screenPosition1.Y;
        screenPosition2.Y = Screen.height - screenPosition2.Y;
        var topLeft = Vector3.Min(screenPosition1, screenPosition2);
        var bottomRight = Vector3.Max(screenPosition1, screenPosition2);
        return new Rect(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }
}
