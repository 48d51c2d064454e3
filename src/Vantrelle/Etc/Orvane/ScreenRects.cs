using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Orvane;

/// <summary>Immediate screen rectangles: drawn over everything in the frame they were asked for, then forgotten.</summary>
internal sealed class ScreenRects : IOverlayLayer
{
    private static ScreenRects? layer;
    private readonly List<(Rect rect, Color color)> pending = new();
    private int frame = -1;

    public int SortingOrder => int.MaxValue;

    [ResetOnHostStart]
    private static void ResetStatics() => layer = null;

    public static void Add(Rect rect, Color color)
    {
        if (layer == null)
        {
            layer = new ScreenRects();
            RenderSystem.AddOverlay(layer);
        }
        if (layer.frame != Time.frameCount)
        {
            layer.pending.Clear();
            layer.frame = Time.frameCount;
        }
        layer.pending.Add((rect, color));
    }

    public void Draw(RenderQueue queue, Vector2 screenSize)
    {
        if (frame != Time.frameCount) return;
        foreach (var (rect, color) in pending)
        {
            // Rectangles count from the top left; the queue's y runs up from the bottom.
            var flipped = new Rect(rect.x, screenSize.Y - rect.y - rect.height, rect.width, rect.height);
            queue.DrawRect(Utils.WhiteTexture, flipped, new Rect(0f, 0f, 1f, 1f), color);
        }
        pending.Clear();
    }
}
