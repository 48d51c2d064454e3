using System.Collections.Concurrent;

namespace Vantrelle.Engine.Core;

/// <summary>
/// The frame loop's synchronization context: work posted from anywhere runs on the loop at the frame's
/// continuation phase, so <c>await</c> in game code resumes on the main thread.
/// Work posted while no frame runs, and left waiting because no frame follows (a test method awaiting
/// between steps, say), is run on a pool thread after a short idle time instead of waiting forever;
/// after the host is disposed, posted work goes to the thread pool.
/// </summary>
public sealed class MainLoopSynchronizationContext : SynchronizationContext
{
    private const int IdleRescueMilliseconds = 200;
    private readonly ConcurrentQueue<(SendOrPostCallback callback, object? state)> _queue = new();
    private readonly int _threadId;
    private readonly Timer _rescueTimer;
    private volatile bool _inFrame;
    private volatile bool _closed;
    private long _frameSerial;
    private long _armedSerial;
    private int _rescueArmed;

    public MainLoopSynchronizationContext()
    {
        _threadId = Environment.CurrentManagedThreadId;
        _rescueTimer = new Timer(_ => Rescue(), null, Timeout.Infinite, Timeout.Infinite);
    }

    public bool IsLoopThread => Environment.CurrentManagedThreadId == _threadId;

    public int PendingCount => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state)
    {
        if (_closed)
        {
            ThreadPool.QueueUserWorkItem(static s => s.d(s.state), (d, state), preferLocal: false);
            return;
        }
        _queue.Enqueue((d, state));
        if (!_inFrame) ArmRescue();
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsLoopThread || _closed)
        {
            d(state);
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

    internal void FrameStarted()
    {
        _inFrame = true;
        Interlocked.Increment(ref _frameSerial);
    }

    internal void FrameEnded()
    {
        _inFrame = false;
        if (!_queue.IsEmpty) ArmRescue();
    }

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

    private void ArmRescue()
    {
        if (_closed || Interlocked.Exchange(ref _rescueArmed, 1) == 1) return;
        Interlocked.Exchange(ref _armedSerial, Interlocked.Read(ref _frameSerial));
        _rescueTimer.Change(IdleRescueMilliseconds, Timeout.Infinite);
    }

    /// <summary>No frame ran since the work was posted: run it here rather than never.</summary>
    private void Rescue()
    {
        Interlocked.Exchange(ref _rescueArmed, 0);
        if (_closed || _queue.IsEmpty) return;
        if (_inFrame || Interlocked.Read(ref _frameSerial) != Interlocked.Read(ref _armedSerial))
        {
            if (!_inFrame) ArmRescue();
            return;
        }
        var previous = Current;
        SetSynchronizationContext(this);
        try { Pump(); }
        finally { SetSynchronizationContext(previous); }
    }

    /// <summary>The host is gone: waiting work runs on the thread pool, and so does work posted later.</summary>
    internal void Close()
    {
        _closed = true;
        _rescueTimer.Dispose();
        while (_queue.TryDequeue(out var item))
        {
            var (callback, state) = item;
            ThreadPool.QueueUserWorkItem(_ =>
            {
                try { callback(state); }
                catch (Exception e) { Debug.LogException(e); }
            });
        }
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

/// <summary>What an option of the game takes after its name.</summary>
public enum OptionValue { None, Text, WholeNumber, Number }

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
    /// With <paramref name="gameOptions"/> the game's part must be options of that table with values of their kind
    /// ("--stage 3" or "--stage=3"); anything else is refused.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLine commandLine, out string? error,
        IReadOnlyDictionary<string, OptionValue>? gameOptions = null)
    {
        if (!TrySplit(args, out commandLine, out error)) return false;
        return gameOptions == null || CheckGameOptions(commandLine.gameArgs, gameOptions, out error);
    }

    private static bool CheckGameOptions(IReadOnlyList<string> args, IReadOnlyDictionary<string, OptionValue> known, out string? error)
    {
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string name = a;
            string? value = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = a[..eq];
                value = a[(eq + 1)..];
            }
            if (!known.TryGetValue(name, out var kind))
            {
                error = a.StartsWith("--", StringComparison.Ordinal) ? $"unknown option {name}" : $"unexpected argument \"{a}\"";
                return false;
            }
            if (kind == OptionValue.None)
            {
                if (value != null) { error = $"{name} takes no value"; return false; }
                continue;
            }
            if (value == null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{name} needs {Describe(kind)}";
                    return false;
                }
                value = args[++i];
            }
            bool fits = kind switch
            {
                OptionValue.WholeNumber => int.TryParse(value, System.Globalization.NumberStyles.AllowLeadingSign,
                    System.Globalization.CultureInfo.InvariantCulture, out _),
                OptionValue.Number => float.TryParse(value, System.Globalization.NumberStyles.Float,
                    System.Globalization.CultureInfo.InvariantCulture, out float f) && float.IsFinite(f),
                _ => value.Length > 0,
            };
            if (!fits)
            {
                error = $"{name} needs {Describe(kind)}, not \"{value}\"";
                return false;
            }
        }
        return true;
    }

    private static string Describe(OptionValue kind) => kind switch
    {
        OptionValue.WholeNumber => "a whole number",
        OptionValue.Number => "a number",
        _ => "a value",
    };

    /// <summary>The usage line of the executable with the game's options.</summary>
    public static string Usage(IReadOnlyDictionary<string, OptionValue> gameOptions) =>
        "usage: Vantrelle.App [--headless] [--frames N] [--screenshot FILE] [--scene NAME]" +
        string.Concat(gameOptions.OrderBy(o => o.Key, StringComparer.Ordinal).Select(o => o.Value switch
        {
            OptionValue.None => $" [{o.Key}]",
            OptionValue.WholeNumber => $" [{o.Key} N]",
            OptionValue.Number => $" [{o.Key} X]",
            _ => $" [{o.Key} TEXT]",
        }));

    private static bool TrySplit(IReadOnlyList<string> args, out CommandLine commandLine, out string? error)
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
