using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>The result after a failed stage: the fail animation half a second in, and the way back to the hub.</summary>
public class StageFailPopup : ResultPopup
{
    public const float FailAniDelay = 0.5f;

    public Image? failAni;

    protected override void OnEnable()
    {
        Jukebox.PlayOneShot("failboom");
        DOTween.Sequence().AppendInterval(FailAniDelay).AppendCallback(() =>
        {
            if (failAni != null && failAni.IsAlive && isActiveAndEnabled) failAni.gameObject.SetActive(true);
        }).SetTarget(this);
        WireBackToHub();
        TakeCharacter("Fail");
    }

    protected override void OnDisable()
    {
        DOTween.Kill(this);
        failAni?.gameObject.SetActive(false);
    }
}
