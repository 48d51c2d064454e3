using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// Shown when the lives run out. At the first two deaths of a run one rewarded ad unlocks the continue (the
/// popup's "Close", the stage's restart); from the third on only the stop is left, which leads to the fail scene.
/// </summary>
public class DeadPopup : Behaviour
{
    public const int MaxAdContinues = 3;

    public Button? reStartBtn;
    public Button? stopBtn;
    public Button? adsBtn;
    public int deadCount;

    public void SetPopup(int deadCount)
    {
        this.deadCount = deadCount;
        if (stopBtn != null)
        {
            stopBtn.onClick.RemoveAllListeners();
            stopBtn.onClick.AddListener(GiveUp);
        }
        if (reStartBtn != null) reStartBtn.interactable = false;

        if (adsBtn != null)
        {
            adsBtn.onClick.RemoveAllListeners();
            adsBtn.onClick.AddListener(() => GameDataManager.cloudData.SetAds(OnReward));
            adsBtn.gameObject.SetActive(deadCount < MaxAdContinues);
            adsBtn.interactable = deadCount < MaxAdContinues;
        }
        // The first check comes after the button is shown, so a cooldown locks it at once; then one check a
        // second while the popup is up (a check left from an earlier death is dropped first).
        CancelInvoke(nameof(SetInvokeRepeatingRemain));
        SetInvokeRepeatingRemain();
        InvokeRepeating(nameof(SetInvokeRepeatingRemain), 1f, 1f);
        ShowLabels();
    }

    private void GiveUp()
    {
        string failScene = SceneManager.GetActiveScene().name.Replace("stage", "fail");
        var canvas = OverlayCanvasPopup.Instance();
        if (canvas != null) canvas.ClosePopup(() => MANAGER.Instance()?.SceneLoad(failScene));
        else MANAGER.Instance()?.SceneLoad(failScene);
    }

    /// <summary>
    /// The ad button's availability: locked while every unit cools down (or when there is no ad scheduler at all),
    /// shown again for the first two deaths as soon as an ad is ready.
    /// </summary>
    public void SetInvokeRepeatingRemain()
    {
        if (adsBtn == null) return;
        var scheduler = GetNetworkTime.Existing()?.admobViewManager;
        if (scheduler == null || !scheduler.IsAlive)
        {
            adsBtn.interactable = false;
            return;
        }
        if (scheduler.GetRemainTime() != null)
        {
            adsBtn.interactable = false;
            return;
        }
        if (!adsBtn.gameObject.activeSelf) return;
        adsBtn.gameObject.SetActive(false);
        adsBtn.gameObject.SetActive(deadCount < MaxAdContinues);
        adsBtn.interactable = deadCount < MaxAdContinues;
    }

    /// <summary>The rewarded ad was watched: the continue unlocks.</summary>
    private void OnReward()
    {
        adsBtn?.gameObject.SetActive(false);
        if (reStartBtn == null) return;
        reStartBtn.interactable = true;
        ShowLabels();
        reStartBtn.gameObject.SetActive(false);
        reStartBtn.gameObject.SetActive(true);
    }

    /// <summary>"Text2" while the continue works or no ad is offered; "Text" while an ad may unlock it.</summary>
    private void ShowLabels()
    {
        if (reStartBtn == null) return;
        bool open = reStartBtn.interactable;
        reStartBtn.transform.Find("Text2")?.gameObject.SetActive(open || deadCount > 2);
        reStartBtn.transform.Find("Text")?.gameObject.SetActive(!open && deadCount < 3);
    }

    protected override void OnDisable() => CancelInvoke(nameof(SetInvokeRepeatingRemain));
}
