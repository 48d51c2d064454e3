using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Physics2D;

namespace Vantrelle;

/// <summary>Stretches its object along one axis with its body's speed and thins it across.</summary>
public class ScaleByVelocity : Behaviour
{
    public enum Axis { X = 0, Y = 1 }

    public float bias = 1f;
    public float strength = 1f;
    public Axis axis = Axis.Y;
    public float size;
    public Rigidbody2D? rigidbody;
    public Vector2 startScale;

    protected override void Start() => startScale = new Vector2(transform.localScale.X, transform.localScale.Y);

    protected override void Update()
    {
        float v = rigidbody?.velocity.Length() ?? 0f;
        transform.localScale = ScaleFor(v, startScale, bias, strength, axis);
    }

    internal static Vector3 ScaleFor(float v, Vector2 startScale, float bias, float strength, Axis axis)
    {
        float s = v * strength + bias;
        // s is at least the bias; a zero stretch leaves the cross axis as it is.
        float c = v > 0.4f && s != 0 ? startScale.Length() / s : 1f;
        return axis == Axis.Y ? new Vector3(Math.Clamp(c, 0.6f, 1f), s, 1) : new Vector3(s - 0.414214f, c, 1);
    }
}
