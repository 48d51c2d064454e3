using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

public struct TextLine
{
    /// <summary>Top edge (0 for the first line, negative below), height, baseline and left edge after alignment.</summary>
    public float top, height, baseline, x;
    /// <summary>Width of the visible characters (trailing spaces not counted).</summary>
    public float width;
    /// <summary>Rich-text index of the first character and one past the last.</summary>
    public int startIndex, endIndex;
}
