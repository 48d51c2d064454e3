/*
 * Checks the two popups that end a run by stepping a headless engine and reading what they show,
 * play, store and close. Cases about a popup alone build a PopupHost, fill in the run record by
 * hand and call SucStorySceneAfter or FailStorySceneAfter, which leaves the popup in the camera
 * canvas's activePopup. The record has to be filled before that call, because the popup's texts,
 * trophy and stored score come from it. Cases that cross scenes use a ShellHost and go through its
 * scene manager, so the stage number and the way back to the hub are covered too.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle.Tests.Popups;

public class ResultPopupTests
{
    /// <summary>
    /// Three lives are worth 3 x 10,000 points, so 850,000 becomes 880,000. The label climbs to
    /// that total over about three seconds, which is why the stored score is checked before time
    /// runs and the shown one after.
    /// </summary>
    [Fact]
    public void Success_with_three_lives_counts_the_bonus_on_and_stores_the_total_with_the_trophy()
    {
        using var p = new PopupHost();
        p.Run.currentStageIndex = 4;
        p.Run.totalScore = 850_000;
        p.Run.maxTotalScore = 1_000_000;
        p.Run.life = 3;
        p.Run.fever = 12;
        p.Run.SucStorySceneAfter();
        var popup = p.Camera.activePopup!;
        var success = popup.GetComponent<StageSuccesPopup>()!;
        Assert.Equal("StageSuccesPopup", popup.name);
        Assert.Equal(1, p.Sounds("win"));
        Assert.Same(success.trophyIcons[1], success.iconTrophy!.sprite);
        Assert.Equal("850,000", success.highScoreText!.text);
        Assert.Equal("X12", success.feverText!.text);
        Assert.Equal("3X 10000", success.lifeText!.text);

        // Stored at once, bonus included.
        var record = GameDataManager.cloudData;
        Assert.True(record.GetStageClear(4));
        Assert.Equal(880_000, record.GetHighScoreStageData(4));
        Assert.Equal(1, record.GetTrophyLevelData(4));

        p.Host.RunSeconds(1.5f);
        long midway = long.Parse(success.scoreText!.text.Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture);
        // Half of the 30,000 bonus would put the label at 865,000 here, and the range leaves 5,000
        // on either side for whole-number steps.
        Assert.InRange(midway, 860_000, 870_000);
        p.Host.RunSeconds(1.6f);
        Assert.Equal("880,000", success.scoreText.text);
        Assert.Equal(880_000, p.Run.totalScore);
    }

    /// <summary>
    /// With zero lives the bonus is 0 x 10,000, so there is nothing to count and one frame is
    /// enough for the label. A score equal to the maximum earns the first trophy icon, where
    /// 850,000 of 1,000,000 with three lives earns the second.
    /// </summary>
    [Fact]
    public void Success_with_no_lives_left_writes_the_unchanged_score_at_once()
    {
        using var p = new PopupHost();
        p.Run.totalScore = 42_000;
        p.Run.maxTotalScore = 42_000;
        p.Run.life = 0;
        p.Run.SucStorySceneAfter();
        var success = p.Camera.activePopup!.GetComponent<StageSuccesPopup>()!;
        p.Host.Step();
        Assert.Equal("42,000", success.scoreText!.text);
        Assert.Same(success.trophyIcons[0], success.iconTrophy!.sprite);
    }

    [Fact]
    public void Fail_shows_its_animation_half_a_second_in_and_hides_it_when_closed()
    {
        using var p = new PopupHost();
        p.Run.FailStorySceneAfter();
        var fail = p.Camera.activePopup!.GetComponent<StageFailPopup>()!;
        Assert.Equal(1, p.Sounds("failboom"));
        // The checks at 0.4 s and 0.6 s bracket the half-second delay without depending on the
        // exact frame.
        p.Host.RunSeconds(0.4f);
        Assert.False(fail.failAni!.gameObject.activeSelf);
        p.Host.RunSeconds(0.2f);
        Assert.True(fail.failAni.gameObject.activeSelf);
        fail.reStartBtn!.onClick.Invoke();
        Assert.False(fail.gameObject.activeSelf);
        Assert.False(fail.failAni.gameObject.activeSelf);
        Assert.False(p.Camera.isOpen());
    }

    [Fact]
    public void The_result_button_asks_for_an_interstitial_and_closes_the_canvas()
    {
        using var p = new PopupHost();
        p.Run.life = 1;
        p.Run.SucStorySceneAfter();
        p.Host.RunSeconds(1f);
        var success = p.Camera.activePopup!.GetComponent<StageSuccesPopup>()!;
        success.reStartBtn!.onClick.Invoke();
        Assert.Single(p.Ads.Shown, ad => ad.Format == Vantrelle.Engine.Services.AdFormat.Interstitial);
        Assert.False(p.Camera.isOpen());
        // The one interstitial is spent for this run of the app.
        Assert.Null(p.Scheduler.FindwInterstitial());
    }

    [Fact]
    public void The_result_road_from_the_story_scene_leads_back_to_the_hub()
    {
        using var s = new Vantrelle.Tests.Shell.ShellHost();
        GameDataManager.baseLocalData._isEffect = true;
        s.StartToHub();
        // The 2 passed with the scene is the stage the result is stored under at the end of this
        // test.
        s.Manager.SceneLoad("end", 2);
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == "end" && !s.Manager.isChanging, 5f));
        var run = StageGameInfo.Instance()!;
        run.life = 2;
        run.SucStorySceneAfter();
        s.Host.RunSeconds(0.6f);
        var popup = CameraCanvasPopup.Instance()!.activePopup!.GetComponent<StageSuccesPopup>()!;
        popup.reStartBtn!.onClick.Invoke();
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == "main" && !s.Manager.isChanging, 5f));
        Assert.True(GameDataManager.cloudData.GetStageClear(2));
        // Nothing was scored in this run, so the stored 20,000 is purely the bonus for two lives.
        Assert.Equal(20_000, GameDataManager.cloudData.GetHighScoreStageData(2));
    }

    [Theory]
    [InlineData("end", true, "Win")]
    [InlineData("fail", false, "Fail")]
    public void The_result_popups_show_the_main_character_in_its_result_pose(string scene, bool success, string pose)
    {
        using var s = new Vantrelle.Tests.Shell.ShellHost();
        s.StartToHub();
        s.Manager.SceneLoad(scene, 1);
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == scene && !s.Manager.isChanging, 5f));
        var run = StageGameInfo.Instance()!;
        if (success) run.SucStorySceneAfter();
        else run.FailStorySceneAfter();
        s.Host.RunSeconds(0.6f);
        // Asking for ResultPopup finds the success and the fail popup alike, so one body serves
        // both rows.
        var popup = CameraCanvasPopup.Instance()!.activePopup!.GetComponent<ResultPopup>()!;
        var character = popup.mainCharacterTarget!;
        var animator = character.GetComponent<Vantrelle.Engine.Animation.Animator>()!;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(pose), $"the character is not in its \"{pose}\" state");
        Assert.StartsWith(pose + "_", popup.characterImage!.sprite!.name);
        Assert.DoesNotContain(s.Host.Messages(LogLevel.Warning), m => m.Contains(pose, StringComparison.Ordinal));
    }
}
