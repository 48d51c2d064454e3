using System.Globalization;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Services;

/// <summary>
/// The ads network on this machine. A load succeeds after <see cref="loadDelaySeconds"/> of game-loop time; a
/// show opens a placeholder screen titled "Advertisement" with a five-second countdown and then a close button.
/// A rewarded kind earns its reward when the countdown ends; shutting the screen raises Closed. Settings (read from
/// VANTRELLE_AD_LOAD_DELAY, VANTRELLE_AD_FAIL_LOADS and VANTRELLE_AD_FAIL_SHOWS at start, changeable at run time)
/// make loads or shows fail, so the game's retry and failure paths can be seen.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    public const float CountdownSeconds = 5f;

    public float loadDelaySeconds = ReadFloat("VANTRELLE_AD_LOAD_DELAY", 1f);
    public bool failLoads = ReadFlag("VANTRELLE_AD_FAIL_LOADS");
    public bool failShows = ReadFlag("VANTRELLE_AD_FAIL_SHOWS");

    private int loads;

    public void Initialize(Action onComplete) => Post(onComplete);

    public void Load(AdFormat format, string unitId, Action<IAd?, string?> onLoaded)
    {
        int number = ++loads;
        bool fail = failLoads;
        _ = Answer();

        async Task Answer()
        {
            await EngineTask.Delay(Math.Max(0f, loadDelaySeconds));
            if (fail) onLoaded(null, $"No fill (local ads set to fail loads) for unit \"{unitId}\"");
            else onLoaded(new LocalAd(this, format, unitId, $"local {format} ad #{number}"), null);
        }
    }

    private static void Post(Action action)
    {
        var context = EngineHost.Current?.SyncContext;
        if (context != null) context.Post(_ => action(), null);
        else action();
    }

    private static bool ReadFlag(string name) =>
        Environment.GetEnvironmentVariable(name)?.Trim() is "1" or "true" or "yes";

    private static float ReadFloat(string name, float fallback) =>
        float.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Float, CultureInfo.InvariantCulture, out float v)
        && float.IsFinite(v) && v >= 0f ? v : fallback;

    private sealed class LocalAd : IAd
    {
        private readonly LocalAdNetwork network;
        private bool used;

        public LocalAd(LocalAdNetwork network, AdFormat format, string unitId, string response)
        {
            this.network = network;
            Format = format;
            UnitId = unitId;
            ResponseInfo = response;
        }

        public AdFormat Format { get; }
        public string UnitId { get; }
        public string ResponseInfo { get; }
        public event Action<string>? FailedToOpen;
        public event Action? Closed;

        public bool CanShowAd() => !used;

        public void Show(Action? onEarnedReward)
        {
            if (used)
            {
                Post(() => FailedToOpen?.Invoke("The ad was already shown"));
                return;
            }
            used = true;
            if (network.failShows)
            {
                Post(() => FailedToOpen?.Invoke("Local ads set to fail shows"));
                return;
            }
            bool rewarded = Format != AdFormat.Interstitial;
            LocalAdScreen.Open(CountdownSeconds, rewarded ? onEarnedReward : null, () => Closed?.Invoke());
        }

        public void Destroy() => used = true;
    }
}
