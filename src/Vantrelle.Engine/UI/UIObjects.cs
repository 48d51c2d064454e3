using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

internal static class UIObjects
{
    /// <summary>The object's RectTransform, replacing a plain transform the first time it is asked for.</summary>
    public static RectTransform Rect(Component c)
    {
        if (c.transform is RectTransform rt) return rt;
        return c.gameObject.AddComponent<RectTransform>();
    }
}
