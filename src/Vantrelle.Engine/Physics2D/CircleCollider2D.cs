/*
 * Gives the collider base a circle. The point and ray tests use worldCenter and worldRadius, while
 * bounds is the enclosing square for callers that need a box.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Physics2D;

/// <summary>A circle of <see cref="radius"/> (local units, scaled by the larger of x and y).</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    public float worldRadius
    {
        get
        {
            var s = transform.lossyScale;
            // The circle stays round under uneven scale: radius 0.5 with scale (2, -3) gives 1.5.
            return MathF.Abs(radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override Rect bounds
    {
        get
        {
            var c = worldCenter;
            float r = worldRadius;
            return new Rect(c.X - r, c.Y - r, 2 * r, 2 * r);
        }
    }

    /// <summary>
    /// Comparing squares avoids a square root; a point on the rim counts as inside.
    /// </summary>
    public override bool OverlapPoint(Vector2 point) => Vector2.DistanceSquared(point, worldCenter) <= worldRadius * worldRadius;

    internal override bool Cast(Vector2 origin, Vector2 dir, out float distance, out Vector2 normal) =>
        Geometry2D.RayCircle(origin, dir, worldCenter, worldRadius, out distance, out normal);
}
