/*
 * Edits a string from keyboard input and draws it, with a caret, through a text label. While
 * focused, Update reads the keys each frame and sends edits through SetText, the one place that
 * stores the string, limits its length, redraws and raises onValueChanged. Typed characters pass
 * through Insert and Accepts first. Focus follows the event system's selection: ActivateInputField
 * and DeactivateInputField change it, OnSelect and OnDeselect call them back, and the focused flag
 * stops the two from looping.
 */
using System.Text;
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.Rendering;
using InputState = Vantrelle.Engine.Input.Input;

namespace Vantrelle.Engine.UI;

/// <summary>
/// A one-line (or multi-line) text field: a click focuses it, typed characters go in at the caret, Backspace and
/// Delete remove (held keys repeat), Left/Right/Home/End move the caret, Return submits (ends editing), Escape ends
/// editing, a click elsewhere ends editing. The caret, a thin bar in the label's colour, blinks while focused.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }
    public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }

    public Text? textComponent;
    public Graphic? placeholder;
    /// <summary>
    /// Filters only what goes through Insert; a string assigned from code is not checked against
    /// it.
    /// </summary>
    public ContentType contentType = ContentType.Standard;
    public LineType lineType = LineType.SingleLine;
    /// <summary>
    /// Zero or less means no limit.
    /// </summary>
    public int characterLimit;
    public bool readOnly;
    /// <summary>
    /// Seconds the caret stays on, and then off, so a full blink lasts twice this.
    /// </summary>
    public float caretBlinkRate = 0.85f;

    [NonSerialized] public readonly EngineEvent<string> onValueChanged = new();
    [NonSerialized] public readonly EngineEvent<string> onEndEdit = new();
    [NonSerialized] public readonly EngineEvent<string> onSubmit = new();

    string _text = "";
    /// <summary>
    /// Index of the character the caret stands before, from 0 to _text.Length; at _text.Length it
    /// stands after the last one.
    /// </summary>
    int caret;
    bool focused;
    float focusTime;
    /// <summary>
    /// The key pressed last among those asked about in Repeating; only this one repeats while held.
    /// </summary>
    KeyCode repeatKey;
    float repeatAt;

    const float RepeatDelay = 0.5f, RepeatInterval = 0.05f;

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public bool isFocused => focused;

    public int caretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>
    /// Null becomes the empty string. An unchanged text is redrawn but raises no event. The caret
    /// is pulled inside the new length before drawing and before listeners run, so both see a valid
    /// index.
    /// </summary>
    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) { Show(); return; }
        _text = value;
        caret = Math.Min(caret, _text.Length);
        Show();
        if (notify) onValueChanged.Invoke(_text);
    }

    protected override void Start() => Show();

    /// <summary>The label shows the text (and the caret while focused); the placeholder shows while it is empty.</summary>
    void Show()
    {
        if (textComponent != null && textComponent.IsAlive)
        {
            textComponent.text = _text;
            // With the rate at 0.85 the cycle is 1.7 s: 1 s after focus the caret is off, and at 2
            // s the remainder is 0.3, so it is on again. Unscaled time keeps it blinking when the
            // game's time scale is zero.
            bool caretOn = focused && ((Time.unscaledTime - focusTime) % (caretBlinkRate * 2)) < caretBlinkRate;
            PlaceCaret(caretOn);
        }
        if (placeholder != null && placeholder.IsAlive) placeholder.enabled = _text.Length == 0 && !focused;
    }

    [NonSerialized] Image? caretImage;

    /// <summary>Puts the caret bar after the caret's character, on its line of the label.</summary>
    void PlaceCaret(bool on)
    {
        var label = textComponent!;
        if (caretImage == null || !caretImage.IsAlive)
        {
            // The bar is created only when it first has to be seen, so a field that is never
            // focused has no caret object.
            if (!on) return;
            var go = new GameObject("Caret");
            var rt = go.AddComponent<RectTransform>();
            rt.SetParent(label.transform, false);
            // Anchors and pivot share the label's top-left corner, so the position set below is
            // measured from there.
            rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
            rt.pivot = new Vector2(0, 1);
            caretImage = go.AddComponent<Image>();
            // Keeps the bar from catching pointer events meant for the field beneath it.
            caretImage.raycastTarget = false;
        }
        caretImage.enabled = on;
        if (!on) return;
        caretImage.color = label.color;
        var font = label.ResolvedFont;
        if (font == null) return;
        var box = label.rectTransform.rect;
        bool empty = _text.Length == 0;
        // An empty text is laid out as "x" to get a line whose height and position the caret can
        // take.
        var layout = TextLayout.Build(empty ? "x" : _text, font, label.fontSize, box.width, label.alignment, label.enableWordWrapping, box.height);
        if (layout.lines.Count == 0) return;
        int at = Math.Clamp(caret, 0, _text.Length);
        // Used when no line's range holds the caret. In the loop the first match wins, so an index
        // shared by the end of one line and the start of the next goes to the earlier line.
        var line = layout.lines[^1];
        foreach (var l in layout.lines)
            if (at >= l.startIndex && at <= l.endIndex) { line = l; break; }
        float x;
        if (empty)
        {
            // Relies on the alignment values running left, centre, right in rows of three:
            // remainder 0 puts the caret at the left edge of the "x", 1 at its middle and 2 at its
            // right edge.
            int column = (int)label.alignment % 3;
            x = line.x + line.width * column / 2f;
        }
        else
        {
            // Width of the line's text before the caret; the trailing "x" keeps trailing spaces counted.
            int from = Math.Min(line.startIndex, at);
            string before = _text.Substring(from, at - from);
            x = line.x + Measure(before + "x", font, label.fontSize) - Measure("x", font, label.fontSize);
        }
        var crt = caretImage.rectTransform;
        // The width is 6% of the font size but at least 2: size 20 gives 1.2, raised to 2, and
        // size 50 gives 3.
        crt.sizeDelta = new Vector2(MathF.Max(2, label.fontSize * 0.06f), line.height);
        crt.anchoredPosition = new Vector2(x, line.top);
    }

    /// <summary>
    /// Unlimited width and no wrapping keep the measured piece on one line.
    /// </summary>
    static float Measure(string s, Font font, float size) =>
        TextLayout.Build(s, font, size, float.PositiveInfinity, TextAlignment.UpperLeft, false).preferredWidth;

    public void ActivateInputField()
    {
        if (readOnly || !IsInteractable()) return;
        // Set before the selection changes, because OnSelect would otherwise find the field
        // unfocused and call this method again.
        focused = true;
        focusTime = Time.unscaledTime;
        caret = _text.Length;
        EventSystem.current.SetSelectedGameObject(gameObject);
        Show();
    }

    public void DeactivateInputField()
    {
        if (!focused) return;
        // Cleared before onEndEdit runs, so a nested or repeated call returns at the check above
        // and the event is raised once per edit.
        focused = false;
        Show();
        onEndEdit.Invoke(_text);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (!focused) ActivateInputField();
    }

    public override void OnSelect()
    {
        base.OnSelect();
        if (!focused) ActivateInputField();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (focused) DeactivateInputField();
    }

    protected override void Update()
    {
        if (!focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        if (InputState.GetKeyDown(KeyCode.Escape))
        {
            // Deselecting can already end the edit through OnDeselect; the call after it then does
            // nothing, but still ends the edit if this object was not the selected one.
            EventSystem.current.SetSelectedGameObject(null);
            DeactivateInputField();
            return;
        }
        if (Pressed(KeyCode.Return) || Pressed(KeyCode.KeypadEnter))
        {
            // MultiLineSubmit submits just as SingleLine does; only MultiLineNewline puts a line
            // break in.
            if (lineType == LineType.MultiLineNewline) Insert("\n");
            else
            {
                // Raised while the field is still focused, and so before onEndEdit.
                onSubmit.Invoke(_text);
                EventSystem.current.SetSelectedGameObject(null);
                DeactivateInputField();
                return;
            }
        }
        if (Repeating(KeyCode.Backspace) && caret > 0)
        {
            // The caret steps back first, so it is the index to remove and is already right when
            // listeners run: "abc" with the caret at 3 becomes "ab" with the caret at 2.
            caret--;
            SetText(_text.Remove(caret, 1), true);
        }
        // The caret index stays, since the following characters move down to it.
        if (Repeating(KeyCode.Delete) && caret < _text.Length) SetText(_text.Remove(caret, 1), true);
        if (Repeating(KeyCode.LeftArrow)) caret = Math.Max(0, caret - 1);
        if (Repeating(KeyCode.RightArrow)) caret = Math.Min(_text.Length, caret + 1);
        if (InputState.GetKeyDown(KeyCode.Home)) caret = 0;
        if (InputState.GetKeyDown(KeyCode.End)) caret = _text.Length;

        var typed = InputState.inputString;
        if (typed.Length > 0) Insert(typed);
        Show();
    }

    static bool Pressed(KeyCode k) => InputState.GetKeyDown(k);

    // Down this frame, or held past the repeat delay (then once per interval).
    bool Repeating(KeyCode k)
    {
        float now = Time.unscaledTime;
        if (InputState.GetKeyDown(k))
        {
            repeatKey = k;
            // A key held from time 0 acts at 0, then from 0.5 s on about every 0.05 s, and at most
            // once per frame.
            repeatAt = now + RepeatDelay;
            return true;
        }
        if (repeatKey == k && InputState.GetKey(k) && now >= repeatAt)
        {
            // Counted from now and not from the missed moment, so a slow frame does not cause a
            // burst of repeats.
            repeatAt = now + RepeatInterval;
            return true;
        }
        return false;
    }

    void Insert(string s)
    {
        if (readOnly) return;
        var sb = new StringBuilder();
        foreach (char ch in s)
        {
            if (char.IsControl(ch) && !(ch == '\n' && lineType == LineType.MultiLineNewline)) continue;
            // The characters already accepted are passed along, so several typed in one frame are
            // judged as if they came one by one.
            if (!Accepts(ch, sb)) continue;
            sb.Append(ch);
        }
        if (sb.Length == 0) return;
        string add = sb.ToString();
        // Cuts the new characters to the room left: with a limit of 5 and "abcd" present, "xyz"
        // adds only "x". Left to SetText, the cut would fall on the end of the existing text when
        // inserting in the middle.
        if (characterLimit > 0) add = add[..Math.Min(add.Length, Math.Max(0, characterLimit - _text.Length))];
        if (add.Length == 0) return;
        // Kept because SetText runs listeners, which may move the caret.
        int at = caret;
        SetText(_text.Insert(at, add), true);
        // The Min covers a listener that shortened the text meanwhile.
        caret = Math.Min(_text.Length, at + add.Length);
    }

    /// <summary>
    /// Decides on one character from the text before the caret plus what is pending. A minus is
    /// taken only at the very start and only once: with "12", it is accepted at caret 0 and refused
    /// at caret 1. A decimal field takes one point, so "1.5" refuses another.
    /// </summary>
    bool Accepts(char ch, StringBuilder pending)
    {
        string before = _text[..caret] + pending;
        return contentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && before.Length == 0 && !_text.Contains('-')),
            ContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && before.Length == 0 && !_text.Contains('-'))
                                         || (ch == '.' && !_text.Contains('.') && !pending.ToString().Contains('.')),
            ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(ch),
            _ => true,
        };
    }
}
