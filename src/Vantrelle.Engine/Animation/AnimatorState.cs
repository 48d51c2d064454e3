using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Animation;

public sealed class AnimatorState
{
    public string name;
    public readonly int nameHash;
    /// <summary>The hash of "Base Layer." and the name, made once: state infos are asked for every frame.</summary>
    public readonly int fullPathHash;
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
        fullPathHash = Animator.StringToHash(BaseLayer + name);
    }

    internal const string BaseLayer = "Base Layer.";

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
