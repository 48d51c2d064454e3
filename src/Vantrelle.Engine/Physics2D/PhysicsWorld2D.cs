using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Physics2D;

/// <summary>
/// The live colliders and bodies of the current host and the trigger contacts between them. Bodies and contacts
/// step at the fixed rate of <see cref="Time.fixedDeltaTime"/> (50 a second) from an accumulator of scaled time,
/// so a trigger fires at the same place whatever the frame rate: a frame runs as many whole steps as its time
/// holds (none in a short frame, several in a long one). The pointer over colliders is checked once a frame, after.
/// </summary>
internal static class PhysicsWorld2D
{
    static readonly List<Collider2D> colliders = new();
    static readonly List<Rigidbody2D> bodies = new();
    static HashSet<(Collider2D, Collider2D)> contacts = new();
    static HashSet<(Collider2D, Collider2D)> next = new();
    static readonly List<Collider2D> snapshot = new();
    static double accumulated;

    /// <summary>At most this much scaled time is stepped in one frame; a longer stall is dropped, not replayed.</summary>
    public const float MaxStepTimePerFrame = 1f / 3f;

    [ResetOnHostStart]
    static void ResetForHost()
    {
        colliders.Clear();
        bodies.Clear();
        contacts.Clear();
        next.Clear();
        accumulated = 0;
        pointerOver = null;
        pointerPressed = null;
    }

    public static IReadOnlyList<Collider2D> Colliders => colliders;

    public static void Register(Collider2D c) { if (!colliders.Contains(c)) colliders.Add(c); }
    public static void Unregister(Collider2D c) => colliders.Remove(c);
    public static void Register(Rigidbody2D b) { if (!bodies.Contains(b)) bodies.Add(b); }
    public static void Unregister(Rigidbody2D b) => bodies.Remove(b);

    /// <summary>One frame of physics: the fixed steps the frame's scaled time holds.</summary>
    public static void Simulate(float deltaTime)
    {
        float step = Time.fixedDeltaTime;
        if (!(step > 0f)) step = Time.DefaultFixedDeltaTime;
        if (deltaTime > 0f && !float.IsNaN(deltaTime)) accumulated += Math.Min(deltaTime, MaxStepTimePerFrame);
        // The small allowance keeps 50 steps in a second of 60 float-rounded frames.
        while (accumulated + 1e-6 >= step)
        {
            accumulated -= step;
            Step(step);
        }
        if (accumulated < 0) accumulated = 0;
    }

    /// <summary>One fixed step: bodies move by their velocity, then contacts begin, stay or end.</summary>
    static void Step(float dt)
    {
        Time.AdvanceFixed(dt);
        foreach (var b in bodies.ToArray())
            if (b.IsAlive && b.isActiveAndEnabled) b.Integrate(dt);
        UpdateContacts();
    }

    static Collider2D? pointerOver, pointerPressed;

    /// <summary>
    /// The pointer over colliders, through the main camera: OnMouseEnter / OnMouseOver / OnMouseExit on the topmost
    /// collider's object (nearest the camera), OnMouseDown and OnMouseUp for the primary button, OnMouseUpAsButton
    /// when it is released over the collider it went down on.
    /// </summary>
    internal static void UpdatePointer()
    {
        var cam = Rendering.Camera.main;
        Collider2D? over = null;
        if (cam != null && colliders.Count > 0 && Input.Input.mousePresent)
        {
            var ray = cam.ScreenPointToRay(Input.Input.mousePosition);
            over = Physics2D.GetRayIntersection(ray, float.PositiveInfinity, Physics2D.DefaultRaycastLayers).collider;
        }
        if (pointerOver != null && !pointerOver.IsAlive) pointerOver = null;
        if (over != pointerOver)
        {
            if (pointerOver != null) Messages.Send(pointerOver.gameObject, "OnMouseExit", null);
            pointerOver = over;
            if (over != null) Messages.Send(over.gameObject, "OnMouseEnter", null);
        }
        if (over != null) Messages.Send(over.gameObject, "OnMouseOver", null);
        if (Input.Input.GetMouseButtonDown(0) && over != null)
        {
            pointerPressed = over;
            Messages.Send(over.gameObject, "OnMouseDown", null);
        }
        if (Input.Input.GetMouseButtonUp(0) && pointerPressed != null)
        {
            var pressed = pointerPressed;
            pointerPressed = null;
            if (pressed.IsAlive)
            {
                Messages.Send(pressed.gameObject, "OnMouseUp", null);
                if (pressed == over) Messages.Send(pressed.gameObject, "OnMouseUpAsButton", null);
            }
        }
    }

    static void UpdateContacts()
    {
        snapshot.Clear();
        foreach (var c in colliders)
            if (c.IsAlive && c.isActiveAndEnabled) snapshot.Add(c);

        next.Clear();
        for (int i = 0; i < snapshot.Count; i++)
        {
            var a = snapshot[i];
            for (int j = i + 1; j < snapshot.Count; j++)
            {
                var b = snapshot[j];
                if (!a.isTrigger && !b.isTrigger) continue;
                if (a.gameObject == b.gameObject) continue;
                if (!a.Overlaps(b)) continue;
                next.Add(Key(a, b));
            }
        }

        // Ended first (so a re-entering object sees exit before enter), then begun, then stayed.
        foreach (var pair in contacts)
            if (!next.Contains(pair)) Notify(pair, "OnTriggerExit2D");
        foreach (var pair in next)
            Notify(pair, contacts.Contains(pair) ? "OnTriggerStay2D" : "OnTriggerEnter2D");
        (contacts, next) = (next, contacts);
    }

    static (Collider2D, Collider2D) Key(Collider2D a, Collider2D b) =>
        a.GetHashCode() <= b.GetHashCode() ? (a, b) : (b, a);

    static void Notify((Collider2D a, Collider2D b) pair, string message)
    {
        Tell(pair.a, pair.b, message);
        Tell(pair.b, pair.a, message);
    }

    static void Tell(Collider2D self, Collider2D other, string message)
    {
        if (!self.IsAlive) return;
        var go = self.gameObject;
        Messages.Send(go, message, other);
        var body = self.attachedRigidbody;
        if (body != null && body.gameObject != go) Messages.Send(body.gameObject, message, other);
    }
}
