/*
 * Checks what the review button, the app update and the analytics start event do, with fakes or
 * the local services behind GameServices. A test puts its fake in place before the code that uses
 * it runs, then steps the host's frames until a callback, a log line or an event shows the result.
 * Work that finishes on a worker thread is awaited in real time while frames go on. The store's
 * host name comes from a process-wide environment variable, which is set only around the test
 * body.
 */
using System.Text.Json;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.Services;
using Vantrelle.Tests.Popups;
using Vantrelle.Tests.Shell;
using Vantrelle.Testing;

namespace Vantrelle.Tests.Services;

[Collection("Shell")]
public class StoreAndAnalyticsTests
{
    /// <summary>
    /// The host part must equal the name the tests hand to WithStoreHost, as the opened address is
    /// compared whole.
    /// </summary>
    private const string StorePage = "https://store.example.test/store/apps/details?id=com.vantrelle.game";

    /// <summary>
    /// A null host runs the test with the variable absent. The finally block removes the variable
    /// and does not bring back an earlier value, so calls can't be nested.
    /// </summary>
    private static void WithStoreHost(string? host, Action test)
    {
        Environment.SetEnvironmentVariable("VANTRELLE_STORE_HOST", host);
        try { test(); }
        finally { Environment.SetEnvironmentVariable("VANTRELLE_STORE_HOST", null); }
    }

    /// <summary>Opens the top canvas's review question and presses its button as the pointer does.</summary>
    private static int PressReview(PopupHost p, SimulatedInput input)
    {
        // Counts the calls of the popup's third argument. The result is read two frames after the
        // click, so a later call would be missed.
        int ok = 0;
        p.Top.SetActiveReviewPopup("Enjoying it?", null, () => ok++);
        p.Host.RunSeconds(0.3f);
        PointerClicks.Click(p.Host, input, p.Top.activePopup!.GetComponent<ReviewPopup>()!.reviewButton!);
        p.Host.RunFrames(2);
        return ok;
    }

    /// <summary>
    /// Each row gives the mode, whether the store page opens and how often the popup's callback
    /// runs. Failures before the launch fall back to the page; LaunchError does neither, as the
    /// launch was already tried; LaunchOk only calls back.
    /// </summary>
    [Theory]
    [InlineData(FakeStoreReview.Mode.NoService, true, 0)]
    [InlineData(FakeStoreReview.Mode.FlowError, true, 0)]
    [InlineData(FakeStoreReview.Mode.FlowEmpty, true, 0)]
    [InlineData(FakeStoreReview.Mode.LaunchError, false, 0)]
    [InlineData(FakeStoreReview.Mode.LaunchOk, false, 1)]
    public void The_review_button_asks_the_store_and_falls_back_to_the_store_page(FakeStoreReview.Mode mode, bool storePage, int okCalls) =>
        WithStoreHost("store.example.test", () =>
        {
            var store = new FakeStoreReview { mode = mode };
            using var p = new PopupHost(() => GameServices.StoreReview = store);
            p.Root.AddComponent<GooglePlayReview>();
            var input = Input.Simulate();
            Assert.Equal(okCalls, PressReview(p, input));
            Assert.Equal(storePage ? new[] { StorePage } : Array.Empty<string>(), p.Host.OpenedUrls);
            // The comparison relies on the order of the enum: LaunchError and LaunchOk must stay
            // behind the modes that fail before a launch.
            Assert.Equal(mode >= FakeStoreReview.Mode.LaunchError ? 1 : 0, store.Launches);
        });

    [Fact]
    public void On_the_desktop_the_review_opens_the_store_page_and_without_a_host_it_only_warns()
    {
        WithStoreHost("store.example.test", () =>
        {
            using var p = new PopupHost();
            p.Root.AddComponent<GooglePlayReview>();
            Assert.Equal(0, PressReview(p, Input.Simulate()));
            Assert.Equal(new[] { StorePage }, p.Host.OpenedUrls);
            Assert.Equal(StorePage, GooglePlayReview.REVIEW_URL);
        });
        // Null leaves the host unset. The second value brings its own path and query, which would
        // turn the real page path into the value of y. In the third, a URL parser takes what
        // stands before the @ as user information and "other" as the host. All three must end in a
        // warning with nothing opened.
        foreach (var host in new[] { null, "evil.example/../x?y=", "store.example.test:99@other" })
            WithStoreHost(host, () =>
            {
                using var p = new PopupHost();
                p.Root.AddComponent<GooglePlayReview>();
                PressReview(p, Input.Simulate());
                Assert.Empty(p.Host.OpenedUrls);
                Assert.Contains(p.Host.Messages(LogLevel.Warning), w => w.StartsWith("Store page not opened:", StringComparison.Ordinal));
            });
    }

    [Fact]
    public void UpdateApp_ends_at_once_on_the_desktop_and_runs_a_flexible_update_through_to_its_install()
    {
        using var host = new HeadlessHost(seed: 1);
        var updater = new GameObject("Updates").AddComponent<GooglePlayUpdate>();
        bool done = false;
        IEnumeratorDone(updater, () => done = true);
        // No fake is set yet, so the routine has to end by itself within two frames.
        host.RunFrames(2);
        Assert.True(done);
        Assert.DoesNotContain("start updateAble", host.Messages(LogLevel.Info));

        var store = new FakeAppUpdate(UpdateAvailability.UpdateAvailable);
        // The same updater component serves all the runs, so UpdateApp must read the service anew
        // on each call.
        GameServices.AppUpdate = store;
        done = false;
        IEnumeratorDone(updater, () => done = true);
        Assert.True(host.RunUntil(() => done, 2f));
        Assert.Equal(new[] { "info", "start Flexible", "complete" }, store.Calls);
        var lines = host.Messages(LogLevel.Info).ToList();
        int start = lines.IndexOf("start updateAble");
        // IndexOf gives -1 for a missing line, and Skip(0) would then compare the wrong seven
        // lines. The first run logged no such line, as checked above, so the index belongs to this
        // run.
        Assert.True(start >= 0);
        // An IsDone line comes before each status in turn: pending, downloading, downloaded. The
        // space in front of " AppUpdateStatus.Downloading" is part of the logged text.
        Assert.Equal(new[] { "startUpdateRequest.IsDone", "startUpdateRequest.Pending", "startUpdateRequest.IsDone", " AppUpdateStatus.Downloading",
            "startUpdateRequest.IsDone", "AppUpdateStatus.Downloaded", "CompleteUpdate.Status 2: Installing" }, lines.Skip(start + 1).Take(7));

        // An update the app had started: the immediate path, logging the status only while it is neither downloading nor downloaded.
        var resumed = new FakeAppUpdate(UpdateAvailability.DeveloperTriggeredUpdateInProgress);
        GameServices.AppUpdate = resumed;
        // Marks where the log stands now, so the lines of the flexible run are left out of the
        // checks below.
        int before = host.Logs.Count;
        done = false;
        IEnumeratorDone(updater, () => done = true);
        Assert.True(host.RunUntil(() => done, 2f));
        Assert.Equal(new[] { "info", "start Immediate", "complete" }, resumed.Calls);
        var immediate = host.Logs.Skip(before).Select(l => l.message).ToList();
        Assert.Single(immediate, "AppUpdateStatus + Pending");
        Assert.Equal(3, immediate.Count(l => l.StartsWith("AppUpdateInfo(availability DeveloperTriggeredUpdateInProgress", StringComparison.Ordinal)));
        // The immediate path does call complete, as the list of calls shows, but it must not log
        // the install status.
        Assert.DoesNotContain(immediate, l => l.StartsWith("CompleteUpdate.Status 2", StringComparison.Ordinal));

        GameServices.AppUpdate = new FakeAppUpdate(UpdateAvailability.UpdateNotAvailable);
        done = false;
        IEnumeratorDone(updater, () => done = true);
        host.RunFrames(3);
        Assert.True(done);
    }

    /// <summary>
    /// Only starts the routine and returns. The caller has to step frames until done is called,
    /// which happens after UpdateApp has ended.
    /// </summary>
    private static void IEnumeratorDone(GooglePlayUpdate updater, Action done)
    {
        updater.StartCoroutine(Run());
        System.Collections.IEnumerator Run()
        {
            yield return updater.UpdateApp();
            done();
        }
    }

    [Fact]
    public void App_Start_is_sent_once_per_start_from_the_loop_after_a_check_on_a_worker_thread()
    {
        using var s = new ShellHost();
        var analytics = new ThreadedAnalytics(DependencyStatus.Available);
        GameServices.Analytics = analytics;
        // Taken on the test's own thread, which is also the one that steps the frames.
        int loopThread = Environment.CurrentManagedThreadId;
        s.StartToHub();
        // App Start must be in before a scene is loaded, or the scene events could overtake it and
        // upset the order checked below.
        Assert.True(RunUntilReal(s.Host, () => analytics.Events.Count > 0));
        s.Manager.SceneLoad("classroom");
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == "classroom" && !s.Manager.isChanging, 5f));
        s.Manager.SceneLoad("main");
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == "main" && !s.Manager.isChanging, 5f));
        // Two scene changes add their own names and no second App Start.
        Assert.Equal(new[] { "App Start", "classroom", "main" }, analytics.Events.Select(e => e.name));
        Assert.NotEqual(loopThread, analytics.CheckThread);
        Assert.All(analytics.Events, e => Assert.Equal(loopThread, e.thread));
        Assert.NotNull(EngineObject.FindObjectOfType<FirebaseManager>()!._app);
    }

    /// <summary>The dependency check finishes on a worker thread in real time, not in frames.</summary>
    private static bool RunUntilReal(HeadlessHost host, Func<bool> done)
    {
        // Each turn steps one frame and then sleeps 5 ms, so both the worker and the loop get on.
        // The condition is read once more after ten seconds, to catch a result from the last step.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            if (done()) return true;
            host.Step();
            Thread.Sleep(5);
        }
        return done();
    }

    [Fact]
    public void On_the_desktop_App_Start_reaches_analytics_log_once_ahead_of_the_scene_events()
    {
        using var s = new ShellHost();
        var analytics = new LocalAnalytics();
        GameServices.Analytics = analytics;
        s.StartToHub();
        // The file appears only at some point during the wait, so its existence is tested before
        // it is read.
        Assert.True(RunUntilReal(s.Host, () => File.Exists(analytics.LogPath) && File.ReadAllText(analytics.LogPath).Contains("App Start")));
        s.Manager.SceneLoad("classroom");
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == "classroom" && !s.Manager.isChanging, 5f));
        // Each line is a JSON object of its own, so the order of lines is the order of events.
        var events = File.ReadAllLines(analytics.LogPath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        Assert.Equal(new[] { "App Start", "classroom" }, events);
    }

    [Fact]
    [ExpectsError("Could not resolve all Firebase dependencies")]
    public void A_failed_dependency_check_is_logged_once_and_sends_no_App_Start()
    {
        using var s = new ShellHost();
        var analytics = new ThreadedAnalytics(DependencyStatus.UnavailableMissing);
        GameServices.Analytics = analytics;
        s.StartToHub();
        Assert.True(RunUntilReal(s.Host, () => s.Errors.Any()));
        // Ten more frames after the first error give a repeated error or a late App Start the
        // chance to show up.
        s.Host.RunFrames(10);
        Assert.Equal(new[] { "Could not resolve all Firebase dependencies: UnavailableMissing" }, s.Errors);
        Assert.DoesNotContain(analytics.Events, e => e.name == "App Start");
    }

    [Fact]
    public async Task The_local_analytics_log_takes_events_from_many_threads_as_whole_lines()
    {
        using var f = new ShellDataFolder();
        var analytics = new LocalAnalytics();
        Assert.Equal(DependencyStatus.Available, await analytics.CheckAndFixDependenciesAsync());
        // Six workers write 150 events each, and n tells them apart: event 7 of worker 2 has n =
        // 2007. The 300 characters of padding make the lines long, so that mixed writes would be
        // likely to show.
        var workers = Enumerable.Range(0, 6).Select(w => Task.Run(() =>
        {
            for (int i = 0; i < 150; i++)
                analytics.LogEvent("worker", new Dictionary<string, object> { ["n"] = w * 1000 + i, ["pad"] = new string('x', 300) });
        })).ToArray();
        for (int i = 0; i < 150; i++) analytics.LogEvent("main");
        // Reading waits for the last writer, and an exception from a worker surfaces here.
        await Task.WhenAll(workers);
        var lines = File.ReadAllLines(analytics.LogPath);
        Assert.Equal(6 * 150 + 150, lines.Length);
        // Parse throws on a line that is torn or holds two events, which fails the test.
        foreach (var line in lines) using (JsonDocument.Parse(line)) { }
        // The search text has no space after the colon, so it relies on the log being written as
        // compact JSON.
        Assert.Equal(150, lines.Count(l => l.Contains("\"event\":\"main\"")));
    }
}
