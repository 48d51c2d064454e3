using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>
/// Draws its object's label again under itself in one colour, moved by <see cref="effectDistance"/> in the eight
/// directions, so light text keeps an edge on a light backdrop. The label's own colours stay as they are.
/// </summary>
public class Outline : Behaviour
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>The offset of the copies in canvas units (x right, y up).</summary>
    public Vector2 effectDistance = new(1f, -1f);

    /// <summary>The copies fade with the label (its colour's and the canvas groups' alpha).</summary>
    public bool useGraphicAlpha = true;

    internal static readonly Vector2[] Directions =
    {
        new(1, 1), new(1, 0), new(1, -1), new(0, -1), new(-1, -1), new(-1, 0), new(-1, 1), new(0, 1),
    };
}
