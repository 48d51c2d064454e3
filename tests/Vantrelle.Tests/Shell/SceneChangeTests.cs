/*
 * Runs scene changes in a headless host and checks them from outside: which scenes load and in
 * what order, when the fade and the pointer lock are on, and which analytics events go out. Each
 * test makes its own ShellHost; all but the first bring it to the hub with StartToHub and then ask
 * the scene manager for a change. A request returns before the new scene is in, so assertions
 * right after it see the pending state, and the host's Run methods then move time forward.
 * LoadedScenes reads the order of loads from the log, and SceneEvents leaves out the start-up
 * event.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Tests.Shell;

[Collection("Shell")]
public class SceneChangeTests
{
    [Fact]
    public void The_road_goes_first_scene_overlay_main_with_direct_changes_only()
    {
        using var s = new ShellHost();
        // This call also starts the app and runs it to the hub, so every assertion below depends
        // on it coming first.
        Assert.True(s.RoadToHubFromOverlay() >= 1f, "the overlay waits one second before the hub");
        Assert.Equal(new[] { "logo", "overlay", "main" }, s.LoadedScenes());
        Assert.Empty(s.Analytics.SceneEvents);
        Assert.Equal("main", s.Manager.currentSceneName);
        // Direct changes record no previous scene, so this reads "main" although the road came
        // from the overlay.
        Assert.Equal("main", s.Manager.preSceneName);
        Assert.True(GameDataManager.isEditor == false, "the first scene marks the shipped game");
        Assert.Empty(s.Errors);
        // The kept objects survived both loads.
        Assert.NotNull(BGMController.Instance());
        Assert.NotNull(StageGameInfo.Instance());
        Assert.NotNull(LangResolver.Instance());
    }

    [Fact]
    public void A_faded_change_sends_one_event_fades_loads_and_fades_back_with_the_pointer_locked()
    {
        using var s = new ShellHost();
        s.StartToHub();
        var fade = s.Manager.overlayFade!.canvasGroup!;
        s.Manager.SceneLoad("classroom");
        // The manager's current name is the target from the moment of the request, while the
        // active scene is still the old one, as the check in mid-fade shows.
        Assert.Equal("classroom", s.Manager.currentSceneName);
        Assert.Equal("main", s.Manager.preSceneName);
        Assert.True(MANAGER.isPointerLocked);
        Assert.True(fade.blocksRaycasts);

        // A quarter of a second falls inside the fade-out. The old scene must stay active until
        // the fade has covered it, or the player would see the swap.
        s.Host.RunSeconds(0.25f);
        Assert.InRange(fade.alpha, 0.2f, 0.9f);
        Assert.Equal("main", s.ActiveScene);
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == "classroom", 1f));
        // The new scene is active before the fade back ends, so this needs a wait of its own; only
        // then must the pointer lock and the raycast block be gone.
        Assert.True(s.Host.RunUntil(() => fade.alpha == 0f, 1f));
        Assert.False(MANAGER.isPointerLocked);
        Assert.False(fade.blocksRaycasts);
        Assert.Equal(new[] { "classroom" }, s.Analytics.SceneEvents);
    }

    [Fact]
    public void The_same_target_asked_again_during_a_change_is_dropped()
    {
        using var s = new ShellHost();
        s.StartToHub();
        // The log already holds the scenes of the road to the hub, so their count is skipped below
        // to leave only the loads this test causes.
        int before = s.LoadedScenes().Count;
        s.Manager.SceneLoad("iceroom");
        s.Host.RunFrames(5);
        s.Manager.SceneLoad("iceroom");
        // Two seconds outlast one whole change, so a repeat that had been queued instead of
        // dropped would show as a second load and a second event.
        s.Host.RunSeconds(2f);
        Assert.Equal(new[] { "iceroom" }, s.LoadedScenes().Skip(before));
        Assert.Single(s.Analytics.SceneEvents);
    }

    [Fact]
    public void Another_target_during_a_change_waits_and_runs_once_the_first_scene_has_loaded()
    {
        using var s = new ShellHost();
        s.StartToHub();
        int before = s.LoadedScenes().Count;
        s.Manager.SceneLoad("ago", 3);
        // The stage index is stored at the request, before any frame runs, so it is in place when
        // the scene loads.
        Assert.Equal(3, StageGameInfo.Instance()!.currentStageIndex);
        s.Host.RunFrames(3);
        s.Manager.SceneLoad("stage");     // the story's hand-over arrives while "ago" is still loading
        Assert.Contains(s.Warnings, w => w.Contains("\"stage\"") && w.Contains("\"ago\""));
        // The waiting request must not overwrite the current name while the first target is still
        // on its way.
        Assert.Equal("ago", s.Manager.currentSceneName);
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == "stage", 3f));
        // The second scene becomes active before its fade back is over; this time lets the lock
        // and the alpha settle.
        s.Host.RunSeconds(1.2f);
        Assert.Equal(new[] { "ago", "stage" }, s.LoadedScenes().Skip(before));
        Assert.Equal(new[] { "ago", "stage" }, s.Analytics.SceneEvents);
        Assert.False(MANAGER.isPointerLocked);
        Assert.Equal(0f, s.Manager.overlayFade!.canvasGroup!.alpha);
    }

    [Fact]
    public void Faded_changes_to_a_hub_set_the_previous_scene_and_direct_changes_never_do()
    {
        using var s = new ShellHost();
        s.StartToHub();
        s.Manager.SceneLoad("stage");
        s.Host.RunSeconds(1.5f);
        Assert.Equal("main", s.Manager.preSceneName);
        s.Manager.SceneLoad("main");
        s.Host.RunSeconds(1.5f);
        // The scene just left was "stage", yet the previous scene is "main": the name follows the
        // hub and is not simply the last scene left.
        Assert.Equal("main", s.Manager.preSceneName);
        s.Manager.SceneDirectLoad("fail", false);
        s.Host.RunSeconds(0.5f);
        Assert.Equal("fail", s.ActiveScene);
        Assert.Equal("main", s.Manager.preSceneName);
        // "fail" is missing here because a direct change sends no event.
        Assert.Equal(new[] { "stage", "main" }, s.Analytics.SceneEvents);
    }

    [Fact]
    public void Offline_the_change_waits_at_the_network_popup_and_goes_on_within_three_seconds_of_coming_back()
    {
        using var s = new ShellHost();
        s.StartToHub();
        s.Net.Online = false;
        s.Manager.SceneLoad("playerroom");
        s.Host.RunSeconds(0.1f);
        var status = s.Manager.networkStatus!;
        status.OpenPopupAnimation(status.networkPopup!.transform, null);   // a second opening caught mid pop-in
        s.Host.RunSeconds(0.3f);
        Assert.True(status.networkPopup!.activeSelf);
        Assert.True(status.isOpen());
        // The second opening found the contents at a partial size. They must still end at full
        // scale, not at the size they had when it began.
        Assert.Equal(1f, status.networkPopup.transform.Find("Contents")!.localScale.X, 3);
        // However long the connection is away, neither the load nor its event may happen, so the
        // event counts only changes that really go ahead.
        s.Host.RunSeconds(10f);
        Assert.Equal("main", s.ActiveScene);
        Assert.Empty(s.Analytics.SceneEvents);

        s.Net.Online = true;
        float back = Time.time;
        // The limits sit slightly above three seconds to leave room for a few frames.
        Assert.True(s.Host.RunUntil(() => !status.networkPopup.activeSelf, 3.1f));
        Assert.True(Time.time - back <= 3.05f);
        Assert.False(status.isOpen());
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == "playerroom", 2f));
    }

    [Fact]
    public void Outside_test_mode_a_faded_change_fades_out_and_in_and_the_scene_stays()
    {
        using var s = new ShellHost();
        s.StartToHub();
        // With test mode off the fade still runs in both directions, but the load between its
        // halves is left out.
        s.Manager.isTestMode = false;
        int loads = s.LoadedScenes().Count;
        s.Manager.SceneLoad("classroom");
        s.Host.RunSeconds(1.6f);
        Assert.Equal("main", s.ActiveScene);
        Assert.Equal(loads, s.LoadedScenes().Count);
        Assert.Equal(0f, s.Manager.overlayFade!.canvasGroup!.alpha);
        // The flag must drop even though nothing was loaded, or later requests would be treated as
        // arriving during a change.
        Assert.False(s.Manager.isChanging);
    }

    [Fact]
    public void Placeholder_scenes_log_their_load_and_lead_back_to_the_hub()
    {
        using var s = new ShellHost();
        s.StartToHub();
        s.Manager.SceneLoad("tutorial");
        s.Host.RunSeconds(1.5f);
        Assert.Contains(s.Host.Messages(LogLevel.Info), m => m.Contains("\"tutorial\" is a placeholder"));
        // Single throws unless exactly one such button exists, so this also checks that the
        // placeholder builds one way back.
        var back = EngineObject.FindObjectsOfType<Vantrelle.Engine.UI.Button>().Single(b => b.name == "BackButton");
        back.onClick.Invoke();
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == "main", 2f));
    }

    [Fact]
    public void The_cloud_copy_waits_for_internet_behind_the_network_popup()
    {
        using var s = new ShellHost();
        s.StartToHub();
        var service = new FakeGameService { SignedIn = true };
        Vantrelle.Engine.Services.GameServices.GameService = service;
        s.Net.Online = false;
        s.Host.Run(() => GameDataManager.cloudData.SetStageClearAndHighScore(5, true, 0, 777));
        // The local file is written at once, even offline. Stage 5 is a zero-based index, so five
        // zeros come before the 777.
        Assert.Contains("\"_highScoreStageData\":[0,0,0,0,0,777,", File.ReadAllText(GameDataManager.LOCAL_DATANAME));
        s.Host.RunSeconds(1f);
        Assert.Empty(service.Opened);
        Assert.True(s.Manager.networkStatus!.networkPopup!.activeSelf);

        s.Net.Online = true;
        s.Host.RunSeconds(0.2f);
        // Exactly one open and one commit: the wait behind the popup must not pile up several
        // copies.
        Assert.Single(service.Opened);
        Assert.Single(service.Commits);
        Assert.False(s.Manager.networkStatus.isOpen());
    }

    [Fact]
    public void A_change_run_as_a_routine_by_an_object_destroyed_during_the_fade_still_completes()
    {
        using var s = new ShellHost();
        s.StartToHub();
        var caller = new GameObject("HubButton").AddComponent<MainScene>();   // any behaviour of the hub
        caller.StartCoroutine(s.Manager.SceneLoadCo("iceroom"));
        s.Host.RunSeconds(0.2f);
        // Destroying an object stops the coroutines it runs. The change must therefore not depend
        // on its caller, or it would end half-way with the fade up and the manager still marked as
        // changing.
        EngineObject.Destroy(caller.gameObject);   // gone during the fade-out
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == "iceroom", 2f));
        s.Host.RunSeconds(0.6f);
        Assert.False(s.Manager.isChanging);
        // A further change proves that the manager still accepts requests afterwards.
        s.Manager.SceneLoad("main");
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == "main", 2f));
    }
}
