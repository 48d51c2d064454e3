/*
 * Shows the current settings each time the popup is enabled and passes changes back through
 * PopupControls. Start wires the two links; OnEnable rewires the rest, so values changed while the
 * popup was closed are picked up.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>The hub's settings: language, player name and sign-in, music, sound effects, vibration, links.</summary>
public class SettingPopup : Behaviour
{
    public Text? userIdText;
    public Toggle? loginToggle;
    public Toggle? bgmToggle;
    public Toggle? effectToggle;
    public Toggle? vibrationToggle;
    public Button? supportBtn;
    public Button? homepageBtn;
    public string homepageURL = "";
    public Dropdown? dropdown;

    /// <summary>
    /// The lambda reads homepageURL at the click, so an address assigned after Start still counts.
    /// </summary>
    protected override void Start() => PopupControls.WireLinks(supportBtn, homepageBtn, () => homepageURL);

    protected override void OnEnable()
    {
        PopupControls.WireLanguage(dropdown);
        if (userIdText != null) userIdText.text = GameDataManager.cloudData._userId;
        var settings = GameDataManager.baseLocalData;
        // Either condition shows the toggle on; a signed-in session with AutoLogin false leaves
        // AutoLogin false until the toggle is changed.
        PopupControls.Wire(loginToggle, settings.AutoLogin || GameServices.GameService.IsAuthenticated, on =>
        {
            settings.AutoLogin = on;
            if (on) GameDataManager.cloudData.CheckAutoLogin();
            else GameDataManager.cloudData.SignOut();
            if (userIdText != null) userIdText.text = GameDataManager.cloudData._userId;
        });
        PopupControls.WireSoundToggles(bgmToggle, vibrationToggle, effectToggle, PopupControls.SetMenuMusicVolume);
    }
}
