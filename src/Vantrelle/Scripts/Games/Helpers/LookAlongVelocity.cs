/*
 * Replaces only the z angle each frame, and below minVelocity keeps the last one, so a nearly
 * still body doesn't jitter.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Physics2D;

namespace Vantrelle;

/// <summary>Turns its object about z to point along its body's velocity while the body moves.</summary>
public class LookAlongVelocity : Behaviour
{
    public float minVelocity = 0.01f;
    public Rigidbody2D? rigidbody;

    protected override void Update()
    {
        if (rigidbody == null) return;
        var v = rigidbody.velocity;
        if (v.Length() < minVelocity) return;
        var euler = transform.eulerAngles;
        transform.eulerAngles = new Vector3(euler.X, euler.Y, SignedAngleFromUp(v));
    }

    /// <summary>
    /// Degrees from up, counterclockwise positive: (1, 0) gives -90, (-1, 0) gives 90 and (0, -1)
    /// gives 180.
    /// </summary>
    internal static float SignedAngleFromUp(Vector2 v)
    {
        var up = new Vector2(0, 1);
        float lengths = up.Length() * v.Length();
        if (lengths < 1e-15f) return 0f;
        // Rounding can push the quotient just past 1, where Acos returns NaN.
        float cos = Math.Clamp(Vector2.Dot(up, v) / lengths, -1f, 1f);
        float angle = MathF.Acos(cos) * 180f / MathF.PI;
        return up.X * v.Y - up.Y * v.X >= 0 ? angle : -angle;
    }
}
