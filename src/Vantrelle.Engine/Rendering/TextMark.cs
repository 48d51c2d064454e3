using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>A highlight rectangle (from &lt;mark&gt;), drawn behind the glyphs; layout space, y up.</summary>
public struct TextMark
{
    public Vector2 min, max;
    public Color color;
}
