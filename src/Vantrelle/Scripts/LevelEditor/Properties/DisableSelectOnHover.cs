using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// Sits on the object whose children are the property panel's visible parts and tells the panel, once every
/// frame after all other per-frame work, whether a primary press may close it.
/// </summary>
[ExecutionOrder(100)]
public class DisableSelectOnHover : Behaviour
{
    public EventParameterManager? eventParameterManager;

    protected override void LateUpdate()
    {
        if (eventParameterManager != null) eventParameterManager.canDisable = !PointerOverPanel();
    }

    /// <summary>Whether the pointer is over one of the panel's active parts, or a row's drop-down list is open.</summary>
    public bool PointerOverPanel()
    {
        foreach (var child in transform)
            if (child is RectTransform rt && rt.gameObject.activeInHierarchy && Editor.MouseInRectTransform(rt)) return true;
        // An open drop-down list lies over the rest of the editor; a press there picks an item or closes the list.
        return eventParameterManager != null && eventParameterManager.AnyListOpen();
    }
}
