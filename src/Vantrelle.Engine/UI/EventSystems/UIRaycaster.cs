using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>
/// Hit testing: the graphics under a screen point, topmost first: canvases from the top of the drawing order down,
/// and inside a canvas from the last drawn graphic back. A graphic counts when it is a raycast target, every canvas
/// group above it blocks raycasts, and every mask above it contains the point.
/// </summary>
public static class UIRaycaster
{
    [ThreadStatic] static List<CanvasWalker.Entry>? entries;
    [ThreadStatic] static List<CanvasWalker.MaskNode>? masks;

    public static List<RaycastResult> RaycastAll(Vector2 screen)
    {
        var results = new List<RaycastResult>();
        Cast(screen, results, firstOnly: false);
        return results;
    }

    /// <summary>The topmost graphic under the point, or none.</summary>
    public static RaycastResult Raycast(Vector2 screen) => Cast(screen, null, firstOnly: true);

    static RaycastResult Cast(Vector2 screen, List<RaycastResult>? results, bool firstOnly)
    {
        var roots = UIRegistry.RootsBottomFirst();
        var list = entries ??= new List<CanvasWalker.Entry>();
        var maskList = masks ??= new List<CanvasWalker.MaskNode>();
        for (int ci = roots.Count - 1; ci >= 0; ci--)
        {
            var canvas = roots[ci];
            // A canvas drawn into a camera's texture is not on the screen: the pointer does not reach it.
            if (CanvasSpace.CameraOf(canvas) is { targetTexture: not null }) continue;
            CanvasWalker.Collect(canvas.transform, list, maskList);
            for (int gi = list.Count - 1; gi >= 0; gi--)
            {
                var e = list[gi];
                var g = e.graphic;
                if (!g.raycastTarget || !e.blocksRaycasts) continue;
                if (!InsideMasks(maskList, e.mask, screen)) continue;
                if (!g.Raycast(LocalPoint(g.rectTransform, screen))) continue;
                var hit = new RaycastResult { gameObject = g.gameObject, graphic = g, canvas = canvas, screenPosition = screen };
                if (firstOnly) return hit;
                results!.Add(hit);
            }
        }
        return default;
    }

    internal static Vector2 LocalPoint(RectTransform rt, Vector2 screen)
    {
        rt.ScreenPointToLocal(screen, out var local);
        return local;
    }

    static bool InsideMasks(List<CanvasWalker.MaskNode> nodes, int index, Vector2 screen)
    {
        for (int i = index; i >= 0; i = nodes[i].parent)
        {
            var rt = nodes[i].mask.rectTransform;
            var p = LocalPoint(rt, screen);
            var r = rt.rect;
            if (p.X < r.xMin || p.X > r.xMax || p.Y < r.yMin || p.Y > r.yMax) return false;
        }
        return true;
    }
}
