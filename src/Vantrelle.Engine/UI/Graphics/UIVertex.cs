using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>A corner of an interface triangle: position in the graphic's local space, texture coordinate, colour.</summary>
public struct UIVertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color color;

    public UIVertex(Vector2 position, Vector2 uv, Color color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }
}
