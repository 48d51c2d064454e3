using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// What the pause and settings popups share: toggles that show their stored value before they are wired,
/// the language drop-down, the support and homepage links, and the two music gains.
/// </summary>
public static class PopupControls
{
    /// <summary>Shows child 0 of the toggle's "ToggleBtn" while on, child 1 while off.</summary>
    public static void ToogleStatusView(Toggle? toggle)
    {
        var view = toggle?.transform.Find("ToggleBtn");
        if (toggle == null || view == null || view.childCount < 2) return;
        view.GetChild(0).gameObject.SetActive(toggle.isOn);
        view.GetChild(1).gameObject.SetActive(!toggle.isOn);
    }

    /// <summary>Shows <paramref name="stored"/> without raising a change, then wires <paramref name="onChange"/> as the only listener.</summary>
    public static void Wire(Toggle? toggle, bool stored, Action<bool> onChange)
    {
        if (toggle == null) return;
        toggle.onValueChanged.RemoveAllListeners();
        toggle.SetIsOnWithoutNotify(stored);
        toggle.onValueChanged.AddListener(value =>
        {
            onChange(value);
            ToogleStatusView(toggle);
        });
        ToogleStatusView(toggle);
    }

    /// <summary>The language drop-down shows the stored language, then changes it.</summary>
    public static void WireLanguage(Dropdown? dropdown)
    {
        if (dropdown == null) return;
        dropdown.onValueChanged.RemoveAllListeners();
        dropdown.SetValueWithoutNotify(GameDataManager.baseLocalData._Lang);
        dropdown.onValueChanged.AddListener(SetDropDown);
    }

    /// <summary>Stores the language option and, for options 0..4, switches the tables and every label.</summary>
    public static void SetDropDown(int option)
    {
        GameDataManager.baseLocalData.Lang = option;
        if (option < 0 || option >= LangResolver.TableLanguages.Length)
        {
            Debug.LogWarning($"Language option {option} is not one of the five languages; only stored.");
            return;
        }
        LangResolver.Language = LangResolver.TableLanguages[option];
    }

    /// <summary>Fills a language drop-down with the five languages, each named in its own script.</summary>
    public static void FillLanguages(Dropdown dropdown)
    {
        dropdown.ClearOptions();
        dropdown.AddOptions(Enumerable.Range(0, LangResolver.TableLanguages.Length)
            .Select(i => LanguageNames[i]).ToList());
    }

    private static readonly string[] LanguageNames = { "English", "한국어", "日本語", "简体中文", "繁體中文" };

    public static void WireLinks(Button? supportBtn, Button? homepageBtn, Func<string> homepageURL)
    {
        if (supportBtn != null)
        {
            supportBtn.onClick.RemoveAllListeners();
            supportBtn.onClick.AddListener(() => ShellLinks.Open(PopupSettings.SupportAddress(LangResolver.Language)));
        }
        if (homepageBtn != null)
        {
            homepageBtn.onClick.RemoveAllListeners();
            homepageBtn.onClick.AddListener(() => ShellLinks.Open(homepageURL()));
        }
    }

    /// <summary>
    /// The music setting's own gain on the song (the analysis player's volume, as the song's play sets it). The
    /// song source's volume belongs to the stage's volume ramps and is never touched here.
    /// </summary>
    public static void SetSongMusicGain(bool on)
    {
        var player = EngineObject.FindObjectOfType<MusicAnalysisPlayer>();
        if (player == null) return;
        DOTween.Kill(player);
        player.volume = on ? 1f : 0f;
    }

    /// <summary>The menu music's volume from the music setting.</summary>
    public static void SetMenuMusicVolume(bool on)
    {
        var music = EngineObject.FindObjectOfType<BGMController>();
        if (music != null) music.volume = on ? 1f : 0f;
    }

    /// <summary>
    /// The music, vibration and sound-effect toggles: each shows its stored setting, then stores its changes;
    /// <paramref name="applyMusic"/> puts the music setting into effect now and on every change.
    /// </summary>
    public static void WireSoundToggles(Toggle? bgmToggle, Toggle? vibrationToggle, Toggle? effectToggle, Action<bool> applyMusic)
    {
        var settings = GameDataManager.baseLocalData;
        applyMusic(settings.BGMOn);
        Wire(bgmToggle, settings.BGMOn, on =>
        {
            settings.BGMOn = on;
            applyMusic(on);
        });
        Wire(vibrationToggle, settings.VibrationOn, on => settings.VibrationOn = on);
        Wire(effectToggle, settings.EffectOn, on => settings.EffectOn = on);
    }
}
