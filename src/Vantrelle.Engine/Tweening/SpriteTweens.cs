/*
 * Fades or recolours a sprite by giving ValueTweens closures over the renderer's colour, with the
 * renderer itself as target.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.Tweening;

/// <summary>Tween shortcuts on sprite renderers; the renderer is the target.</summary>
public static class SpriteTweens
{
    /// <summary>
    /// Writes the whole r.color, so it competes with a DOColor running alongside.
    /// </summary>
    public static TweenerCore<float> DOFade(this SpriteRenderer r, float endValue, float duration) =>
        ValueTweens.DOFade(r, () => r.color, c => r.color = c, endValue, duration);

    public static TweenerCore<Color> DOColor(this SpriteRenderer r, Color endValue, float duration) =>
        ValueTweens.DOColor(r, () => r.color, c => r.color = c, endValue, duration);
}
