namespace Vantrelle.Engine.Rendering;

/// <summary>A picture a camera draws into; an interface image can show it. The window backend owns its pixels.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 0)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width}x{height}");
        this.width = width;
        this.height = height;
        name = "RenderTexture";
    }

    /// <summary>Changes the size; the backend makes a new target on the next frame.</summary>
    public void Resize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0 || (newWidth == width && newHeight == height)) return;
        width = newWidth;
        height = newHeight;
        version++;
    }
}
