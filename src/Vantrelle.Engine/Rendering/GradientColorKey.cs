/*
 * Pairs a colour with its time for a Gradient to blend.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

public struct GradientColorKey
{
    public Color color;
    public float time;
    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }
}
