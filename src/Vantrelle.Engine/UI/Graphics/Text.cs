using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.UI;

/// <summary>
/// A rich-text label laid out in its rect by the drawing layer's text layout (the same headless and in the window).
/// Its preferred width is the unwrapped line width; its preferred height is measured at the rect's current width.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    // The text lives in `_text`, or, after SetText, in `chars` until someone asks for the string.
    string? _text = "";
    char[] chars = Array.Empty<char>();
    int charCount;
    bool fromChars;
    // Changes whenever the text does: the layouts are cached by it.
    int version;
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
        get => _text ??= new string(chars, 0, charCount);
        set
        {
            value ??= "";
            if (!fromChars && string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            fromChars = false;
            version++;
        }
    }

    /// <summary>
    /// Sets the text from characters, copied into the label's own buffer: a label that changes every frame (a
    /// rolling score) lays out from it without making a string. <see cref="text"/> makes the string when asked.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(TextSpan)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(16, value.Length * 2)];
        value.CopyTo(chars);
        charCount = value.Length;
        fromChars = true;
        _text = null;
        version++;
    }

    ReadOnlySpan<char> TextSpan => fromChars ? chars.AsSpan(0, charCount) : _text.AsSpan();

    // Three slots: the unbounded measure (preferred width), the measure at the rect's width (preferred height) and
    // the box it is drawn in, so asking for all of them each frame lays nothing out again while the text stands.
    readonly TextLayoutResult?[] cached = new TextLayoutResult?[3];
    readonly (int, Font?, float, float, TextAlignment, bool, float)[] cachedKey = new (int, Font?, float, float, TextAlignment, bool, float)[3];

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
        var key = (version, f, fontSize, width, alignment, wrap, boxHeight);
        int slot = float.IsPositiveInfinity(width) ? 0 : boxHeight <= 0 ? 1 : 2;
        if (cached[slot] != null && key == cachedKey[slot]) return cached[slot];
        cachedKey[slot] = key;
        return cached[slot] = TextLayout.Build(TextSpan, f, fontSize, width, alignment, wrap, boxHeight, cached[slot]);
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
