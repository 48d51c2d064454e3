using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Physics2D;

/// <summary>The result of a 2D ray cast; true when something was hit.</summary>
public struct RaycastHit2D
{
    public Collider2D? collider;
    public Vector2 point;
    public Vector2 normal;
    public float distance;
    /// <summary>Fraction of the cast length at which the hit lies.</summary>
    public float fraction;

    public Transform? transform => collider?.transform;
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;
}
