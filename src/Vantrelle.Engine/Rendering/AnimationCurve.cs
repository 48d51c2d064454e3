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

/// <summary>A curve through keys (Hermite between them, held flat outside them).</summary>
public sealed class AnimationCurve
{
    readonly List<Keyframe> keyList = new();

    public AnimationCurve(params Keyframe[] keys)
    {
        keyList.AddRange(keys);
        keyList.Sort((a, b) => a.time.CompareTo(b.time));
    }

    public Keyframe[] keys => keyList.ToArray();
    public int length => keyList.Count;

    public int AddKey(float time, float value)
    {
        keyList.Add(new Keyframe(time, value));
        keyList.Sort((a, b) => a.time.CompareTo(b.time));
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
        int i = 1;
        while (keyList[i].time < time) i++;
        var a = keyList[i - 1];
        var b = keyList[i];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.value + (t3 - 2 * t2 + t) * dt * a.outTangent
             + (-2 * t3 + 3 * t2) * b.value + (t3 - t2) * dt * b.inTangent;
    }
}

public struct GradientColorKey
{
    public Color color;
    public float time;
    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }
}

public struct GradientAlphaKey
{
    public float alpha, time;
    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
}

/// <summary>Colour and alpha keys over 0..1, blended linearly.</summary>
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = { new(Color.white, 0f), new(Color.white, 1f) };
    public GradientAlphaKey[] alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = colors.OrderBy(k => k.time).ToArray();
        alphaKeys = alphas.OrderBy(k => k.time).ToArray();
    }

    public Color Evaluate(float time)
    {
        var c = Color.white;
        if (colorKeys.Length > 0)
        {
            var (a, b, f) = Locate(colorKeys.Length, i => colorKeys[i].time, time);
            c = Color.Lerp(colorKeys[a].color, colorKeys[b].color, f);
        }
        float alpha = 1f;
        if (alphaKeys.Length > 0)
        {
            var (a, b, f) = Locate(alphaKeys.Length, i => alphaKeys[i].time, time);
            alpha = alphaKeys[a].alpha + (alphaKeys[b].alpha - alphaKeys[a].alpha) * f;
        }
        return new Color(c.r, c.g, c.b, alpha);
    }

    /// <summary>The two keys around a time and the fraction between them (held at the ends).</summary>
    static (int a, int b, float f) Locate(int count, Func<int, float> timeOf, float time)
    {
        if (time <= timeOf(0)) return (0, 0, 0f);
        for (int i = 1; i < count; i++)
            if (time < timeOf(i))
            {
                float t0 = timeOf(i - 1), t1 = timeOf(i);
                return (i - 1, i, t1 > t0 ? (time - t0) / (t1 - t0) : 1f);
            }
        return (count - 1, count - 1, 0f);
    }
}
