using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Animation;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public struct AnimatorCondition
{
    public AnimatorConditionMode mode;
    public string parameter;
    public float threshold;
}

public sealed class AnimatorStateTransition
{
    public AnimatorState destinationState;
    public readonly List<AnimatorCondition> conditions = new();
    /// <summary>Wait until the state's normalised time reaches exitTime (each loop for values below 1).</summary>
    public bool hasExitTime;
    public float exitTime = 1f;
    /// <summary>For any-state transitions: whether the transition may re-enter the state already playing.</summary>
    public bool canTransitionToSelf = true;

    public AnimatorStateTransition(AnimatorState destination) => destinationState = destination;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditions.Add(new AnimatorCondition { mode = mode, threshold = threshold, parameter = parameter });
        return this;
    }
}

/// <summary>A 2D blend on two float parameters; the child nearest the parameter point is shown.</summary>
public sealed class BlendTree
{
    public string blendParameter = "";
    public string blendParameterY = "";
    public readonly List<(AnimationClip clip, Vector2 position)> children = new();

    public BlendTree AddChild(AnimationClip clip, Vector2 position)
    {
        children.Add((clip, position));
        return this;
    }

    public AnimationClip? Pick(float x, float y)
    {
        AnimationClip? best = null;
        float bestDistance = float.MaxValue;
        var p = new Vector2(x, y);
        foreach (var (clip, position) in children)
        {
            float d = Vector2.DistanceSquared(p, position);
            if (d < bestDistance) { bestDistance = d; best = clip; }
        }
        return best;
    }
}

public sealed class AnimatorState
{
    public string name;
    public readonly int nameHash;
    public AnimationClip? motion;
    public BlendTree? blendTree;
    public float speed = 1f;
    /// <summary>A float parameter the speed is multiplied by, or empty.</summary>
    public string speedParameter = "";
    public readonly List<AnimatorStateTransition> transitions = new();
    public readonly List<StateMachineBehaviour> behaviours = new();

    public AnimatorState(string name)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
    }

    public AnimatorStateTransition AddTransition(AnimatorState destination, bool hasExitTime = false)
    {
        var t = new AnimatorStateTransition(destination) { hasExitTime = hasExitTime };
        transitions.Add(t);
        return t;
    }

    public T AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        behaviours.Add(b);
        return b;
    }
}

/// <summary>A character's state machine, built in code: parameters, states with clips or a 2D blend, transitions.</summary>
public class RuntimeAnimatorController : EngineObject
{
    public override string name { get; set; } = "";
}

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
        if (dot >= 0) return FindState(nameOrHash[(dot + 1)..]);
        return null;
    }

    public AnimatorState? FindState(int hash)
    {
        foreach (var s in states) if (s.nameHash == hash) return s;
        return null;
    }
}

public struct AnimatorStateInfo
{
    public string name;
    public int shortNameHash;
    public int fullPathHash;
    public float normalizedTime;
    public float length;
    public float speed;
    public bool loop;

    public bool IsName(string stateName) => stateName == name || stateName == "Base Layer." + name;
}

/// <summary>Attached to a state, told when the state is entered, updated and left.</summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
