using Vantrelle.Engine.Audio;

namespace Vantrelle.Engine.Tweening;

/// <summary>Volume fades; the source (or player) is the target, so killing its tweens stops a running fade.</summary>
public static class AudioTweens
{
    public static TweenerCore<float> DOFade(this AudioSource source, float endValue, float duration) =>
        ValueTweens.DOFloat(source, () => source.volume, v => source.volume = v, endValue, duration);

    public static TweenerCore<float> DOFade(this MusicAnalysisPlayer player, float endValue, float duration) =>
        ValueTweens.DOFloat(player, () => player.volume, v => player.volume = v, endValue, duration);
}
