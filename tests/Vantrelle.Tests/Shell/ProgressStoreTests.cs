/*
 * Checks how the progress record, its file and the online game service stay in step. Setup puts a
 * FakeGameService in place and loads the record from a folder of its own; the tests then change
 * the record through GameDataManager.cloudData and look at three places: the values in memory, the
 * text of the file, and the calls the fake has noted. Changes go to the file whether or not the
 * player is signed in, while scores and cloud copies go out only when signed in.
 * GameServices.GameService is static, so Setup must be disposed to put a LocalGameService back.
 */
using Vantrelle.Engine.Services;

namespace Vantrelle.Tests.Shell;

[Collection("Shell")]
public class ProgressStoreTests
{
    private sealed class Setup : IDisposable
    {
        public readonly ShellDataFolder Folder = new();
        public readonly FakeGameService Service = new();

        public Setup(bool signedIn)
        {
            // The sign-in state and the service are set before the load, so nothing in the load
            // can meet the service of an earlier test.
            Service.SignedIn = signedIn;
            GameServices.GameService = Service;
            GameDataManager.cloudData.LoadDataAsync();
        }

        /// <summary>
        /// Reads the disk anew at each use; a test that needs an earlier state must keep the text
        /// in a variable.
        /// </summary>
        public string File => Folder.Read(Folder.ProgressFile);

        public void Dispose()
        {
            GameServices.GameService = new LocalGameService();
            Folder.Dispose();
        }
    }

    [Fact]
    public void First_clear_signed_in_sets_the_notice_reports_to_the_stage_board_and_uploads_the_file_bytes()
    {
        using var s = new Setup(signedIn: true);
        var r = GameDataManager.cloudData;
        // The arguments are the stage index, the clear flag, the trophy level and the score.
        r.SetStageClearAndHighScore(4, true, 1, 12345);

        Assert.True(r.GetNotty(0));
        Assert.True(r.GetStageClear(4));
        Assert.Equal(12345, r.GetHighScoreStageData(4));
        Assert.Equal(1, r.GetTrophyLevelData(4));
        Assert.Contains("\"_stageClear\":[false,false,false,false,true,", s.File);
        Assert.Equal(new[] { (12345L, GameDataManager.stageLeaderboardIDs[4]) }, s.Service.Reports);
        Assert.Equal(new[] { "vantrelleData|ReadCacheOrNetwork|UseLongestPlaytime" }, s.Service.Opened);
        // The upload is the same bytes as the file, so the cloud copy can be read back by the same
        // reader.
        Assert.Equal(s.File, System.Text.Encoding.UTF8.GetString(Assert.Single(s.Service.Commits)));
    }

    [Fact]
    public void First_clear_signed_out_only_writes_the_file()
    {
        using var s = new Setup(signedIn: false);
        GameDataManager.cloudData.SetStageClearAndHighScore(0, true, 0, 900);
        Assert.Contains("\"_highScoreStageData\":[900,", s.File);
        Assert.Contains("\"_notty\":[true,", s.File);
        Assert.Empty(s.Service.Reports);
        Assert.Empty(s.Service.Opened);
    }

    [Fact]
    public void Second_clear_of_a_stage_leaves_the_notice_as_it_is()
    {
        using var s = new Setup(signedIn: false);
        var r = GameDataManager.cloudData;
        r.SetStageClearAndHighScore(2, true, 2, 100);
        // Lowers the notice that the first clear raised; only then can the test tell whether the
        // second clear raises it again.
        r.SetNotty(0, false);
        r.SetStageClearAndHighScore(2, true, 1, 200);
        Assert.False(r.GetNotty(0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_best_score_stores_score_and_that_runs_trophy_and_reports_only_while_signed_in(bool signedIn)
    {
        using var s = new Setup(signedIn);
        var r = GameDataManager.cloudData;
        r.SetStageClearAndHighScore(7, true, 0, 5000);
        // The first clear has itself reported a score and opened the cloud copy when signed in.
        // Both lists are emptied so that the checks see only the next call.
        s.Service.Reports.Clear();
        s.Service.Opened.Clear();

        r.SetHighScoreStageData(7, 2, 6000);   // better score, worse trophy: both are that run's
        Assert.Equal(6000, r.GetHighScoreStageData(7));
        Assert.Equal(2, r.GetTrophyLevelData(7));
        Assert.Contains("\"_trophyLevel\":[0,0,0,0,0,0,0,2,", s.File);
        Assert.Equal(signedIn ? new[] { (6000L, GameDataManager.stageLeaderboardIDs[7]) } : Array.Empty<(long, string)>(), s.Service.Reports);
        Assert.Empty(s.Service.Opened);   // the cloud copy changes on first clears only
    }

    [Fact]
    public void A_failing_service_loses_no_progress()
    {
        using var s = new Setup(signedIn: true);
        // The report now throws, yet the score must still reach the file.
        s.Service.ThrowOnReport = true;
        GameDataManager.cloudData.SetStageClearAndHighScore(1, true, 0, 300);
        Assert.Contains("\"_highScoreStageData\":[0,300,", s.File);

        s.Service.ThrowOnReport = false;
        // An open that times out gives nothing to commit to, so no upload follows, but the clear
        // itself stays.
        s.Service.OpenStatus = SavedGameRequestStatus.TimeoutError;
        GameDataManager.cloudData.SetStageClearAndHighScore(3, true, 0, 400);
        Assert.Empty(s.Service.Commits);
        Assert.True(GameDataManager.cloudData.GetStageClear(3));
    }

    /// <summary>
    /// A player who is already signed in gets the name without a new Authenticate call; a failed
    /// sign-in stores an empty name.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Tester")]
    [InlineData(false, true, "Tester")]
    [InlineData(false, false, "")]
    public void Auto_login_stores_the_players_name(bool signedIn, bool signInSucceeds, string expected)
    {
        using var s = new Setup(signedIn);
        s.Service.SignInSucceeds = signInSucceeds;
        GameDataManager.cloudData.CheckAutoLogin();
        Assert.Equal(expected, GameDataManager.cloudData.UserId);
        Assert.Contains($"\"_userId\":\"{expected}\"", s.File);
        Assert.Equal(!signedIn, s.Service.Calls.Contains("Authenticate"));
    }

    [Fact]
    public void Leaderboard_screen_opens_only_while_signed_in()
    {
        using var s = new Setup(signedIn: false);
        GameDataManager.cloudData.GetLeaderboard();
        Assert.DoesNotContain("ShowLeaderboardUI", s.Service.Calls);
        s.Service.SignedIn = true;
        GameDataManager.cloudData.GetLeaderboard();
        Assert.Contains("ShowLeaderboardUI", s.Service.Calls);
    }

    [Fact]
    public void Cloud_load_replaces_the_record_in_memory_only_and_an_empty_cloud_copy_is_uploaded()
    {
        using var s = new Setup(signedIn: true);
        // The result is dropped and the check follows at once, which works only because the fake
        // answers within the call.
        _ = GameDataManager.cloudData.GoogleLoadData();
        Assert.Single(s.Service.Commits);   // nothing in the cloud yet: the local record went up

        var other = new GameDataManager.GameCloudData();
        // One entry instead of 26, so the load also has to fill the array up to the full
        // catalogue.
        other._highScoreStageData = new long[] { 42 };
        s.Service.CloudData = RecordJson.Write(other);
        string fileBefore = s.File;
        _ = GameDataManager.cloudData.GoogleLoadData();
        Assert.Equal(42, GameDataManager.cloudData.GetHighScoreStageData(0));
        Assert.Equal(26, GameDataManager.cloudData._highScoreStageData.Length);
        // The cloud record is now in memory, but the file still holds the old one until something
        // saves it.
        Assert.Equal(fileBefore, s.File);
    }
}
