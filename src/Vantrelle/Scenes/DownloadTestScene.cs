/*
 * Register ties the scene name to Build, which creates the camera, status label, loading view and
 * downloader, and hands the view's parts to the downloader. Build also adds a DownloadTestScene
 * component, whose Start runs a coroutine that waits on the downloader and then calls its
 * PopupDisable. Build returns the downloader, so a caller passing autoStart as false can drive it
 * directly.
 */
using System.Collections;
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The developer scene "downloadtest": the bundle downloader with its loading view, which downloads every listed
/// bundle when the scene starts, and the weekly-ranking request. Nothing in the game leads there; it is reached
/// with --scene downloadtest.
/// </summary>
public class DownloadTestScene : Behaviour
{
    public const string Name = "downloadtest";

    public DownLoaderAwaiter? downloader;
    public Text? status;

    public static void Register() => SceneManager.RegisterScene(Name, _ => Build(autoStart: true));

    protected override void Start()
    {
        if (downloader != null) StartCoroutine(Run(downloader));
    }

    private IEnumerator Run(DownLoaderAwaiter awaiter)
    {
        yield return awaiter.DownloadAllScene(() =>
        {
            // Reads the count inside the callback, so the label shows what versionDic holds when
            // the downloader invokes it.
            if (status != null) status.text = $"{awaiter.versionDic.Count} bundles listed";
        });
        // Leaves the view up for one more second after the download routine ends.
        yield return new WaitForSeconds(1f);
        awaiter.PopupDisable();
    }

    internal static DownLoaderAwaiter Build(bool autoStart)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.backgroundColor = new Color(0.08f, 0.09f, 0.13f, 1f);
        var info = ShellUi.Canvas("InfoCanvas", 10, null, out _);
        var status = ShellUi.Label("Status", info.transform, new Vector2(0, 0), new Vector2(1400, 80), 44, null, "Bundle download test");

        var view = ShellScenes.BuildLoadingView("DownloaderCanvas", "DownloaderCamera", null);
        var downloader = view.gameObject.AddComponent<DownLoaderAwaiter>();
        downloader.camera = view.camera;
        downloader.slider = view.slider;
        downloader.precentText = view.label;
        downloader.canvasGroup = view.group;
        downloader.versionURL = DownloadSettings.BundleServer;
        downloader.versionTextName = DownloadSettings.BundleList;
        downloader.isTestFTP = true;

        var script = new GameObject("DownloadTestScene").AddComponent<DownloadTestScene>();
        script.status = status;
        // Start reads this field and does nothing when it is null, so without autoStart the scene
        // is built but no download begins.
        if (autoStart) script.downloader = downloader;
        new GameObject("GetURL").AddComponent<GetURL>();
        return downloader;
    }
}
