using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;
using InputState = Vantrelle.Engine.Input.Input;

namespace Vantrelle;

/// <summary>
/// Sits on the object whose children are the property panel's visible parts and tells the panel, once every
/// frame after all other per-frame work, whether a primary press may close it.
/// </summary>
public class DisableSelectOnHover : Behaviour
{
    public EventParameterManager? eventParameterManager;

    protected override void LateUpdate()
    {
        if (eventParameterManager == null) return;
        bool can = true;
        foreach (var child in transform)
            if (child is RectTransform rt && rt.gameObject.activeInHierarchy && PointerIn(rt)) { can = false; break; }
        // An open drop-down list lies over the rest of the editor; a press there picks an item or closes the list.
        if (can && eventParameterManager.AnyListOpen()) can = false;
        eventParameterManager.canDisable = can;
    }

    /// <summary>Whether the pointer lies inside the rectangle, seen through the camera of its canvas.</summary>
    public static bool PointerIn(RectTransform rect)
    {
        if (!rect.IsAlive || !rect.gameObject.activeInHierarchy) return false;
        var canvas = rect.GetComponentInParent<Canvas>()?.rootCanvas;
        var camera = canvas is { renderMode: RenderMode.ScreenSpaceCamera } ? canvas.worldCamera : null;
        var p = InputState.mousePosition;
        return RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(p.X, p.Y), camera);
    }
}
