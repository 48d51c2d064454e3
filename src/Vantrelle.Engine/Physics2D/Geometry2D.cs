/*
 * Holds the stateless maths behind the colliders' Cast and Overlaps and the circle queries of
 * Physics2D. Ray tests take a unit direction and return the entry distance with the normal there;
 * overlap tests count touching edges as overlap.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Physics2D;

/// <summary>Ray and overlap tests of boxes and circles. A ray that starts inside a shape hits it at distance 0.</summary>
internal static class Geometry2D
{
    /// <summary>
    /// Clips the ray to the x slab, then the y slab. From (-3, 0) along (1, 0) to a box spanning -1
    /// to 1, x gives 2 to 4 and y sets no limit, so distance is 2 and normal (-1, 0).
    /// </summary>
    public static bool RayBox(Vector2 o, Vector2 d, Rect box, out float distance, out Vector2 normal)
    {
        distance = 0;
        normal = -d;
        if (o.X >= box.xMin && o.X <= box.xMax && o.Y >= box.yMin && o.Y <= box.yMax) return true;

        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        Vector2 nMin = Vector2.Zero;
        if (!Slab(o.X, d.X, box.xMin, box.xMax, ref tMin, ref tMax, ref nMin, Vector2.UnitX)) return false;
        if (!Slab(o.Y, d.Y, box.yMin, box.yMax, ref tMin, ref tMax, ref nMin, Vector2.UnitY)) return false;
        // When tMin exceeds tMax, the ray leaves one slab before entering the other and so misses
        // the box.
        if (tMax < 0 || tMin > tMax || tMin < 0) return false;
        distance = tMin;
        normal = nMin;
        return true;
    }

    static bool Slab(float o, float d, float min, float max, ref float tMin, ref float tMax, ref Vector2 n, Vector2 axis)
    {
        // A ray parallel to this slab would divide by nearly zero; it can only hit if it already
        // lies between the two sides.
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float t1 = (min - o) / d, t2 = (max - o) / d;
        Vector2 n1 = -axis, n2 = axis;
        // Travelling in the negative direction meets the max side first, so the normals swap with
        // the distances.
        if (t1 > t2) { (t1, t2) = (t2, t1); (n1, n2) = (n2, n1); }
        // The latest entry is where the ray meets the box, so its normal wins; an exact corner tie
        // keeps x.
        if (t1 > tMin) { tMin = t1; n = n1; }
        if (t2 < tMax) tMax = t2;
        return true;
    }

    public static bool RayCircle(Vector2 o, Vector2 d, Vector2 c, float r, out float distance, out Vector2 normal)
    {
        distance = 0;
        normal = -d;
        var m = o - c;
        // Solves the quadratic for a unit d. From (-3, 0) along (1, 0) to a unit circle at zero:
        // cc 8, b -3, disc 1, distance 3 - 1 = 2.
        float cc = Vector2.Dot(m, m) - r * r;
        if (cc <= 0) return true;
        float b = Vector2.Dot(m, d);
        // The origin is outside here, so a positive b means the ray points away from the centre.
        if (b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        distance = -b - MathF.Sqrt(disc);
        if (distance < 0) distance = 0;
        var p = o + d * distance;
        normal = r > 0 ? Vector2.Normalize(p - c) : -d;
        return true;
    }

    public static bool Overlap(Collider2D a, Collider2D b)
    {
        switch (a, b)
        {
            case (CircleCollider2D ca, CircleCollider2D cb):
            {
                float r = ca.worldRadius + cb.worldRadius;
                return Vector2.DistanceSquared(ca.worldCenter, cb.worldCenter) <= r * r;
            }
            case (CircleCollider2D c, BoxCollider2D bx): return CircleBox(c.worldCenter, c.worldRadius, bx.bounds);
            case (BoxCollider2D bx, CircleCollider2D c): return CircleBox(c.worldCenter, c.worldRadius, bx.bounds);
            default:
            {
                var ra = a.bounds;
                var rb = b.bounds;
                return ra.xMin <= rb.xMax && rb.xMin <= ra.xMax && ra.yMin <= rb.yMax && rb.yMin <= ra.yMax;
            }
        }
    }

    public static bool CircleBox(Vector2 c, float r, Rect box)
    {
        // Clamping finds the box point nearest the centre; a centre inside the box gives distance
        // 0.
        float x = Math.Clamp(c.X, box.xMin, box.xMax), y = Math.Clamp(c.Y, box.yMin, box.yMax);
        float dx = c.X - x, dy = c.Y - y;
        return dx * dx + dy * dy <= r * r;
    }
}
