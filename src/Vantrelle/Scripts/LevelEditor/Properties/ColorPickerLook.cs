using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>Draws a colour picker's state: the box in the pure hue, and the markers at the picked point.</summary>
public class ColorPickerLook : Behaviour
{
    public ColorPicker? picker;
    public Image? hueTint;
    public RectTransform? boxMarker;
    public RectTransform? hueMarker;

    protected override void LateUpdate()
    {
        if (picker == null) return;
        if (hueTint != null) hueTint.color = ColorPicker.HsvToColor(picker.H, 1, 1);
        if (boxMarker != null) boxMarker.anchorMin = boxMarker.anchorMax = new Vector2(picker.S, picker.V);
        if (hueMarker != null)
        {
            hueMarker.anchorMin = new Vector2(0, picker.H);
            hueMarker.anchorMax = new Vector2(1, picker.H);
        }
    }
}
