/*
 * Moves an actor in a straight line toward mousePos each frame and feeds the direction to its
 * animator. SetPos places it and SetMovePos sets a target relative to where it stands; Update does
 * the walking and SetMoveSkip jumps to the walk's end. Both walking and skipping stop at
 * StopDistance, so they leave the actor in about the same place. After a walk, stopPos keeps the
 * last direction, reduced to small values that make the actor face that way while standing.
 */
using System.Numerics;
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>One walking actor of a story scene: placed, walked toward a target, facing where it last went.</summary>
public class CharacterStoryManager : Behaviour
{
    /// <summary>Walking does not drive the animator when set.</summary>
    public bool isSpeech;
    /// <summary>Units per second.</summary>
    public float speed = 3f;
    public Animator? animator;
    public Vector3 prePos;
    public Vector3 stopPos;
    public Vector3 mousePos;
    public Vector2 move;

    /// <summary>A walk ends this far from its target.</summary>
    public const float StopDistance = 1.0f;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        // The target starts at the actor's own position, so it stands still until it is given a
        // walk.
        mousePos = transform.position;
    }

    public void Init(int characterIndex)
    {
    }

    public void SetPos(float x, float y)
    {
        var p = new Vector3(x, y, transform.position.Z);
        transform.position = p;
        // Moving the target along with the actor cancels any walk in progress; otherwise it would
        // walk back toward the old target.
        mousePos = p;
    }

    public void SetMovePos(float dx, float dy)
    {
        var p = transform.position;
        // The arguments are offsets: from (2, 1), a call with (3, 0) sets the target to (5, 1) and
        // the walk ends near (4, 1).
        mousePos = new Vector3(p.X + dx, p.Y + dy, p.Z);
        var d = SetTargetPos(mousePos.X, mousePos.Y, mousePos.Z);
        move = new Vector2(d.X, d.Y);
    }

    /// <summary>The unit direction toward a point, or zero within <see cref="StopDistance"/> of it.</summary>
    public Vector3 SetTargetPos(float x, float y, float z)
    {
        var delta = new Vector3(x, y, z) - transform.position;
        float distance = delta.Length();
        // The tiny threshold avoids dividing by zero when the actor stands on the point.
        var direction = distance > 0.00001f ? delta / distance : Vector3.Zero;
        return distance > StopDistance ? direction : Vector3.Zero;
    }

    public void SetTargetPos(string posText)
    {
        var parts = (posText ?? "").Split(',');
        // The text holds an offset, as SetMovePos takes, with a point as the decimal mark in any
        // locale. Parts after the second are ignored, and bad text leaves the current target
        // alone.
        if (parts.Length < 2
            || !float.TryParse(parts[0], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float y))
        {
            Debug.LogWarning($"CharacterStoryManager: \"{posText}\" is not a position \"x,y\".");
            return;
        }
        SetMovePos(x, y);
    }

    public void SetMoveSkip()
    {
        var p = transform.position;
        var delta = mousePos - p;
        float distance = delta.Length();
        // Within the stop distance the difference below would be negative and push the actor
        // backwards.
        if (distance <= StopDistance) return;
        // With the target 5 units away, the actor jumps 4 and stands 1 short of it, where a walk
        // would end.
        transform.position = p + delta / distance * (distance - StopDistance);
    }

    public void GetInputJoystick()
    {
        var d = SetTargetPos(mousePos.X, mousePos.Y, mousePos.Z);
        move = new Vector2(d.X, d.Y);
    }

    protected override void Update()
    {
        var d = SetTargetPos(mousePos.X, mousePos.Y, mousePos.Z);
        move = new Vector2(d.X, d.Y);
        prePos = transform.position;
        float step = speed * Time.deltaTime;
        // Only X and Y move, so the actor keeps its depth.
        transform.position = prePos + new Vector3(move.X * step, move.Y * step, 0f);

        // Facing follows the distance really covered, so a frame with no elapsed time counts as
        // standing.
        var stepVector = transform.position - prePos;
        float length = stepVector.Length();
        var direction = length > 0.00001f ? stepVector / length : Vector3.Zero;
        if (direction.LengthSquared() >= 1e-10f)
        {
            if (!isSpeech && animator != null)
            {
                animator.SetFloat("vertical", direction.Y);
                animator.SetFloat("horizontal", direction.X);
            }
            // Recorded even during speech, so the actor still knows its last direction when the
            // animator is driven again.
            stopPos = direction;
            return;
        }
        // After walking along (0.6, -0.8) the standing values become (0.1, -0.1).
        stopPos.Y = Facing(stopPos.Y);
        stopPos.X = Facing(stopPos.X);
        if (!isSpeech && animator != null)
        {
            animator.SetFloat("vertical", stopPos.Y);
            animator.SetFloat("horizontal", stopPos.X);
        }
    }

    /// <summary>A standing facing value: ±0.1 beyond ±0.1, 0 strictly between.</summary>
    public static float Facing(float v)
    {
        // As a double, 0.1f is slightly above 0.1, so a value already reduced gives the same
        // result when this runs again on the next frame.
        double d = v;
        if (d > 0.1) return 0.1f;
        if (d > 0 && d < 0.1) return 0f;
        if (d < -0.1) return -0.1f;
        if (d < 0 && d > -0.1) return 0f;
        // Zero matches none of the cases and comes back unchanged.
        return v;
    }
}
