/*
 * Exercises the application services through a headless host: locale mapping, opening addresses,
 * reachability, logging, asset loading, quitting and the command line. ApplicationTests builds a
 * temporary folder, points the asset variable at it and then creates the host; Dispose undoes this
 * in reverse. The tests call static entry points such as Application, Debug and Resources, and
 * read the effects from the host's logs and opened addresses. CommandLineTests needs no files: it
 * parses argument arrays and checks the leftover game arguments or the error. Creating a new host
 * resets static state, which two tests rely on.
 */
using System.Text.RegularExpressions;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Tests.Core;

public class ApplicationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so the GUID gives each test its own folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vantrelle-apptest-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The variable belongs to the whole process, so its old value is kept for Dispose; a null here
    /// makes the restore remove the variable again.
    /// </summary>
    private readonly string? _oldAssets = Environment.GetEnvironmentVariable("VANTRELLE_ASSETS");
    private readonly HeadlessHost _host;

    public ApplicationTests()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "assets", "Levels"));
        // The text starts with a byte order mark, which the load test expects to be gone from the
        // result.
        File.WriteAllText(Path.Combine(_folder, "assets", "Levels", "stage00.json"), "\uFEFF{\"a\":1}");
        File.WriteAllText(Path.Combine(_folder, "assets", "Levels", "notes.txt"), "plain");
        // Lies beside the assets folder, so the key "../secret" points at a file that exists. A
        // null result then means the key was refused, not that nothing was found.
        File.WriteAllText(Path.Combine(_folder, "secret.txt"), "outside");
        Environment.SetEnvironmentVariable("VANTRELLE_ASSETS", Path.Combine(_folder, "assets"));
        _host = new HeadlessHost(seed: 1, dataPath: Path.Combine(_folder, "data"));
    }

    public void Dispose()
    {
        // The host goes first because its log file lies under the folder deleted last, and an open
        // file can block that deletion.
        _host.Dispose();
        Environment.SetEnvironmentVariable("VANTRELLE_ASSETS", _oldAssets);
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// For Chinese the region decides: CN gives simplified, TW and HK traditional, and a bare "zh"
    /// the general value. An encoding suffix makes no difference, "-" separates as well as "_", and
    /// the "C" locale counts as English.
    /// </summary>
    [Theory]
    [InlineData("ko_KR.UTF-8", SystemLanguage.Korean)]
    [InlineData("ja_JP", SystemLanguage.Japanese)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    public void LanguageComesFromTheLocale(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, Application.LanguageFromLocale(locale));

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/x")]
    [InlineData("not a url")]
    [InlineData("https://")]
    [ExpectsError("OpenURL refused")]
    public void OpenUrlRefusesAnythingButWebAddresses(string url)
    {
        Application.OpenURL(url);
        Assert.Empty(_host.OpenedUrls);
        Assert.Contains(_host.Logs, l => l.level == LogLevel.Error && l.message.StartsWith("OpenURL refused", StringComparison.Ordinal));
    }

    [Fact]
    public void OpenUrlSkipsAnEmptyAddressWithAWarning()
    {
        Application.OpenURL(" ");
        Assert.Empty(_host.OpenedUrls);
        // Single also proves that nothing else was logged: a blank address gives one warning, not
        // the error that a refused one gives.
        Assert.Equal(LogLevel.Warning, Assert.Single(_host.Logs).level);
    }

    [Fact]
    public void HeadlessReachabilityIsFixedUntilReplaced()
    {
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);
        Application.reachability = new FixedReachability(NetworkReachability.NotReachable);
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
        // The replacement is static, so it would leak into later tests; a new host puts the
        // default back even while the first is still alive.
        using var next = new HeadlessHost();
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);
    }

    [Fact]
    public void OpenUrlPassesWebAddresses()
    {
        Application.OpenURL("https://example.com/page?a=1&b=2");
        Assert.Equal(new[] { "https://example.com/page?a=1&b=2" }, _host.OpenedUrls);
    }

    [Fact]
    [ExpectsError("broken")]
    public void LogLinesReachTheFileAndTheSinkInTheirFormat()
    {
        Debug.Log("hello");
        Debug.LogWarning("careful");
        Debug.LogError("broken");
        Assert.Equal(new[] { (LogLevel.Info, "hello"), (LogLevel.Warning, "careful"), (LogLevel.Error, "broken") },
            _host.Logs.Select(l => (l.level, l.message)));
        // The file is read while the host is still running, so each line must have reached the
        // disk by the time the log call returns.
        string path = Path.Combine(Application.persistentDataPath, "log.txt");
        Assert.Equal(Path.Combine(_folder, "data", "log.txt"), path);
        var lines = File.ReadAllLines(path);
        // Indexing from the end keeps the check independent of lines written before these three.
        Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} INFO hello$"), lines[^3]);
        Assert.EndsWith(" WARN careful", lines[^2]);
        Assert.EndsWith(" ERROR broken", lines[^1]);

        // A line longer than any before it is written whole, and the short one after it has nothing of it.
        string longLine = string.Concat(Enumerable.Repeat("0123456789", 120));
        Debug.Log(longLine);
        Debug.Log("short");
        lines = File.ReadAllLines(path);
        // The 1200 characters are all digits, so they can go into the pattern without escaping.
        Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} INFO " + longLine + "$"), lines[^2]);
        Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} INFO short$"), lines[^1]);
    }

    [Fact]
    [ExpectsError("../secret")]
    [ExpectsError("Levels/none")]
    public void TextLoadsFromAssetsAndKeysCannotLeaveTheFolder()
    {
        Assert.Equal("{\"a\":1}", Resources.LoadText("Levels/stage00"));
        Assert.Equal("plain", Resources.Load<TextAsset>("Levels/notes")!.text);
        Assert.Null(Resources.LoadText("../secret"));
        Assert.Null(Resources.LoadText("Levels/none"));
        // One error for each of the two failed keys, and none for the loads that worked.
        Assert.Equal(2, _host.Logs.Count(l => l.level == LogLevel.Error));
    }

    [Fact]
    [ExpectsError("Sites/away")]
    public void LoadersServeTheirTypes()
    {
        Resources.RegisterLoader<Uri>(key => key == "Sites/home" ? new Uri("https://example.com") : null);
        // Uri adds the slash for the empty path, so this differs from the string the loader was
        // given.
        Assert.Equal("https://example.com/", Resources.Load<Uri>("Sites/home")!.ToString());
        Assert.Null(Resources.Load<Uri>("Sites/away"));
        Assert.Contains(_host.Logs, l => l.level == LogLevel.Error && l.message.Contains("Sites/away"));
    }

    [Fact]
    public void HeadlessDefaultsAndQuit()
    {
        Assert.Equal((1920, 1080), (Screen.width, Screen.height));
        Assert.Equal(60, Application.targetFrameRate);
        int quits = 0;
        Application.quitting += () => quits++;
        Application.Quit();
        Assert.True(_host.IsQuitRequested);
        _host.RunFrames(5);
        // The quit request comes before any frame, so RunFrames(5) runs none and the count stays
        // at 0, yet the quitting handlers have been called exactly once.
        Assert.Equal(0, Time.frameCount);
        Assert.Equal(1, quits);
    }
}

public class CommandLineTests
{
    [Fact]
    public void OwnOptionsAreTakenAndTheRestGoesToTheGame()
    {
        // Without a table of game options, unknown ones pass through: the engine takes its own
        // options with their values and leaves the rest in order.
        Assert.True(LaunchOptions.TryParse(
            new[] { "--stage", "3", "--headless", "--frames", "120", "--autoplay", "--scene", "stage", "--screenshot", "out/a.png" },
            out var cmd, out var error));
        Assert.Null(error);
        Assert.Equal((true, (int?)120, "out/a.png", "stage"), (cmd.headless, cmd.frames, cmd.screenshot, cmd.scene));
        Assert.Equal(new[] { "--stage", "3", "--autoplay" }, cmd.gameArgs);

        using var host = new HeadlessHost();
        LaunchOptions.Set(cmd.gameArgs, cmd.scene);
        Assert.True(LaunchOptions.TryGetInt("--stage", out int stage) && stage == 3);
        Assert.True(LaunchOptions.Has("--autoplay"));
        Assert.False(LaunchOptions.Has("--editor"));
        Assert.Equal("stage", LaunchOptions.startScene);
        // The arguments are static too; a new host empties them, so one test's options do not
        // reach the next.
        using var next = new HeadlessHost();
        Assert.Empty(LaunchOptions.args);
    }

    /// <summary>
    /// A missing value, a frame count of zero and a non-number all fail. In the last case
    /// "--headless" is not accepted as a scene name, so an option is never swallowed as a value.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--screenshot")]
    [InlineData("--scene", "--headless")]
    public void MalformedOptionsAreRefused(params string[] args)
    {
        Assert.False(LaunchOptions.TryParse(args, out _, out var error));
        Assert.NotNull(error);
    }

    /// <summary>
    /// Says which kind of value each game option takes; passing it to TryParse turns unknown
    /// options and stray words into errors.
    /// </summary>
    private static readonly Dictionary<string, OptionValue> GameOptions = new()
    {
        ["--stage"] = OptionValue.WholeNumber, ["--autoplay"] = OptionValue.None, ["--post-time"] = OptionValue.Number,
    };

    /// <summary>
    /// The message quotes the offending text only if there was one: "--stage --autoplay" counts as
    /// a missing value, so it has no "not ..." part. "NaN" is refused although .NET can parse it as
    /// a double.
    /// </summary>
    [Theory]
    [InlineData("--stage needs a whole number, not \"abc\"", "--stage", "abc")]
    [InlineData("--stage needs a whole number", "--stage")]
    [InlineData("--stage needs a whole number", "--stage", "--autoplay")]
    [InlineData("--stage needs a whole number, not \"1.5\"", "--stage=1.5")]
    [InlineData("unknown option --nope", "--headless", "--nope")]
    [InlineData("unexpected argument \"stray\"", "stray")]
    [InlineData("--autoplay takes no value", "--autoplay=yes")]
    [InlineData("--post-time needs a number, not \"NaN\"", "--post-time", "NaN")]
    public void GameOptionsAreCheckedAgainstTheGamesTable(string message, params string[] args)
    {
        Assert.False(LaunchOptions.TryParse(args, out _, out var error, GameOptions));
        Assert.Equal(message, error);
    }

    [Fact]
    public void KnownGameOptionsPassWithTheirValuesAndTheUsageListsThem()
    {
        Assert.True(LaunchOptions.TryParse(new[] { "--stage", "3", "--autoplay", "--headless", "--stage=-1", "--post-time", "2.5" },
            out var cmd, out var error, GameOptions));
        Assert.Null(error);
        // Both spellings stay as typed and the repeated option is not merged; "=" also carries a
        // negative value.
        Assert.Equal(new[] { "--stage", "3", "--autoplay", "--stage=-1", "--post-time", "2.5" }, cmd.gameArgs);
        // The usage goes by name, not by table order, with N for a whole number, X for a number
        // and nothing for a plain switch.
        Assert.EndsWith("[--autoplay] [--post-time X] [--stage N]", LaunchOptions.Usage(GameOptions));
    }
}
