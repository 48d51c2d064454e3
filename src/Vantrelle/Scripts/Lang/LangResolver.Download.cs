using System.Collections;
using Vantrelle.Engine.Core;

namespace Vantrelle;

public partial class LangResolver
{
    /// <summary>How long a table download may take.</summary>
    public const float DownloadTimeout = 10f;

    /// <summary>
    /// Loads a language table from the content server (base + "/Android/" + folder + "/" + file). Only an answer
    /// with a success status is read; a failure is logged and leaves the texts as they are. Nothing starts it.
    /// </summary>
    public IEnumerator DownloadData(string dataPath, string dataFileName, bool isResolve)
    {
        var network = isResolve ? OverlayNetworkStatus.Instance() : null;
        if (network != null) StartCoroutine(network.CheckNetworkConnectionTaskCo());
        string server = BundleDownloaderCanvas.Instance()?.versionURL ?? "";
        if (!ContentServer.TryBuildAddress(server, dataPath, dataFileName, out var address, out var problem))
        {
            Debug.LogWarning($"Language download skipped: {problem}.");
            network?.ClosePopup();
            yield break;
        }
        var request = ContentServer.GetText(address, DownloadTimeout);
        yield return new WaitUntil(() => request.IsCompleted);
        var (ok, body, error) = request.Result;
        if (!ok)
        {
            Debug.LogWarning($"Language download failed ({error}); the texts stay as they are.");
            network?.ClosePopup();
            yield break;
        }
        LangTable.Parse(body, address.AbsolutePath, _lang, message => Debug.LogWarning(message));
        if (isResolve)
        {
            ResolveTexts();
            network?.ClosePopup();
        }
        RefreshStageList();
    }
}
