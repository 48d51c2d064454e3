/*
 * Builds a state machine through Add methods that append to public lists and return the new object
 * for further set-up. List order matters: the first state is the fallback default, and both
 * FindState lookups return the earliest match, so a later state with a repeated name is not found
 * by name.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Animation;

public sealed class AnimatorController : RuntimeAnimatorController
{
    public readonly List<AnimatorControllerParameter> parameters = new();
    public readonly List<AnimatorState> states = new();
    public readonly List<AnimatorStateTransition> anyStateTransitions = new();
    AnimatorState? defaultStateField;

    public AnimatorController(string name = "AnimatorController") => this.name = name;

    /// <summary>The state a fresh animator starts in (the first state added, unless set).</summary>
    public AnimatorState? defaultState
    {
        // Worked out on each read, so the fallback follows whatever is at states[0]; setting null
        // brings the fallback back, and an empty list gives null.
        get => defaultStateField ?? (states.Count > 0 ? states[0] : null);
        set => defaultStateField = value;
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        var p = new AnimatorControllerParameter { name = name, type = type };
        parameters.Add(p);
        return p;
    }

    public AnimatorState AddState(string name, AnimationClip? motion = null)
    {
        var s = new AnimatorState(name) { motion = motion };
        states.Add(s);
        return s;
    }

    public AnimatorState AddBlendTreeState(string name, BlendTree tree)
    {
        var s = new AnimatorState(name) { blendTree = tree };
        states.Add(s);
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string nameOrHash)
    {
        foreach (var s in states) if (s.name == nameOrHash) return s;
        // "Base Layer.Idle" addresses the same state as "Idle".
        int dot = nameOrHash.LastIndexOf('.');
        // The whole text is tried first, so a state with a dot in its own name is still found. The
        // retry holds no dot, so it recurses once at most: "A.B.Idle" goes straight to "Idle".
        if (dot >= 0) return FindState(nameOrHash[(dot + 1)..]);
        return null;
    }

    public AnimatorState? FindState(int hash)
    {
        // Compares the hash of the bare name, not fullPathHash.
        foreach (var s in states) if (s.nameHash == hash) return s;
        return null;
    }
}
