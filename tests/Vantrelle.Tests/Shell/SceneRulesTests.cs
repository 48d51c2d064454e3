using Vantrelle.Engine.Core;

namespace Vantrelle.Tests.Shell;

[Collection("Shell")]
public class SceneRulesTests
{
    public enum Music { Up, Down, Same }
    public enum Hud { OpenWithHubButtons, Closed, HubButtonsHidden, Same }

    [Theory]
    [InlineData("main", Music.Up, Hud.OpenWithHubButtons)]
    [InlineData("tutorial", Music.Down, Hud.HubButtonsHidden)]
    [InlineData("ago", Music.Up, Hud.Closed)]
    [InlineData("end", Music.Up, Hud.Closed)]
    [InlineData("stage", Music.Down, Hud.HubButtonsHidden)]
    [InlineData("fail", Music.Same, Hud.Same)]
    [InlineData("classroom", Music.Same, Hud.Same)]
    [InlineData("iceroom", Music.Same, Hud.Same)]
    [InlineData("playerroom", Music.Same, Hud.Same)]
    [InlineData("mainroom", Music.Up, Hud.OpenWithHubButtons)]   // plain substring tests, first match wins
    [InlineData("stageago", Music.Up, Hud.Closed)]
    public void Music_and_hud_follow_the_scene_name(string scene, Music music, Hud hud)
    {
        using var s = new ShellHost();
        s.StartToHub();
        var bgm = BGMController.Instance()!;
        var ui = CameraCanvasUI.Instance()!;
        // A known middle state, so "unchanged" is visible.
        bgm.volume = 0.5f;
        ui.mainBtns!.SetActive(true);
        ui.canvasGroup!.alpha = 0.5f;

        s.Manager.currentSceneName = scene;
        s.Manager.OpenSceneOverBGM();
        s.Manager.OpenSceneOverPopups(null, null);
        s.Host.RunSeconds(0.6f);

        Assert.Equal(music switch { Music.Up => 1f, Music.Down => 0f, _ => 0.5f }, bgm.volume, 3);
        switch (hud)
        {
            case Hud.OpenWithHubButtons:
                Assert.Equal(1f, ui.canvasGroup.alpha);
                Assert.True(ui.mainBtns.activeSelf);
                break;
            case Hud.Closed:
                Assert.Equal(0f, ui.canvasGroup.alpha);
                Assert.False(ui.canvasGroup.blocksRaycasts);
                break;
            case Hud.HubButtonsHidden:
                Assert.Equal(0.5f, ui.canvasGroup.alpha);
                Assert.False(ui.mainBtns.activeSelf);
                break;
            default:
                Assert.Equal(0.5f, ui.canvasGroup.alpha);
                Assert.True(ui.mainBtns.activeSelf);
                break;
        }
    }

    [Fact]
    public void With_music_off_the_hub_stays_silent_and_setting_the_volume_stops_a_running_fade()
    {
        using var s = new ShellHost();
        Directory.CreateDirectory(Application.persistentDataPath);
        File.WriteAllText(Path.Combine(Application.persistentDataPath, "vantrelleBase.bin"),
            SaveFileTests.SettingsText(0).Replace("\"_isBgm\":true", "\"_isBgm\":false"));
        s.StartToHub();
        s.Host.RunSeconds(1f);
        var bgm = BGMController.Instance()!;
        Assert.Equal(0f, bgm.volume);

        GameDataManager.baseLocalData.BGMOn = true;
        bgm.volume = 1f;                 // the settings toggle: on at once
        Assert.Equal(1f, bgm.volume);

        s.Manager.currentSceneName = "stage";
        s.Manager.OpenSceneOverBGM();     // a fade down starts ...
        s.Host.RunSeconds(0.1f);
        s.Manager.currentSceneName = "main";
        s.Manager.OpenSceneOverBGM();     // ... a fade up takes over ...
        s.Host.RunSeconds(0.1f);
        bgm.volume = 0f;                  // ... and turning the music off mid-fade stays off
        s.Host.RunSeconds(1f);
        Assert.Equal(0f, bgm.volume);
    }

    [Fact]
    public void The_shipped_first_scene_makes_sound_and_vibration_settings_mean_what_they_store()
    {
        using var s = new ShellHost();
        s.StartToHub();
        GameDataManager.baseLocalData.EffectOn = false;
        GameDataManager.baseLocalData.VibrationOn = false;
        Assert.False(GameDataManager.baseLocalData.EffectOn);
        Assert.False(GameDataManager.baseLocalData.VibrationOn);
        GameDataManager.isEditor = true;   // what a scene without isNotEditor gives
        Assert.True(GameDataManager.baseLocalData.EffectOn);
        Assert.True(GameDataManager.baseLocalData.VibrationOn);
    }
}
