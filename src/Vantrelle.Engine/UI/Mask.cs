using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>Clips its children to its rect; <see cref="showMaskGraphic"/> false hides its own image.</summary>
public sealed class Mask : RectMask2D
{
    public bool showMaskGraphic = true;
}
