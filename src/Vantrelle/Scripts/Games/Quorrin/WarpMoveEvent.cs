/*
 * Swaps the avatar for this object for as long as the object is enabled. Enabling copies the
 * avatar's sorting order, points the follow camera here and deactivates the avatar; disabling
 * undoes this, leaving the avatar where the double ended. Without a playerTarget neither happens.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle;

/// <summary>The avatar's double, shown in its place while a warp plays; the camera follows the double meanwhile.</summary>
public class WarpMoveEvent : Behaviour
{
    public SmoothFollow2D? SmoothFollow2D;
    public GameObject? playerTarget;

    protected override void OnEnable()
    {
        if (playerTarget == null) return;
        if (GetComponent<SpriteRenderer>() is { } own && playerTarget.GetComponent<SpriteRenderer>() is { } avatar)
            own.sortingOrder = avatar.sortingOrder;
        if (SmoothFollow2D != null) SmoothFollow2D.m_Target = transform;
        playerTarget.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (playerTarget == null || !playerTarget.IsAlive) return;
        // Placed before it is reactivated, so the avatar reappears where the double stopped.
        playerTarget.transform.position = transform.position;
        if (SmoothFollow2D != null && SmoothFollow2D.IsAlive) SmoothFollow2D.m_Target = playerTarget.transform;
        playerTarget.SetActive(true);
    }
}
