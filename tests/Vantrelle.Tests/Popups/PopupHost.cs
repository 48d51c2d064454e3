using System.Globalization;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;
using Vantrelle.Engine.UI;
using Vantrelle.Tests.Ads;

namespace Vantrelle.Tests.Popups;

/// <summary>
/// A headless host with the popup canvases, the HUD, the run record, the network clock and the ad scheduler
/// built as the overlay scene builds them, under en-US, with a fake ads network and sound effects on.
/// </summary>
internal sealed class PopupHost : IDisposable
{
    public readonly HeadlessHost Host = new(seed: 1);
    public readonly FakeAdNetwork Ads = new();
    public readonly GameObject Root;
    public readonly CameraCanvasUI Hud;
    public readonly StageGameInfo Run;
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public PopupHost(Action? beforeBuild = null)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        GameDataManager.ResetClassState();
        GameDataManager.baseLocalData._isEffect = true;
        GameDataManager.baseLocalData._isBgm = true;
        AdServices.Network = Ads;
        GetNetworkTime.realSeconds = () => Time.realtimeSinceStartupAsDouble;
        beforeBuild?.Invoke();
        Root = new GameObject("Overlay");
        Root.AddComponent<MANAGER>();   // the kept scene manager the popups hand scene changes to
        Run = Root.AddComponent<StageGameInfo>();
        var hudObject = ShellUi.Canvas("CameraCanvasUI", 100, Root.transform, out var group);
        var buttons = ShellUi.Child("MainBtns", hudObject.transform, default, default);
        Hud = hudObject.AddComponent<CameraCanvasUI>();
        Hud.canvasGroup = group;
        Hud.mainBtns = buttons;
        Hud.rankButton = ShellUi.Button("RankButton", buttons.transform, default, new System.Numerics.Vector2(300, 90), LangKeys.Ranking);
        PopupCanvases.Build(Root.transform);
        // Past the clock's start (its first fetch and tick), so a test's own synchronisation stands.
        Host.RunFrames(3);
    }

    public CameraCanvasPopup Camera => CameraCanvasPopup.Instance()!;
    public OverlayCanvasPopup Overlay => OverlayCanvasPopup.Instance()!;
    public OverlayOverCanvasPopup Top => OverlayOverCanvasPopup.Instance()!;
    public GetNetworkTime Clock => GetNetworkTime.Instance()!;
    public AdmobViewManager Scheduler => Clock.admobViewManager!;

    public static Transform Contents(GameObject popup) => popup.transform.Find("Contents")!;

    public static Button Close(GameObject popup) => popup.transform.Find("Contents/Close")!.GetComponent<Button>()!;

    /// <summary>Sound effects started since the last call, by sound name.</summary>
    public int Sounds(string name) =>
        EngineObject.FindObjectsOfType<Sound>().Count(s => s.clip != null && s.clip.name.EndsWith(name, StringComparison.Ordinal) && !counted.Contains(s) && counted.Add(s));

    private readonly HashSet<Sound> counted = new();

    public IEnumerable<string> Errors => Host.Messages(LogLevel.Error);

    public void Dispose()
    {
        Host.Dispose();
        CultureInfo.CurrentCulture = culture;
    }
}
