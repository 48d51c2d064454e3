using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>
/// How many pixels a frame's queue asks the rasteriser to fill: every triangle's area inside its target and clip,
/// and a whole target per clear. A software rasteriser's frame time follows this figure, transparent texels
/// included, so it is the measure to cut overdraw by.
/// </summary>
public static class FillCount
{
    /// <summary>Pixels the queue fills, in all targets.</summary>
    public static double Pixels(RenderQueue queue) => Count(queue, null);

    /// <summary>Pixels the queue fills, and each drawing source's share of them (clears under the key "clear").</summary>
    public static double Pixels(RenderQueue queue, Dictionary<object, double> bySource) => Count(queue, bySource);

    /// <summary>The fill as a number of whole screens of the queue's screen size.</summary>
    public static double Screens(RenderQueue queue) => Pixels(queue) / Math.Max(1.0, queue.screenSize.X * (double)queue.screenSize.Y);

    static double Count(RenderQueue queue, Dictionary<object, double>? bySource)
    {
        double total = 0;
        var target = new Rect(0, 0, queue.screenSize.X, queue.screenSize.Y);
        var clips = new Stack<Rect>();
        Span<Vector2> a = stackalloc Vector2[12];
        Span<Vector2> b = stackalloc Vector2[12];
        var verts = queue.Vertices;
        var indices = queue.Indices;
        foreach (var c in queue.commands)
        {
            switch (c.kind)
            {
                case RenderCommandKind.SetTarget:
                    target = c.target == null ? new Rect(0, 0, queue.screenSize.X, queue.screenSize.Y) : new Rect(0, 0, c.target.width, c.target.height);
                    clips.Clear();
                    break;
                case RenderCommandKind.Clear:
                    double whole = target.width * (double)target.height;
                    total += whole;
                    if (bySource != null) Add(bySource, "clear", whole);
                    break;
                case RenderCommandKind.PushClip:
                    clips.Push(clips.Count > 0 ? Intersect(clips.Peek(), c.clip) : c.clip);
                    break;
                case RenderCommandKind.PopClip:
                    if (clips.Count > 0) clips.Pop();
                    break;
                case RenderCommandKind.Triangles:
                    var box = clips.Count > 0 ? Intersect(clips.Peek(), target) : target;
                    double area = 0;
                    for (int k = 0; k + 2 < c.indexCount; k += 3)
                    {
                        a[0] = verts[c.firstVertex + indices[c.firstIndex + k]].position;
                        a[1] = verts[c.firstVertex + indices[c.firstIndex + k + 1]].position;
                        a[2] = verts[c.firstVertex + indices[c.firstIndex + k + 2]].position;
                        area += ClippedArea(a, b, box);
                    }
                    total += area;
                    if (bySource != null && c.source != null) Add(bySource, c.source, area);
                    break;
            }
        }
        return total;
    }

    static void Add(Dictionary<object, double> map, object key, double value)
        => map[key] = map.TryGetValue(key, out var v) ? v + value : value;

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Area of the triangle in <paramref name="poly"/>[0..3] inside the box (clipped edge by edge).</summary>
    static double ClippedArea(Span<Vector2> poly, Span<Vector2> spare, Rect box)
    {
        int n = 3;
        n = ClipEdge(poly, n, spare, new Vector3(1, 0, -box.xMin)); if (n == 0) return 0;
        n = ClipEdge(spare, n, poly, new Vector3(-1, 0, box.xMax)); if (n == 0) return 0;
        n = ClipEdge(poly, n, spare, new Vector3(0, 1, -box.yMin)); if (n == 0) return 0;
        n = ClipEdge(spare, n, poly, new Vector3(0, -1, box.yMax)); if (n == 0) return 0;
        double twice = 0;
        for (int i = 0; i < n; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % n];
            twice += (double)p.X * q.Y - (double)q.X * p.Y;
        }
        return Math.Abs(twice) * 0.5;
    }

    /// <summary>Keeps the part of the polygon where edge.X * x + edge.Y * y + edge.Z is not negative.</summary>
    static int ClipEdge(Span<Vector2> from, int n, Span<Vector2> to, Vector3 edge)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = from[i];
            var q = from[(i + 1) % n];
            float dp = edge.X * p.X + edge.Y * p.Y + edge.Z, dq = edge.X * q.X + edge.Y * q.Y + edge.Z;
            if (dp >= 0) to[m++] = p;
            if (dp >= 0 != dq >= 0) to[m++] = p + (q - p) * (dp / (dp - dq));
        }
        return m;
    }
}
