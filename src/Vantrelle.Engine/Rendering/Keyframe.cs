/*
 * Stores one curve point with its incoming and outgoing tangents; the two-argument constructor
 * sets both to zero, a flat slope.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

public struct Keyframe
{
    public float time, value, inTangent, outTangent;
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }
}
