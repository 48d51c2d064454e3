/*
 * Plots a line by stepping along it about one pixel of length at a time until the truncated
 * position matches the end pixel.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Orvane;

public static class Textures
{
    public static class Draw
    {
        /// <summary>Sets the pixels from <paramref name="p1"/> to <paramref name="p2"/>; the texture is not applied.</summary>
        public static void DrawLine(Texture2D texture, Vector2 p1, Vector2 p2, Color color)
        {
            float distance = Vector2.Distance(p1, p2);
            // A zero distance would make the step below infinite, so only the start pixel is set.
            if (distance == 0f || !float.IsFinite(distance))
            {
                texture.SetPixel((int)p1.X, (int)p1.Y, color);
                return;
            }
            float step = 1f / distance;
            var point = p1;
            // Caps the passes in case rounding keeps the point off the end pixel: a distance of 10
            // allows 24.
            int guard = (int)Math.Min(int.MaxValue, distance * 2f + 4f);
            for (float t = 0f; ((int)point.X != (int)p2.X || (int)point.Y != (int)p2.Y) && guard-- > 0; t += step)
            {
                point = p1 + (p2 - p1) * Math.Clamp(t, 0f, 1f);
                texture.SetPixel((int)point.X, (int)point.Y, color);
            }
        }
    }
}
