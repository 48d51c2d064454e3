/*
 * Turns a set of keys into a value for a given time. The constructor and AddKey leave the list
 * sorted by time, and Evaluate depends on that order to find and blend the two keys around a time.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>A curve through keys (Hermite between them, held flat outside them).</summary>
public sealed class AnimationCurve
{
    readonly List<Keyframe> keyList = new();

    public AnimationCurve(params Keyframe[] keys)
    {
        keyList.AddRange(keys);
        keyList.Sort((a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>
    /// Builds a new array, so replacing its elements leaves the curve unchanged.
    /// </summary>
    public Keyframe[] keys => keyList.ToArray();
    public int length => keyList.Count;

    public int AddKey(float time, float value)
    {
        keyList.Add(new Keyframe(time, value));
        keyList.Sort((a, b) => a.time.CompareTo(b.time));
        // When several keys share this time, the index is that of the first, which may be an older
        // key.
        return keyList.FindIndex(k => k.time == time);
    }

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public float Evaluate(float time)
    {
        int n = keyList.Count;
        if (n == 0) return 0f;
        if (n == 1 || time <= keyList[0].time) return keyList[0].value;
        if (time >= keyList[n - 1].time) return keyList[n - 1].value;
        // The checks above put time before the last key, so the scan stops inside the list.
        int i = 1;
        while (keyList[i].time < time) i++;
        var a = keyList[i - 1];
        var b = keyList[i];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        // Tangents are value per unit of time, so dt scales them to the segment. Linear(0, 1, 1,
        // 0.2) has slope -0.8 and at 0.5 gives 0.5 - 0.1 + 0.1 + 0.1 = 0.6.
        return (2 * t3 - 3 * t2 + 1) * a.value + (t3 - 2 * t2 + t) * dt * a.outTangent
             + (-2 * t3 + 3 * t2) * b.value + (t3 - t2) * dt * b.inTangent;
    }
}
