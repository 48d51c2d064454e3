using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>The full-screen cover of faded scene changes.</summary>
public class FadeCanvas : Behaviour
{
    public const float FadeTime = 0.5f;

    public CanvasGroup? canvasGroup;

    protected override void Awake()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (canvasGroup != null) canvasGroup.alpha = 0f;
    }

    /// <summary>Tweens the cover up (fadeIn) or away over 0.5 s, then runs <paramref name="fadeActionEnd"/>.</summary>
    public void Fade(bool fadeIn, Action? fadeActionEnd)
    {
        var group = canvasGroup;
        if (group == null)
        {
            fadeActionEnd?.Invoke();
            return;
        }
        // A new fade takes over from one still running, so the cover never fights itself.
        DOTween.Kill(group);
        DOTween.To(() => group.alpha, a => group.alpha = a, fadeIn ? 1f : 0f, FadeTime)
            .SetTarget(group)
            .OnComplete(() => fadeActionEnd?.Invoke());
    }
}
