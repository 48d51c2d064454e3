using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Rendering;

namespace Vantrelle;

public static class AnimationHelpers
{
    /// <summary>True once the current state of layer 0 has played through (its speed is no more than its
    /// normalised time). Our animator changes state at once, so no transition can be running.</summary>
    public static bool IsAnimationNotPlaying(Animator anim)
    {
        var info = anim.GetCurrentAnimatorStateInfo(0);
        return info.speed <= info.normalizedTime;
    }
}
