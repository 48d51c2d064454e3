using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>
/// Settings for a whole subtree: alpha multiplies down the tree; a group that is not interactable disables the
/// widgets under it; one that does not block raycasts lets the pointer through. <see cref="ignoreParentGroups"/>
/// stops the groups above from counting.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>The combined effect of the enabled groups on <paramref name="t"/> and above it.</summary>
    internal static (float alpha, bool interactable, bool blocksRaycasts) Effective(Transform t)
    {
        float a = 1f;
        bool inter = true, blocks = true;
        for (var cur = t; cur != null; cur = cur.parent)
        {
            var g = cur.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            a *= Math.Clamp(g.alpha, 0f, 1f);
            inter &= g.interactable;
            blocks &= g.blocksRaycasts;
            if (g.ignoreParentGroups) break;
        }
        return (a, inter, blocks);
    }
}
