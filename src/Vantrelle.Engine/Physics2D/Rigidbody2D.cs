using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Physics2D;

/// <summary>
/// A body that moves its object by its velocity every physics step (scaled time). There is no gravity and no solid
/// response: bodies pass through each other and report trigger contacts.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    public Vector2 velocity;
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    public float mass = 1f;
    public float gravityScale = 1f;
    public bool simulated = true;

    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public Vector2 position
    {
        get { var p = transform.position; return new Vector2(p.X, p.Y); }
        set => transform.position = new Vector3(value.X, value.Y, transform.position.Z);
    }

    Vector2? moveTarget;
    Vector2 pendingForce;

    /// <summary>Moves the body to <paramref name="target"/> at the next physics step.</summary>
    public void MovePosition(Vector2 target) => moveTarget = target;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic) return;
        float m = mass > 0 ? mass : 1f;
        if (mode == ForceMode2D.Impulse) velocity += force / m;
        else pendingForce += force;
    }

    protected override void OnEnable() => PhysicsWorld2D.Register(this);
    protected override void OnDisable() => PhysicsWorld2D.Unregister(this);
    protected override void OnDestroy() => PhysicsWorld2D.Unregister(this);

    internal void Integrate(float dt)
    {
        if (!simulated) return;
        if (moveTarget is { } target)
        {
            position = target;
            moveTarget = null;
            return;
        }
        if (bodyType == RigidbodyType2D.Static) return;
        if (pendingForce != Vector2.Zero)
        {
            velocity += pendingForce / (mass > 0 ? mass : 1f) * dt;
            pendingForce = Vector2.Zero;
        }
        if (velocity != Vector2.Zero) position += velocity * dt;
    }
}
