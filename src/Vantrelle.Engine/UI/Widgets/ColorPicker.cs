/*
 * Keeps a colour as hue, saturation and value and converts to and from RGB on demand. The property
 * setters, AssignColor and the pointer handlers all end in SetHSV, which clamps, stores and
 * announces. A press picks the box or the hue bar, and later drags go to that part wherever the
 * pointer moves.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>
/// A colour control holding hue, saturation and value (each 0..1). Its colour always has alpha 1. Dragging in the
/// saturation/value box (x saturation, y value) or along the hue bar (bottom 0 to top 1) changes it; every change
/// is announced through <see cref="onValueChanged"/>.
/// </summary>
public sealed class ColorPicker : Behaviour, IPointerDownHandler, IDragHandler
{
    public RectTransform? saturationValueBox;
    public RectTransform? hueBar;
    [NonSerialized] public readonly EngineEvent<Color> onValueChanged = new();

    float h, s, v = 1;
    /// <summary>
    /// The part chosen by the last press, or null if it hit neither; it stays set until the next
    /// press.
    /// </summary>
    RectTransform? dragging;

    public float H { get => h; set => SetHSV(value, s, v, true); }
    public float S { get => s; set => SetHSV(h, value, v, true); }
    public float V { get => v; set => SetHSV(h, s, value, true); }

    /// <summary>The colour of the current hue, saturation and value, alpha 1.</summary>
    public Color CurrentColor
    {
        get => HsvToColor(h, s, v);
        set => AssignColor(value);
    }

    /// <summary>Takes a colour's hue, saturation and value (its alpha is dropped) and announces it.</summary>
    public void AssignColor(Color c)
    {
        ColorToHsv(c, out var nh, out var ns, out var nv);
        SetHSV(nh, ns, nv, true);
    }

    public void SetHSV(float hue, float saturation, float value, bool notify = true)
    {
        h = Clamp01(hue);
        s = Clamp01(saturation);
        v = Clamp01(value);
        // Fires even when nothing changed, so a listener that writes back should pass notify false
        // or it will call itself again.
        if (notify) onValueChanged.Invoke(CurrentColor);
    }

    /// <summary>
    /// NaN is caught first because Math.Clamp would pass it through.
    /// </summary>
    static float Clamp01(float x) => float.IsNaN(x) ? 0 : Math.Clamp(x, 0f, 1f);

    public static Color HsvToColor(float h, float s, float v)
    {
        // Hue 1 is the same red as hue 0; without the wrap it would land in the last sector with f
        // at 0 and come out magenta.
        float hh = (h >= 1 ? 0 : h) * 6f;
        int i = (int)MathF.Floor(hh);
        float f = hh - i;
        // Hue 0.25 with s and v at 1 gives hh 1.5, sector 1, f 0.5 and q 0.5, so the colour is
        // (0.5, 1, 0).
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p, 1),
            1 => new Color(q, v, p, 1),
            2 => new Color(p, v, t, 1),
            3 => new Color(p, q, v, 1),
            4 => new Color(t, p, v, 1),
            _ => new Color(v, p, q, 1),
        };
    }

    public static void ColorToHsv(Color c, out float h, out float s, out float v)
    {
        float r = Clamp01(c.r), g = Clamp01(c.g), b = Clamp01(c.b);
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
        float d = max - min;
        v = max;
        s = max <= 0 ? 0 : d / max;
        // Greys have no hue and report 0, so assigning one moves the picker's hue to 0.
        if (d <= 0) { h = 0; return; }
        // The 6 keeps reds that lean to blue positive: (1, 0, 0.5) gives -0.5 + 6 = 5.5, a hue of
        // about 0.917.
        float hh = max == r ? (g - b) / d + (g < b ? 6 : 0) : max == g ? (b - r) / d + 2 : (r - g) / d + 4;
        h = hh / 6f;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        dragging = null;
        if (Inside(saturationValueBox, eventData.position)) dragging = saturationValueBox;
        else if (Inside(hueBar, eventData.position)) dragging = hueBar;
        // The press itself already sets the colour, before any drag.
        Apply(eventData.position);
    }

    public void OnDrag(PointerEventData eventData) => Apply(eventData.position);

    static bool Inside(RectTransform? rt, Vector2 screen)
    {
        if (rt == null || !rt.IsAlive) return false;
        rt.ScreenPointToLocal(screen, out var p);
        var r = rt.rect;
        return p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
    }

    void Apply(Vector2 screen)
    {
        if (dragging == null || !dragging.IsAlive) return;
        dragging.ScreenPointToLocal(screen, out var p);
        var r = dragging.rect;
        // Position as a fraction of the rect: with xMin -100 and width 200, a point at 50 gives
        // 0.75. Points outside go past 0 or 1 and are clamped in SetHSV.
        float x = r.width > 0 ? (p.X - r.xMin) / r.width : 0, y = r.height > 0 ? (p.Y - r.yMin) / r.height : 0;
        if (dragging == saturationValueBox) SetHSV(h, x, y);
        else SetHSV(y, s, v);
    }
}
