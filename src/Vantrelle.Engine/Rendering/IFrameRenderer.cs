namespace Vantrelle.Engine.Rendering;

/// <summary>What puts a frame's drawing queue on a screen: the window backend's renderer. Headless hosts have none.</summary>
public interface IFrameRenderer
{
    /// <summary>Draws the frame's queue (called once a frame, after the queue is built).</summary>
    void Draw(RenderQueue queue);
}
