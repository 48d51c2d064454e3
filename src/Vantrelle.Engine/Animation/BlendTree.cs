/*
 * Places clips at 2D points and picks one whole clip for a given point, without mixing them.
 * AddChild returns the tree so calls can be chained.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Animation;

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
            // Squared distances rank the same as real ones. The strict comparison lets the earlier
            // child win a tie: from (0.5, 0), children at (0, 0) and (1, 0) both score 0.25. With
            // no children, or a NaN coordinate, nothing passes and the result is null.
            if (d < bestDistance) { bestDistance = d; best = clip; }
        }
        return best;
    }
}
