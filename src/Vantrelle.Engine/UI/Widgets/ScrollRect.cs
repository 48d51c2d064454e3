using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>
/// Scrolls its content inside its viewport by dragging and by the wheel, kept within the content's extent
/// (vertical by default). <see cref="verticalNormalizedPosition"/> is 1 at the top and 0 at the bottom.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    /// <summary>Canvas units per wheel step.</summary>
    public float scrollSensitivity = 40f;
    [NonSerialized] public readonly EngineEvent<Vector2> onValueChanged = new();

    Vector2 dragStartPointer, dragStartContent;
    bool dragging;

    RectTransform View => viewport != null && viewport.IsAlive ? viewport : UIObjects.Rect(this);

    /// <summary>Content's rect minus the view's rect, per axis (how far the content can move).</summary>
    Vector2 Range()
    {
        if (content == null) return Vector2.Zero;
        var c = content.rect;
        var v = View.rect;
        return new Vector2(MathF.Max(0, c.width - v.width), MathF.Max(0, c.height - v.height));
    }

    public float verticalNormalizedPosition
    {
        get
        {
            if (content == null) return 1;
            float range = Range().Y;
            if (range <= 0) return 1;
            return 1 - Math.Clamp(Offset().Y / range, 0, 1);
        }
        set
        {
            if (content == null) return;
            float range = Range().Y;
            SetOffset(new Vector2(Offset().X, (1 - Math.Clamp(value, 0, 1)) * range));
        }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            float range = Range().X;
            return range <= 0 ? 0 : Math.Clamp(-Offset().X / range, 0, 1);
        }
        set => SetOffset(new Vector2(-Math.Clamp(value, 0, 1) * Range().X, Offset().Y));
    }

    // How far the content's top-left sits from the view's top-left: y grows as the content moves up.
    Vector2 Offset()
    {
        if (content == null) return Vector2.Zero;
        var view = View;
        var c = content.rect;
        var topLeftWorld = content.TransformPoint(new Vector3(c.xMin, c.yMax, 0));
        var inView = view.InverseTransformPoint(topLeftWorld);
        var v = view.rect;
        return new Vector2(inView.X - v.xMin, inView.Y - v.yMax);
    }

    void SetOffset(Vector2 wanted)
    {
        if (content == null) return;
        var range = Range();
        var clamped = new Vector2(horizontal ? Math.Clamp(wanted.X, -range.X, 0) : Offset().X,
            vertical ? Math.Clamp(wanted.Y, 0, range.Y) : Offset().Y);
        var delta = clamped - Offset();
        if (delta == Vector2.Zero) return;
        // The delta is in the view's space; the content moves in its parent's space.
        var view = View;
        var w0 = view.TransformPoint(Vector3.Zero);
        var w1 = view.TransformPoint(new Vector3(delta.X, delta.Y, 0));
        Vector3 d;
        if (content.parent != null)
        {
            var p = content.parent;
            d = p.InverseTransformPoint(w1) - p.InverseTransformPoint(w0);
        }
        else d = w1 - w0;
        content.anchoredPosition += new Vector2(d.X, d.Y);
        onValueChanged.Invoke(new Vector2(horizontalNormalizedPosition, verticalNormalizedPosition));
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || content == null) return;
        dragging = true;
        // From where the press began, so the movement before the drag threshold is not lost.
        View.ScreenPointToLocal(eventData.pressPosition, out dragStartPointer);
        dragStartContent = Offset();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content == null) return;
        View.ScreenPointToLocal(eventData.position, out var now);
        var moved = now - dragStartPointer;
        SetOffset(dragStartContent + new Vector2(horizontal ? moved.X : 0, vertical ? moved.Y : 0));
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content == null) return;
        var d = eventData.scrollDelta;
        // Wheel up shows what is above: the content moves down.
        var off = Offset();
        if (vertical) off.Y -= d.Y * scrollSensitivity;
        else if (horizontal) off.X += d.Y * scrollSensitivity;
        if (horizontal && vertical) off.X += d.X * scrollSensitivity;
        SetOffset(off);
    }

    /// <summary>Clamps the content again (after it changed size).</summary>
    protected override void LateUpdate()
    {
        if (content != null && !dragging) SetOffset(Offset());
    }
}
