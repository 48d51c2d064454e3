using System.Reflection;
using Raylib_cs;
using Vantrelle.Engine.Core;
using RL = Raylib_cs.Raylib;
using Debug = Vantrelle.Engine.Core.Debug;
using RColor = Raylib_cs.Color;

namespace Vantrelle.Engine.Raylib;

/// <summary>
/// The window host: a resizable 1280x720 window at 60 frames a second, the game's view letterboxed to 16:9 inside
/// it. The backends plug in through the partial hooks below, each implemented in its own file
/// (RaylibHost.Audio.cs, RaylibHost.Render.cs, RaylibHost.Input.cs); until the drawing backend exists the host draws
/// a test pattern (a gradient and the frame number).
/// </summary>
public sealed partial class RaylibHost : EngineHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const float ViewAspect = 16f / 9f;
    private const float MaxFrameDelta = 1f / 3f;

    private static readonly bool RenderBackendPresent =
        typeof(RaylibHost).GetMethod("DrawFrame", BindingFlags.Instance | BindingFlags.NonPublic) != null;

    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private double _lastFrameStart;
    private bool _windowOpen;
    private bool? _lastFocused;
    private bool? _lastBackground;
    private string? _screenshotPath;
    private bool _screenshotThisFrame;
    private bool _screenshotWritten;

    partial void InitAudioBackend();
    partial void ShutdownAudioBackend();
    partial void InitRenderBackend();
    partial void DrawFrame();
    partial void ShutdownRenderBackend();
    partial void PollInputBackend();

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
        : base(seed, dataPath ?? Application.DefaultPersistentDataPath())
    {
        if (!HasDisplay(out string reason))
        {
            Dispose();
            throw new InvalidOperationException($"The window can't open: {reason}");
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
        {
            Dispose();
            throw new InvalidOperationException("The window can't open: raylib could not create it");
        }
        _windowOpen = true;
        RL.SetWindowMinSize(320, 180);
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(Application.targetFrameRate);
        UpdateView();
        InitRenderBackend();
        InitAudioBackend();
    }

    /// <summary>The 16:9 view inside the window, in window pixels (the rest is black bars).</summary>
    public Rectangle View { get; private set; }

    /// <summary>True when no drawing backend is built in, so the host draws its test pattern.</summary>
    public static bool DrawsTestPattern => !RenderBackendPresent;

    /// <summary>
    /// Runs frames until the window closes, Application.Quit is called or maxFrames have run. With a screenshot path
    /// the last frame is written there as PNG. Returns false when an asked-for screenshot could not be written.
    /// </summary>
    public bool Run(int? maxFrames = null, string? screenshotPath = null)
    {
        _screenshotPath = string.IsNullOrWhiteSpace(screenshotPath) ? null : Path.GetFullPath(screenshotPath);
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
            _screenshotThisFrame = _screenshotPath != null && maxFrames != null && frame == maxFrames - 1;
            RunFrame(dt, now);
        }
        return _screenshotPath == null || _screenshotWritten;
    }

    protected override void PollInput()
    {
        UpdateView();
        PollInputBackend();
        TrackFocusAndBackground();
    }

    protected override void BeginDraw()
    {
        RL.BeginDrawing();
        RL.ClearBackground(RColor.Black);
    }

    protected override void EndDraw()
    {
        if (RenderBackendPresent) DrawFrame();
        else DrawTestPattern();
        if (_screenshotThisFrame) WriteScreenshot();
        RL.EndDrawing();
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

    private void DrawTestPattern()
    {
        var v = View;
        int x = (int)v.X, y = (int)v.Y, w = (int)v.Width, h = (int)v.Height;
        RL.DrawRectangleGradientV(x, y, w, h, new RColor(32, 18, 74, 255), new RColor(236, 96, 64, 255));
        int bands = 8;
        for (int i = 0; i < bands; i++)
        {
            int c = i * 255 / (bands - 1);
            RL.DrawRectangle(x + i * w / bands, y + h - h / 12, w / bands + 1, h / 12, new RColor(c, c, c, 255));
        }
        int size = Math.Max(10, h / 14);
        RL.DrawText("Vantrelle", x + size, y + size, size, RColor.White);
        RL.DrawText($"frame {Time.frameCount}", x + size, y + size * 2 + size / 2, size, RColor.RayWhite);
    }

    private void WriteScreenshot()
    {
        string path = _screenshotPath!;
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Screenshot folder for {path} can't be made: {e.Message}");
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        bool ok = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        _screenshotWritten = ok && File.Exists(path);
        if (_screenshotWritten) Debug.Log($"Screenshot written to {path}");
        else Debug.LogError($"Screenshot could not be written to {path}");
    }

    public override void Dispose()
    {
        if (IsDisposed) return;
        base.Dispose();
        if (_windowOpen)
        {
            ShutdownAudioBackend();
            ShutdownRenderBackend();
            RL.CloseWindow();
            _windowOpen = false;
        }
    }
}
