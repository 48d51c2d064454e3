using System.Numerics;

namespace Vantrelle.Engine.Rendering;

/// <summary>A ring that pushes the picture outward from a centre (viewport coordinates, y up).</summary>
public struct Shockwave
{
    public Vector2 center;
    /// <summary>Ring radius, thickness and push, in view heights.</summary>
    public float size, force, thickness;
}
