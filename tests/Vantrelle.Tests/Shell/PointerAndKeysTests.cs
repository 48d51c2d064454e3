/*
 * Plays the game through simulated pointer clicks and key presses instead of calling its methods.
 * StartToHub boots from the first scene to the hub and hands back the host with its input; the
 * stage test builds its host through StageHarness instead. Click and Key feed one action in, the
 * host then runs on so that popups and scene changes can finish, and Shows tells which popup is
 * up. The checks depend on the order of the actions, since each one starts from the screen the
 * last one left.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.Services;
using Vantrelle.Engine.UI;
using Vantrelle.Tests.Popups;
using Vantrelle.Tests.Stage;

namespace Vantrelle.Tests.Shell;

/// <summary>
/// The app's own start-up road, driven only with the pointer and the keys as a desktop player drives it: every
/// press enters where the window's input does.
/// </summary>
public class PointerAndKeysTests
{
    static void Click(HeadlessHost host, SimulatedInput input, Component target) => PointerClicks.Click(host, input, target);

    /// <summary>
    /// Holds the key for 0.05 seconds so that running frames see it down, then steps once more
    /// after the release so that the next press counts as a new one.
    /// </summary>
    static void Key(HeadlessHost host, SimulatedInput input, KeyCode key)
    {
        input.Press(key);
        host.RunSeconds(0.05f);
        input.Release(key);
        host.Step();
    }

    /// <summary>
    /// An open canvas is not enough: the popup must have the expected name and be active along with
    /// its parents. A missing canvas counts as not showing.
    /// </summary>
    static bool Shows(PopupCanvas? canvas, string popup) =>
        canvas != null && canvas.isOpen() && canvas.activePopup?.name == popup && canvas.activePopup.activeInHierarchy;

    static HeadlessHost StartToHub(out SimulatedInput input)
    {
        var host = new HeadlessHost(seed: 5);
        GameServices.Analytics = new CountingAnalytics();
        Application.reachability = new SwitchReachability();
        GameBoot.Register();
        input = Input.Simulate();
        SceneManager.LoadScene(ShellScenes.First);
        // The scene name alone is not enough, as "main" can be active while the manager is still
        // changing scenes.
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "main" && !MANAGER.Instance()!.isChanging, 20f), "the hub");
        host.RunSeconds(1f);
        return host;
    }

    [Fact]
    public void Clicks_in_the_hub_open_the_stage_list_and_the_settings_and_Escape_backs_out_of_both()
    {
        using var host = StartToHub(out var input);
        var hud = CameraCanvasUI.Instance()!;
        var overlay = OverlayCanvasPopup.Existing()!;
        var camera = CameraCanvasPopup.Existing()!;

        Click(host, input, hud.transform.Find("MainBtns/StageListButton")!);
        host.RunSeconds(0.5f);
        Assert.True(Shows(overlay, "StagePopup"), "a click on the stage list button opens the list");
        Key(host, input, KeyCode.Escape);
        host.RunSeconds(0.5f);
        Assert.False(overlay.isOpen(), "Escape backs out of the stage list");
        // The list showed a stage's character; it stays a picture source and is never drawn in the hub's world.
        foreach (var view in EngineObject.FindObjectsOfType<Vantrelle.Engine.Rendering.Camera>())
            foreach (var kept in MANAGER.Instance()!.characterAnimator)
            {
                if (kept == null || !kept.gameObject.activeInHierarchy) continue;
                var at = view.WorldToViewportPoint(kept.transform.position);
                // A viewport runs from 0 to 1, so the limits add half a screen on each side. A
                // character standing just outside could still reach into view with its body. It
                // fails only if both coordinates are within the limits.
                Assert.False(at.X is >= -0.5f and <= 1.5f && at.Y is >= -0.5f and <= 1.5f, $"{kept.name} stands in {view.name}'s view at {at}");
            }

        Click(host, input, hud.settingButton!);
        host.RunSeconds(0.5f);
        Assert.True(Shows(camera, "SettingPopup"), "a click on settings opens them");
        var music = camera.activePopup!.GetComponent<SettingPopup>()!.bgmToggle!;
        bool before = music.isOn;
        Click(host, input, music);
        Assert.NotEqual(before, music.isOn);
        var language = camera.activePopup!.GetComponent<SettingPopup>()!.dropdown!;
        Click(host, input, language);
        Assert.True(language.IsExpanded);
        // One press must close one layer: the list goes first while the settings stay open, and
        // only the next Escape closes them.
        Key(host, input, KeyCode.Escape);
        Assert.False(language.IsExpanded, "Escape closes the open drop-down list first");
        Assert.True(camera.isOpen());
        Key(host, input, KeyCode.Escape);
        host.RunSeconds(0.5f);
        Assert.False(camera.isOpen(), "Escape closes the settings");

        // Back into the list: a click on the second stage shows it, a click on "Start" leaves for its story.
        Click(host, input, hud.transform.Find("MainBtns/StageListButton")!);
        host.RunSeconds(0.5f);
        var select = hud.stagePopup!;
        // Keeps the text from before the click, because the same label is rewritten when another
        // stage is picked.
        string first = select.stageNameText!.text;
        Click(host, input, select.contentsList[1].transform);
        host.RunSeconds(0.3f);
        Assert.NotEqual(first, select.stageNameText.text);
        Click(host, input, select.startButton!);
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "ago", 10f), "the story of the picked stage");
        // The second entry of the list has stage index 1, and the choice has to survive the change
        // of scene to the story.
        Assert.Equal(1, StageGameInfo.Find()!.currentStageIndex);

        Key(host, input, KeyCode.F11);
        Assert.True(Screen.fullScreen);
        // Alt stays down around the whole Return press, since the shortcut is the two together.
        // F11 has just switched full screen on, so this toggle must switch it off.
        input.Press(KeyCode.LeftAlt);
        Key(host, input, KeyCode.Return);
        input.Release(KeyCode.LeftAlt);
        Assert.False(Screen.fullScreen);
    }

    [Fact]
    public void Escape_in_a_stage_opens_the_pause_popup_and_Escape_again_resumes()
    {
        using var host = StageHarness.Host(stage: 0, autoplay: false);
        // The pause popup lives on the overlay canvas, so the overlay root is built before the
        // stage scene loads.
        ShellScenes.BuildOverlayRoot(autoLoadMain: false);
        var input = Input.Simulate();
        SceneManager.LoadScene(StageSceneSetup.SceneName);
        // Waits until the song is past beat 2, so that the pause is tested on a song that is
        // really moving.
        Assert.True(host.RunUntil(() => Conductor.instance is { isPlaying: true, songPositionInBeats: > 2f }, 30f), "the song plays");
        var overlay = OverlayCanvasPopup.Existing()!;
        var conductor = Conductor.instance!;

        Key(host, input, KeyCode.Escape);
        host.RunSeconds(0.5f);
        Assert.True(Shows(overlay, "PausePopup"), "Escape presses the pause button");
        Assert.False(conductor.isPlaying);
        float pausedAt = conductor.songPositionInBeats;
        host.RunSeconds(1f);
        // Compared exactly: a paused song may not creep forward at all during the second that has
        // passed.
        Assert.Equal(pausedAt, conductor.songPositionInBeats);

        Key(host, input, KeyCode.Escape);
        host.RunSeconds(0.5f);
        Assert.False(overlay.isOpen(), "Escape again closes the pause popup");
        Assert.True(conductor.isPlaying, "and the song goes on");
        host.RunSeconds(1f);
        Assert.True(conductor.songPositionInBeats > pausedAt);
        // Still in the stage scene, so the second Escape resumed the song and did not leave the
        // stage.
        Assert.Equal("stage", SceneManager.GetActiveScene().name);
    }
}
