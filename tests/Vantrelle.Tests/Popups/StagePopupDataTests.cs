/*
 * Checks two links between popups and the scene manager: the stage select lends out the manager's
 * own character objects, and the tutorial's end popup starts the change to the hub. Both tests
 * begin in the hub of a ShellHost.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Tests.Popups;

public class StagePopupDataTests
{
    /// <summary>
    /// Several stages share a character: stage 5 gives characters[4], stage 23 gives characters[2].
    /// The objects are the manager's own, so handing one out shows it and hides the one shown
    /// before. The 26 slots cover stages 0 to 25, and stage 26 gives null and a logged error.
    /// </summary>
    [Fact]
    [ExpectsError("no character for stage 26")]
    public void The_stage_select_hands_out_the_kept_characters_by_the_stage_table()
    {
        using var s = new Vantrelle.Tests.Shell.ShellHost();
        s.StartToHub();
        var stage = CameraCanvasUI.Instance()!.stagePopup!;
        var characters = s.Manager.characterAnimator;
        var five = stage.GetCharacterTarget<SpriteRenderer>(5)!;
        Assert.Equal(26, stage.characterTargets.Length);
        Assert.Same(characters[4]!.GetComponent<SpriteRenderer>(), five);
        Assert.True(five.gameObject.activeSelf);
        Assert.False(stage.mainCharacterTarget!.gameObject.activeSelf);

        var animator = stage.GetCharacterTarget<Vantrelle.Engine.Animation.Animator>(23)!;
        Assert.Same(characters[2], animator);
        Assert.False(five.gameObject.activeSelf);

        var main = stage.GetMainCharacterTarget<SpriteRenderer>()!;
        Assert.Same(characters[0]!.GetComponent<SpriteRenderer>(), main);
        Assert.True(main.gameObject.activeSelf);
        Assert.False(animator.gameObject.activeSelf);

        stage.SetAllCharacterHidden();
        Assert.All(characters, c => Assert.False(c!.gameObject.activeSelf));
        Assert.Null(stage.GetCharacterTarget<SpriteRenderer>(26));
        Assert.Contains(s.Errors, m => m.Contains("stage 26"));
    }

    [Fact]
    public void The_tutorial_end_heads_for_the_hub_and_the_overlay_does_not_stay_over_it()
    {
        using var s = new Vantrelle.Tests.Shell.ShellHost();
        s.StartToHub();
        s.Manager.SceneLoad("tutorial");
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == "tutorial" && !s.Manager.isChanging, 5f));
        var overlay = OverlayCanvasPopup.Instance()!;
        overlay.SetActivePopup("TutorialEndPopup", null);
        // The manager's target name changes at once, while the active scene follows some frames
        // later.
        Assert.Equal("main", s.Manager.currentSceneName);
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == "main" && !s.Manager.isChanging, 5f));
        s.Host.RunSeconds(0.5f);
        Assert.False(overlay.isOpen());
        Assert.False(overlay.activePopup!.activeSelf);
    }
}
