/*
 * Holds process-wide settings and answers questions about the machine: locale, folders and
 * network. Opening an address, quitting and changing the frame rate go to EngineHost.Current when
 * there is one; without a host, addresses and quitting are handled here and the frame rate is just
 * stored. Folders and language come from environment variables unless an override is set. Reset
 * puts the settings back to their starting values with a given data folder and reachability
 * source, and drops the quitting subscribers.
 */
using System.Buffers;
using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Vantrelle.Engine.Core;

/// <summary>The running application: version, language, folders, reachability, URLs and quitting.</summary>
public static class Application
{
    /// <summary>
    /// While this is null, the environment decides the data folder.
    /// </summary>
    private static string? _dataPathOverride;
    /// <summary>
    /// The last folder persistentDataPath tried to create; it saves a disk call on each read.
    /// </summary>
    private static string? _createdDataPath;
    private static string? _assetsPath;
    private static SystemLanguage? _languageOverride;
    private static int _targetFrameRate = 60;

    /// <summary>The game's version text.</summary>
    public static string version { get; set; } = "1.0.0";

    public static string productName => "Vantrelle";

    /// <summary>The language of the user's locale (LC_ALL, then LC_MESSAGES, then LANG); settable for tests.</summary>
    public static SystemLanguage systemLanguage
    {
        // Without an override the environment is read again on each get. Once set, an override
        // lasts until Reset.
        get => _languageOverride ?? LanguageFromLocale(LocaleFromEnvironment());
        set => _languageOverride = value;
    }

    /// <summary>
    /// Where internet reachability comes from: the window host asks the operating system, the headless host answers
    /// reachable (so runs don't depend on the machine's network); tests set their own.
    /// </summary>
    public static IReachability reachability { get; set; } = new SystemReachability();

    public static NetworkReachability internetReachability
    {
        get
        {
            try { return reachability.GetReachability(); }
            catch (Exception e)
            {
                // A source that throws counts as offline, so callers need no handler of their own.
                Debug.LogWarning($"Reachability check failed: {e.Message}");
                return NetworkReachability.NotReachable;
            }
        }
    }

    /// <summary>The writable data folder: VANTRELLE_DATA, else $XDG_DATA_HOME/Vantrelle, else ~/.local/share/Vantrelle.</summary>
    public static string persistentDataPath
    {
        get
        {
            string path = _dataPathOverride ?? DefaultPersistentDataPath();
            // Comparing paths rather than keeping a flag means that a changed override or
            // environment gets its folder created too.
            if (path != _createdDataPath)
            {
                try { Directory.CreateDirectory(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                // The path is recorded even when creation failed, so the failure shows when a
                // caller uses the folder, and creation isn't tried again until the path changes or
                // Reset runs.
                _createdDataPath = path;
            }
            return path;
        }
    }

    /// <summary>The read-only assets/ folder.</summary>
    public static string dataPath => _assetsPath ??= FindAssetsPath();

    public static string streamingAssetsPath => dataPath;

    public static int targetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            // The value is stored first, so a host that reads the property while being notified
            // sees the new rate.
            EngineHost.Current?.NotifyTargetFrameRate(value);
        }
    }

    public static bool isFocused { get; internal set; } = true;
    public static bool isPlaying => EngineHost.Current != null;
    public static bool isBatchMode => EngineHost.Current is HeadlessHost;

    /// <summary>Raised once when the application is about to quit.</summary>
    public static event Action? quitting;

    /// <summary>Opens an http or https address in the user's browser; anything else is refused with a logged error.</summary>
    public static void OpenURL(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Debug.LogWarning("OpenURL skipped an empty address");
            return;
        }
        if (!IsWebAddress(url))
        {
            Debug.LogError($"OpenURL refused \"{url}\": only http and https addresses are opened");
            return;
        }
        // Both routes get an address that has passed IsWebAddress; LaunchBrowser does no check of
        // its own, so other callers must check first.
        if (EngineHost.Current is { } host) host.OpenCheckedUrl(url);
        else LaunchBrowser(url);
    }

    public static void Quit()
    {
        // With no host, the quitting handlers run and the call returns; nothing here ends the
        // process.
        if (EngineHost.Current is { } host) host.RequestQuit();
        else RaiseQuitting();
    }

    internal static bool IsWebAddress(string? url) =>
        !string.IsNullOrWhiteSpace(url) &&
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        !string.IsNullOrEmpty(uri.Host);

    /// <summary>Starts xdg-open with the address as its single argument (no shell in between).</summary>
    internal static void LaunchBrowser(string url)
    {
        try
        {
            var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(url);
            // Disposing releases just the process handle, and the browser keeps running. Nothing
            // waits for xdg-open, so a failure after it has started goes unnoticed.
            using var process = Process.Start(info);
            if (process == null) Debug.LogError($"OpenURL could not start xdg-open for {url}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // A missing xdg-open ends up here as a Win32Exception and is logged, not thrown to the
            // game.
            Debug.LogError($"OpenURL could not start xdg-open for {url}: {e.Message}");
        }
    }

    internal static void RaiseQuitting()
    {
        var handlers = quitting;
        if (handlers == null) return;
        // Each handler runs in its own try, so one that throws can't keep the later ones from
        // running, as a plain quitting() call would. The list is a snapshot: handlers added or
        // removed meanwhile don't change this round.
        foreach (Action handler in handlers.GetInvocationList())
        {
            try { handler(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal static void Reset(string dataPathOverride, IReachability reachabilitySource)
    {
        Debug.CloseFile();
        _dataPathOverride = dataPathOverride;
        // Forgetting the created folder makes the next read of persistentDataPath create it again,
        // even at the same path.
        _createdDataPath = null;
        _languageOverride = null;
        _targetFrameRate = 60;
        reachability = reachabilitySource;
        isFocused = true;
        // Earlier subscribers are dropped, so anything that needs the event must subscribe after
        // Reset.
        quitting = null;
        version = "1.0.0";
        // The next read of dataPath searches again, and so picks up a changed VANTRELLE_ASSETS.
        _assetsPath = null;
    }

    /// <summary>
    /// Hands the choice of data folder back to the environment. _createdDataPath can stay, since
    /// persistentDataPath notices a different path by itself.
    /// </summary>
    internal static void ClearDataPath() => _dataPathOverride = null;

    public static string DefaultPersistentDataPath()
    {
        string? data = Environment.GetEnvironmentVariable("VANTRELLE_DATA");
        // This folder is used as given, with no "Vantrelle" added, and a relative value is
        // resolved against the current directory.
        if (!string.IsNullOrWhiteSpace(data)) return Path.GetFullPath(data);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored and the home folder is used instead.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Vantrelle");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "Vantrelle");
    }

    /// <summary>VANTRELLE_ASSETS, else assets/ beside the program, else the assets/ of the source tree the program was built in.</summary>
    private static string FindAssetsPath()
    {
        string? env = Environment.GetEnvironmentVariable("VANTRELLE_ASSETS");
        // The folder named here is not checked for existence, so a mistyped value shows up when an
        // asset is opened.
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        string baseDir = AppContext.BaseDirectory;
        string beside = Path.Combine(baseDir, "assets");
        if (Directory.Exists(beside)) return beside;
        // Climbs from the program's folder to the root, looking for the solution file: from
        // /src/app/bin/Debug it tries that folder, then /src/app/bin, /src/app and so on.
        for (var dir = new DirectoryInfo(baseDir); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vantrelle.sln")))
                return Path.Combine(dir.FullName, "assets");
        }
        // Nothing was found, so the usual place is returned although it doesn't exist; dataPath
        // still gets a path to report.
        return beside;
    }

    private static string LocaleFromEnvironment()
    {
        foreach (string name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? v = Environment.GetEnvironmentVariable(name);
            // The first variable that isn't blank wins, so a blank LC_ALL doesn't hide LANG.
            if (!string.IsNullOrWhiteSpace(v)) return v;
        }
        return "";
    }

    /// <summary>
    /// A dot starts the character set and an at sign the modifier: "de_DE.UTF-8@euro" is cut to
    /// "de_DE".
    /// </summary>
    private static readonly SearchValues<char> LocaleSuffixStart = SearchValues.Create(".@");

    /// <summary>Maps a locale such as "ko_KR.UTF-8", "zh_TW" or "pt-BR" onto a language.</summary>
    public static SystemLanguage LanguageFromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return SystemLanguage.English;
        string l = locale.Trim();
        int cut = l.IndexOfAny(LocaleSuffixStart);
        if (cut >= 0) l = l[..cut];
        l = l.Replace('-', '_').ToLowerInvariant();
        // This has to follow the cut and the lower-casing, so that "C.UTF-8" is recognised too.
        if (l is "c" or "posix") return SystemLanguage.English;
        string[] parts = l.Split('_');
        string lang = parts[0];
        string region = parts.Length > 1 ? parts[1] : "";
        if (lang == "zh")
        {
            // The script is searched for in the whole text because it can push the region out of
            // second place: "zh_Hant_HK" has "hant" in parts[1]. "zh_Hans_HK" therefore counts as
            // simplified, despite its region.
            if (l.Contains("hant") || region is "tw" or "hk" or "mo") return SystemLanguage.ChineseTraditional;
            if (l.Contains("hans") || region is "cn" or "sg" or "my") return SystemLanguage.ChineseSimplified;
            return SystemLanguage.Chinese;
        }
        // From here just the language part counts: "pt_BR" and "pt_PT" both give Portuguese. A
        // code not listed gives Unknown, whereas a blank locale gave English above.
        return lang switch
        {
            "af" => SystemLanguage.Afrikaans, "ar" => SystemLanguage.Arabic, "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian, "bg" => SystemLanguage.Bulgarian, "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech, "da" => SystemLanguage.Danish, "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English, "et" => SystemLanguage.Estonian, "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish, "fr" => SystemLanguage.French, "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek, "he" or "iw" => SystemLanguage.Hebrew, "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic, "id" or "in" => SystemLanguage.Indonesian, "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese, "ko" => SystemLanguage.Korean, "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian, "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish, "pt" => SystemLanguage.Portuguese, "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian, "sh" or "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak, "sl" => SystemLanguage.Slovenian, "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish, "th" => SystemLanguage.Thai, "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian, "vi" => SystemLanguage.Vietnamese, "hi" => SystemLanguage.Hindi,
            _ => SystemLanguage.Unknown,
        };
    }
}
