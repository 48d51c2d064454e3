using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;

namespace Vantrelle;

/// <summary>
/// The ad scheduler. Every rewarded and rewarded-interstitial unit under it owns one cooldown slot in the
/// progress record (its position in <see cref="adUnitIdList"/>): the time, by the network clock, its ad was last
/// shown. A unit loads once its cooldown has run out and starts the cooldown again when its ad is shown.
/// </summary>
[ExecutionOrder(-50)]
public class AdmobViewManager : Behaviour
{
    public List<AdmobBase> adUnitIdList = new();
    public List<AdmobInterstitialUnit> adAdmobInterstitialUnitIdList = new();
    public int admobRewardUnitLength;
    public int admobRewardInterstitialUnitLength;

    /// <summary>The clock this scheduler listens to; the scene's network clock unless set.</summary>
    public GetNetworkTime? networkTime;

    protected override void Start()
    {
        adUnitIdList.Clear();
        var rewarded = GetComponentsInChildren<AdmobRewardUnit>();
        adUnitIdList.AddRange(rewarded);
        admobRewardUnitLength = rewarded.Length;
        var rewardedInterstitial = GetComponentsInChildren<AdmobRewardInterstitialUnit>();
        adUnitIdList.AddRange(rewardedInterstitial);
        admobRewardInterstitialUnitLength = rewardedInterstitial.Length;

        adAdmobInterstitialUnitIdList.Clear();
        foreach (var unit in GetComponentsInChildren<AdmobInterstitialUnit>())
        {
            adAdmobInterstitialUnitIdList.Add(unit);
            unit.OnInitialize();
        }
        AdServices.Network.Initialize(() => { });

        networkTime ??= GetNetworkTime.Existing();
        if (networkTime == null)
        {
            Debug.LogError("AdmobViewManager: there is no network clock; the ad cooldowns cannot run.");
            return;
        }
        networkTime.admobViewManager ??= this;
        networkTime.InitializeCallback = OnTimeInit;
        networkTime.TimerCallback = OnTimerLoop;
    }

    private TimeSpan IntervalOf(int slot) => adUnitIdList[slot].Interval;

    /// <summary>
    /// First run: one slot per unit, each stamped one interval ago so every unit comes due at once. A stored
    /// array of another length (another build's units) is fitted to these units, keeping what it can.
    /// </summary>
    public void OnTimeInit(DateTime currentTime)
    {
        var record = GameDataManager.cloudData;
        var stored = record._rewardTimeStr;
        if (stored != null && stored.Length == adUnitIdList.Count) return;
        var slots = new string?[adUnitIdList.Count];
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i] = stored != null && i < stored.Length && DateTimeText.TryRead(stored[i], out _)
                ? stored[i]
                : DateTimeText.Write(currentTime - IntervalOf(i));
        }
        if (stored != null)
            Debug.LogWarning($"AdmobViewManager: the progress record held {stored.Length} ad cooldown slots for {slots.Length} units; fitted them.");
        record._rewardTimeStr = slots;
        record.SaveData();
    }

    /// <summary>Once a second: units whose cooldown has run out start loading; the others store their remaining span.</summary>
    public void OnTimerLoop(DateTime currentTime)
    {
        var slots = GameDataManager.cloudData._rewardTimeStr;
        if (slots == null || slots.Length != adUnitIdList.Count)
        {
            OnTimeInit(currentTime);
            slots = GameDataManager.cloudData._rewardTimeStr!;
        }
        for (int i = 0; i < adUnitIdList.Count; i++)
        {
            var unit = adUnitIdList[i];
            TimeSpan span = ReadSlot(slots, i, currentTime) + IntervalOf(i) - currentTime;
            if (span < TimeSpan.Zero && !unit.isRewardThread)
            {
                unit.OnInitialize();
                unit.isRewardThread = true;
            }
            else unit.span = span;
        }
    }

    /// <summary>A slot's stamp; an unreadable one counts as ready and is rewritten so, once.</summary>
    private DateTime ReadSlot(string?[] slots, int i, DateTime currentTime)
    {
        if (DateTimeText.TryRead(slots[i], out var stamp)) return stamp;
        stamp = currentTime - IntervalOf(i) - TimeSpan.FromSeconds(1);
        slots[i] = DateTimeText.Write(stamp);
        GameDataManager.cloudData.SaveData();
        return stamp;
    }

    public AdmobBase? FindReward() => adUnitIdList.FirstOrDefault(unit => unit.IsAlive && unit.CanShow());

    public int FindRewardIndex(AdmobBase? unit) => unit == null ? -1 : adUnitIdList.IndexOf(unit);

    public AdmobInterstitialUnit? FindwInterstitial() =>
        adAdmobInterstitialUnitIdList.FirstOrDefault(unit => unit.IsAlive && unit.CanShow());

    public void ShowRewardVideo(Action<AdResultType>? result)
    {
        var unit = FindReward();
        if (unit == null)
        {
            result?.Invoke(AdResultType.Fail);
            return;
        }
        unit.isRewardThread = false;
        GameDataManager.cloudData.SetRewardTime(FindRewardIndex(unit));
        unit.ShowRewardedAd(result);
    }

    public void ShowInterstitialAd(Action<AdResultType>? result)
    {
        var unit = FindwInterstitial();
        if (unit != null) unit.ShowInterstitialAd();
        else result?.Invoke(AdResultType.Fail);
    }

    /// <summary>
    /// None while an ad is ready; otherwise the shortest remaining cooldown as "mm:ss". A unit that is due but has
    /// nothing to show starts its cooldown over.
    /// </summary>
    public string? GetRemainTime()
    {
        if (FindReward() != null) return null;
        if (adUnitIdList.Count == 0) return GetNetworkTime.FormatSpan(TimeSpan.Zero);
        int best = 0;
        for (int i = 1; i < adUnitIdList.Count; i++)
            if (adUnitIdList[i].span.TotalSeconds <= adUnitIdList[best].span.TotalSeconds) best = i;
        TimeSpan span = adUnitIdList[best].span;
        if (span.TotalSeconds < 0) GameDataManager.cloudData.SetRewardTime(best);
        return GetNetworkTime.FormatSpan(span);
    }
}
