/*
 * Checks how the name of a scene decides the music and the HUD. The first test asks MusicFor and
 * HudFor for the bare decision; the next applies the rules to the live music controller and canvas
 * of a booted hub and compares what they change and what they leave alone. The others cover the
 * stored settings that bear on this: music turned off, fades that take over from each other, and
 * how isEditor changes what the sound and vibration settings return.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Tests.Shell;

[Collection("Shell")]
public class SceneRulesTests
{
    /// <summary>
    /// "stageago" contains both "stage" and "ago" and gets the result of "ago", so "ago" has to be
    /// tested before "stage". Names that match no rule, such as "fail", leave music and HUD as they
    /// are.
    /// </summary>
    [Theory]
    [InlineData("main", SceneRules.Music.Up, SceneRules.Hud.OpenWithHubButtons)]
    [InlineData("tutorial", SceneRules.Music.Down, SceneRules.Hud.StageButtons)]
    [InlineData("ago", SceneRules.Music.Up, SceneRules.Hud.Closed)]
    [InlineData("end", SceneRules.Music.Up, SceneRules.Hud.Closed)]
    [InlineData("stage", SceneRules.Music.Down, SceneRules.Hud.StageButtons)]
    [InlineData("fail", SceneRules.Music.Unchanged, SceneRules.Hud.Unchanged)]
    [InlineData("classroom", SceneRules.Music.Unchanged, SceneRules.Hud.Unchanged)]
    [InlineData("iceroom", SceneRules.Music.Unchanged, SceneRules.Hud.Unchanged)]
    [InlineData("playerroom", SceneRules.Music.Unchanged, SceneRules.Hud.Unchanged)]
    [InlineData("mainroom", SceneRules.Music.Up, SceneRules.Hud.OpenWithHubButtons)]   // plain substring tests, first match wins
    [InlineData("stageago", SceneRules.Music.Up, SceneRules.Hud.Closed)]
    public void Music_and_hud_follow_the_scene_name(string scene, SceneRules.Music music, SceneRules.Hud hud)
    {
        Assert.Equal(music, SceneRules.MusicFor(scene));
        Assert.Equal(hud, SceneRules.HudFor(scene));
    }

    [Fact]
    public void The_booted_hub_has_its_music_up_and_hud_open_and_each_rule_does_what_it_says_at_a_scene_start()
    {
        using var s = new ShellHost();
        s.StartToHub();
        // Lets the music fade that began with the hub finish, so the volume is read at its end
        // value.
        s.Host.RunSeconds(0.6f);
        var bgm = BGMController.Instance()!;
        var ui = CameraCanvasUI.Instance()!;
        Assert.Equal(1f, bgm.volume, 3);
        Assert.Equal(1f, ui.canvasGroup!.alpha);
        Assert.True(ui.mainBtns!.activeSelf);

        void Start(string scene)
        {
            // A known middle state, so "unchanged" is visible.
            bgm.volume = 0.5f;
            ui.mainBtns.SetActive(true);
            ui.canvasGroup.alpha = 0.5f;
            // The name is set by hand and the rules are applied directly, so no scene load can
            // alter the middle state.
            s.Manager.currentSceneName = scene;
            SceneRules.Apply();
            s.Host.RunSeconds(0.6f);
        }

        void Expect(float volume, float alpha, bool hubButtons)
        {
            Assert.Equal(volume, bgm.volume, 3);
            Assert.Equal(alpha, ui.canvasGroup.alpha);
            Assert.Equal(hubButtons, ui.mainBtns.activeSelf);
        }

        Start("stage");
        // The stage rule hides the hub buttons but leaves the canvas alpha at 0.5.
        Expect(volume: 0f, alpha: 0.5f, hubButtons: false);
        Start("ago");
        // The closed rule does the reverse: alpha goes to 0 and the hub buttons keep their own
        // active flag.
        Expect(volume: 1f, alpha: 0f, hubButtons: true);
        Assert.False(ui.canvasGroup.blocksRaycasts);
        Start("fail");
        Expect(volume: 0.5f, alpha: 0.5f, hubButtons: true);
        Start("main");
        Expect(volume: 1f, alpha: 1f, hubButtons: true);
    }

    [Fact]
    public void With_music_off_the_hub_stays_silent_and_setting_the_volume_stops_a_running_fade()
    {
        using var s = new ShellHost();
        Directory.CreateDirectory(Application.persistentDataPath);
        // The settings must be on disk before StartToHub, because start-up reads them.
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
        // Longer than a whole fade, so a fade up that was still running would have brought the
        // volume back to 1.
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
        // With the flag on, both settings read as true although false was stored just above.
        GameDataManager.isEditor = true;   // what a scene without isNotEditor gives
        Assert.True(GameDataManager.baseLocalData.EffectOn);
        Assert.True(GameDataManager.baseLocalData.VibrationOn);
    }
}
