/*
 * Each Update moves this object toward m_Target plus the offsets, damping the two axes by
 * different formulas and leaving Z alone. The limit flags are taken from the damped position,
 * which is then clamped to the bounds and written back. Awake publishes the component through
 * instance, where the last one to wake wins.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>The hub camera's follow: damped toward its target, held inside the town's bounds.</summary>
public class SmoothFollow2D : Behaviour
{
    public const float LimitX = 27.5f;
    public const float LimitY = 28.6f;

    public float m_DampTime = 10f;
    public Transform? m_Target;
    public float m_XOffset;
    public float m_YOffset;
    public float margin = 0.1f;

    public static SmoothFollow2D? instance { get; private set; }

    public bool isLimitedLeft, isLimitedRight, isLimitedTop, isLimitedBottom;

    [ResetOnHostStart]
    private static void ResetForHost() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Another camera may have taken over instance by now, and its reference must survive.
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (m_Target == null || !m_Target.IsAlive) return;
        var own = transform.position;
        float dt = Time.deltaTime;
        float desiredX = m_Target.position.X + m_XOffset;
        float desiredY = m_Target.position.Y + m_YOffset;

        // The horizontal damping divides by the damp time; a zero damp time means no damping at all.
        float fx = m_DampTime > 0f ? Math.Clamp(dt / m_DampTime, 0f, 1f) : 1f;
        float x = own.X + (desiredX - own.X) * fx;
        // Here m_DampTime multiplies: 10 at a dt of 0.02 closes 0.2 of the gap per frame. Within
        // margin, y lands exactly on the target.
        float y = MathF.Abs(own.Y - desiredY) > margin
            ? own.Y + (desiredY - own.Y) * Math.Clamp(m_DampTime * dt, 0f, 1f)
            : desiredY;

        // Tested before the clamp, after which all four would be false.
        isLimitedLeft = x < -LimitX;
        isLimitedRight = x > LimitX;
        isLimitedTop = y < -LimitY;
        isLimitedBottom = y > LimitY;
        x = Math.Clamp(x, -LimitX, LimitX);
        y = Math.Clamp(y, -LimitY, LimitY);
        transform.position = new Vector3(x, y, own.Z);
    }
}
