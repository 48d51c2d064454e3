using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>One drawn glyph: a quad in layout space and where its picture sits in an atlas page.</summary>
public struct TextGlyph
{
    /// <summary>Bottom-left and top-right corners, relative to the box's top-left corner, y up.</summary>
    public Vector2 min, max;
    public Rect uv;
    public Texture2D page;
    /// <summary>Colour from a &lt;color&gt; tag, or null for the label's own colour.</summary>
    public Color? color;
    public int codePoint;
    /// <summary>Index of the character in the rich text.</summary>
    public int sourceIndex;
    public int line;
}
