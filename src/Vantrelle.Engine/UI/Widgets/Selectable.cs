using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.UI;

/// <summary>Tints for a selectable's states.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };
}

/// <summary>Sprites shown in a selectable's states (a sprite-swap transition).</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;
}

/// <summary>
/// The base of the interactive widgets: an interactable flag (also switched off by canvas groups above), and a look
/// per state (normal, highlighted, pressed, disabled) as a tint or a sprite on its target graphic.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint, SpriteSwap }

    public bool interactable = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public SpriteState spriteState;
    public Graphic? targetGraphic;

    protected bool isPointerInside, isPointerDown, hasSelection;
    Sprite? normalSprite;
    bool normalSpriteTaken;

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
            default:
                g.tint = Color.white;
                break;
        }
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
    }
}
