using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>
/// Something drawn on a canvas inside its rect: an image or a label. Drawn in hierarchy order (later on top) with
/// its colour times the canvas groups' alpha. <see cref="raycastTarget"/> makes it catch the pointer.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    /// <summary>Tint applied by a selectable's transition (normal, highlighted, pressed, disabled).</summary>
    internal Color tint = Color.white;

    public RectTransform rectTransform => UIObjects.Rect(this);

    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The colour it is drawn with: its colour, the selectable tint and the groups' alpha.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var c = color;
        return new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a * groupAlpha);
    }

    /// <summary>True when a point in local space lies on the graphic (the rect unless a subclass says otherwise).</summary>
    public virtual bool Raycast(Vector2 localPoint)
    {
        var r = rectTransform.rect;
        return localPoint.X >= r.xMin && localPoint.X <= r.xMax && localPoint.Y >= r.yMin && localPoint.Y <= r.yMax;
    }

    public virtual void SetNativeSize() { }

    protected override void Awake() => UIObjects.Rect(this);
}
