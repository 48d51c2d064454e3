/*
 * Gives the collider base an axis-aligned box. Size and scale make worldSize, which with
 * worldCenter makes bounds, and both the point test and the ray test read only bounds.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Physics2D;

/// <summary>A box of <see cref="size"/> (local units) around the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    public Vector2 worldSize
    {
        get
        {
            var s = transform.lossyScale;
            // Abs keeps the extents non-negative under a mirrored scale: size 2 with scale -3
            // gives 6, not -6.
            return new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y));
        }
    }

    public override Rect bounds
    {
        get
        {
            var c = worldCenter;
            var w = worldSize;
            return new Rect(c.X - w.X / 2, c.Y - w.Y / 2, w.X, w.Y);
        }
    }

    public override bool OverlapPoint(Vector2 point)
    {
        var b = bounds;
        return point.X >= b.xMin && point.X <= b.xMax && point.Y >= b.yMin && point.Y <= b.yMax;
    }

    internal override bool Cast(Vector2 origin, Vector2 dir, out float distance, out Vector2 normal) =>
        Geometry2D.RayBox(origin, dir, bounds, out distance, out normal);
}
