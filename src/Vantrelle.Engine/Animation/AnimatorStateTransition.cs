using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Animation;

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
