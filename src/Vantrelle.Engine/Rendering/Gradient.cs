using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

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
