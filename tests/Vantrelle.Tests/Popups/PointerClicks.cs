using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle.Tests.Popups;

/// <summary>Presses on interface widgets the way the backend's pointer does.</summary>
internal static class PointerClicks
{
    /// <summary>Moves to the widget's middle, then a primary press and release a frame apart.</summary>
    public static void Click(HeadlessHost host, SimulatedInput input, Component widget)
    {
        Canvas.ForceUpdateCanvases();
        input.MovePointer(ScreenCentre((RectTransform)widget.transform));
        host.Step();
        input.PressButton(0);
        host.Step();
        input.ReleaseButton(0);
        host.Step();
    }

    /// <summary>The middle of a rectangle in screen pixels, through its canvas's camera when it has one.</summary>
    public static Vector2 ScreenCentre(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var mid = (corners[0] + corners[2]) / 2f;
        var canvas = rt.GetComponentInParent<Canvas>()?.rootCanvas;
        var camera = canvas is { renderMode: RenderMode.ScreenSpaceCamera } ? canvas.worldCamera : null;
        return RectTransformUtility.WorldToScreenPoint(camera, mid);
    }
}
