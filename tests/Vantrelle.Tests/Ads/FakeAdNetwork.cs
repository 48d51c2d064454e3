/*
 * Stands in for the ads service in the scheduler tests. Load records the request and calls back
 * before it returns, with an ad or, when FailLoads is set, with an error. The ad's Show keeps the
 * reward callback and adds the ad to Shown; from there the test calls Watch or Shut to end it.
 */
using Vantrelle.Engine.Services;

namespace Vantrelle.Tests.Ads;

/// <summary>An ads network that answers loads at once (or fails them) and lets the test finish each show.</summary>
internal sealed class FakeAdNetwork : IAdNetwork
{
    public bool FailLoads;
    public bool FailShows;
    public readonly List<(AdFormat format, string unit)> Loads = new();
    public readonly List<FakeAd> Shown = new();
    public int Initialized;

    public void Initialize(Action onComplete)
    {
        Initialized++;
        onComplete();
    }

    public void Load(AdFormat format, string unitId, Action<IAd?, string?> onLoaded)
    {
        Loads.Add((format, unitId));
        if (FailLoads) onLoaded(null, "no fill");
        else onLoaded(new FakeAd(this, format, unitId), null);
    }

    internal sealed class FakeAd : IAd
    {
        private readonly FakeAdNetwork network;
        private bool used;
        public Action? Reward;

        public FakeAd(FakeAdNetwork network, AdFormat format, string unitId)
        {
            this.network = network;
            Format = format;
            UnitId = unitId;
        }

        public AdFormat Format { get; }
        public string UnitId { get; }
        public string ResponseInfo => "fake";
        public event Action<string>? FailedToOpen;
        public event Action? Closed;
        public bool CanShowAd() => !used;

        public void Show(Action? onEarnedReward)
        {
            // Set before the failure check, so a failed show uses up the ad too; such a show
            // raises FailedToOpen but neither joins Shown nor keeps the reward.
            used = true;
            if (network.FailShows)
            {
                FailedToOpen?.Invoke("fake failure");
                return;
            }
            Reward = onEarnedReward;
            network.Shown.Add(this);
        }

        /// <summary>The player watched to the end.</summary>
        public void Watch()
        {
            // The reward comes before the close, so a listener to Closed finds it paid already.
            Reward?.Invoke();
            Closed?.Invoke();
        }

        /// <summary>The player shut the ad before the reward.</summary>
        public void Shut() => Closed?.Invoke();

        public void Destroy() => used = true;
    }
}
