namespace Vantrelle.Engine.UI;

/// <summary>Runs the layout at once, for code that needs sizes before the frame's own layout (a tooltip's box).</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        if (layoutRoot == null || !layoutRoot.IsAlive) return;
        var canvas = layoutRoot.GetComponentInParent<Canvas>();
        if (canvas != null && canvas.IsAlive) canvas.rootCanvas.UpdateLayout();
        else LayoutPass.Run(layoutRoot);
    }
}
