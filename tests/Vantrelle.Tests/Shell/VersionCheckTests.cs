/*
 * Checks the store version check made during start-up, from building the address to the update
 * popup. Fixture replaces ContentServer.Fetch with a fixed answer and sets the server, the file
 * name and the app version 1.5; it must be built before Start loads the first scene, because the
 * check runs on that road. RunToHub then tells whether start-up went on, which only a newer store
 * version may prevent. The remaining tests call the version comparison and the address builder
 * directly, or run the canvas's loaders in a booted hub.
 */
using System.Globalization;
using Vantrelle.Engine.Core;

namespace Vantrelle.Tests.Shell;

[Collection("Shell")]
public class VersionCheckTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly ShellHost S = new();
        public readonly List<Uri> Asked = new();
        public BundleDownloaderCanvas Canvas = null!;

        public Fixture((bool ok, string body, string error) answer, string server = "https://content.example/game")
        {
            // Stands in for the network: it notes each address and returns a finished task, so no
            // test waits for a real answer.
            ContentServer.Fetch = (uri, timeout, _) =>
            {
                Asked.Add(uri);
                Assert.Equal(BundleDownloaderCanvas.VersionRequestTimeout, timeout);
                return Task.FromResult(answer);
            };
            Environment.SetEnvironmentVariable("VANTRELLE_CONTENT_SERVER", server);
            // The space is deliberate: it shows up as %20 in the address asked for, which proves
            // the name is escaped.
            Environment.SetEnvironmentVariable("VANTRELLE_VERSION_FILE", "version file.json");
            Application.version = "1.5";
        }

        /// <summary>
        /// Returns false instead of failing when the hub is not reached in five seconds, so the
        /// caller decides what that means.
        /// </summary>
        public bool RunToHub() => S.Host.RunUntil(() => S.ActiveScene == "main", 5f);

        public void Start()
        {
            SceneManager.LoadScene(ShellScenes.First);
            // One frame lets the first scene create the canvas; before that there is no instance
            // to fetch.
            S.Host.RunFrames(1);
            Canvas = BundleDownloaderCanvas.Instance()!;
        }

        public void Dispose()
        {
            // Environment variables belong to the whole process, and null removes them, so later
            // tests do not inherit this server.
            Environment.SetEnvironmentVariable("VANTRELLE_CONTENT_SERVER", null);
            Environment.SetEnvironmentVariable("VANTRELLE_VERSION_FILE", null);
            S.Dispose();
        }
    }

    /// <summary>
    /// Builds the version document: the scene names end up in the canvas's assetKeys, and the URL
    /// is the one the popup's button opens.
    /// </summary>
    private static string Doc(string version) =>
        "{\"scenename\":[\"main\",\"stage\"],\"google_version\":\"" + version + "\",\"google_URL\":\"https://store.example/vantrelle\"}";

    [Fact]
    public void Without_a_server_the_check_ends_at_once_as_not_newer()
    {
        // The prepared answer is a newer version, so start-up would stop if the server were asked
        // in spite of its empty address.
        using var f = new Fixture((true, Doc("9.0"), ""), server: "");
        f.Start();
        Assert.True(f.RunToHub());
        Assert.Empty(f.Asked);
        Assert.Contains(f.S.Host.Messages(LogLevel.Info), m => m.Contains("no content server is set"));
    }

    [Theory]
    [InlineData("1.5")]   // equal
    [InlineData("1.10")]  // 1.1 as a number, lower
    [InlineData("0.9")]
    public void A_version_that_is_not_newer_lets_start_up_go_on(string store)
    {
        using var f = new Fixture((true, Doc(store), ""));
        f.Start();
        Assert.True(f.RunToHub());
        Assert.Equal("https://content.example/game/version%20file.json", Assert.Single(f.Asked).AbsoluteUri);
        Assert.Equal(new[] { "main", "stage" }, f.Canvas.assetKeys);
        // A version that is merely not newer is a normal result and must not be logged as a failed
        // check.
        Assert.DoesNotContain(f.S.Warnings, w => w.StartsWith("Version check", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first two cases fail in the request itself. The others arrive but are unusable: not
    /// JSON, JSON that is no object, and a version that is no number.
    /// </summary>
    [Theory]
    [InlineData(false, "", "https://content.example/game/version answered 404 Not Found")]
    [InlineData(false, "", "did not answer within 10 s")]
    [InlineData(true, "<html>maintenance</html>", "")]
    [InlineData(true, "[1,2]", "")]
    [InlineData(true, "{\"google_version\":\"soon\"}", "")]
    public void A_failed_or_unreadable_check_warns_and_never_holds_start_up(bool ok, string body, string error)
    {
        using var f = new Fixture((ok, body, error));
        f.Start();
        Assert.True(f.RunToHub());
        Assert.Single(f.S.Warnings, w => w.StartsWith("Version check", StringComparison.Ordinal));
    }

    [Fact]
    public void A_newer_store_version_holds_start_up_at_the_update_popup_and_its_button_opens_the_store_and_quits()
    {
        using var f = new Fixture((true, Doc("1.6"), ""));
        f.Start();
        // Without a hold the hub follows a little over one second after the start, so still being
        // in "logo" after three shows that start-up really stopped.
        f.S.Host.RunSeconds(3f);
        Assert.Equal("logo", f.S.ActiveScene);
        var overlay = OverlayVersionCheckCanvas.Instance()!;
        Assert.True(overlay.isOpen());
        Assert.Equal("VersionPopup", overlay.activePopup!.name);
        Assert.Equal(1f, f.Canvas.canvasGroup!.alpha);

        var close = overlay.activePopup.transform.Find("Contents/Close")!.GetComponent<Vantrelle.Engine.UI.Button>()!;
        close.onClick.Invoke();
        // The action runs only after the closing tween, which this wait covers.
        f.S.Host.RunSeconds(0.3f);
        Assert.Equal(new[] { "https://store.example/vantrelle" }, f.S.Host.OpenedUrls);
        Assert.True(f.S.Host.IsQuitRequested);
    }

    [Fact]
    public void The_update_popup_shows_without_a_tween_and_a_reopening_mid_close_drops_the_first_action_and_keeps_the_rest_scale()
    {
        using var f = new Fixture((true, Doc("1.6"), ""));
        f.Start();
        f.S.Host.RunSeconds(1f);
        var overlay = OverlayVersionCheckCanvas.Instance()!;
        var contents = overlay.activePopup!.transform.Find("Contents")!;
        // The rest scale of the contents is 0.75, not 1, so the tween has to remember it rather
        // than assume full size.
        var scale = contents.localScale;
        Assert.True(overlay.canvasGroup!.blocksRaycasts && overlay.canvasGroup.interactable);

        var ran = new List<string>();
        // Start-up has already opened this popup with the store action. Opening it again replaces
        // that action, so the clicks below add to the list instead of quitting.
        overlay.SetActivePopup("VersionPopup", () => ran.Add("first"));
        Assert.Equal(scale, contents.localScale);            // no opening tween
        var close = contents.Find("Close")!.GetComponent<Vantrelle.Engine.UI.Button>()!;
        close.onClick.Invoke();
        f.S.Host.RunSeconds(0.1f);                           // half-way through the shrink
        overlay.SetActivePopup("VersionPopup", () => ran.Add("second"));
        // No frame has run since the reopening, so the scale must be put back at once and not by a
        // tween.
        Assert.Equal(scale, contents.localScale);
        // Long enough for the interrupted close to have finished; had it survived, "first" would
        // be in the list.
        f.S.Host.RunSeconds(0.3f);
        Assert.Empty(ran);

        close.onClick.Invoke();
        f.S.Host.RunSeconds(0.3f);
        Assert.Equal(new[] { "second" }, ran);
        // After a completed close the contents are back at their rest scale, ready for the next
        // opening, and not left shrunk.
        Assert.Equal(0.75f, contents.localScale.X, 3);
        Assert.True(overlay.isOpen());                       // the close action leaves the overlay up

        // An unknown name must leave the open popup in place and only warn.
        overlay.SetActiveObjects("NoSuchPopup");
        Assert.Equal("VersionPopup", overlay.activePopup!.name);
        Assert.Contains(f.S.Warnings, w => w.Contains("NoSuchPopup"));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    public void The_store_link_opens_only_web_addresses(string link)
    {
        // 2.0 is above the app's 1.5, so the popup opens and its button can be pressed with the
        // bad link.
        using var f = new Fixture((true, "{\"google_version\":\"2.0\",\"google_URL\":\"" + link + "\"}", ""));
        f.Start();
        f.S.Host.RunSeconds(1f);
        var overlay = OverlayVersionCheckCanvas.Instance()!;
        overlay.activePopup!.transform.Find("Contents/Close")!.GetComponent<Vantrelle.Engine.UI.Button>()!.onClick.Invoke();
        f.S.Host.RunSeconds(0.3f);
        Assert.Empty(f.S.Host.OpenedUrls);
        // Either of two wordings will do, but a link that is not opened must leave a warning.
        Assert.Contains(f.S.Warnings, w => w.Contains("skipped") || w.Contains("only http and https"));
    }

    /// <summary>
    /// "1.10" is the number 1.1 and so below 1.9. "1,6" must be refused: read with a German decimal
    /// comma it would be 1.6, and newer. An empty store version is never newer.
    /// </summary>
    [Theory]
    [InlineData("1.6", "1.5", true)]
    [InlineData("1.5", "1.5", false)]
    [InlineData("1.10", "1.9", false)]
    [InlineData("2", "1.0.0", true)]
    [InlineData("1,6", "1.5", false)]
    [InlineData("", "1.5", false)]
    public void Versions_compare_as_invariant_decimal_numbers_in_any_culture(string store, string app, bool newer)
    {
        using var s = new ShellHost();
        foreach (var culture in new[] { "en-US", "de-DE", "ko-KR" })
        {
            var saved = CultureInfo.CurrentCulture;
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            // The culture is put back in finally, so a failed assertion does not leave the thread
            // in a foreign one.
            try { Assert.Equal(newer, BundleDownloaderCanvas.IsNewer(store, app)); }
            finally { CultureInfo.CurrentCulture = saved; }
        }
    }

    /// <summary>
    /// Three ways to be refused: a scheme that is not http or https, no scheme at all, and an empty
    /// file name.
    /// </summary>
    [Theory]
    [InlineData("ftp://content.example", "v.json")]
    [InlineData("content.example", "v.json")]
    [InlineData("https://content.example", "")]
    public void Content_server_addresses_must_be_web_addresses(string server, string file) =>
        Assert.False(ContentServer.TryBuildAddress(server, null, file, out _, out _));

    [Fact]
    public void Path_parts_are_escaped_so_they_cannot_climb_out()
    {
        Assert.True(ContentServer.TryBuildAddress("https://c.example/base/", "../../etc", "a/../b.txt", out var uri, out _));
        // Each slash inside a part becomes %2F, so "../../etc" stays one segment and its dots
        // cannot move up a folder. The platform folder comes right after the base, whose closing
        // slash is not doubled.
        Assert.Equal("https://c.example/base/Android/..%2F..%2Fetc/a%2F..%2Fb.txt", uri.AbsoluteUri);
    }

    [Fact]
    public void The_loading_loaders_call_back_as_the_scene_manager_expects()
    {
        using var s = new ShellHost();
        s.StartToHub();
        var canvas = BundleDownloaderCanvas.Instance()!;
        int frame = Time.frameCount, calledAt = -1;
        canvas.StartCoroutine(canvas.LoadAssets("classroom", () => calledAt = Time.frameCount, LoadSceneMode.Single));
        s.Host.RunFrames(3);
        // The callback comes one frame after the request, and the loader itself changes no scene:
        // that is left to the caller.
        Assert.Equal(frame + 1, calledAt);
        Assert.Equal("main", s.ActiveScene);

        bool done = false;
        canvas.StartCoroutine(canvas.DownloadAllScene(() => done = true));
        // A coroutine runs up to its first yield as soon as it is started, so the bar is visible
        // at 0% before any frame has passed.
        Assert.Equal("0%", canvas.precentText!.text);
        Assert.Equal(1f, canvas.canvasGroup!.alpha);
        // Progress takes about one second; the extra 0.05 covers the last frames.
        s.Host.RunSeconds(1.05f);
        Assert.True(done);
        Assert.Equal("100%", canvas.precentText.text);
        Assert.Equal(1f, canvas.slider!.value);
        // Closing hides the canvas and also switches off the camera that belongs to it.
        canvas.PopupDisable();
        Assert.Equal(0f, canvas.canvasGroup.alpha);
        Assert.False(canvas.camera!.gameObject.activeSelf);
    }
}
