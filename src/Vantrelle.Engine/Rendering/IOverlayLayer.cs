using System.Numerics;

namespace Vantrelle.Engine.Rendering;

/// <summary>A screen-space layer (an interface canvas) drawn after the world cameras, in sorting order.</summary>
public interface IOverlayLayer
{
    int SortingOrder { get; }
    /// <summary>Adds the layer's drawing to the queue; coordinates are screen pixels from the bottom-left.</summary>
    void Draw(RenderQueue queue, Vector2 screenSize);
}
