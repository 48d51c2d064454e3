using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.UI;

/// <summary>
/// A rich-text label laid out in its rect by the drawing layer's text layout (the same headless and in the window).
/// Its preferred width is the unwrapped line width; its preferred height is measured at the rect's current width.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    string _text = "";
    public Font? font;
    public float fontSize = 36;
    public TextAlignment alignment = TextAlignment.UpperLeft;
    public bool richText = true;
    public bool enableWordWrapping = true;

    static bool fontMissingLogged;

    [ResetOnHostStart]
    static void ResetForHost() => fontMissingLogged = false;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    // Three slots: the unbounded measure (preferred width), the measure at the rect's width (preferred height) and
    // the box it is drawn in, so asking for all of them each frame lays nothing out again while the text stands.
    readonly TextLayoutResult?[] cached = new TextLayoutResult?[3];
    readonly (string, Font?, float, float, TextAlignment, bool, float)[] cachedKey = new (string, Font?, float, float, TextAlignment, bool, float)[3];

    internal Font? ResolvedFont
    {
        get
        {
            if (font != null) return font;
            if (fontMissingLogged) return null;
            try { return Font.Default; }
            catch (Exception e)
            {
                // Logged once; labels without a font of their own then draw nothing instead of retrying every frame.
                Debug.LogError($"Labels have no font: {e.Message}");
                fontMissingLogged = true;
                return null;
            }
        }
    }

    /// <summary>The layout for a box of this width (and height, for vertical alignment), cached while nothing changes.</summary>
    internal TextLayoutResult? Layout(float width, bool wrap, float boxHeight)
    {
        var f = ResolvedFont;
        if (f == null) return null;
        var key = (_text, f, fontSize, width, alignment, wrap, boxHeight);
        int slot = float.IsPositiveInfinity(width) ? 0 : boxHeight <= 0 ? 1 : 2;
        if (cached[slot] != null && key == cachedKey[slot]) return cached[slot];
        cachedKey[slot] = key;
        return cached[slot] = TextLayout.Build(_text, f, fontSize, width, alignment, wrap, boxHeight, cached[slot]);
    }

    /// <summary>The layout drawn in the current rect.</summary>
    internal TextLayoutResult? CurrentLayout()
    {
        var r = rectTransform.rect;
        return Layout(r.width, enableWordWrapping, r.height);
    }

    public float preferredWidth => Layout(float.PositiveInfinity, false, 0)?.preferredWidth ?? 0;

    public float preferredHeight
    {
        get
        {
            float w = transform is RectTransform rt ? rt.rect.width : float.PositiveInfinity;
            if (w <= 0) w = float.PositiveInfinity;
            return Layout(w, enableWordWrapping, 0)?.preferredHeight ?? 0;
        }
    }

    public float minWidth => 0;
    public float minHeight => 0;
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;
}
