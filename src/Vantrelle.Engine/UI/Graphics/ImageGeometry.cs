/*
 * Appends an image's triangles to the caller's list, three vertices each, without clearing it
 * first. Build picks the shape: a quad for a whole image or a straight cut, and a triangle fan
 * around a corner, edge middle or centre for a partial radial fill. Angles are in degrees,
 * counter-clockwise from the positive x axis with y up. Both shapes make their vertices through V,
 * which maps texture coordinates over the whole rect, so a cut hides part of the sprite and does
 * not squeeze it.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>Triangles of an image in its local rect: whole, or cut by a horizontal, vertical or radial fill.</summary>
internal static class ImageGeometry
{
    public static void Build(List<UIVertex> tris, Rect r, Rect uv, Color color, Image.Type type, Image.FillMethod method,
        float fill, int origin, bool clockwise)
    {
        if (type != Image.Type.Filled) { Quad(tris, r, uv, r, color); return; }
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill <= 0) return;
        switch (method)
        {
            case Image.FillMethod.Horizontal:
            {
                // Origin 1 keeps the right part and any other value the left: a width of 100 at
                // fill 0.25 gives x 75 to 100 or 0 to 25.
                float w = r.width * fill;
                var part = origin == 1 ? new Rect(r.xMax - w, r.yMin, w, r.height) : new Rect(r.xMin, r.yMin, w, r.height);
                Quad(tris, part, uv, r, color);
                return;
            }
            case Image.FillMethod.Vertical:
            {
                float h = r.height * fill;
                var part = origin == 1 ? new Rect(r.xMin, r.yMax - h, r.width, h) : new Rect(r.xMin, r.yMin, r.width, h);
                Quad(tris, part, uv, r, color);
                return;
            }
        }
        // A full radial fill is the plain rect, so the fan below only has to handle sweeps short
        // of the full span.
        if (fill >= 1) { Quad(tris, r, uv, r, color); return; }
        Vector2 c;
        float start, span;
        switch (method)
        {
            case Image.FillMethod.Radial90:
            {
                // origin: 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right; the corner is the centre.
                int o = origin & 3;
                c = o switch { 0 => new(r.xMin, r.yMin), 1 => new(r.xMin, r.yMax), 2 => new(r.xMax, r.yMax), _ => new(r.xMax, r.yMin) };
                float low = o switch { 0 => 0, 1 => 270, 2 => 180, _ => 90 };
                span = 90;
                start = low;
                break;
            }
            case Image.FillMethod.Radial180:
            {
                // origin: 0 bottom, 1 left, 2 top, 3 right; the middle of that edge is the centre.
                int o = origin & 3;
                c = o switch
                {
                    0 => new(r.center.X, r.yMin), 1 => new(r.xMin, r.center.Y), 2 => new(r.center.X, r.yMax), _ => new(r.xMax, r.center.Y),
                };
                start = o switch { 0 => 0, 1 => 270, 2 => 180, _ => 90 };
                span = 180;
                break;
            }
            default:
            {
                // origin: 0 bottom, 1 right, 2 top, 3 left.
                c = r.center;
                start = (origin & 3) switch { 0 => 270, 1 => 0, 2 => 90, _ => 180 };
                span = 360;
                break;
            }
        }
        // With Radial90, origin 0, fill 0.5 and clockwise, the sweep is 45, a0 is 90 and the fan
        // runs from 90 down to 45 degrees.
        float sweep = span * fill;
        // Counter-clockwise from the low edge; clockwise from the high edge (for 360 both start at the origin).
        float a0, dir;
        if (span >= 360) { a0 = start; dir = clockwise ? -1 : 1; }
        else if (clockwise) { a0 = start + span; dir = -1; }
        else { a0 = start; dir = 1; }
        Fan(tris, r, uv, color, c, a0, dir * sweep);
    }

    /// <summary>
    /// Builds the outline from the two boundary points of the sweep plus the rect corners passed
    /// between them; without those corners the triangles would cut straight across them.
    /// </summary>
    static void Fan(List<UIVertex> tris, Rect r, Rect uv, Color color, Vector2 c, float a0, float sweep)
    {
        var pts = new List<(float rel, Vector2 p)> { (0, Boundary(r, c, a0)) };
        Span<Vector2> corners = stackalloc Vector2[] { new(r.xMin, r.yMin), new(r.xMax, r.yMin), new(r.xMax, r.yMax), new(r.xMin, r.yMax) };
        float abs = MathF.Abs(sweep);
        foreach (var k in corners)
        {
            var d = k - c;
            // For Radial90 the centre is itself a corner, which has no direction to measure an
            // angle from.
            if (d.LengthSquared() < 1e-8f) continue;
            float ang = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            // Degrees travelled from a0 in the sweep's direction. The remainder keeps its sign, so
            // negatives are wrapped: a corner at -45 with a0 270 gives -315, then 45.
            float rel = (sweep >= 0 ? ang - a0 : a0 - ang) % 360f;
            if (rel < 0) rel += 360f;
            // Corners at either end of the sweep are left out, as the boundary points already
            // stand there and would form empty triangles.
            if (rel > 1e-4f && rel < abs - 1e-4f) pts.Add((rel, k));
        }
        pts.Add((abs, Boundary(r, c, a0 + sweep)));
        // The corners were visited in a fixed order, so they must be sorted by travel before
        // neighbours are joined.
        pts.Sort((x, y) => x.rel.CompareTo(y.rel));
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            tris.Add(V(c, r, uv, color));
            tris.Add(V(pts[i].p, r, uv, color));
            tris.Add(V(pts[i + 1].p, r, uv, color));
        }
    }

    /// <summary>
    /// Follows the ray from c to the nearest rect side. Tiny direction components count as zero:
    /// the cosine of 90 degrees comes out slightly negative, and with c on the left side that would
    /// give t = 0 and collapse the point onto c.
    /// </summary>
    static Vector2 Boundary(Rect r, Vector2 c, float angleDeg)
    {
        float a = angleDeg * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float t = float.PositiveInfinity;
        if (d.X > 1e-6f) t = MathF.Min(t, (r.xMax - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (r.xMin - c.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.yMax - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (r.yMin - c.Y) / d.Y);
        if (float.IsInfinity(t)) t = 0;
        var p = c + d * t;
        return new Vector2(Math.Clamp(p.X, r.xMin, r.xMax), Math.Clamp(p.Y, r.yMin, r.yMax));
    }

    static UIVertex V(Vector2 p, Rect r, Rect uv, Color color)
    {
        // A rect without width or height gets coordinate 0 on that axis, which avoids a division
        // by zero.
        float u = r.width > 0 ? (p.X - r.xMin) / r.width : 0;
        float v = r.height > 0 ? (p.Y - r.yMin) / r.height : 0;
        return new UIVertex(p, new Vector2(uv.x + u * uv.width, uv.y + v * uv.height), color);
    }

    /// <summary>Two triangles for <paramref name="part"/> of the whole rect <paramref name="whole"/>.</summary>
    public static void Quad(List<UIVertex> tris, Rect part, Rect uv, Rect whole, Color color)
    {
        var a = V(new Vector2(part.xMin, part.yMin), whole, uv, color);
        var b = V(new Vector2(part.xMin, part.yMax), whole, uv, color);
        var c = V(new Vector2(part.xMax, part.yMax), whole, uv, color);
        var d = V(new Vector2(part.xMax, part.yMin), whole, uv, color);
        tris.Add(a); tris.Add(b); tris.Add(c);
        tris.Add(a); tris.Add(c); tris.Add(d);
    }

    /// <summary>Area of the triangles (tests and hit checks).</summary>
    public static float Area(List<UIVertex> tris)
    {
        float s = 0;
        for (int i = 0; i + 2 < tris.Count; i += 3)
        {
            var a = tris[i].position; var b = tris[i + 1].position; var c = tris[i + 2].position;
            // Quads wind clockwise and fans follow their sweep, so the cross product can have
            // either sign; the absolute value keeps areas from cancelling out.
            s += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return s;
    }
}
