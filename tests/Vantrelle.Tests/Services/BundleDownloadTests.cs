/*
 * Runs the bundle downloader against small local web servers and checks the list it accepts, the
 * requests it makes, the cache it fills and the progress it shows. A test starts a server, builds
 * a Rig on its address and lets the Rig step frames until a callback or condition is met. The
 * downloader reads bundles.txt first, fills versionDic from it and then fetches the bundles not
 * yet cached. Since answers arrive over real sockets, waiting mixes frames with real time and
 * gives up after a limit.
 */
using System.Text;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;
using Vantrelle.Testing;

namespace Vantrelle.Tests.Services;

/// <summary>The bundle downloader of the developer scene against content servers of the tests' own.</summary>
[Collection("Shell")]
public class BundleDownloadTests
{
    /// <summary>
    /// The downloader adds this folder to its base address, so the servers expect it in front of
    /// file names and the recorded request paths contain it.
    /// </summary>
    private const string Folder = "/StandaloneWindows/";

    /// <summary>A downloader built as the developer scene builds it, pointed at the server.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(seed: 1);
        public readonly DownLoaderAwaiter Downloader;

        public Rig(string baseUrl)
        {
            // Automatic start is off so that the address and list name are set before any download
            // begins.
            Downloader = DownloadTestScene.Build(autoStart: false);
            Downloader.versionURL = baseUrl;
            Downloader.versionTextName = "bundles.txt";
            Host.Step();
        }

        /// <summary>Steps frames with a little real time between, so answers from the sockets arrive.</summary>
        public bool RunUntil(Func<bool> done, double seconds = 15) => RealTime.RunUntil(Host, done, seconds);

        /// <summary>
        /// Downloads everything and returns false if the completion callback has not come within
        /// the 15 seconds of RunUntil.
        /// </summary>
        public bool All()
        {
            bool complete = false;
            Downloader.StartCoroutine(Downloader.DownloadAllScene(() => complete = true));
            return RunUntil(() => complete);
        }

        public IEnumerable<string> Errors => Host.Messages(LogLevel.Error);
        public IEnumerable<string> Warnings => Host.Messages(LogLevel.Warning);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Answers the list with the given text and other files in the folder with bundle(name), or
    /// "bundle " plus the name when no function is given. A null body becomes a 404, which is how a
    /// test makes one bundle fail.
    /// </summary>
    private static TestWebServer Serve(string list, Func<string, byte[]?>? bundle = null) => new((path, s, _) =>
    {
        if (path == Folder + "bundles.txt") return TestWebServer.Reply(s, "200 OK", list);
        var body = path.StartsWith(Folder, StringComparison.Ordinal) ? (bundle ?? (n => Encoding.UTF8.GetBytes("bundle " + n)))(path[Folder.Length..]) : null;
        return body == null ? TestWebServer.Reply(s, "404 Not Found", "no such file") : TestWebServer.Reply(s, "200 OK", "application/octet-stream", body);
    });

    /// <summary>
    /// The rows hold the list text, the entries expected and the error. Items are counted from 1
    /// across the commas, names and versions alike: in "menu,3,stage,4,menu,5" the repeated name is
    /// item 5. Entries before a bad item stay and those after it are dropped, so hub is missing
    /// after the bad version 1.5. Spaces around items and one trailing comma are accepted.
    /// </summary>
    public static TheoryData<string, string[], string?> Lists => new()
    {
        { "menu, 3, stage ,12", new[] { "menu=3", "stage=12" }, null },
        { "menu,3,stage,12,", new[] { "menu=3", "stage=12" }, null },
        { "menu,3,stage,4,menu,5", new[] { "menu=3", "stage=4" }, "item 5: the bundle \"menu\" is listed twice" },
        { "menu,3,stage,1.5,hub,2", new[] { "menu=3" }, "item 4: the version \"1.5\" of \"stage\" is not a whole number" },
        { "menu,3,stage", new[] { "menu=3" }, "item 4: the version \"\" of \"stage\" is not a whole number" },
        { "menu,3,../../etc/passwd,1", new[] { "menu=3" }, "item 3: \"../../etc/passwd\" is not a plain bundle name" },
        { "a/b,1", Array.Empty<string>(), "item 1: \"a/b\" is not a plain bundle name" },
        { "..,1", Array.Empty<string>(), "item 1: \"..\" is not a plain bundle name" },
        { "st%61ge,1", Array.Empty<string>(), "item 1: \"st%61ge\" is not a plain bundle name" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_bundle_list_reads_names_and_versions_and_stops_at_a_bad_item_naming_it(string list, string[] expected, string? error)
    {
        using var server = Serve(list);
        using var rig = new Rig(server.Url);
        // The expected error is announced before the download runs. A null here is fine, since
        // using skips disposing null.
        using var listError = error == null ? null : LogWatch.Expect("Bundle list, " + error);
        Assert.True(rig.All());
        Assert.Equal(expected, rig.Downloader.versionDic.Select(p => p.Key + "=" + p.Value));
        if (error == null) Assert.Empty(rig.Errors);
        else Assert.Contains(rig.Errors, e => e.StartsWith("Bundle list, " + error, StringComparison.Ordinal));
        // Only listed, plain names ever reach the server or the cache.
        Assert.Equal(new[] { Folder + "bundles.txt" }.Concat(expected.Select(e => Folder + e.Split('=')[0])), server.Paths);
        // If the name with ../ had been used as a path, an etc folder could have turned up near
        // the cache.
        Assert.False(Directory.Exists(Path.Combine(Application.persistentDataPath, "etc")));
    }

    /// <summary>
    /// A bundle is cached as name/version.bundle, so menu at version 3 is menu/3.bundle. The second
    /// run has to ask for the list again, as versions may have changed, but finds both versions
    /// cached and requests no bundle.
    /// </summary>
    [Fact]
    public void Bundles_go_into_the_cache_by_version_and_a_second_run_downloads_nothing()
    {
        string list = "menu,3,stage,12";
        using var server = Serve(list);
        using var rig = new Rig(server.Url);
        Assert.True(rig.All());
        Assert.Equal(1f, rig.Downloader.slider!.value);
        Assert.Equal("100%", rig.Downloader.precentText!.text);
        Assert.Equal("bundle menu", File.ReadAllText(Path.Combine(LocalAssetBundleCache.Folder, "menu", "3.bundle")));
        Assert.True(GameServices.Bundles.IsCached("stage", 12));
        Assert.Equal(1, server.Count(Folder + "menu"));

        rig.Downloader.versionDic.Clear();
        Assert.True(rig.All());
        Assert.Equal(1, server.Count(Folder + "menu"));
        Assert.Equal(1, server.Count(Folder + "stage"));
        Assert.Equal(2, server.Count(Folder + "bundles.txt"));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_failed_bundle_is_logged_with_its_reason_and_the_loop_goes_on()
    {
        using var server = Serve("gone,1,menu,2", n => n == "gone" ? null : Encoding.UTF8.GetBytes("ok"));
        using var rig = new Rig(server.Url);
        Assert.True(rig.All());
        Assert.Contains(rig.Warnings, w => w.StartsWith("Bundle \"gone\" version 1 not downloaded:", StringComparison.Ordinal) && w.Contains("404"));
        Assert.True(GameServices.Bundles.IsCached("menu", 2));
        Assert.False(GameServices.Bundles.IsCached("gone", 1));
        // A failed bundle still counts as finished for the bar, otherwise the display would stop
        // at 50%.
        Assert.Equal("100%", rig.Downloader.precentText!.text);
    }

    /// <summary>
    /// The refused reply carries a well-formed list on purpose: an empty versionDic shows that the
    /// status decides, not the body.
    /// </summary>
    [Fact]
    public void A_list_the_server_refuses_is_one_warning_and_nothing_is_listed()
    {
        using var server = new TestWebServer((_, s, _) => TestWebServer.Reply(s, "500 Internal Server Error", "menu,3"));
        using var rig = new Rig(server.Url);
        Assert.True(rig.All());
        Assert.Empty(rig.Downloader.versionDic);
        Assert.Contains(rig.Warnings, w => w.StartsWith("Bundle list not read:", StringComparison.Ordinal) && w.Contains("500"));
        Assert.Equal("100%", rig.Downloader.precentText!.text);
    }

    [Fact]
    public void The_bar_sums_every_bundle_share_and_the_label_shows_its_floor()
    {
        // Holds back the end of b's reply until the test has checked the bar, so the partial state
        // does not depend on timing.
        var release = new TaskCompletionSource();
        using var server = new TestWebServer(async (path, s, cancel) =>
        {
            if (path.EndsWith("bundles.txt", StringComparison.Ordinal)) { await TestWebServer.Reply(s, "200 OK", "a,1,b,1,c,1"); return; }
            if (!path.EndsWith("/b", StringComparison.Ordinal)) { await TestWebServer.Reply(s, "200 OK", "application/octet-stream", new byte[10]); return; }
            // Half of b's 3000 bytes, then the rest once the test has looked.
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 3000\r\nConnection: close\r\n\r\n"), cancel);
            // With 1000 of the 3000 announced bytes sent, b stands at one third. The flush pushes
            // them out before the server starts waiting.
            await s.WriteAsync(new byte[1000], cancel);
            await s.FlushAsync(cancel);
            await release.Task;
            await s.WriteAsync(new byte[2000], cancel);
        });
        using var rig = new Rig(server.Url);
        bool complete = false;
        rig.Downloader.StartCoroutine(rig.Downloader.DownloadAllScene(() => complete = true));
        // a done (1), b at 1000 of 3000 bytes, c not started: (1 + 1/3) / 3 = 0.444...
        Assert.True(rig.RunUntil(() => rig.Downloader.precentText!.text == "44%"), rig.Downloader.precentText!.text);
        // Four ninths is 44.44 per cent: the slider keeps the fraction and the label cuts it to
        // 44%.
        Assert.Equal(4f / 9f, rig.Downloader.slider!.value, 4);
        Assert.True(rig.Downloader.canvasGroup!.alpha == 1f && rig.Downloader.camera!.gameObject.activeSelf);
        release.SetResult();
        Assert.True(rig.RunUntil(() => complete));
        Assert.Equal("100%", rig.Downloader.precentText.text);
    }

    [Fact]
    [ExpectsError("is not in the bundle list")]
    public void A_single_bundle_download_reports_its_progress_and_opens_the_scenes_named_after_it()
    {
        using var server = Serve("classroom,4");
        using var rig = new Rig(server.Url);
        // The scenes have to be registered before the download, because DownloadScene ends by
        // loading the scene with the bundle's name.
        ShellScenes.Register();
        bool listed = false;
        // VersionCheck is run on its own because DownloadScene looks the version up in versionDic.
        // The wrapper routine sets a flag once the list has been read.
        rig.Downloader.StartCoroutine(Run());
        System.Collections.IEnumerator Run()
        {
            yield return rig.Downloader.VersionCheck();
            listed = true;
        }
        Assert.True(rig.RunUntil(() => listed));
        bool done = false;
        rig.Downloader.StartCoroutine(rig.Downloader.DownloadScene("iceroom", () => done = true, LoadSceneMode.Single));
        // The callback comes even for an unlisted bundle, so a caller waiting on it is not left
        // hanging.
        Assert.True(rig.RunUntil(() => done, 1));
        Assert.Contains(rig.Errors, e => e == "The bundle \"iceroom\" is not in the bundle list; nothing was downloaded.");

        var events = new List<string>();
        rig.Downloader.CallbackProgressStart = () => events.Add("start");
        // The number of updates depends on how the data arrives, so a run of them is recorded as
        // one and the order can be compared exactly.
        rig.Downloader.CallbackProgressUpdate = p => { if (events.LastOrDefault() != "update") events.Add("update"); };
        rig.Downloader.CallbackProgressEnd = () => events.Add("end");
        done = false;
        rig.Downloader.StartCoroutine(rig.Downloader.DownloadScene("classroom", () => done = true, LoadSceneMode.Single));
        Assert.True(rig.RunUntil(() => done));
        Assert.Equal(new[] { "start", "update", "end" }, events);
        // The load is given two frames to make the new scene the active one.
        rig.Host.RunFrames(2);
        Assert.Equal("classroom", SceneManager.GetActiveScene().name);

    }
}
