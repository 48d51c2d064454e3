using Vantrelle.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Vantrelle.Engine.Raylib;

/// <summary>The drawing backend's hooks: the render system builds the queue, this rasterises it into the view.</summary>
public sealed partial class RaylibHost
{
    private RenderBackend? _renderBackend;

    /// <summary>False when the post-processing shader failed to compile (frames are then drawn without it).</summary>
    public bool PostShaderReady => _renderBackend?.postShaderReady ?? false;

    partial void InitRenderBackend()
    {
        _renderBackend = new RenderBackend();
        _renderBackend.Init();
    }

    partial void DrawFrame()
    {
        var queue = RenderSystem.current?.queue;
        if (queue == null || _renderBackend == null) return;
        _renderBackend.Draw(queue, View, RL.GetScreenHeight());
    }

    partial void ShutdownRenderBackend()
    {
        _renderBackend?.Dispose();
        _renderBackend = null;
    }
}
