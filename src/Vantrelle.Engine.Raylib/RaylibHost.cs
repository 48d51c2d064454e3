using Raylib_cs;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using RL = Raylib_cs.Raylib;
using Debug = Vantrelle.Engine.Core.Debug;

namespace Vantrelle.Engine.Raylib;

/// <summary>
/// The window host: a resizable 1280x720 window at 60 frames a second, the game's view letterboxed to 16:9 inside
/// it. It hands the engine its renderer (RaylibHost.Render.cs), input source (RaylibHost.Input.cs) and audio output
/// (RaylibHost.Audio.cs) as the host's constructor arguments.
/// </summary>
public sealed partial class RaylibHost : EngineHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const float ViewAspect = 16f / 9f;
    private const float MaxFrameDelta = 1f / 3f;

    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly RaylibFrameRenderer _renderer;
    private double _lastFrameStart;
    private bool _windowOpen;
    private bool? _lastFocused;
    private bool? _lastBackground;
    private string? _loadedNotShown;
    private double _loadedAt;

    /// <summary>True when an X11 or Wayland display is named (raylib crashes the process without one).</summary>
    public static bool HasDisplay(out string reason)
    {
        bool x11 = !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"));
        bool wayland = !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        reason = x11 || wayland ? "" : "no display: neither DISPLAY nor WAYLAND_DISPLAY is set";
        return x11 || wayland;
    }

    /// <summary>Opens the window; throws InvalidOperationException when there is no display.</summary>
    public RaylibHost(int? seed = null, string? dataPath = null, int width = DefaultWidth, int height = DefaultHeight,
        string title = "Vantrelle")
        : this(OpenBackend(width, height, title), seed, dataPath)
    {
    }

    private RaylibHost((RaylibFrameRenderer renderer, RaylibInputSource input, IAudioOutput? audio, string audioProblem) backend, int? seed, string? dataPath)
        : base(seed, dataPath ?? Application.DefaultPersistentDataPath(),
            input: backend.input, audioOutput: backend.audio, renderer: backend.renderer)
    {
        _renderer = backend.renderer;
        if (backend.audio == null) Audio.UseRealtimeNullOutput(backend.audioProblem);
        else if (backend.audioProblem.Length > 0) Debug.Log($"Audio: {backend.audioProblem}; playing on the {backend.audio.Name} output");
        _windowOpen = true;
        RL.SetWindowMinSize(320, 180);
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(Application.targetFrameRate);
        UpdateView();
        _renderer.Init();
        SceneManager.sceneLoaded += scene =>
        {
            _loadedNotShown = scene.name;
            _loadedAt = _clock.Elapsed.TotalSeconds;
        };
    }

    /// <summary>
    /// What the window hands the engine, made before the host so its constructor can take them: the renderer (it
    /// starts drawing once the window is open), the input source (raylib's keyboard and mouse, the pointer in the
    /// renderer's view) and the desktop's audio output (null, with the reasons, without one). The window opens here
    /// too, first: opening it is the slowest step of start-up, and the sound server and the host's reflection scan
    /// get on meanwhile on workers.
    /// </summary>
    private static (RaylibFrameRenderer renderer, RaylibInputSource input, IAudioOutput? audio, string audioProblem) OpenBackend(
        int width, int height, string title)
    {
        if (!HasDisplay(out string reason)) throw new InvalidOperationException($"The window can't open: {reason}");
        EngineHost.FindResetMethodsAhead();
        // The first look at the network interfaces loads their library and reads the system's tables: done once
        // here on a worker, the first scene change's internet check answers at once.
        _ = Task.Run(() => new SystemReachability().GetReachability());
        var finishAudio = DesktopAudio.OpenMeanwhile();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, title);
        var (audio, audioProblem) = finishAudio();
        if (!RL.IsWindowReady())
        {
            audio?.Dispose();
            RaylibAudioOutput.CloseDevice();
            throw new InvalidOperationException("The window can't open: raylib could not create it");
        }
        var renderer = new RaylibFrameRenderer();
        var input = new RaylibInputSource(new RaylibCalls(), () => renderer.view);
        return (renderer, input, audio, audioProblem);
    }

    /// <summary>The 16:9 view inside the window, in window pixels (the rest is black bars).</summary>
    public Rectangle View
    {
        get => _renderer.view;
        private set => _renderer.view = value;
    }

    internal RaylibFrameRenderer FrameRenderer => _renderer;

    /// <summary>False when the post-processing shader failed to compile (frames are then drawn without it).</summary>
    public bool PostShaderReady => _renderer.postShaderReady;

    /// <summary>
    /// Runs frames until the window closes, Application.Quit is called or maxFrames have run. With a screenshot path
    /// the last frame is written there as PNG. Returns false when an asked-for screenshot could not be written.
    /// </summary>
    public bool Run(int? maxFrames = null, string? screenshotPath = null)
    {
        _renderer.screenshotPath = string.IsNullOrWhiteSpace(screenshotPath) ? null : Path.GetFullPath(screenshotPath);
        _lastFrameStart = _clock.Elapsed.TotalSeconds - 1.0 / Math.Max(1, Application.targetFrameRate);
        for (int frame = 0; maxFrames == null || frame < maxFrames; frame++)
        {
            if (RL.WindowShouldClose())
            {
                Application.Quit();
                break;
            }
            if (IsQuitRequested) break;
            double now = _clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Min(now - _lastFrameStart, MaxFrameDelta);
            _lastFrameStart = now;
            _renderer.screenshotThisFrame = _renderer.screenshotPath != null && maxFrames != null && frame == maxFrames - 1;
            RunFrame(dt, now);
            if (_loadedNotShown != null) LogShown();
        }
        return _renderer.screenshotPath == null || _renderer.screenshotWritten;
    }

    /// <summary>
    /// A scene's first frame on screen can come well after its load (pictures reach the GPU, glyphs are drawn on
    /// first use): the log says when it did, once a load.
    /// </summary>
    private void LogShown()
    {
        double ms = (_clock.Elapsed.TotalSeconds - _loadedAt) * 1000.0;
        Debug.Log($"Scene \"{_loadedNotShown}\" on screen, {ms:0} ms after its load");
        _loadedNotShown = null;
    }

    protected override void PollWindow()
    {
        UpdateView();
        ApplyWindowRequests();
        TrackFocusAndBackground();
    }

    protected override void OnTargetFrameRateChanged(int fps)
    {
        if (_windowOpen) RL.SetTargetFPS(fps);
    }

    /// <summary>Fits the largest 16:9 rectangle into the window, centred.</summary>
    public static Rectangle FitView(int windowWidth, int windowHeight)
    {
        float w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float viewW = w, viewH = w / ViewAspect;
        if (viewH > h)
        {
            viewH = h;
            viewW = h * ViewAspect;
        }
        viewW = MathF.Round(viewW);
        viewH = MathF.Round(viewH);
        return new Rectangle(MathF.Floor((w - viewW) / 2f), MathF.Floor((h - viewH) / 2f), viewW, viewH);
    }

    private void UpdateView()
    {
        var view = FitView(RL.GetScreenWidth(), RL.GetScreenHeight());
        View = view;
        float dpiScale = RL.GetWindowScaleDPI().X;
        Screen.Set((int)view.Width, (int)view.Height, 96f * (dpiScale > 0f ? dpiScale : 1f));
    }

    /// <summary>
    /// Focus and background (minimised or unfocused) changes become OnApplicationFocus / OnApplicationPause.
    /// Only changes count: a window that starts without focus (a virtual screen without a window manager) is not
    /// reported as paused.
    /// </summary>
    private void TrackFocusAndBackground()
    {
        bool focused = RL.IsWindowFocused();
        bool background = RL.IsWindowMinimized() || RL.IsWindowHidden() || !focused;
        if (_lastFocused != null && _lastFocused != focused) SetApplicationFocus(focused);
        if (_lastBackground != null && _lastBackground != background) SetApplicationPause(background);
        _lastFocused = focused;
        _lastBackground = background;
    }

    public override void Dispose()
    {
        if (IsDisposed) return;
        base.Dispose();
        RaylibAudioOutput.CloseDevice();
        if (_windowOpen)
        {
            _renderer.Dispose();
            RL.CloseWindow();
            _windowOpen = false;
        }
    }
}
