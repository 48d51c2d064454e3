using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.UI;

/// <summary>
/// The base of the interactive widgets: an interactable flag (also switched off by canvas groups above), and a look
/// per state (normal, highlighted, pressed, disabled) as a tint or a sprite on its target graphic, or as a trigger of
/// the animator on its object.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint, SpriteSwap, Animation }

    public bool interactable = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public SpriteState spriteState;
    public AnimationTriggers animationTriggers = AnimationTriggers.defaultTriggers;
    public Graphic? targetGraphic;

    protected bool isPointerInside, isPointerDown, hasSelection;
    Sprite? normalSprite;
    bool normalSpriteTaken;
    string? lastTrigger;

    public RectTransform rectTransform => UIObjects.Rect(this);
    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    protected override void Awake()
    {
        UIObjects.Rect(this);
        targetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>Interactable itself and under no canvas group that forbids interaction.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.Effective(transform).interactable;

    public bool IsActive() => isActiveAndEnabled;

    protected override void LateUpdate() => ApplyLook();

    /// <summary>Shows the state's look at once (also run every frame).</summary>
    internal void ApplyLook()
    {
        var g = targetGraphic;
        if (g == null || !g.IsAlive) return;
        bool on = IsInteractable();
        switch (transition)
        {
            case Transition.ColorTint:
            {
                var c = !on ? colors.disabledColor : isPointerDown && isPointerInside ? colors.pressedColor
                    : isPointerInside ? colors.highlightedColor : colors.normalColor;
                float m = colors.colorMultiplier <= 0 ? 1 : colors.colorMultiplier;
                g.tint = new Color(c.r * m, c.g * m, c.b * m, c.a * m);
                break;
            }
            case Transition.SpriteSwap when g is Image img:
            {
                if (!normalSpriteTaken) { normalSprite = img.sprite; normalSpriteTaken = true; }
                var s = !on ? spriteState.disabledSprite : isPointerDown && isPointerInside ? spriteState.pressedSprite
                    : isPointerInside ? spriteState.highlightedSprite : null;
                img.sprite = s ?? normalSprite;
                g.tint = Color.white;
                break;
            }
            case Transition.Animation:
                // The selectable's own flag, not the canvas groups': a popup that holds touches while it grows in
                // does not play its buttons' disabled animation.
                Trigger(!interactable ? animationTriggers.disabledTrigger : isPointerDown && isPointerInside
                    ? animationTriggers.pressedTrigger : isPointerInside ? animationTriggers.highlightedTrigger
                    : animationTriggers.normalTrigger);
                g.tint = Color.white;
                break;
            default:
                g.tint = Color.white;
                break;
        }
    }

    /// <summary>
    /// Sets the state's trigger once, when the state changes, after clearing the others (a trigger left set would
    /// pull the animator back later). A kit may draw only some states: a state whose trigger the controller lacks
    /// shows as normal.
    /// </summary>
    void Trigger(string name)
    {
        var animator = GetComponent<Animator>();
        if (animator == null || !animator.isActiveAndEnabled) return;
        bool Has(string n) => !string.IsNullOrEmpty(n) && animator.HasParameter(n, AnimatorControllerParameterType.Trigger);
        var t = animationTriggers;
        if (!Has(name)) name = t.normalTrigger;
        if (name == lastTrigger) return;
        lastTrigger = name;
        foreach (var other in new[] { t.normalTrigger, t.highlightedTrigger, t.pressedTrigger, t.disabledTrigger })
            if (Has(other)) animator.ResetTrigger(other);
        if (Has(name)) animator.SetTrigger(name);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) isPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) isPointerDown = false;
    }

    public virtual void OnSelect() => hasSelection = true;
    public virtual void OnDeselect() => hasSelection = false;

    protected override void OnDisable()
    {
        isPointerInside = false;
        isPointerDown = false;
        lastTrigger = null; // shown again when it comes back
    }
}
