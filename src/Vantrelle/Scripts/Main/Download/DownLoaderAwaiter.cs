/*
 * Keeps the list of bundles with their versions and runs the coroutines that fetch them.
 * VersionCheck comes first: DownloadVersion requests the list with a pinned certificate check and
 * ReadList fills versionDic. DownloadAllScene runs that check itself, then takes the bundles one
 * at a time, with progress and counter feeding the bar; DownloadScene by name expects versionDic
 * to be filled already. Each bundle goes through a BundleDownload, which is polled until done,
 * stored by LogError and then opened. A request that fails is logged rather than thrown, so the
 * completion callbacks still run.
 */
using System.Collections;
using System.Globalization;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.Services;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The bundle downloader: reads the bundle list (names with versions) from the content server, downloads every
/// bundle into the version-keyed cache behind the loading view, or one bundle and then the scenes it holds.
/// Names from the list are plain file names or they are refused; a cached version is never fetched again.
/// </summary>
public partial class DownLoaderAwaiter : Behaviour
{
    public const int MaxListBytes = 64 * 1024;
    public const int MaxBundleBytes = 64 * 1024 * 1024;

    private static DownLoaderAwaiter? instance;

    public string versionTextName = "";
    public string versionURL = "";
    public bool isTestFTP;
    public Camera? camera;
    public Slider? slider;
    public Text? precentText;
    public CanvasGroup? canvasGroup;
    public Action? CallbackDownLoadVersion;
    public Action? CallbackProgressStart;
    public Action<float>? CallbackProgressUpdate;
    public Action? CallbackProgressEnd;
    public Dictionary<string, int> versionDic = new();

    /// <summary>
    /// One slot per listed bundle, 0 to 1, sized by DownloadAllScene; counter is the slot being
    /// filled.
    /// </summary>
    private float[] progress = Array.Empty<float>();
    private int counter;

    [ResetOnHostStart]
    private static void ResetClassState() => instance = null;

    public static DownLoaderAwaiter? Instance() => LazyInstance.Get(ref instance);

    public string PlatformFolder => isTestFTP ? "/StandaloneWindows" : "/Android";

    protected override void Awake()
    {
        instance = this;
        SetLabel("");
        canvasGroup ??= GetComponent<CanvasGroup>();
        SetView(false);
    }

    private void SetLabel(string text) => LoadingView.SetLabel(precentText, text);

    private void SetView(bool shown) => LoadingView.Show(canvasGroup, camera, shown);

    public void PopupDisable() => SetView(false);

    /// <summary>base + platform folder + "/" + file, for a base that is an http or https address and a plain file name.</summary>
    public bool TryAddress(string file, out Uri address, out string problem)
    {
        address = null!;
        problem = "";
        if (!Uri.TryCreate(versionURL.Trim(), UriKind.Absolute, out var root) || (root.Scheme != Uri.UriSchemeHttp && root.Scheme != Uri.UriSchemeHttps))
        {
            problem = $"the content server address \"{versionURL}\" is not an absolute http or https address";
            return false;
        }
        if (!LocalAssetBundleCache.IsPlainName(file))
        {
            problem = $"\"{file}\" is not a plain file name";
            return false;
        }
        address = new Uri(root.AbsoluteUri.TrimEnd('/') + PlatformFolder + "/" + Uri.EscapeDataString(file));
        return true;
    }

    /// <summary>
    /// The callback runs whether or not the list could be read, so a listener has to look at
    /// versionDic to tell.
    /// </summary>
    public IEnumerator VersionCheck()
    {
        yield return DownloadVersion();
        CallbackDownLoadVersion?.Invoke();
    }

    public IEnumerator DownloadVersion()
    {
        if (string.IsNullOrWhiteSpace(versionURL))
        {
            Debug.LogWarning("Bundle list not read: no content server is set (VANTRELLE_BUNDLE_SERVER or VANTRELLE_CONTENT_SERVER).");
            yield break;
        }
        if (!TryAddress(versionTextName, out var address, out string problem))
        {
            Debug.LogError($"Bundle list not read: {problem}.");
            yield break;
        }
        Debug.Log(address.AbsoluteUri);
        var pin = new AcceptAllCertificatesSignedWithASpecificKeyPublicKey();
        // Validate takes the place of the ordinary certificate check and includes it; the bundles
        // themselves are fetched without the pin.
        var request = ServiceRequest.Get(address, ServiceRequest.DefaultTimeout, MaxListBytes, pin.Validate);
        yield return new WaitUntil(() => request.isDone);
        var answer = request.answer;
        if (!answer.ok)
        {
            Debug.LogWarning($"Bundle list not read: {answer.error}");
            yield break;
        }
        ReadList(answer.text);
    }

    /// <summary>
    /// Adds "name, version, name, version, ..." to the list. A name that is not a plain file name, a name listed
    /// twice or a version that is not a whole number ends the reading there, with an error naming the item.
    /// </summary>
    public void ReadList(string text)
    {
        // Spaces go everywhere, and Trim below takes line breaks off the ends of an item. For "a,
        // 1, b, 2," the split gives five items, the empty last one is not counted, and a=1 and b=2
        // are stored. Empty text leaves a count of 0 and adds nothing.
        var items = text.Replace(" ", "").Split(',');
        int count = items.Length;
        if (count > 0 && items[^1].Trim().Length == 0) count--;      // a trailing comma
        for (int i = 0; i < count; i += 2)
        {
            string name = items[i].Trim();
            if (!LocalAssetBundleCache.IsPlainName(name))
            {
                Debug.LogError($"Bundle list, item {i + 1}: \"{Shorten(name)}\" is not a plain bundle name; the list is read no further.");
                return;
            }
            if (versionDic.ContainsKey(name))
            {
                Debug.LogError($"Bundle list, item {i + 1}: the bundle \"{name}\" is listed twice; the list is read no further.");
                return;
            }
            // A name with nothing after it gets an empty version, which fails the parse and is
            // reported as item i + 2, the place where the version was expected. Pairs stored
            // before a bad one stay in versionDic.
            string version = i + 1 < count ? items[i + 1].Trim() : "";
            if (!int.TryParse(version, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
            {
                Debug.LogError($"Bundle list, item {i + 2}: the version \"{Shorten(version)}\" of \"{name}\" is not a whole number; the list is read no further.");
                return;
            }
            versionDic[name] = number;
        }
    }

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "...";

    /// <summary>
    /// The view stays up when the last bundle is done; PopupDisable takes it down.
    /// </summary>
    public IEnumerator DownloadAllScene(Action? callbackProgressComplete)
    {
        yield return VersionCheck();
        SetView(true);
        progress = new float[versionDic.Count];
        counter = 0;
        // The copy lets versionDic gain entries while the loop waits on a download; enumerating
        // the dictionary itself would then throw.
        foreach (var (name, version) in versionDic.ToList())
        {
            if (TryAddress(name, out var address, out _))
                yield return DownloadWebRequestAllScene(address.AbsoluteUri, version, ProgressUpdate);
            // Counted even for a refused name: its slot stays at 0 and later bundles still write
            // to their own.
            counter++;
        }
        // Set outright, since refused names leave the sum short of a full bar and an empty list
        // never moves it.
        if (slider != null) slider.value = 1f;
        SetLabel("100%");
        callbackProgressComplete?.Invoke();
    }

    /// <summary>The all-bundle bar: the current bundle's share, summed over every listed bundle.</summary>
    private void ProgressUpdate(float value)
    {
        // With no bundles the array is empty, and this return also keeps the division below from a
        // length of 0.
        if (counter >= progress.Length) return;
        progress[counter] = value;
        // With four bundles, the first done and the second half received, the sum is 1.5 and the
        // bar 0.375, shown as 37%.
        float bar = progress.Sum() / progress.Length;
        if (slider != null) slider.value = bar;
        SetLabel(string.Format(CultureInfo.InvariantCulture, "{0}%", (int)Math.Floor(bar * 100f)));
    }

    /// <summary>
    /// The callback also runs for an unlisted name or a failed download, so it signals the end and
    /// not success.
    /// </summary>
    public IEnumerator DownloadScene(string sceneName, Action? callbackProgressComplete, LoadSceneMode loadSceneMode)
    {
        if (!versionDic.TryGetValue(sceneName, out int version))
        {
            Debug.LogError($"The bundle \"{sceneName}\" is not in the bundle list; nothing was downloaded.");
            callbackProgressComplete?.Invoke();
            yield break;
        }
        yield return DownloadScene(version, sceneName, loadSceneMode);
        callbackProgressComplete?.Invoke();
    }

    public IEnumerator DownloadScene(int version, string sceneName, LoadSceneMode loadSceneMode)
    {
        if (!TryAddress(sceneName, out var address, out string problem))
        {
            Debug.LogError($"Bundle \"{sceneName}\" not downloaded: {problem}.");
            yield break;
        }
        yield return DownloadWebRequestSceneActive(address.AbsoluteUri, version, true, sceneName, loadSceneMode);
    }

    public IEnumerator DownloadWebRequestSceneActive(string url, int version, bool isCache, string sceneName, LoadSceneMode loadSceneMode)
    {
        // A cached bundle has no request and is done at once: the start and end callbacks then
        // fire with no update between them.
        var download = new BundleDownload(url, version);
        CallbackProgressStart?.Invoke();
        while (!download.isDone)
        {
            CallbackProgressUpdate?.Invoke(download.progress);
            yield return null;
        }
        // LogError also stores the received body in the cache, where Open then finds it; Open
        // gives null once an error is recorded.
        download.LogError();
        CallbackProgressEnd?.Invoke();
        var bundle = download.Open();
        // Only a bundle that is there has scenes to open.
        if (bundle != null)
            foreach (string scene in ScenesOf(sceneName)) SceneManager.LoadScene(scene, loadSceneMode);
        bundle?.Unload(false);
    }

    /// <summary>The game's scenes that a bundle of that name holds: those whose name contains it.</summary>
    public static IEnumerable<string> ScenesOf(string bundleName)
    {
        // Case counts, and a part of the scene's name is enough: "Stage1" picks both "Stage1" and
        // "Stage10". Names are looked up one by one as the caller's loop asks for them.
        for (int i = 0; i < SceneManager.sceneCountInBuildSettings; i++)
            if (SceneManager.GetSceneNameByBuildIndex(i) is { } scene && scene.Contains(bundleName, StringComparison.Ordinal))
                yield return scene;
    }

    public IEnumerator DownloadWebRequestAllScene(string url, int version, Action<float>? callbackProgressUpdate)
    {
        var download = new BundleDownload(url, version);
        while (!download.isDone)
        {
            callbackProgressUpdate?.Invoke(download.progress);
            yield return null;
        }
        download.LogError();
        // Reported after a failure too, so the bundle's slot is filled and the bar moves on.
        callbackProgressUpdate?.Invoke(1f);
        download.Open()?.Unload(true);
    }
}
