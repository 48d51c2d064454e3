/*
 * Exercises the local game service (sign-in, saved games, leaderboards) and the local analytics
 * log against real files in a data folder. A test makes a ShellDataFolder, calls the service,
 * steps f.Host so that the queued answers reach their callbacks, and then reads the files below
 * f.Path. Saved games need a fixed order: configure, authenticate, open by name, then commit or
 * read with the metadata the open handed over. Leaderboard scores need a sign-in too, and their
 * titles come from registrations held by the one service instance.
 */
using System.Text;
using Vantrelle.Engine.Services;

namespace Vantrelle.Tests.Shell;

[Collection("Shell")]
public class LocalGameServiceTests
{
    [Fact]
    public void Signs_in_the_local_user_answers_on_the_main_loop_and_keeps_saved_games_under_cloud()
    {
        using var f = new ShellDataFolder();
        // The name is static and outlives this test, so the finally block has to clear it even
        // when an assertion throws.
        LocalGameService.displayName = "Tavi Player";
        try
        {
            var service = new LocalGameService();
            service.Configure(enableSavedGames: true, debugLog: false);
            Assert.False(service.IsAuthenticated);
            Assert.Equal("", service.LocalUserName);
            bool? signedIn = null;
            service.Authenticate(ok => signedIn = ok);
            Assert.Null(signedIn);            // the answer comes on the loop, not inside the call
            f.Host.Step();
            Assert.True(signedIn);
            Assert.Equal("Tavi Player", service.LocalUserName);

            // Opening hands over the metadata object that CommitUpdate and ReadBinaryData take, so
            // the loop must step once before game can be used.
            ISavedGameMetadata? game = null;
            service.OpenWithAutomaticConflictResolution("vantrelleData", DataSource.ReadCacheOrNetwork,
                ConflictResolutionStrategy.UseLongestPlaytime, (status, g) => { Assert.Equal(SavedGameRequestStatus.Success, status); game = g; });
            f.Host.Step();
            // Starts at a failure value, so the check for Success passes only if the commit
            // callback ran.
            var status = SavedGameRequestStatus.InternalError;
            service.CommitUpdate(game!, SavedGameMetadataUpdate.Empty, Encoding.UTF8.GetBytes("{\"a\":1}"), (s, _) => status = s);
            f.Host.Step();
            Assert.Equal(SavedGameRequestStatus.Success, status);
            // The saved game's name becomes the file name with .sav added, and the file holds the
            // committed bytes unchanged.
            Assert.Equal("{\"a\":1}", File.ReadAllText(Path.Combine(f.Path, "cloud", "saves", "vantrelleData.sav")));

            byte[]? read = null;
            service.OpenWithAutomaticConflictResolution("vantrelleData", DataSource.ReadCacheOrNetwork,
                ConflictResolutionStrategy.UseLongestPlaytime, (_, g) => service.ReadBinaryData(g!, (_, data) => read = data));
            // The read is asked for inside the open callback, so its answer can only follow the
            // open's answer; two frames leave room for one answer per frame.
            f.Host.RunFrames(2);
            Assert.Equal("{\"a\":1}", Encoding.UTF8.GetString(read!));

            service.SignOut();
            Assert.False(service.IsAuthenticated);
            // Starts at Success so that a callback that never comes fails the test, just as a
            // wrong status does.
            SavedGameRequestStatus refused = SavedGameRequestStatus.Success;
            service.OpenWithAutomaticConflictResolution("vantrelleData", DataSource.ReadCacheOrNetwork,
                ConflictResolutionStrategy.UseLongestPlaytime, (s, _) => refused = s);
            f.Host.Step();
            Assert.Equal(SavedGameRequestStatus.AuthenticationError, refused);
        }
        finally
        {
            LocalGameService.displayName = "";
        }
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("/etc/passwd")]
    [InlineData(".hidden")]
    [InlineData("a/b")]
    [InlineData("")]
    public void Saved_game_names_that_could_leave_the_cloud_folder_are_refused(string name)
    {
        using var f = new ShellDataFolder();
        var service = new LocalGameService();
        service.Configure(true, false);
        // A signed-out service answers AuthenticationError, so the sign-in must come first for
        // BadInputError to show that the name itself was refused.
        service.Authenticate(_ => { });
        SavedGameRequestStatus status = SavedGameRequestStatus.Success;
        service.OpenWithAutomaticConflictResolution(name, DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime, (s, _) => status = s);
        f.Host.Step();
        Assert.Equal(SavedGameRequestStatus.BadInputError, status);
        // The name is judged before anything touches the disk: a refused open leaves not even the
        // saves folder behind.
        Assert.False(Directory.Exists(Path.Combine(f.Path, "cloud", "saves")));
    }

    [Fact]
    public void Leaderboards_keep_the_best_score_with_the_registered_title()
    {
        using var f = new ShellDataFolder();
        var service = new LocalGameService();
        service.RegisterLeaderboard("stage00", "1-1");
        service.RegisterLeaderboard("stage01", "1-2");
        bool? refused = null;
        // The flag is inverted and starts at null, so it becomes true only when the callback ran
        // and was given false.
        service.ReportScore(10, "stage00", ok => refused = !ok);
        f.Host.Step();
        Assert.True(refused);   // signed out: nothing reported
        service.Authenticate(_ => { });
        // The best score comes in the middle: 500 is raised to 900, and the later 700 must not
        // lower it.
        foreach (long score in new long[] { 500, 900, 700 }) service.ReportScore(score, "stage00", _ => { });
        f.Host.Step();

        Assert.Empty(new LocalGameService().Leaderboards);   // a new instance knows no registrations
        // Boards are listed in the order of registration, and one without a score has null as its
        // best, not 0.
        var listed = service.Leaderboards;
        Assert.Equal(new[] { "1-1", "1-2" }, listed.Select(b => b.Title));
        Assert.Equal(900, listed[0].BestScore);
        Assert.Null(listed[1].BestScore);
        Assert.True(File.Exists(Path.Combine(f.Path, "cloud", "leaderboards.json")));
    }

    [Fact]
    public void Analytics_events_are_logged_and_appended_as_json_lines()
    {
        using var f = new ShellDataFolder();
        var analytics = new LocalAnalytics();
        analytics.LogEvent("main");
        analytics.LogEvent("stage", new Dictionary<string, object> { ["index"] = 3, ["name"] = "타비" });
        // No frame is stepped before this read, so LogEvent must have put its line in the file by
        // the time it returns.
        var lines = File.ReadAllLines(Path.Combine(f.Path, "analytics.log"));
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"event\":\"main\"", lines[0]);
        Assert.Contains("\"parameters\":{\"index\":3,\"name\":\"타비\"}", lines[1]);
        // A log of JSON lines is no single JSON document, so the lines are parsed one at a time.
        foreach (var line in lines) System.Text.Json.JsonDocument.Parse(line).Dispose();
        Assert.Contains("Analytics event \"stage\"", f.Host.Messages(Vantrelle.Engine.Core.LogLevel.Info));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    [ExpectsError("leaderboards.json is damaged")]
    public void A_damaged_leaderboard_file_is_kept_aside_and_its_backup_used_when_there_is_one(bool withBackup)
    {
        using var f = new ShellDataFolder();
        string file = Path.Combine(f.Path, "cloud", "leaderboards.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The text stops before its closing brace, so parsing fails although the start looks like
        // a valid score.
        File.WriteAllText(file, "{\"stage00\":12");
        if (withBackup) File.WriteAllText(file + ".bak", "{\"stage00\":1200,\"stage02\":30}");
        var service = new LocalGameService();
        service.Authenticate(_ => { });
        service.ReportScore(50, "stage01", _ => { });
        f.Host.Step();
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!, "leaderboards.json.corrupt-*"));
        string kept = File.ReadAllText(file);
        Assert.Contains("\"stage01\":50", kept);
        // The scores 1200 and 30 stand only in the backup. With a backup both must join the new 50
        // in the file; without one this condition has to come out false.
        Assert.Equal(withBackup, kept.Contains("\"stage00\":1200") && kept.Contains("\"stage02\":30"));
        // The next report keeps the restored scores in the backup too.
        service.ReportScore(60, "stage03", _ => { });
        f.Host.Step();
        // A save turns the previous file into the backup, so after the second report the .bak
        // holds what the first one wrote, restored scores included.
        Assert.Equal(withBackup, File.ReadAllText(file + ".bak").Contains("\"stage00\":1200"));
    }
}
