using Vantrelle.Engine.Audio;

namespace Vantrelle.Engine.Core;

/// <summary>
/// A host without a window on a manual clock: each Step is one frame of exactly the given time.
/// Unless a data folder is given (or VANTRELLE_DATA is set) it uses a fresh temporary data folder,
/// removed when the host is disposed. The internet counts as reachable until a test sets
/// Application.reachability. Its audio renders exactly each frame's time into a null output (or into the output a
/// test hands over). Engine tasks and delays only move when frames run: a test starts async game code with
/// <c>host.Run(...)</c> and waits for it with <c>host.RunUntil(task)</c> rather than awaiting it.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public const float DefaultDelta = 1f / 60f;
    private double _clock;
    private readonly List<string> _openedUrls = new();

    public HeadlessHost(int? seed = null, string? dataPath = null, IAudioOutput? audioOutput = null)
        : base(seed, ChooseDataPath(dataPath, out bool owned), owned,
            new FixedReachability(NetworkReachability.ReachableViaLocalAreaNetwork),
            input: null, audioOutput: audioOutput ?? new HeadlessAudioOutput(), renderer: null)
    {
    }

    private static string ChooseDataPath(string? dataPath, out bool owned)
    {
        owned = false;
        if (!string.IsNullOrWhiteSpace(dataPath)) return Path.GetFullPath(dataPath);
        string? env = Environment.GetEnvironmentVariable("VANTRELLE_DATA");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        owned = true;
        return Path.Combine(Path.GetTempPath(), "vantrelle-host-" + Guid.NewGuid().ToString("N")[..12]);
    }

    /// <summary>Addresses given to Application.OpenURL (headless never starts a browser).</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    /// <summary>Runs one frame of dt seconds.</summary>
    public void Step(float dt = DefaultDelta)
    {
        _clock += dt;
        RunFrame(dt, _clock);
    }

    public void RunFrames(int n, float dt = DefaultDelta)
    {
        for (int i = 0; i < n && !IsQuitRequested; i++) Step(dt);
    }

    /// <summary>Runs frames of dt until the given seconds have passed (rounding to whole frames).</summary>
    public void RunSeconds(float seconds, float dt = DefaultDelta)
    {
        int frames = (int)Math.Ceiling(seconds / dt - 1e-4);
        RunFrames(frames, dt);
    }

    /// <summary>Steps frames until the condition holds (true) or maxSeconds of frames have run (false).</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 60f, float dt = DefaultDelta)
    {
        int maxFrames = (int)Math.Ceiling(maxSeconds / dt - 1e-4);
        for (int i = 0; ; i++)
        {
            if (condition()) return true;
            if (i >= maxFrames || IsQuitRequested) return false;
            Step(dt);
        }
    }

    /// <summary>Steps frames until the task has ended (true) or maxSeconds of frames have run (false).</summary>
    public bool RunUntil(Task task, float maxSeconds = 60f, float dt = DefaultDelta) =>
        RunUntil(() => task.IsCompleted, maxSeconds, dt);

    /// <summary>The messages logged at the level.</summary>
    public IEnumerable<string> Messages(LogLevel level) =>
        Logs.Where(l => l.level == level).Select(l => l.message);

    protected override void OpenUrl(string url)
    {
        _openedUrls.Add(url);
        Debug.Log($"OpenURL {url}");
    }
}
