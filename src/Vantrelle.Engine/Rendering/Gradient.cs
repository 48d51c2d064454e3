/*
 * Blends a colour from time-sorted colour keys and alpha keys. SetKeys sorts copies of both
 * arrays, and Evaluate walks each one separately, so alpha keys need not share times with colour
 * keys. The alpha of the colour keys is ignored, and an empty array yields white or full alpha.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>Colour and alpha keys over 0..1, blended linearly.</summary>
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = { new(Color.white, 0f), new(Color.white, 1f) };
    public GradientAlphaKey[] alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        // Evaluate relies on ascending times. The sort is stable, so keys sharing a time keep
        // their given order and form a hard step.
        colorKeys = colors.OrderBy(k => k.time).ToArray();
        alphaKeys = alphas.OrderBy(k => k.time).ToArray();
    }

    public Color Evaluate(float time)
    {
        // Evaluated per particle per frame, so the key lookups stay free of delegates and closures.
        var c = Color.white;
        if (colorKeys.Length > 0)
        {
            // Ends as the count of keys reached: keys at 0 and 1 with time 0.25 give 1, blending
            // 25% between them.
            int i = 0;
            while (i < colorKeys.Length && time >= colorKeys[i].time) i++;
            c = i == 0 ? colorKeys[0].color
                : i == colorKeys.Length ? colorKeys[^1].color
                : Color.Lerp(colorKeys[i - 1].color, colorKeys[i].color, Fraction(colorKeys[i - 1].time, colorKeys[i].time, time));
        }
        float alpha = 1f;
        if (alphaKeys.Length > 0)
        {
            int i = 0;
            while (i < alphaKeys.Length && time >= alphaKeys[i].time) i++;
            if (i == 0) alpha = alphaKeys[0].alpha;
            else if (i == alphaKeys.Length) alpha = alphaKeys[^1].alpha;
            else
            {
                float a0 = alphaKeys[i - 1].alpha, a1 = alphaKeys[i].alpha;
                alpha = a0 + (a1 - a0) * Fraction(alphaKeys[i - 1].time, alphaKeys[i].time, time);
            }
        }
        return new Color(c.r, c.g, c.b, alpha);
    }

    static float Fraction(float t0, float t1, float time) => t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
}
