using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Vantrelle.Engine.Core;
using Debug = Vantrelle.Engine.Core.Debug;

namespace Vantrelle;

/// <summary>
/// The network clock: the time from a web server's "date" header, ticked on once a second and fetched again
/// about once a minute; each tick hands the time to the ad scheduler. Its now is the last synchronised time plus
/// the real time since (a monotonic stopwatch), so a faster game time scale never speeds the ad cooldowns. It is
/// also the facade through which popups ask for ads.
/// </summary>
public class GetNetworkTime : Behaviour
{
    public const string DateHeaderFormat = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";
    public const float TickSeconds = 0.98333335f;
    public const int ReflashTicks = 61;
    public const float RequestTimeoutSeconds = 5f;
    public static readonly TimeSpan ThreeMinutes = TimeSpan.FromMinutes(3);

    private static GetNetworkTime? instance;

    /// <summary>Real seconds on a monotonic clock; tests put the host's manual clock here.</summary>
    public static Func<double> realSeconds = DefaultRealSeconds;

    private static readonly Stopwatch stopwatch = Stopwatch.StartNew();
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(RequestTimeoutSeconds) };

    /// <summary>
    /// The time server (a plain web server whose answers carry a "date" header): VANTRELLE_TIME_SERVER, else a
    /// public one. Headless hosts ask none unless a test sets one; an empty address means the device's clock.
    /// </summary>
    public string timeServer = DefaultTimeServer();

    public int reflashCounter = 60;
    public AdmobViewManager? admobViewManager;
    public Action? dateTime3MinuteReachTimerCallback;
    public Action<string>? dateTime3MinuteWaitTimerCallback;
    public Action<DateTime>? InitializeCallback;
    public Action<DateTime>? TimerCallback;

    private DateTime syncedTime = DateTime.Now;
    private double syncedAt = realSeconds();

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        instance = null;
        realSeconds = DefaultRealSeconds;
    }

    private static string DefaultTimeServer()
    {
        if (EngineHost.Current is HeadlessHost) return "";
        string? configured = Environment.GetEnvironmentVariable("VANTRELLE_TIME_SERVER")?.Trim();
        return string.IsNullOrEmpty(configured) ? "http://www.example.com/" : configured;
    }

    private static double DefaultRealSeconds() => stopwatch.Elapsed.TotalSeconds;

    public static GetNetworkTime? Instance() => LazyInstance.Get(ref instance);

    /// <summary>The clock when there is one, without the look-up error.</summary>
    internal static GetNetworkTime? Existing() => LazyInstance.Quiet(ref instance);

    /// <summary>The clock's now: the last synchronised time plus the real time since.</summary>
    public DateTime currentTime => syncedTime + TimeSpan.FromSeconds(Math.Max(0d, realSeconds() - syncedAt));

    public DateTime GetCurrentTime() => currentTime;

    internal void Sync(DateTime time)
    {
        syncedTime = time;
        syncedAt = realSeconds();
    }

    protected override void Awake() => instance = this;

    protected override void Start() => StartCoroutine(StartClock());

    private IEnumerator StartClock()
    {
        var fetch = GetGoogleDateTime();
        yield return new WaitForTask(fetch);
        Sync(fetch.Result + TimeSpan.FromSeconds(1));
        var record = GameDataManager.cloudData;
        if (!DateTimeText.TryRead(record._dateTime3MinuteStr, out _))
            record._dateTime3MinuteStr = DateTimeText.Write(currentTime - ThreeMinutes);
        InitializeCallback?.Invoke(currentTime);
        record.SaveData();
        yield return TimerLoop();
    }

    public IEnumerator TimerLoop()
    {
        while (true)
        {
            reflashCounter++;
            if (reflashCounter >= ReflashTicks)
            {
                reflashCounter = 0;
                var fetch = GetGoogleDateTime();
                yield return new WaitForTask(fetch);
                Sync(fetch.Result);
            }
            var now = currentTime;
            if (DateTimeText.TryRead(GameDataManager.cloudData._dateTime3MinuteStr, out var start))
            {
                string unused = "";
                CheckTimerCallback(start + ThreeMinutes - now, ref unused, dateTime3MinuteReachTimerCallback, dateTime3MinuteWaitTimerCallback);
            }
            TimerCallback?.Invoke(now);
            yield return new WaitForSeconds(TickSeconds);
        }
    }

    /// <summary>The network time in local time; the device's own clock when the server cannot be asked.</summary>
    public Task<DateTime> GetGoogleDateTime() => FetchTime(timeServer);

    internal static async Task<DateTime> FetchTime(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return DateTime.Now;
        try
        {
            using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode || !response.Headers.TryGetValues("date", out var values)) return DateTime.Now;
            return TryParseDateHeader(values.FirstOrDefault(), out var time) ? time : DateTime.Now;
        }
        catch (Exception)
        {
            // No answer in time, no route, a broken reply: the device's clock stands in until the next resync.
            return DateTime.Now;
        }
    }

    /// <summary>Reads a "date" header ("Sun, 27 Dec 2026 16:41:04 GMT") as local time.</summary>
    public static bool TryParseDateHeader(string? text, out DateTime local)
    {
        local = default;
        if (text == null) return false;
        if (!DateTime.TryParseExact(text.Trim(), DateHeaderFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var utc)) return false;
        local = DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime();
        return true;
    }

    public DateTime GetDataTime(string? _dateTimeStr) =>
        DateTimeText.TryRead(_dateTimeStr, out var value) ? value : default;

    /// <summary>A span as "mm:ss": minutes and seconds, two digits each, whole hours dropped, no sign.</summary>
    public static string FormatSpan(TimeSpan span) => span.ToString(@"mm\:ss", CultureInfo.InvariantCulture);

    public void CheckTimerCallback(TimeSpan time_span, ref string setTimeStr, Action? reachTimerCallback, Action<string>? waitTimerCallback)
    {
        if (time_span.TotalSeconds < 0) reachTimerCallback?.Invoke();
        else waitTimerCallback?.Invoke(FormatSpan(time_span));
    }

    public void VideoAds(Action? callbackSuccess, Action? callbackFail)
    {
        if (admobViewManager == null)
        {
            Debug.LogWarning("GetNetworkTime: no ad scheduler; the rewarded ad cannot be shown.");
            return;
        }
        admobViewManager.ShowRewardVideo(result =>
        {
            if (result == AdResultType.Sucess) callbackSuccess?.Invoke();
        });
    }

    public void FrontAds(Action? callbackSuccess)
    {
        admobViewManager?.ShowInterstitialAd(result =>
        {
            if (result == AdResultType.Sucess) callbackSuccess?.Invoke();
        });
    }

    public string? RemainAdsTime() => admobViewManager?.GetRemainTime();
}
