using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// What the two result popups share: the button back to the hub (after an interstitial ad) and the picture
/// that mirrors the player's character five times a second.
/// </summary>
public abstract class ResultPopup : Behaviour
{
    public const float MirrorPeriod = 0.2f;

    public Button? reStartBtn;
    public Image? characterImage;
    public SpriteRenderer? mainCharacterTarget;
    public float timer;

    protected void WireBackToHub()
    {
        if (reStartBtn == null) return;
        reStartBtn.onClick.RemoveAllListeners();
        reStartBtn.onClick.AddListener(() =>
        {
            GetNetworkTime.Existing()?.FrontAds(null);
            var canvas = CameraCanvasPopup.Instance();
            if (canvas != null) canvas.ClosePopup(() => MANAGER.Instance()?.SceneLoad("main"));
            else MANAGER.Instance()?.SceneLoad("main");
        });
    }

    /// <summary>The player's character from the stage select, with its animator told how the run went.</summary>
    protected void TakeCharacter(string trigger)
    {
        var stageSelect = CameraCanvasUI.Instance()?.stagePopup;
        mainCharacterTarget = stageSelect?.GetMainCharacterTarget<SpriteRenderer>();
        if (mainCharacterTarget == null) return;
        mainCharacterTarget.GetComponent<Animator>()?.SetTrigger(trigger);
        if (characterImage != null) characterImage.sprite = mainCharacterTarget.sprite;
    }

    protected override void Update()
    {
        if (mainCharacterTarget == null || !mainCharacterTarget.IsAlive) return;
        if (timer >= Time.time) return;
        timer += MirrorPeriod;
        if (characterImage != null) characterImage.sprite = mainCharacterTarget.sprite;
    }
}
