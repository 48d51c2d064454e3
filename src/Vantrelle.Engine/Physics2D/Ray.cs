using System.Numerics;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.Physics2D;

/// <summary>A 3D ray: a start point and a unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction == Vector3.Zero ? Vector3.UnitZ : Vector3.Normalize(direction);
    }

    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
