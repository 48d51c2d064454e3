using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Tweening;

/// <summary>
/// Fades and colours through small getter/setter pairs, so any component with a colour or a volume can be tweened
/// (sprites, audio sources...) with itself as the target.
/// </summary>
public static class ValueTweens
{
    public static TweenerCore<float> DOFade(object target, Func<Color> getColor, Action<Color> setColor, float endAlpha, float duration) =>
        DOTween.ToAlpha(getColor, setColor, endAlpha, duration).SetTarget(target);

    public static TweenerCore<Color> DOColor(object target, Func<Color> getColor, Action<Color> setColor, Color endValue, float duration) =>
        DOTween.To(getColor, setColor, endValue, duration).SetTarget(target);

    /// <summary>A float property such as an audio volume.</summary>
    public static TweenerCore<float> DOFloat(object target, Func<float> getter, Action<float> setter, float endValue, float duration) =>
        DOTween.To(getter, setter, endValue, duration).SetTarget(target);

    /// <summary>Types <paramref name="endValue"/> into a text through its setter over the duration (linear unless set).</summary>
    public static TweenerCore<float> DOText(object target, Func<string> getText, Action<string> setText, string endValue,
        float duration, bool richTextEnabled = true)
    {
        string start = "";
        float p = 0;
        var t = DOTween.To(() => 0f, v =>
        {
            p = v;
            setText(TypedText.At(start, endValue, p, richTextEnabled));
        }, 1f, duration).SetTarget(target).SetEase(Ease.Linear);
        t.OnStartInternal(() => start = getText() ?? "");
        return t;
    }
}
