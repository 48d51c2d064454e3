/*
 * Builds the leaderboard panel with a LocalGameService, reports one score and checks that opening
 * the board through the progress record shows it. Boards are registered and the player signed in
 * before the score is reported; the panel gets its rows when it opens.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;

namespace Vantrelle.Tests.Shell;

[Collection("Shell")]
public class LeaderboardPanelTests
{
    [Fact]
    public void The_leaderboard_screen_lists_every_stage_board_with_its_best_score()
    {
        using var f = new ShellDataFolder();
        new GameObject("LangResolver").AddComponent<LangResolver>().langText[0] = Resources.Load<TextAsset>("Lang/en");
        var panel = LeaderboardPanel.Build(new GameObject("Hud").transform);
        var service = new LocalGameService();
        GameServices.GameService = service;
        // Registers the boards in stage order, so row i of the panel belongs to stage i; index 25
        // is the stage titled A-1.
        for (int i = 0; i < PlayerGameInfo.stageMax; i++)
            service.RegisterLeaderboard(GameDataManager.stageLeaderboardIDs[i], PlayerGameInfo.GetStageNumberToString(i, false));
        service.Authenticate(_ => { });
        f.Host.Step();
        service.ReportScore(123456, GameDataManager.stageLeaderboardIDs[25], _ => { });

        Assert.False(panel.isOpen);
        GameDataManager.cloudData.GetLeaderboard();
        f.Host.RunFrames(2);
        Assert.True(panel.isOpen);
        Assert.Equal("1-1", panel.titles[0].text);
        Assert.Equal("No score yet", panel.scores[0].text);
        Assert.Equal("A-1", panel.titles[25].text);
        // Formatted with the current culture as the panel does, so the group separator matches on
        // any machine.
        Assert.Equal(123456.ToString("#,0", System.Globalization.CultureInfo.CurrentCulture), panel.scores[25].text);
        panel.Close();
        Assert.False(panel.isOpen);
    }
}
