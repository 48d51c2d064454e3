using System.Globalization;
using System.Text;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>Highlight behind a run of text (the &lt;mark&gt; tag). Padding is in hundredths of the font size.</summary>
public sealed class TextMarkStyle
{
    public Color color;
    public float padLeft, padRight, padTop, padBottom;
}
