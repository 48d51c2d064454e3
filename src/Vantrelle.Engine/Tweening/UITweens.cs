/*
 * Animates interface components by wrapping one property in a getter and a setter for the tween
 * engine, which calls the setter with the eased value as time advances. The colour and typing
 * shortcuts go through ValueTweens, while the others call DOTween.To directly. Both paths set the
 * component as target, so a kill by that component finds the tween.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle.Engine.Tweening;

/// <summary>Tween shortcuts on interface parts; each tween's target is the component it was called on.</summary>
public static class UITweens
{
    public static TweenerCore<float> DOFade(this CanvasGroup g, float endValue, float duration) =>
        DOTween.To(() => g.alpha, v => g.alpha = v, endValue, duration).SetTarget(g);

    /// <summary>
    /// Writes the whole g.color, so a DOColor running on the same graphic competes with it.
    /// </summary>
    public static TweenerCore<float> DOFade(this Graphic g, float endValue, float duration) =>
        ValueTweens.DOFade(g, () => g.color, c => g.color = c, endValue, duration);

    public static TweenerCore<Color> DOColor(this Graphic g, Color endValue, float duration) =>
        ValueTweens.DOColor(g, () => g.color, c => g.color = c, endValue, duration);

    /// <summary>
    /// The end is clamped so the fill uses the full duration: from 0 towards 1.5 over 3 seconds, a
    /// linear tween would pass 1 after 2 seconds.
    /// </summary>
    public static TweenerCore<float> DOFillAmount(this Image image, float endValue, float duration) =>
        DOTween.To(() => image.fillAmount, v => image.fillAmount = v, Math.Clamp(endValue, 0, 1), duration).SetTarget(image);

    /// <summary>Types <paramref name="endValue"/> into the label over the duration; tags appear whole with rich text.</summary>
    public static TweenerCore<float> DOText(this Text label, string endValue, float duration, bool richTextEnabled = true) =>
        ValueTweens.DOText(label, () => label.text, s => label.text = s, endValue, duration, richTextEnabled);

    public static TweenerCore<Vector2> DOAnchorPos(this RectTransform rt, Vector2 endValue, float duration) =>
        DOTween.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, endValue, duration).SetTarget(rt);

    /// <summary>
    /// Y is read again on each write, so DOAnchorPosY can run beside this, whereas DOAnchorPos
    /// would compete for X.
    /// </summary>
    public static TweenerCore<float> DOAnchorPosX(this RectTransform rt, float endValue, float duration) =>
        DOTween.To(() => rt.anchoredPosition.X, v => rt.anchoredPosition = rt.anchoredPosition with { X = v }, endValue, duration).SetTarget(rt);

    public static TweenerCore<float> DOAnchorPosY(this RectTransform rt, float endValue, float duration) =>
        DOTween.To(() => rt.anchoredPosition.Y, v => rt.anchoredPosition = rt.anchoredPosition with { Y = v }, endValue, duration).SetTarget(rt);

    public static TweenerCore<Vector2> DOSizeDelta(this RectTransform rt, Vector2 endValue, float duration) =>
        DOTween.To(() => rt.sizeDelta, v => rt.sizeDelta = v, endValue, duration).SetTarget(rt);

    /// <summary>
    /// Goes through the slider.value property, so whatever its setter does happens on each step,
    /// not just at the end.
    /// </summary>
    public static TweenerCore<float> DOValue(this Slider slider, float endValue, float duration) =>
        DOTween.To(() => slider.value, v => slider.value = v, endValue, duration).SetTarget(slider);
}
