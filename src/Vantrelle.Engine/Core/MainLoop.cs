using System.Collections.Concurrent;

namespace Vantrelle.Engine.Core;

/// <summary>
/// The frame loop's synchronization context: work posted from anywhere runs on the loop thread at the frame's
/// continuation step, so <c>await</c> in game code resumes on the loop. The host installs it only while a frame or
/// a host call runs. Posted work never runs on another thread: what is still waiting when the host ends (no frame
/// came to run it), and what is posted after, is logged as an error and dropped.
/// </summary>
public sealed class MainLoopSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback callback, object? state)> _queue = new();
    private readonly int _threadId;
    private volatile bool _closed;

    public MainLoopSynchronizationContext()
    {
        _threadId = Environment.CurrentManagedThreadId;
    }

    public bool IsLoopThread => Environment.CurrentManagedThreadId == _threadId;

    public int PendingCount => _queue.Count;

    /// <summary>True while a frame runs.</summary>
    public bool InFrame { get; private set; }

    public override void Post(SendOrPostCallback d, object? state)
    {
        if (_closed)
        {
            Debug.LogError("Main loop: work was posted after the host ended; it is dropped (nothing runs game code off the loop)");
            return;
        }
        _queue.Enqueue((d, state));
    }

    /// <summary>Runs at once on the loop thread; from another thread, waits until a frame has run it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsLoopThread)
        {
            d(state);
            return;
        }
        if (_closed)
        {
            Debug.LogError("Main loop: work was sent after the host ended; it is dropped");
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error != null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    internal void FrameStarted() => InFrame = true;

    internal void FrameEnded() => InFrame = false;

    /// <summary>Runs what was posted before this call; work posted while running waits for the next frame.</summary>
    internal void Pump()
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try { item.callback(item.state); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>The host is gone: work still waiting never runs, and the log says so.</summary>
    internal void Close()
    {
        if (_closed) return;
        _closed = true;
        int dropped = 0;
        while (_queue.TryDequeue(out _)) dropped++;
        if (dropped > 0)
            Debug.LogError($"Main loop: {dropped} piece(s) of work posted to the loop never ran: no frame came after them before the host ended");
    }
}

/// <summary>Tasks counted on the frame loop (exact under the headless host's manual clock).</summary>
public static class EngineTask
{
    private sealed class Timer
    {
        public double due;
        public bool scaled;
        public TaskCompletionSource tcs = null!;
        public CancellationTokenRegistration registration;
    }

    private static readonly List<Timer> Timers = new();
    private static readonly List<Timer> DueScratch = new();

    /// <summary>Completes after the given seconds of unscaled loop time (scaled time when asked).</summary>
    public static Task Delay(float seconds, CancellationToken cancellationToken = default) =>
        Delay(seconds, false, cancellationToken);

    public static Task Delay(float seconds, bool scaledTime, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested) return Task.FromCanceled(cancellationToken);
        var timer = new Timer
        {
            due = (scaledTime ? Time.timeAsDouble : Time.unscaledTimeAsDouble) + Math.Max(0f, seconds),
            scaled = scaledTime,
            tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously),
        };
        if (cancellationToken.CanBeCanceled)
        {
            timer.registration = cancellationToken.Register(() =>
            {
                lock (Timers) Timers.Remove(timer);
                timer.tcs.TrySetCanceled(cancellationToken);
            });
        }
        lock (Timers) Timers.Add(timer);
        return timer.tcs.Task;
    }

    /// <summary>Completes at the next frame's continuation phase.</summary>
    public static Task NextFrame() => Delay(0f);

    internal static void Tick()
    {
        lock (Timers)
        {
            if (Timers.Count == 0) return;
            double scaledNow = Time.timeAsDouble + 1e-6, unscaledNow = Time.unscaledTimeAsDouble + 1e-6;
            for (int i = Timers.Count - 1; i >= 0; i--)
            {
                var t = Timers[i];
                if (t.due <= (t.scaled ? scaledNow : unscaledNow))
                {
                    DueScratch.Add(t);
                    Timers.RemoveAt(i);
                }
            }
        }
        for (int i = DueScratch.Count - 1; i >= 0; i--)
        {
            DueScratch[i].registration.Dispose();
            DueScratch[i].tcs.TrySetResult();
        }
        DueScratch.Clear();
    }

    internal static void Reset()
    {
        lock (Timers) Timers.Clear();
    }
}

/// <summary>The executable's own options and the rest of its command line, which goes to the game.</summary>
public sealed record CommandLine(bool headless, int? frames, string? screenshot, string? scene, IReadOnlyList<string> gameArgs);

/// <summary>
/// The command line as the game sees it: every argument the executable didn't use itself
/// (for example <c>--stage 3</c> or <c>--autoplay</c>), plus the scene it was asked to start on.
/// </summary>
public static class LaunchOptions
{
    private static string[] _args = Array.Empty<string>();

    public static IReadOnlyList<string> args => _args;

    /// <summary>The scene asked for with --scene, or null.</summary>
    public static string? startScene { get; set; }

    /// <summary>True when the run is headless (--headless).</summary>
    public static bool headless { get; set; }

    public static void Set(IEnumerable<string> arguments, string? scene = null, bool isHeadless = false)
    {
        _args = arguments.ToArray();
        startScene = scene;
        headless = isHeadless;
    }

    /// <summary>True when the flag (such as "--autoplay") was given.</summary>
    public static bool Has(string flag) => Array.IndexOf(_args, flag) >= 0 || GetValue(flag) != null;

    /// <summary>The value after a flag ("--stage 3" or "--stage=3"), or null.</summary>
    public static string? GetValue(string flag)
    {
        for (int i = 0; i < _args.Length; i++)
        {
            if (_args[i] == flag) return i + 1 < _args.Length && !_args[i + 1].StartsWith("--", StringComparison.Ordinal) ? _args[i + 1] : null;
            if (_args[i].StartsWith(flag + "=", StringComparison.Ordinal)) return _args[i][(flag.Length + 1)..];
        }
        return null;
    }

    public static bool TryGetInt(string flag, out int value) =>
        int.TryParse(GetValue(flag), System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Splits the executable's command line into its own options (--headless, --frames N, --screenshot FILE,
    /// --scene NAME) and the game's (everything else, in order). False with a message for a malformed option.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLine commandLine, out string? error)
    {
        bool headless = false;
        int? frames = null;
        string? screenshot = null, scene = null;
        var rest = new List<string>();
        commandLine = new CommandLine(false, null, null, null, rest);
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            bool hasValue = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
            switch (a)
            {
                case "--headless":
                    headless = true;
                    break;
                case "--frames":
                    if (!hasValue || !int.TryParse(args[i + 1], System.Globalization.NumberStyles.None,
                            System.Globalization.CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        error = "--frames needs a whole number of frames above 0";
                        return false;
                    }
                    frames = n;
                    i++;
                    break;
                case "--screenshot" or "--scene":
                    if (!hasValue)
                    {
                        error = a == "--scene" ? "--scene needs a scene name" : "--screenshot needs a file name";
                        return false;
                    }
                    if (a == "--scene") scene = args[++i];
                    else screenshot = args[++i];
                    break;
                default:
                    rest.Add(a);
                    break;
            }
        }
        commandLine = new CommandLine(headless, frames, screenshot, scene, rest);
        return true;
    }

    internal static void Reset()
    {
        _args = Array.Empty<string>();
        startScene = null;
        headless = false;
    }
}
