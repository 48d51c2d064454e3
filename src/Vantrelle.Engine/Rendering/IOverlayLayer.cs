using System.Numerics;

namespace Vantrelle.Engine.Rendering;

/// <summary>A screen-space layer (an interface canvas) drawn after the world cameras, in sorting order.</summary>
public interface IOverlayLayer
{
    int SortingOrder { get; }

    /// <summary>
    /// The texture the layer draws into (a canvas bound to a camera that draws into one), or none for the screen.
    /// Layers over a texture draw after the cameras that fill textures and before those that draw on the screen.
    /// </summary>
    RenderTexture? Target => null;

    /// <summary>Adds the layer's drawing to the queue; coordinates are pixels of its target from the bottom-left.</summary>
    void Draw(RenderQueue queue, Vector2 screenSize);
}
