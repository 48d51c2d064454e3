using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

public sealed class TextLayoutResult
{
    public readonly List<TextGlyph> glyphs = new();
    public readonly List<TextMark> marks = new();
    public readonly List<TextLine> lines = new();
    /// <summary>Width of the widest line and height of all lines: the size the text asks for.</summary>
    public float preferredWidth, preferredHeight;
    public float size;
}
