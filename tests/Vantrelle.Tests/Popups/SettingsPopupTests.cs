/*
 * Checks that the pause and settings popups show the stored settings and that changing a control
 * stores the value and takes effect at once. Tests open a popup through its canvas, take its
 * component from activePopup and set isOn or value, which raises the same change handlers as a
 * player's input. Results are read from baseLocalData, the local file and the object affected,
 * such as the music player, the sign-in service or the language resolver. Settings a popup should
 * find on opening are put in place beforehand, through PopupHost's callback where they must
 * precede the canvases.
 */
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;
using Vantrelle.Tests.Shell;

namespace Vantrelle.Tests.Popups;

public class SettingsPopupTests
{
    /// <summary>
    /// The first child under ToggleBtn is the picture for "on", so its active flag tells what the
    /// player sees, separately from isOn.
    /// </summary>
    private static bool ShowsOn(Toggle toggle) => toggle.transform.Find("ToggleBtn")!.GetChild(0).gameObject.activeSelf;

    /// <summary>
    /// Two volumes are involved: player.volume is the gain the toggle switches between 0 and 1,
    /// while the audio source's own volume belongs to the fade. If the toggle wrote to the source,
    /// the running fade would bring the music back.
    /// </summary>
    [Fact]
    public void The_pause_music_toggle_sets_the_music_gain_and_leaves_the_song_volume_to_its_ramp()
    {
        using var p = new PopupHost();
        var player = new GameObject("Song").AddComponent<MusicAnalysisPlayer>();
        var song = player.audioSource;
        song.volume = 0.2f;
        song.DOFade(1f, 2f);      // a stage volume ramp under way
        p.Overlay.SetActivePausePopup(false, null);
        var pause = p.Overlay.activePopup!.GetComponent<PausePopup>()!;
        Assert.Equal(1f, player.volume);
        Assert.True(pause.bgmToggle!.isOn);
        Assert.True(ShowsOn(pause.bgmToggle));

        p.Host.RunSeconds(0.5f);
        pause.bgmToggle.isOn = false;
        Assert.Equal(0f, player.volume);
        Assert.False(GameDataManager.baseLocalData._isBgm);
        Assert.False(ShowsOn(pause.bgmToggle));
        // The fade is partway from 0.2 to 1 here, so a higher value half a second later proves
        // that muting did not stop it.
        float mid = song.volume;
        p.Host.RunSeconds(0.5f);
        Assert.True(song.volume > mid, "the ramp goes on on the song source");
        Assert.Equal(0f, player.volume);
        // Three seconds have now passed since the two-second fade began, so the source must be at
        // 1 while the gain is still 0.
        p.Host.RunSeconds(2f);
        Assert.Equal(1f, song.volume, 3);
        Assert.Equal(0f, player.volume);

        pause.bgmToggle.isOn = true;
        Assert.Equal(1f, player.volume);
        Assert.Contains("\"_isBgm\":true", File.ReadAllText(GameDataManager.LOCAL_BASENAME));
    }

    [Fact]
    public void Opening_shows_the_stored_values_without_storing_anything_and_each_toggle_stores_its_own()
    {
        // The callback runs after PopupHost resets the game data and before it builds the
        // canvases, so these values survive the reset and are there when the popup opens.
        using var p = new PopupHost(() =>
        {
            GameDataManager.baseLocalData._isVibration = false;
            GameDataManager.baseLocalData._Lang = 2;
        });
        p.Overlay.SetActivePausePopup(false, null);
        var pause = p.Overlay.activePopup!.GetComponent<PausePopup>()!;
        // Setting a toggle or dropdown from code can raise its change handler, so a missing file
        // shows that filling in the controls did not count as a change.
        Assert.False(File.Exists(GameDataManager.LOCAL_BASENAME));
        Assert.False(pause.vibrationToggle!.isOn);
        Assert.True(pause.effectToggle!.isOn);
        Assert.Equal(2, pause.dropdown!.value);

        pause.vibrationToggle.isOn = true;
        Assert.True(GameDataManager.baseLocalData._isVibration);
        pause.effectToggle.isOn = false;
        Assert.False(GameDataManager.baseLocalData._isEffect);
        // The music setting was not touched, so it must still be on after its two neighbours
        // changed.
        Assert.True(GameDataManager.baseLocalData._isBgm);
        Assert.True(ShowsOn(pause.vibrationToggle));
        Assert.False(ShowsOn(pause.effectToggle));
    }

    [Fact]
    public void Back_to_the_hub_closes_the_overlay_and_heads_for_the_last_hub_scene()
    {
        using var s = new ShellHost();
        s.StartToHub();
        s.Manager.SceneLoad("stage", 0);
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == "stage" && !s.Manager.isChanging, 5f));
        var overlay = OverlayCanvasPopup.Instance()!;
        overlay.SetActivePausePopup(false, null);
        overlay.activePopup!.GetComponent<PausePopup>()!.reStartBtn!.onClick.Invoke();
        // The overlay closes within the click itself, before the scene change has had any frames
        // to run.
        Assert.False(overlay.isOpen());
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == "main", 5f));
    }

    /// <summary>
    /// The toggle reflects whether the service is signed in, not the stored auto-login flag.
    /// Showing it as on must not write that flag, or opening the popup would switch auto-login on.
    /// </summary>
    [Fact]
    public void Signed_in_without_auto_login_shows_the_login_toggle_on_and_keeps_the_setting()
    {
        using var p = new PopupHost(() => Vantrelle.Engine.Services.GameServices.GameService = new FakeGameService { SignedIn = true });
        GameDataManager.cloudData._userId = "Tavi";
        p.Camera.SetActivePopup("SettingPopup", null);
        var settings = p.Camera.activePopup!.GetComponent<SettingPopup>()!;
        Assert.True(settings.loginToggle!.isOn);
        Assert.False(GameDataManager.baseLocalData._isAutoLogin);
        Assert.Equal("Tavi", settings.userIdText!.text);

        var service = (FakeGameService)Vantrelle.Engine.Services.GameServices.GameService;
        settings.loginToggle.isOn = false;
        Assert.Contains("SignOut", service.Calls);
        Assert.False(GameDataManager.baseLocalData._isAutoLogin);
    }

    [Fact]
    public void The_settings_music_toggle_sets_the_menu_music_at_once()
    {
        using var p = new PopupHost();
        var music = p.Root.AddComponent<BGMController>();
        music.audioSource = p.Root.AddComponent<AudioSource>();
        // One frame lets the music controller start before the popup works on it.
        p.Host.Step();
        p.Camera.SetActivePopup("SettingPopup", null);
        var settings = p.Camera.activePopup!.GetComponent<SettingPopup>()!;
        Assert.Equal(1f, music.volume);
        settings.bgmToggle!.isOn = false;
        Assert.Equal(0f, music.volume);
        Assert.False(GameDataManager.baseLocalData._isBgm);
    }

    [Fact]
    public void Choosing_option_three_stores_it_shows_chinese_simplified_and_sends_support_to_that_form()
    {
        // Environment variables belong to the whole process, so the finally block clears this one
        // again for the tests that follow.
        Environment.SetEnvironmentVariable("VANTRELLE_SUPPORT_ZH_HANS", "https://forms.example/zh-hans");
        try
        {
            using var p = new PopupHost();
            new GameObject("Lang").AddComponent<LangResolver>();
            p.Host.Step();
            p.Camera.SetActivePopup("SettingPopup", null);
            var settings = p.Camera.activePopup!.GetComponent<SettingPopup>()!;
            settings.dropdown!.value = 3;
            Assert.Equal(3, GameDataManager.baseLocalData._Lang);
            Assert.Equal(SystemLanguage.ChineseSimplified, LangResolver.Language);
            var caption = settings.transform.Find("Contents/Title")!.GetComponent<Text>()!;
            Assert.Equal(LangResolver.GetLangStr(LangKeys.Settings), caption.text);
            // The check before this would also pass if both sides fell back to English, so the
            // caption is compared with the English word as well.
            Assert.NotEqual("Settings", caption.text);
            p.Host.Step();
            settings.supportBtn!.onClick.Invoke();
            Assert.Equal(new[] { "https://forms.example/zh-hans" }, p.Host.OpenedUrls);
        }
        finally
        {
            Environment.SetEnvironmentVariable("VANTRELLE_SUPPORT_ZH_HANS", null);
        }
    }

    /// <summary>
    /// The five languages are options 0 to 4. Option 7 is kept as the stored number, but the
    /// language in use stays English.
    /// </summary>
    [Fact]
    public void An_option_outside_the_five_languages_is_stored_but_changes_nothing_else()
    {
        using var p = new PopupHost();
        PopupControls.SetDropDown(7);
        Assert.Equal(7, GameDataManager.baseLocalData._Lang);
        Assert.Equal(SystemLanguage.English, LangResolver.Language);
    }

    [Fact]
    public void Every_popup_language_key_has_a_text_in_all_five_tables()
    {
        // A host of its own: the assets folder is found again rather than one an earlier test's host had in use.
        using var host = new HeadlessHost();
        foreach (var table in LangResolver.TableNames)
        {
            string text = File.ReadAllText(Path.Combine(Resources.AssetPath("Lang"), table + ".txt"));
            // The pattern ties the key to the start of a line, so key 12 is not satisfied by a
            // line for 112, and it wants a visible character right after the equals sign, so an
            // empty text fails.
            foreach (int key in PopupLangKeys.All)
                Assert.Matches($"(?m)^{key}=\\S", text);
        }
    }
}
