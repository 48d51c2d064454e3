using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Animation;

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
