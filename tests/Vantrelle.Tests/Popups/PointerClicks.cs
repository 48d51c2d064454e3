using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.UI;

namespace Vantrelle.Tests.Popups;

/// <summary>Presses on interface buttons the way the backend's pointer does.</summary>
internal static class PointerClicks
{
    /// <summary>Moves to the button's middle, then a primary press and release a frame apart.</summary>
    public static void Click(HeadlessHost host, SimulatedInput input, Button button)
    {
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        button.rectTransform.GetWorldCorners(corners);
        input.MovePointer(new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
        host.Step();
        input.PressButton(0);
        host.Step();
        input.ReleaseButton(0);
        host.Step();
    }
}
