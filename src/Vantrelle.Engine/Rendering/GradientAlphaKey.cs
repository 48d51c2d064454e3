/*
 * Pairs an alpha with its time for a Gradient.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

public struct GradientAlphaKey
{
    public float alpha, time;
    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
}
