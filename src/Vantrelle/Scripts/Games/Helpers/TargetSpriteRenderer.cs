/*
 * Start finds the image on this object and wakes the source sprite with an optional animation
 * trigger; Update then copies the source's current sprite into the image.
 */
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>An interface image that shows what a world sprite shows, frame by frame.</summary>
public class TargetSpriteRenderer : Behaviour
{
    public SpriteRenderer? spriteRenderer;
    public string animationTriggerName = "";
    public Image? imageAnimation;
    public Animator? spriteAnimator;

    protected override void Start()
    {
        imageAnimation = GetComponent<Image>();
        if (spriteRenderer == null) return;
        spriteRenderer.gameObject.SetActive(true);
        spriteAnimator = spriteRenderer.GetComponent<Animator>();
        if (animationTriggerName != "") spriteAnimator?.SetTrigger(animationTriggerName);
    }

    protected override void Update()
    {
        // The source can be destroyed while this image lives on; the image then keeps the last
        // sprite it was given.
        if (imageAnimation != null && spriteRenderer != null && spriteRenderer.IsAlive) imageAnimation.sprite = spriteRenderer.sprite;
    }
}
