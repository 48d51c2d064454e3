namespace Vantrelle.Engine.Core;

/// <summary>
/// Frame time. Scaled time follows <see cref="timeScale"/>; unscaled time is the host's clock
/// (the manual clock headless, the real clock in the window).
/// </summary>
public static class Time
{
    /// <summary>The physics step: 50 a second.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    private static double _time, _unscaledTime, _realtime, _fixedTime;
    private static float _deltaTime, _unscaledDeltaTime, _timeScale = 1f;

    public static float time => (float)_time;
    public static double timeAsDouble => _time;
    public static float deltaTime => _deltaTime;
    public static float unscaledTime => (float)_unscaledTime;
    public static double unscaledTimeAsDouble => _unscaledTime;
    public static float unscaledDeltaTime => _unscaledDeltaTime;
    public static int frameCount { get; private set; }
    public static float realtimeSinceStartup => (float)_realtime;
    public static double realtimeSinceStartupAsDouble => _realtime;
    /// <summary>Seconds of scaled time between physics steps.</summary>
    public static float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>The scaled time of the latest physics step.</summary>
    public static float fixedTime => (float)_fixedTime;
    public static double fixedTimeAsDouble => _fixedTime;

    /// <summary>Scale of scaled time; 0 stops it, negative values are taken as 0.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Starts a new frame: unscaledDelta seconds passed on the host clock since the previous one.</summary>
    internal static void Advance(float unscaledDelta, double realtime)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        frameCount++;
        _unscaledDeltaTime = unscaledDelta;
        _unscaledTime += unscaledDelta;
        double scaled = (double)unscaledDelta * _timeScale;
        _deltaTime = (float)scaled;
        _time += scaled;
        _realtime = realtime;
    }

    internal static void AdvanceFixed(float step) => _fixedTime += step;

    internal static void Reset()
    {
        _time = _unscaledTime = _realtime = _fixedTime = 0;
        _deltaTime = _unscaledDeltaTime = 0f;
        _timeScale = 1f;
        frameCount = 0;
        fixedDeltaTime = DefaultFixedDeltaTime;
    }
}
