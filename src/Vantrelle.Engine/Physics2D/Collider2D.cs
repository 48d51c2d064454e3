using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Physics2D;

/// <summary>
/// A 2D shape on its object's layer, placed by its transform's world position and scale (rotation is not applied).
/// Triggers report contacts as OnTriggerEnter2D/Stay2D/Exit2D(Collider2D other) on the behaviours of both objects.
/// </summary>
public abstract class Collider2D : Behaviour
{
    public bool isTrigger;
    public Vector2 offset;

    /// <summary>The body on this object or a parent, if any.</summary>
    public Rigidbody2D? attachedRigidbody => GetComponentInParent<Rigidbody2D>();

    protected override void OnEnable() => PhysicsWorld2D.Register(this);
    protected override void OnDisable() => PhysicsWorld2D.Unregister(this);
    protected override void OnDestroy() => PhysicsWorld2D.Unregister(this);

    /// <summary>The shape's centre in world space.</summary>
    public Vector2 worldCenter
    {
        get
        {
            var s = transform.lossyScale;
            var p = transform.position;
            return new Vector2(p.X + offset.X * s.X, p.Y + offset.Y * s.Y);
        }
    }

    /// <summary>The axis-aligned box around the shape in world space.</summary>
    public abstract Rect bounds { get; }

    public abstract bool OverlapPoint(Vector2 point);

    /// <summary>Where a ray first meets the shape: distance along the unit direction and the surface normal.</summary>
    internal abstract bool Cast(Vector2 origin, Vector2 dir, out float distance, out Vector2 normal);

    internal bool Overlaps(Collider2D other) => Geometry2D.Overlap(this, other);
}
