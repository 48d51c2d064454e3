using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>Shown while the player pauses a stage: the settings, resume (its "Close") or back to the hub.</summary>
public class PausePopup : Behaviour
{
    public Toggle? bgmToggle;
    public Toggle? effectToggle;
    public Toggle? vibrationToggle;
    public Button? supportBtn;
    public Button? homepageBtn;
    public string homepageURL = "";
    /// <summary>The exit button: it leaves to the hub.</summary>
    public Button? reStartBtn;
    public Dropdown? dropdown;

    protected override void Start() => PopupControls.WireLinks(supportBtn, homepageBtn, () => homepageURL);

    public void Open(bool isTutorial)
    {
        if (reStartBtn != null)
        {
            reStartBtn.onClick.RemoveAllListeners();
            reStartBtn.onClick.AddListener(() =>
            {
                var canvas = OverlayCanvasPopup.Instance();
                var manager = MANAGER.Instance();
                if (canvas != null) canvas.ClosePopup(() => manager?.SceneLoad(manager.preSceneName));
                else manager?.SceneLoad(manager.preSceneName);
            });
        }
        PopupControls.WireLanguage(dropdown);
        PopupControls.WireSoundToggles(bgmToggle, vibrationToggle, effectToggle, PopupControls.SetSongMusicGain);
    }
}
