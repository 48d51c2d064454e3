/*
 * Keeps a car moving by chaining random spline paths and decides which of two meeting cars waits.
 * Awake hooks NextPath to the walker's completion event and calls it once, so each finished path
 * starts another. The trigger handlers only flip isPaused on the walkers; Update notices the
 * change, hides the sprite at the path's start and gives the animator the direction of travel.
 */
using System.Numerics;
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Physics2D;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.Spline;
using Random = Vantrelle.Engine.Core.Random;

namespace Vantrelle;

/// <summary>
/// A car of the hub: drives one random path after another, and of two cars that meet, the one whose trigger is
/// entered waits until the other has passed.
/// </summary>
public class BezierFun : Behaviour
{
    public const float TravelTime = 20f;

    public BezierSpline[] splines = Array.Empty<BezierSpline>();
    public SplineWalker? walker;
    public Animator? animator;
    public Vector3 prePos;

    private SpriteRenderer? sprite;
    private bool warned;
    /// <summary>
    /// The pause state Update last saw, so giving way is logged once per stop and not on each
    /// frame.
    /// </summary>
    private bool waiting;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        walker = GetComponent<SplineWalker>();
        sprite = GetComponent<SpriteRenderer>();
        if (walker == null) return;
        walker.onPathCompleted.AddListener(NextPath);
        NextPath();
        prePos = transform.position;
    }

    private void NextPath()
    {
        if (walker == null) return;
        // Filtered again on each call, so a spline destroyed since the last path is not picked.
        var live = splines.Where(s => s != null && s.IsAlive).ToArray();
        if (live.Length == 0)
        {
            // A car without roads stays parked (hidden), once said.
            if (!warned) Debug.LogWarning($"Car \"{name}\" has no paths to drive; it stays parked.");
            warned = true;
            return;
        }
        walker.SetPath(live[Random.Range(0, live.Length)], TravelTime);
    }

    private static bool IsCar(Collider2D other) => other.gameObject.layer == LayerMask.NameToLayer("Car");

    private void OnTriggerEnter2D(Collider2D other)
    {
        if (!IsCar(other) || walker == null) return;
        walker.isPaused = true;
        // If both cars get this callback, the second pauses itself and releases the first, so they
        // don't block each other.
        if (other.gameObject.GetComponent<SplineWalker>() is { } theirs) theirs.isPaused = false;
    }

    private void OnTriggerExit2D(Collider2D other)
    {
        if (!IsCar(other) || walker == null) return;
        walker.isPaused = false;
    }

    protected override void Update()
    {
        if (walker == null) return;
        if (walker.isPaused != waiting)
        {
            waiting = walker.isPaused;
            if (waiting) Debug.Log(FormattableString.Invariant($"Car \"{name}\" gives way at ({transform.position.X:0.0}, {transform.position.Y:0.0})"));
        }
        if (sprite != null) sprite.enabled = walker.NormalizedT > 0f;
        var p = transform.position;
        var moved = p - prePos;
        // Under about 0.00001 units there is no usable direction, and normalizing zero would give
        // NaN. prePos stays put, so tiny steps add up until they count.
        if (moved.LengthSquared() < 1e-10f) return;
        var d = Vector3.Normalize(moved);
        animator?.SetFloat("y", d.Y);
        animator?.SetFloat("x", d.X);
        prePos = p;
    }
}
