/*
 * Tints one colour by another, multiplying channel by channel.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

internal static class ColorMath
{
    /// <summary>
    /// Alpha multiplies too: 0.5 and 0.5 give 0.25.
    /// </summary>
    public static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
}
