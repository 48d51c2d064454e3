/*
 * Runs the game-service test screen in a headless host and checks what a player would see against
 * what reaches the disk and the service. Each test builds a Screen around a service and an
 * optional saved record, starts the scene, presses controls, then compares labels, the local
 * record and the service's own log. The service is set through a static property, so the tests
 * share one collection and do not run in parallel.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.Services;
using Vantrelle.Engine.UI;
using Vantrelle.Tests.Popups;
using Vantrelle.Tests.Shell;
using Vantrelle.Testing;

namespace Vantrelle.Tests.Services;

/// <summary>The developer scene's game-service test screen, pressed as the pointer presses it.</summary>
[Collection("Shell")]
public class GpgsTestScreenTests
{
    private sealed class Screen : IDisposable
    {
        public readonly HeadlessHost Host = new(seed: 1);
        public readonly SimulatedInput Input = Vantrelle.Engine.Input.Input.Simulate();
        /// <summary>
        /// Null until Start has loaded the scene, so the properties and Press arguments that go
        /// through it are usable only after that.
        /// </summary>
        public GPGSGames Games = null!;

        /// <summary>
        /// Host and Input come from field initialisers, so they exist before this body makes its
        /// first GameObject. The service and the saved record are put in place here, ahead of
        /// Start, because the screen picks them up as it comes alive.
        /// </summary>
        public Screen(IGameService service, string? localRecord = null)
        {
            new GameObject("LangResolver").AddComponent<LangResolver>().langText[0] = Resources.Load<TextAsset>("Lang/en");
            GameServices.GameService = service;
            if (localRecord != null) File.WriteAllText(GPGSManager.LocalPath, localRecord);
        }

        public Screen Start()
        {
            SceneManager.RegisterScene(GpgsTestScene.Name, _ => Games = GpgsTestScene.Build());
            SceneManager.LoadScene(GpgsTestScene.Name);
            // Gives the scene frames to build and to finish its start-up sign-in and loading
            // before anything is asserted.
            Host.RunFrames(10);
            return this;
        }

        public GPGSManager Manager => Games.gpgsManager!;
        public string Status => Manager.txtCloudMsg!.text;
        public string HighScore => Games.txtHighScorequorrin!.text;
        /// <summary>
        /// False as well when only a parent is inactive, unlike ViewShown, which looks at the View
        /// object's own flag.
        /// </summary>
        public bool Shown(Component c) => c.gameObject.activeInHierarchy;
        public bool ViewShown => Games.btnAchievement!.transform.Find("View")!.gameObject.activeSelf;

        public void Press(Selectable target)
        {
            PointerClicks.Click(Host, Input, (RectTransform)target.transform);
            // Leaves two frames for what the click set off to reach the labels and the file.
            Host.RunFrames(2);
        }

        public GPGSGames.GameInfo Local()
        {
            // Reads the file afresh, so an assertion on it proves the change was saved and not
            // just held in memory. A failed parse shows its error as the assertion message.
            Assert.True(RecordJson.TryRead(File.ReadAllBytes(GPGSManager.LocalPath), out GPGSGames.GameInfo info, out string error), error);
            return info;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Starts with no saved record and a service that refuses sign-in, so whatever is kept must be
    /// local.
    /// </summary>
    [Fact]
    public void Signed_out_the_screen_keeps_its_record_locally_and_a_failed_sign_in_says_so()
    {
        var service = new FakeGameService { SignInSucceeds = false };
        using var s = new Screen(service).Start();
        Assert.Equal("로컬에 데이터에서 로드", s.Status);
        // With no record to load, the screen makes up an id of 11 lower-case letters or digits,
        // saves it and shows it as the user name.
        string id = s.Local().userId;
        Assert.Matches("^[a-z0-9]{11}$", id);
        Assert.Equal(id, s.Manager.txtUserName!.text);
        Assert.Equal("0", s.HighScore);
        Assert.False(s.Games.toggleLogin!.isOn);
        Assert.False(s.Shown(s.Games.btnLogout!));
        Assert.False(s.Shown(s.Manager.btnLeaderboard!));
        // Auto-login is off in a new record, so opening the screen configures the service without
        // trying to sign in.
        Assert.DoesNotContain("Authenticate", service.Calls);
        Assert.Contains("Configure(True,True)", service.Calls);

        s.Press(s.Games.toggleLogin);
        Assert.Equal("구글 로그인 실패", s.Status);
        Assert.Single(service.Calls, "Authenticate");
        // The first child is showing although sign-in failed, so the toggle's picture does not
        // tell whether the saved flag is on.
        Assert.True(s.Games.toggleLogin.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(s.Games.toggleLogin.transform.GetChild(1).gameObject.activeSelf);
        Assert.False(s.Local().isAutoLogin);        // only a sign-in that worked turns it on

        s.Press(s.Games.btnAddScorequorrin!);
        Assert.Equal("5", s.HighScore);
        // The score goes from 0 to 5 and is reported even though sign-in failed; the empty Commits
        // below shows that no cloud save went with it.
        Assert.Equal(new[] { (5L, "test-highscore") }, service.Reports);
        Assert.Equal(5, s.Local().highScorequorrin);
        Assert.NotEqual(0, s.Local().lastSavedTime);
        Assert.Empty(service.Commits);

        // The achievement buttons change the record they then hand over as the other side: nothing shows.
        s.Press(s.Games.btnAchievement!);
        s.Press(s.Games.btnAchievement_level1!);
        Assert.False(s.ViewShown);
        Assert.Equal(0, s.Games.gameInfo.Achievement_level1);
        Assert.Equal("5", s.HighScore);
    }

    /// <summary>
    /// Local starts at 10 and the cloud at 40, so a displayed 40 can only have come from the cloud.
    /// </summary>
    [Fact]
    public void Signed_in_by_auto_login_the_cloud_record_wins_with_the_higher_score_and_a_logout_stays_signed_out()
    {
        var service = new LocalGameService();
        using var s = new Screen(service, "{\"isAutoLogin\":true,\"userId\":\"abcdefghijk\",\"highScorequorrin\":10}");
        service.Configure(true, false);
        // Signs in directly to plant the cloud record before the screen exists; the frame step
        // comes before the saved game is opened.
        service.Authenticate(_ => { });
        s.Host.Step();
        bool opened = false;
        service.OpenWithAutomaticConflictResolution(GPGSManager.FILE_NAME, DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime,
            (_, game) => service.CommitUpdate(game!, SavedGameMetadataUpdate.Empty,
                System.Text.Encoding.UTF8.GetBytes("{\"isAutoLogin\":true,\"userId\":\"cloudcloud1\",\"highScorequorrin\":40,\"achievementVideo2\":true}"),
                (_, _) => opened = true));
        Assert.True(s.Host.RunUntil(() => opened, 1f));
        // Signed out again so that the sign-in seen after Start has to be the screen's own, made
        // from the saved isAutoLogin flag.
        service.SignOut();

        // Auto-login from the local record signs in, and the saved game's read brings the cloud record.
        s.Start();
        Assert.Equal("로컬에 데이터에서 불러오고 클라우드로 저장.", s.Status);
        Assert.Equal(service.LocalUserName, s.Manager.txtUserName!.text);
        Assert.Equal("40", s.HighScore);
        // The achievement flag is set only in the cloud record.
        Assert.True(s.ViewShown);
        Assert.True(s.Games.toggleLogin!.isOn);
        Assert.True(s.Shown(s.Games.btnLogout!));
        Assert.True(s.Shown(s.Manager.btnLeaderboard!));
        Assert.True(s.Shown(s.Manager.btnAchievementrboard!));

        int achievements = 0;
        void Achievements(LocalGameService _) => achievements++;
        // The event is static, so the handler is removed in the finally block; otherwise a failed
        // press would leave it attached for later tests.
        LocalGameService.AchievementsScreenRequested += Achievements;
        try
        {
            s.Press(s.Manager.btnAchievementrboard!);
        }
        finally
        {
            LocalGameService.AchievementsScreenRequested -= Achievements;
        }
        Assert.Equal(1, achievements);

        s.Press(s.Games.btnAddScorequorrin!);
        // 40 from the cloud plus 5 for the press. The same 45 must then turn up in the local file,
        // on the service's leaderboard and in the panel.
        Assert.Equal("45", s.HighScore);
        Assert.Equal("클라우드에 저장 하였습니다.", s.Status);
        Assert.Equal(45, s.Local().highScorequorrin);
        Assert.Contains(service.Leaderboards, b => b.Id == "test-highscore" && b.BestScore == 45);
        s.Press(s.Manager.btnLeaderboard!);
        var panel = EngineObject.FindObjectOfType<LeaderboardPanel>()!;
        Assert.True(panel.isOpen);
        // Found by title so the row order does not matter. A missing title gives -1, and the
        // lookup below then throws and fails the test.
        int row = Array.FindIndex(panel.titles, t => t.text == "Test high score");
        Assert.Equal("45", panel.scores[row].text);
        s.Press(panel.transform.Find("Contents/Close")!.GetComponent<Button>()!);
        Assert.False(panel.isOpen);

        s.Press(s.Games.btnLogout!);
        Assert.False(service.IsAuthenticated);      // the toggle going off does not sign back in
        Assert.False(s.Games.toggleLogin.isOn);
        Assert.False(s.Shown(s.Games.btnLogout!));
        Assert.False(s.Shown(s.Manager.btnLeaderboard!));
        // Logging out also clears the saved flag, so the next start would not sign in by itself.
        Assert.False(s.Local().isAutoLogin);
    }

    /// <summary>
    /// Begins signed in through the saved flag, then turns the toggle off by hand.
    /// </summary>
    [Fact]
    public void Switching_auto_login_off_by_hand_signs_nobody_in_and_is_remembered()
    {
        var service = new FakeGameService();
        using var s = new Screen(service, "{\"isAutoLogin\":true,\"userId\":\"abcdefghijk\"}").Start();
        Assert.Single(service.Calls, "Authenticate");
        Assert.True(s.Games.toggleLogin!.isOn);
        s.Press(s.Games.toggleLogin);
        // Still the one call made at start-up, so the press itself did not authenticate.
        Assert.Single(service.Calls, "Authenticate");
        Assert.False(s.Local().isAutoLogin);
        Assert.True(s.Games.toggleLogin.transform.GetChild(1).gameObject.activeSelf);
    }

    /// <summary>
    /// The attribute names the error text this test provokes on purpose.
    /// </summary>
    [Fact]
    [ExpectsError("is not a test record")]
    public void A_damaged_local_record_is_kept_aside_with_an_error_and_the_screen_goes_on()
    {
        using var s = new Screen(new FakeGameService { SignInSucceeds = false }, "{not json").Start();
        Assert.Contains(s.Host.Messages(LogLevel.Error), e => e.Contains("is not a test record"));
        // Exactly one set-aside copy, matched by prefix because the rest of its name varies. The
        // screen then carries on from a score of 0.
        Assert.Single(Directory.GetFiles(Application.persistentDataPath, GPGSManager.FILE_NAME + ".corrupt-*"));
        Assert.Equal("0", s.HighScore);
    }
}
