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
    public static List<RaycastResult> RaycastAll(Vector2 screen)
    {
        var results = new List<RaycastResult>();
        var roots = UIRegistry.RootsBottomFirst();
        var graphics = new List<Graphic>();
        for (int ci = roots.Count - 1; ci >= 0; ci--)
        {
            var canvas = roots[ci];
            graphics.Clear();
            CanvasWalker.Collect(canvas.transform, graphics);
            for (int gi = graphics.Count - 1; gi >= 0; gi--)
            {
                var g = graphics[gi];
                if (!g.raycastTarget) continue;
                if (!Hits(g, screen)) continue;
                results.Add(new RaycastResult { gameObject = g.gameObject, graphic = g, canvas = canvas, screenPosition = screen });
            }
        }
        return results;
    }

    /// <summary>The topmost graphic under the point, or none.</summary>
    public static RaycastResult Raycast(Vector2 screen)
    {
        var all = RaycastAll(screen);
        return all.Count > 0 ? all[0] : default;
    }

    internal static bool Hits(Graphic g, Vector2 screen)
    {
        if (!CanvasGroup.Effective(g.transform).blocksRaycasts) return false;
        if (!InsideMasks(g.transform, screen)) return false;
        return g.Raycast(LocalPoint(g.rectTransform, screen));
    }

    internal static Vector2 LocalPoint(RectTransform rt, Vector2 screen)
    {
        rt.ScreenPointToLocal(screen, out var local);
        return local;
    }

    static bool InsideMasks(Transform t, Vector2 screen)
    {
        for (var cur = t.parent; cur != null; cur = cur.parent)
        {
            foreach (var m in cur.gameObject.GetComponents<RectMask2D>())
            {
                if (!m.enabled) continue;
                var rt = m.rectTransform;
                var p = LocalPoint(rt, screen);
                var r = rt.rect;
                if (p.X < r.xMin || p.X > r.xMax || p.Y < r.yMin || p.Y > r.yMax) return false;
            }
        }
        return true;
    }
}
