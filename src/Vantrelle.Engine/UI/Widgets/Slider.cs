/*
 * Maps a pointer position along one axis to a number in a range, and shows that number by moving
 * anchors. A press or drag reaches UpdateDrag, which works out a fraction from 0 to 1 and assigns
 * normalizedValue; that goes through value to Set. Set is where the number is clamped, rounded,
 * stored, drawn and announced. Changes to the range or to rounding also pass through Set, but
 * silently.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by dragging over the slider's rect.
/// The fill rect's far anchor and the handle's anchors follow the normalised value.
/// </summary>
public class Slider : Selectable, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    /// <summary>
    /// _min may be larger than _max; Set orders the two before clamping.
    /// </summary>
    float _min, _max = 1, _value;
    bool _wholeNumbers;
    [NonSerialized] public readonly EngineEvent<float> onValueChanged = new();

    /// <summary>
    /// Fits the current value to the new range without raising onValueChanged, even when the value
    /// moves.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, false); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, false); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, false); } }

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // With equal ends there is no range to divide by, so the fraction is 0.
        get => Mathf.Approximately(_min, _max) ? 0 : Mathf.InverseLerp(_min, _max, _value);
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>
    /// NaN would pass through Clamp unchanged, so it is replaced by the lower bound. Rounding sends
    /// halves to the even number: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    protected virtual void Set(float v, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float clamped = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        if (_wholeNumbers) clamped = MathF.Round(clamped);
        // Compared after clamping and rounding, so dragging on past an end, or within one whole
        // step, raises no event.
        bool changed = clamped != _value;
        _value = clamped;
        // Runs even when the value is unchanged, because a new range alone moves the fill and the
        // handle.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(_value);
    }

    int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    protected override void Start() => UpdateVisuals();

    void UpdateVisuals()
    {
        float n = normalizedValue;
        int a = Axis;
        if (fillRect != null && fillRect.IsAlive)
        {
            var amin = fillRect.anchorMin;
            var amax = fillRect.anchorMax;
            // With a fraction of 0.3 the fill spans 0.7 to 1 when reversed, otherwise 0 to 0.3.
            // The other axis keeps its anchors.
            if (Reversed) { Set(ref amin, a, 1 - n); Set(ref amax, a, 1); }
            else { Set(ref amin, a, 0); Set(ref amax, a, n); }
            fillRect.anchorMin = amin;
            fillRect.anchorMax = amax;
        }
        if (handleRect != null && handleRect.IsAlive)
        {
            float h = Reversed ? 1 - n : n;
            var amin = handleRect.anchorMin;
            var amax = handleRect.anchorMax;
            Set(ref amin, a, h);
            Set(ref amax, a, h);
            handleRect.anchorMin = amin;
            handleRect.anchorMax = amax;
        }
    }

    static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    /// <summary>Sets the value from a screen point over the slider (the handle's area, else the whole rect).</summary>
    void UpdateDrag(PointerEventData e)
    {
        // The handle's anchors are fractions of its parent, so measuring in that parent puts the
        // handle where the pointer is.
        var area = handleRect != null && handleRect.parent is RectTransform p ? p : rectTransform;
        area.ScreenPointToLocal(e.position, out var local);
        var r = area.rect;
        // From xMin -100 and width 200, a local X of 50 gives 0.75, or 0.25 once reversed. An area
        // without size gives 0.
        float t = Axis == 0
            ? (r.width > 0 ? (local.X - r.xMin) / r.width : 0)
            : (r.height > 0 ? (local.Y - r.yMin) / r.height : 0);
        t = Math.Clamp(t, 0, 1);
        normalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Called before the checks so that the pressed state is recorded even when the value may
        // not change.
        base.OnPointerDown(eventData);
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        UpdateDrag(eventData);
    }
}
