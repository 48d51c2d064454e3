using System.Collections;
using System.Globalization;
using System.Text.Json;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The loading canvas: runs the start-up version check against the content server, shows the loading view,
/// and loads scenes by name for the scene manager.
/// </summary>
public partial class BundleDownloaderCanvas : Behaviour
{
    /// <summary>How long the version request may take before start-up goes on without it.</summary>
    public const float VersionRequestTimeout = 10f;

    private static BundleDownloaderCanvas? instance;

    public Camera? camera;
    public Slider? slider;
    public Text? precentText;
    /// <summary>File name of the version document on the content server (a setting).</summary>
    public string versionTextName = "";
    /// <summary>Base address of the content server (a setting); empty means there is none.</summary>
    public string versionURL = "";
    public List<string> assetKeys = new();
    public AsyncOperation? loadAsyncOper;
    public CanvasGroup? canvasGroup;
    public PlayerData? playerdata;

    /// <summary>The version document: scene keys, the store's current version and the store page.</summary>
    public sealed class PlayerData
    {
        public List<string> scenename = new();
        public string google_version = "";
        public string google_URL = "";
    }

    [ResetOnHostStart]
    private static void ResetClassState() => instance = null;

    public static BundleDownloaderCanvas? Instance() => LazyInstance.Get(ref instance);

    protected override void Awake()
    {
        instance = this;
        SetLabel("");
        canvasGroup ??= GetComponent<CanvasGroup>();
        SetView(false);
    }

    private void SetLabel(string text)
    {
        if (precentText != null) precentText.text = text;
    }

    private void SetView(bool shown)
    {
        if (canvasGroup != null)
        {
            canvasGroup.alpha = shown ? 1f : 0f;
            // The hidden view lies over every other canvas: it must not keep catching the pointer.
            canvasGroup.blocksRaycasts = shown;
        }
        camera?.gameObject.SetActive(shown);
    }

    /// <summary>Shows the loading view and runs its bar from 0 % to 100 % in one second; downloads nothing.</summary>
    public IEnumerator DownloadAllScene(Action? callbackComplete)
    {
        SetLabel("");
        SetView(true);
        if (slider != null) slider.value = 0f;
        SetLabel("0%");
        yield return new WaitForSeconds(1f);
        if (slider != null) slider.value = 1f;
        SetLabel("100%");
        callbackComplete?.Invoke();
    }

    /// <summary>The loader outside test mode: it loads nothing and calls back one frame later.</summary>
    public IEnumerator LoadAssets(string assetKey, Action? callbackComplete, LoadSceneMode loadSceneMode)
    {
        yield return null;
        callbackComplete?.Invoke();
    }

    /// <summary>Loads the scene by name and calls back as soon as the load reports done (checked every frame).</summary>
    public IEnumerator LocalLoadAssets(string assetKey, Action? callbackComplete, LoadSceneMode loadSceneMode)
    {
        loadAsyncOper = SceneManager.LoadSceneAsync(assetKey, loadSceneMode);
        var operation = loadAsyncOper;
        while (true)
        {
            if (operation == null || operation.isDone)
            {
                callbackComplete?.Invoke();
                yield break;
            }
            yield return null;
        }
    }

    public void PopupDisable() => SetView(false);

    /// <summary>
    /// The start-up version check. It ends at once when no content server is set, and whenever the request fails,
    /// times out or answers with something unreadable (start-up goes on with a warning). A newer store version
    /// holds start-up at the update popup for good.
    /// </summary>
    public IEnumerator DownloadVersion()
    {
        if (string.IsNullOrWhiteSpace(versionURL))
        {
            Debug.Log("Version check: no content server is set; the app counts as up to date.");
            yield break;
        }
        if (!ContentServer.TryBuildAddress(versionURL, null, versionTextName, out var address, out var problem))
        {
            Debug.LogWarning($"Version check skipped: {problem}.");
            yield break;
        }
        var request = ContentServer.GetText(address, VersionRequestTimeout);
        yield return new WaitUntil(() => request.IsCompleted);
        var (ok, body, error) = request.Result;
        if (!ok)
        {
            Debug.LogWarning($"Version check failed ({error}); start-up goes on.");
            yield break;
        }
        if (!TryReadVersionDocument(body, out var document, out error))
        {
            Debug.LogWarning($"Version check: the version file is not readable ({error}); start-up goes on.");
            yield break;
        }
        playerdata = document;
        assetKeys.AddRange(document.scenename);
        if (!IsNewer(document.google_version, Application.version)) yield break;

        LangResolver.Language = Application.systemLanguage;
        var overlay = OverlayVersionCheckCanvas.Instance();
        overlay?.SetActivePopup("VersionPopup", () =>
        {
            ShellLinks.Open(playerdata?.google_URL);
            Application.Quit();
        });
        SetLabel("");
        SetView(true);
        while (true) yield return new WaitForEndOfFrame();
    }

    /// <summary>Reads the version document; members missing from it stay empty.</summary>
    public static bool TryReadVersionDocument(string text, out PlayerData document, out string error)
    {
        document = new PlayerData();
        error = "";
        try
        {
            using var json = JsonDocument.Parse(text);
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return false; }
            if (root.TryGetProperty("scenename", out var names) && names.ValueKind == JsonValueKind.Array)
                foreach (var name in names.EnumerateArray())
                    if (name.ValueKind == JsonValueKind.String) document.scenename.Add(name.GetString()!);
            document.google_version = ReadText(root, "google_version");
            document.google_URL = ReadText(root, "google_URL");
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    private static string ReadText(JsonElement root, string member) =>
        root.TryGetProperty(member, out var value) ? value.ValueKind switch
        {
            JsonValueKind.String => value.GetString() ?? "",
            JsonValueKind.Number => value.GetRawText(),
            _ => "",
        } : "";

    /// <summary>
    /// True when the store version is strictly greater. Versions are decimal numbers read with the invariant
    /// culture (so 1.10 is 1.1, lower than 1.9); a text that is not a number compares as not newer, with a warning.
    /// </summary>
    public static bool IsNewer(string storeVersion, string appVersion)
    {
        if (!TryParseVersion(storeVersion, out float store) || !TryParseVersion(appVersion, out float app))
        {
            Debug.LogWarning($"Version check: cannot compare store version \"{storeVersion}\" with app version \"{appVersion}\"; start-up goes on.");
            return false;
        }
        return store > app;
    }

    private static bool TryParseVersion(string text, out float value)
    {
        const NumberStyles style = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowDecimalPoint;
        // "Infinity" and "NaN" parse too, and would hold start-up at the update popup for good: only finite numbers.
        if (float.TryParse(text, style, CultureInfo.InvariantCulture, out value)) return float.IsFinite(value);
        // A dotted build version such as "1.0.3" compares by its major.minor number.
        var parts = text.Trim().Split('.');
        return parts.Length > 2 && float.TryParse(parts[0] + "." + parts[1], style, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }
}
