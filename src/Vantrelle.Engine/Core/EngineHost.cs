using System.Reflection;
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.Physics2D;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;

namespace Vantrelle.Engine.Core;

/// <summary>
/// Runs the frame loop. The whole frame is one ordered list of systems, built once in the constructor
/// (<see cref="BuildFrame"/>): read that method to see when input, physics, behaviours, animation, tweens, layout,
/// audio and drawing run. Starting a host resets every piece of class-level state (the engine's own, and each
/// [ResetOnHostStart] method); the backend hands over its input source, audio output and renderer as constructor
/// arguments. The loop's synchronization context is installed only while a frame or a <see cref="Run(Action)"/>
/// call runs, so game code awaits back onto the loop thread and nothing else.
/// </summary>
public abstract class EngineHost : IDisposable
{
    private static readonly Dictionary<Assembly, MethodInfo[]> ResetMethodCache = new();
    private static readonly Assembly EngineAssembly = typeof(EngineHost).Assembly;
    private static Task? _resetScan;

    public static EngineHost? Current { get; private set; }

    private readonly FrameSystem[] _frame;
    private readonly IFrameRenderer? _renderer;
    private readonly List<LogEntry> _logs = new();
    private readonly string? _ownedDataFolder;
    private float _frameDelta;
    private double _frameRealtime;
    private bool _quitRaised;
    private bool _disposed;
    private bool _paused;

    protected EngineHost(int? seed, string dataPath, bool ownsDataFolder = false, IReachability? reachability = null,
        IInputSource? input = null, IAudioOutput? audioOutput = null, IFrameRenderer? renderer = null)
    {
        Current?.Detach();
        Current = this;
        if (ownsDataFolder) _ownedDataFolder = dataPath;
        SyncContext = new MainLoopSynchronizationContext();
        using (EnterLoop())
        {
            Application.Reset(dataPath, reachability ?? new SystemReachability());
            Time.Reset();
            Random.Reset(seed);
            Screen.Reset();
            World.Reset();
            Scheduler.Reset();
            SceneManager.Reset();
            Resources.Reset();
            EngineTask.Reset();
            LaunchOptions.Reset();
            RunResetMethods();

            Input.Input.Source = input;
            _renderer = renderer;
            Render = new RenderSystem();
            Audio = new AudioSystem(audioOutput);
            _frame = BuildFrame();
        }
    }

    /// <summary>
    /// The frame, in order. Physics steps at its fixed rate inside its entry (none, one or several steps a frame);
    /// every other entry runs once a frame.
    /// </summary>
    private FrameSystem[] BuildFrame() => new FrameSystem[]
    {
        new("time", () => Time.Advance(_frameDelta, _frameRealtime)),
        new("audio output", Audio.AdvanceOutput),
        new("window events", PollWindow),
        new("input", Input.Input.Poll),
        new("fixed-step physics", () => PhysicsWorld2D.Simulate(Time.deltaTime)),
        new("pointer events", () =>
        {
            PhysicsWorld2D.UpdatePointer();
            EventSystem.current.Process();
        }),
        new("scene loads", SceneManager.ProcessPending),
        new("start", World.RunStarts),
        new("update", World.RunUpdates),
        new("routines", Scheduler.RunRoutines),
        new("animation", AnimationSystem.Step),
        new("tweens", () => DOTween.Update(Time.deltaTime, Time.unscaledDeltaTime)),
        new("continuations", () =>
        {
            EngineTask.Tick();
            SyncContext.Pump();
        }),
        new("late update", World.RunLateUpdates),
        new("layout", UIRegistry.LayoutAll),
        new("render queue", Render.Build),
        new("draw", () =>
        {
            if (_renderer != null) _renderer.Draw(Render.queue);
            else Render.queue.uploadsAhead.Clear();
        }),
        new("end of frame", Scheduler.RunEndOfFrame),
        new("destruction", World.RunDestruction),
    };

    /// <summary>The frame's systems in the order they run.</summary>
    public IReadOnlyList<FrameSystem> Systems => _frame;

    /// <summary>The host's audio: mixer, output, clock and spectrum.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Builds each frame's drawing queue.</summary>
    public RenderSystem Render { get; }

    /// <summary>Every line logged while this host is current.</summary>
    public List<LogEntry> Logs => _logs;

    public MainLoopSynchronizationContext SyncContext { get; }

    /// <summary>The name of the system running now (null between frames).</summary>
    public string? CurrentSystem { get; private set; }

    public bool IsQuitRequested { get; private set; }

    public bool IsDisposed => _disposed;

    internal void Capture(LogEntry entry)
    {
        lock (_logs) _logs.Add(entry);
    }

    /// <summary>Runs one whole frame after <paramref name="unscaledDelta"/> seconds of the host's clock.</summary>
    protected void RunFrame(float unscaledDelta, double realtime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        AssertLoopThread(nameof(RunFrame));
        _frameDelta = unscaledDelta;
        _frameRealtime = realtime;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        SyncContext.FrameStarted();
        try
        {
            var frame = _frame;
            for (int i = 0; i < frame.Length; i++)
            {
                CurrentSystem = frame[i].name;
                try { frame[i].run(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally
        {
            CurrentSystem = null;
            SyncContext.FrameEnded();
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// Runs game code on the loop as a frame would, with the loop's context installed, so what it awaits comes back
    /// to the loop (at a later frame's continuations). Tests call game code through here.
    /// </summary>
    public void Run(Action action)
    {
        AssertLoopThread(nameof(Run));
        using (EnterLoop()) action();
    }

    /// <summary>Runs game code on the loop and returns its result (an async method's task, say).</summary>
    public T Run<T>(Func<T> function)
    {
        AssertLoopThread(nameof(Run));
        using (EnterLoop()) return function();
    }

    private void AssertLoopThread(string call)
    {
        if (!SyncContext.IsLoopThread)
            throw new InvalidOperationException(
                $"{call} must run on the loop thread (the thread that made the host), not thread {Environment.CurrentManagedThreadId}");
    }

    private LoopScope EnterLoop()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        return new LoopScope(previous);
    }

    private readonly struct LoopScope(SynchronizationContext? previous) : IDisposable
    {
        public void Dispose() => SynchronizationContext.SetSynchronizationContext(previous);
    }

    /// <summary>Reads the backend's window events (view size, focus) before input is read.</summary>
    protected virtual void PollWindow() { }

    /// <summary>Application.targetFrameRate changed.</summary>
    protected virtual void OnTargetFrameRateChanged(int fps) { }

    /// <summary>Opens a checked http/https address.</summary>
    protected virtual void OpenUrl(string url) => Application.LaunchBrowser(url);

    internal void NotifyTargetFrameRate(int fps) => OnTargetFrameRateChanged(fps);
    internal void OpenCheckedUrl(string url) => OpenUrl(url);

    /// <summary>The window lost or got the focus.</summary>
    public void SetApplicationFocus(bool focused)
    {
        if (Application.isFocused == focused) return;
        Application.isFocused = focused;
        World.BroadcastFocus(focused);
    }

    /// <summary>The application went to the background (minimised, hidden) or came back.</summary>
    public void SetApplicationPause(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        World.BroadcastPause(paused);
    }

    public bool IsApplicationPaused => _paused;

    internal void RequestQuit()
    {
        IsQuitRequested = true;
        RaiseQuittingOnce();
    }

    private void RaiseQuittingOnce()
    {
        if (_quitRaised) return;
        _quitRaised = true;
        Application.RaiseQuitting();
    }

    /// <summary>Ends the frame loop: quitting listeners hear of it, then every object is destroyed.</summary>
    public virtual void Dispose()
    {
        if (_disposed) return;
        if (Current == this)
        {
            using (EnterLoop())
            {
                RaiseQuittingOnce();
                try
                {
                    World.DestroyScene(World.activeScene);
                    World.DestroyScene(World.survivors);
                }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        try { Audio.Dispose(); }
        catch (Exception e) { Debug.LogException(e); }
        _disposed = true;
        Detach();
        GC.SuppressFinalize(this);
    }

    private void Detach()
    {
        SyncContext.Close();
        if (Current == this)
        {
            Current = null;
            Debug.CloseFile();
            Application.ClearDataPath();
        }
        if (_ownedDataFolder != null)
        {
            try { if (Directory.Exists(_ownedDataFolder)) Directory.Delete(_ownedDataFolder, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Calls every static [ResetOnHostStart] method of the loaded assemblies that use the engine; a debug build also
    /// names, once, each static field of the game that no such method resets.
    /// </summary>
    private static void RunResetMethods()
    {
        Task? scan;
        lock (ResetMethodCache) scan = _resetScan;
        scan?.Wait();
        string engineName = EngineAssembly.GetName().Name!;
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        StaticStateCheck.WarnOnce(assemblies.Where(a => a != EngineAssembly && !a.IsDynamic && IsGameAssembly(a, engineName)));
        foreach (var asm in assemblies)
        {
            MethodInfo[] methods;
            lock (ResetMethodCache)
            {
                if (!ResetMethodCache.TryGetValue(asm, out methods!))
                {
                    methods = FindResetMethods(asm, engineName)!;
                    ResetMethodCache[asm] = methods;
                }
            }
            foreach (var m in methods)
            {
                try { m.Invoke(null, null); }
                catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
    }

    /// <summary>
    /// Starts finding the [ResetOnHostStart] methods of the assemblies loaded now on a worker thread (a reflection
    /// scan of every type), so a host made soon after finds them found: the window host starts it before it opens
    /// the window. An assembly with a misdeclared method is left to the host, which reports it.
    /// </summary>
    public static void FindResetMethodsAhead()
    {
        lock (ResetMethodCache)
        {
            if (_resetScan != null) return;
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            string engineName = EngineAssembly.GetName().Name!;
            _resetScan = Task.Run(() =>
            {
                foreach (var asm in assemblies)
                {
                    try
                    {
                        lock (ResetMethodCache)
                            if (ResetMethodCache.ContainsKey(asm)) continue;
                        if (FindResetMethods(asm, engineName, quiet: true) is { } methods)
                            lock (ResetMethodCache) ResetMethodCache.TryAdd(asm, methods);
                    }
                    catch (Exception) { /* the host scans it again and reports what fails */ }
                }
            });
        }
    }

    /// <summary>Uses the engine and is no test assembly (tests keep their own fixtures).</summary>
    private static bool IsGameAssembly(Assembly asm, string engineName)
    {
        var refs = asm.GetReferencedAssemblies();
        return refs.Any(r => r.Name == engineName) && !refs.Any(r => r.Name != null && r.Name.StartsWith("xunit", StringComparison.Ordinal));
    }

    /// <summary>The assembly's reset methods; null when <paramref name="quiet"/> and one is misdeclared (unreported).</summary>
    private static MethodInfo[]? FindResetMethods(Assembly asm, string engineName, bool quiet = false)
    {
        if (asm.IsDynamic) return Array.Empty<MethodInfo>();
        if (asm != EngineAssembly && !asm.GetReferencedAssemblies().Any(r => r.Name == engineName))
            return Array.Empty<MethodInfo>();
        Type[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        var found = new List<MethodInfo>();
        foreach (var type in types.OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.GetParameters().Length == 0 && m.IsDefined(typeof(ResetOnHostStartAttribute), false)) found.Add(m);
                else if (m.IsDefined(typeof(ResetOnHostStartAttribute), false))
                {
                    if (quiet) return null;
                    Debug.LogError($"[ResetOnHostStart] {type.FullName}.{m.Name} must take no parameters");
                }
            }
        }
        return found.ToArray();
    }
}
