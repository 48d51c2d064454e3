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

    TextLayoutResult? cached;
    (string, Font?, float, float, TextAlignment, bool, float) cachedKey;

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
        if (cached != null && key == cachedKey) return cached;
        cachedKey = key;
        return cached = TextLayout.Build(_text, f, fontSize, width, alignment, wrap, boxHeight);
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
