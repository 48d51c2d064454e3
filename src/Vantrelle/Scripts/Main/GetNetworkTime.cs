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

    /// <summary>Network dates outside these years are not believed (a broken or hostile server).</summary>
    public const int FirstYear = 2000, LastYear = 2100;

    /// <summary>Set once a failure has been logged; the next success clears it, so an outage logs one line.</summary>
    private static bool failureLogged;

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
        failureLogged = false;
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

    /// <summary>
    /// The network time in local time; the device's own clock when the server cannot be asked. A request starts on
    /// a worker: the first one sets up the whole web stack, which would hold a frame. Without a server there is
    /// nothing to ask, and the device's clock answers at once.
    /// </summary>
    public Task<DateTime> GetGoogleDateTime()
    {
        string address = timeServer;
        return string.IsNullOrWhiteSpace(address) ? FetchTime(address) : Task.Run(() => FetchTime(address));
    }

    internal static async Task<DateTime> FetchTime(string address)
    {
        if (string.IsNullOrWhiteSpace(address)) return DateTime.Now;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !OutsideRequest.IsWebAddress(uri))
            return DeviceClock($"the time server \"{address}\" is not an http or https address");
        var answer = await OutsideRequest.Get(uri, RequestTimeoutSeconds, readBody: false).ConfigureAwait(false);
        if (!answer.ok) return DeviceClock(answer.error);
        if (!TryParseDateHeader(answer.dateHeader, out var time))
            return DeviceClock(answer.dateHeader == null ? $"{uri} sent no date" : $"{uri} sent the date \"{answer.dateHeader}\", which is not of the form {DateHeaderFormat}");
        failureLogged = false;
        return time;
    }

    /// <summary>The device's clock, with one warning per outage.</summary>
    private static DateTime DeviceClock(string reason)
    {
        if (!failureLogged)
        {
            failureLogged = true;
            Debug.LogWarning($"Network clock: {reason}; the device's clock is used until the time server answers.");
        }
        return DateTime.Now;
    }

    /// <summary>
    /// Reads a "date" header ("Sun, 27 Dec 2026 16:41:04 GMT") exactly as sent, as local time; a date outside
    /// the years 2000 to 2100 is refused.
    /// </summary>
    public static bool TryParseDateHeader(string? text, out DateTime local)
    {
        local = default;
        if (text == null) return false;
        if (!DateTime.TryParseExact(text.Trim(), DateHeaderFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var utc)) return false;
        if (utc.Year < FirstYear || utc.Year > LastYear) return false;
        local = DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime();
        return true;
    }

    /// <summary>True for a time the clock may hold and store: within the years it believes.</summary>
    internal static bool IsBelievable(DateTime time) => time.Year >= FirstYear && time.Year <= LastYear;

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
