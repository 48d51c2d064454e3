using Raylib_cs;
using Vantrelle.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Debug = Vantrelle.Engine.Core.Debug;

namespace Vantrelle.Engine.Raylib;

/// <summary>
/// The window's renderer: each frame the drawing backend rasterises the engine's queue into the view, and the last
/// frame of a run can be written to a PNG file.
/// </summary>
internal sealed class RaylibFrameRenderer : IFrameRenderer, IDisposable
{
    private RenderBackend? _backend;

    /// <summary>The 16:9 view inside the window, in window pixels.</summary>
    public Rectangle view;
    public string? screenshotPath;
    public bool screenshotThisFrame;
    public bool screenshotWritten { get; private set; }

    public bool postShaderReady => _backend?.postShaderReady ?? false;

    /// <summary>The drawing backend (the bench's frame probe times its pieces).</summary>
    internal RenderBackend? backend => _backend;

    /// <summary>Starts drawing; the window (and its GL context) must be open.</summary>
    public void Init()
    {
        _backend = new RenderBackend();
        _backend.Init();
    }

    public void Draw(RenderQueue queue)
    {
        RL.BeginDrawing();
        RenderBackend.ClearWindow(view, RL.GetScreenWidth(), RL.GetScreenHeight());
        _backend?.Draw(queue, view, RL.GetScreenHeight());
        if (screenshotThisFrame) WriteScreenshot();
        RL.EndDrawing();
    }

    private void WriteScreenshot()
    {
        string path = screenshotPath!;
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
        screenshotWritten = ok && File.Exists(path);
        if (screenshotWritten) Debug.Log($"Screenshot written to {path}");
        else Debug.LogError($"Screenshot could not be written to {path}");
    }

    public void Dispose()
    {
        _backend?.Dispose();
        _backend = null;
    }
}
