/*
 * Animators add themselves when enabled, and each step walks a copied array of them, so one that
 * joins, leaves or is destroyed during the walk does not disturb it.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Animation;

/// <summary>Steps every enabled animator once a frame, after the behaviours' updates and routines.</summary>
internal static class AnimationSystem
{
    static readonly List<Animator> animators = new();
    static Animator[] snapshot = Array.Empty<Animator>();
    static bool changed;

    public static void Register(Animator a)
    {
        if (animators.Contains(a)) return;
        animators.Add(a);
        changed = true;
    }

    public static void Unregister(Animator a)
    {
        if (animators.Remove(a)) changed = true;
    }

    public static void Step()
    {
        // The copy is rebuilt only after the list has changed; an animator added during a step
        // first runs in the next one.
        if (changed)
        {
            snapshot = animators.ToArray();
            changed = false;
        }
        float dt = Time.deltaTime, udt = Time.unscaledDeltaTime;
        foreach (var a in snapshot)
        {
            // The copy can still hold animators that were disabled or destroyed earlier in this
            // walk.
            if (!a.IsAlive || !a.isActiveAndEnabled) continue;
            try { a.Step(a.updateMode == AnimatorUpdateMode.UnscaledTime ? udt : dt); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    [ResetOnHostStart]
    static void Reset()
    {
        animators.Clear();
        snapshot = Array.Empty<Animator>();
        changed = false;
    }
}
