using System.Reflection;

namespace Vantrelle.Engine.Core;

/// <summary>The steps of a frame at which subsystems are called.</summary>
public enum FramePhase
{
    /// <summary>Time has advanced for the new frame.</summary>
    TimeAdvanced,
    /// <summary>Input is read.</summary>
    Input,
    /// <summary>After the behaviours' Update and the routines.</summary>
    Update,
    Tweens,
    /// <summary>After the behaviours' LateUpdate.</summary>
    LateUpdate,
    Draw,
    /// <summary>After the end-of-frame routines, before destruction.</summary>
    EndOfFrame,
}

/// <summary>A subsystem stepped by the frame loop.</summary>
public interface IFrameSystem
{
    void OnPhase(FramePhase phase);
}

/// <summary>
/// Runs the frame loop: time, input, pending scene loads, start, update, routines, tweens, main-thread
/// continuations, late update, drawing, end-of-frame routines, destruction. Starting a host resets every piece of
/// class-level state (the engine's own, and each [ResetOnHostStart] method) and installs the loop's
/// synchronization context.
/// </summary>
public abstract class EngineHost : IDisposable
{
    private static readonly Dictionary<Assembly, MethodInfo[]> ResetMethodCache = new();
    private static readonly Assembly EngineAssembly = typeof(EngineHost).Assembly;

    /// <summary>
    /// Factories run by every host as it starts (after the [ResetOnHostStart] methods, so one of those may add its
    /// factory here the first time it runs; a factory added twice runs once). A factory may return null.
    /// </summary>
    public static readonly List<Func<EngineHost, IFrameSystem?>> SystemFactories = new();

    public static EngineHost? Current { get; private set; }

    private readonly List<IFrameSystem> _systems = new();
    private IFrameSystem[] _systemSnapshot = Array.Empty<IFrameSystem>();
    private bool _systemsChanged;
    private readonly List<LogEntry> _logs = new();
    private readonly SynchronizationContext? _previousContext;
    private readonly string? _ownedDataFolder;
    private bool _quitRaised;
    private bool _disposed;
    private bool _paused;

    protected EngineHost(int? seed, string dataPath, bool ownsDataFolder = false, IReachability? reachability = null)
    {
        Current?.Detach();
        Current = this;
        if (ownsDataFolder) _ownedDataFolder = dataPath;
        SyncContext = new MainLoopSynchronizationContext();
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SyncContext);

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

        foreach (var factory in SystemFactories.Distinct().ToArray())
        {
            try
            {
                var system = factory(this);
                if (system != null) AddSystem(system);
            }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Every line logged while this host is current.</summary>
    public List<LogEntry> Logs => _logs;

    public MainLoopSynchronizationContext SyncContext { get; }

    /// <summary>The phase the loop is in (null between frames).</summary>
    public FramePhase? CurrentPhase { get; private set; }

    public bool IsQuitRequested { get; private set; }

    public bool IsDisposed => _disposed;

    public IReadOnlyList<IFrameSystem> Systems => _systems;

    public void AddSystem(IFrameSystem system)
    {
        if (system == null || _systems.Contains(system)) return;
        _systems.Add(system);
        _systemsChanged = true;
    }

    public void RemoveSystem(IFrameSystem system)
    {
        if (_systems.Remove(system)) _systemsChanged = true;
    }

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    internal void Capture(LogEntry entry)
    {
        lock (_logs) _logs.Add(entry);
    }

    /// <summary>Runs one whole frame after <paramref name="unscaledDelta"/> seconds of the host's clock.</summary>
    protected void RunFrame(float unscaledDelta, double realtime)
    {
        if (_disposed) throw new ObjectDisposedException(GetType().Name);
        if (SynchronizationContext.Current != SyncContext) SynchronizationContext.SetSynchronizationContext(SyncContext);
        SyncContext.FrameStarted();
        try
        {
            RunPhases(unscaledDelta, realtime);
        }
        finally
        {
            CurrentPhase = null;
            SyncContext.FrameEnded();
        }
    }

    private void RunPhases(float unscaledDelta, double realtime)
    {
        Time.Advance(unscaledDelta, realtime);
        Phase(FramePhase.TimeAdvanced);

        try { PollInput(); }
        catch (Exception e) { Debug.LogException(e); }
        Phase(FramePhase.Input);

        SceneManager.ProcessPending();
        World.RunStarts();
        World.RunUpdates();
        Scheduler.RunRoutines();
        Phase(FramePhase.Update);
        Phase(FramePhase.Tweens);

        EngineTask.Tick();
        SyncContext.Pump();

        World.RunLateUpdates();
        Phase(FramePhase.LateUpdate);

        try { BeginDraw(); }
        catch (Exception e) { Debug.LogException(e); }
        Phase(FramePhase.Draw);
        try { EndDraw(); }
        catch (Exception e) { Debug.LogException(e); }

        Scheduler.RunEndOfFrame();
        Phase(FramePhase.EndOfFrame);

        World.RunDestruction();
    }

    private void Phase(FramePhase phase)
    {
        CurrentPhase = phase;
        if (_systemsChanged)
        {
            _systemSnapshot = _systems.ToArray();
            _systemsChanged = false;
        }
        var systems = _systemSnapshot;
        for (int i = 0; i < systems.Length; i++)
        {
            try { systems[i].OnPhase(phase); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Reads input from the backend (before the systems' Input phase).</summary>
    protected virtual void PollInput() { }

    /// <summary>Starts drawing the frame (before the systems' Draw phase).</summary>
    protected virtual void BeginDraw() { }

    /// <summary>Finishes drawing the frame (after the systems' Draw phase).</summary>
    protected virtual void EndDraw() { }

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
            RaiseQuittingOnce();
            try
            {
                World.DestroyScene(World.activeScene);
                World.DestroyScene(World.survivors);
            }
            catch (Exception e) { Debug.LogException(e); }
        }
        foreach (var system in _systems.ToArray())
        {
            if (system is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        _systems.Clear();
        _disposed = true;
        Detach();
        GC.SuppressFinalize(this);
    }

    private void Detach()
    {
        if (Current == this)
        {
            Current = null;
            Debug.CloseFile();
            Application.ClearDataPath();
        }
        SyncContext.Close();
        if (SynchronizationContext.Current == SyncContext) SynchronizationContext.SetSynchronizationContext(_previousContext);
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
                    methods = FindResetMethods(asm, engineName);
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

    /// <summary>Uses the engine and is no test assembly (tests keep their own fixtures).</summary>
    private static bool IsGameAssembly(Assembly asm, string engineName)
    {
        var refs = asm.GetReferencedAssemblies();
        return refs.Any(r => r.Name == engineName) && !refs.Any(r => r.Name != null && r.Name.StartsWith("xunit", StringComparison.Ordinal));
    }

    private static MethodInfo[] FindResetMethods(Assembly asm, string engineName)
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
                    Debug.LogError($"[ResetOnHostStart] {type.FullName}.{m.Name} must take no parameters");
            }
        }
        return found.ToArray();
    }
}
