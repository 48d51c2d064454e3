/*
 * Starts the game without a display and checks its scenes and the objects kept across scene
 * changes. The first test goes through LaunchOptions and GameBoot straight to a stage, the second
 * through the usual start to the hub, and the third registers a scene of its own. Scenes and
 * options are static state, hence the Shell collection.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Tests.Shell;

[Collection("Shell")]
public class LaunchTests
{
    [Fact]
    public void A_run_started_at_one_scene_has_the_kept_objects_and_the_run_record_of_the_asked_stage()
    {
        using var host = new HeadlessHost(seed: 1);
        // Must be set before GameBoot.Register, which has to find the requested scene and stage
        // already in place.
        LaunchOptions.Set(new[] { "--stage", "3" }, scene: "stage", isHeadless: true);
        GameBoot.Register();
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "stage", 5f));
        host.RunSeconds(2f);   // the overlay's own road to "main" must not run
        Assert.Equal("stage", SceneManager.GetActiveScene().name);
        Assert.Equal(3, StageGameInfo.Instance()!.currentStageIndex);
        var manager = MANAGER.Instance()!;
        Assert.Equal("stage", manager.currentSceneName);
        Assert.NotNull(BGMController.Instance());
        Assert.NotNull(GameDataManager.Instance());
        Assert.False(GameDataManager.isEditor);
        Assert.Empty(host.Messages(LogLevel.Error));
        // Being in the stage at the end is not enough: the log also shows that neither scene was
        // loaded on the way.
        Assert.DoesNotContain(host.Logs, l => l.message == "Scene \"main\" loaded" || l.message == "Scene \"overlay\" loaded");

        // The kept objects work from there: a faded change back to the hub.
        manager.SceneLoad("main");
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "main", 3f));
    }

    [Fact]
    public void The_scene_manager_keeps_ten_characters_with_animators_the_player_first()
    {
        using var s = new ShellHost();
        s.StartToHub();
        var manager = s.Manager;
        Assert.Equal(10, manager.characterParent!.transform.childCount);
        Assert.Equal(10, manager.characterAnimator.Length);
        Assert.All(manager.characterAnimator, a => Assert.NotNull(a));
        var player = manager.characterParent.transform.GetChild(0).gameObject;
        Assert.False(player.activeSelf);
        // Activation is what dresses the player, so the sprite is checked only after this line.
        player.SetActive(true);   // a screen shows it: it is dressed then
        Assert.NotNull(player.GetComponent<Vantrelle.Engine.Rendering.SpriteRenderer>()!.sprite);
        s.Manager.SceneLoad("classroom");
        s.Host.RunSeconds(1.5f);
        // The scene has changed by now, so this shows that the parent of the characters was not
        // destroyed with the hub.
        Assert.True(manager.characterParent.IsAlive);
    }

    [Fact]
    public void A_scene_built_elsewhere_replaces_its_placeholder()
    {
        using var host = new HeadlessHost(seed: 1);
        bool built = false;
        ShellScenes.Register();
        // Comes after ShellScenes.Register because the later registration of a name replaces the
        // earlier one; the other way round the placeholder would win.
        SceneManager.RegisterScene("ago", _ => { built = true; new GameObject("Story").AddComponent<StoryScene>(); });
        // Every scene name is registered, in build order (other tests may have registered scenes of their own).
        var order = new[] { "logo", "overlay", "main", "tutorial", "ago", "stage", "end", "fail", "classroom", "iceroom", "playerroom" }
            .Select(SceneManager.GetBuildIndexByName).ToList();
        // Checked separately from the order, because a missing first scene would give -1 and the
        // list would still be sorted.
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.OrderBy(i => i), order);
        SceneManager.LoadScene("ago");
        host.RunFrames(2);
        Assert.True(built);
        Assert.DoesNotContain(host.Messages(LogLevel.Info), m => m.Contains("placeholder"));
    }
}
