/*
 * Plays a line of dialogue into a child label as a coroutine and resizes the bubble after each
 * character. The SetText methods look the line up through LangResolver, PrintText or
 * PrintTextLength works out the wait per character, and Run starts the resulting Type iterator on
 * this component. Prints share one builder and the clear flag, which is why Run lets only one
 * continue. Awake has to find the label and layout before typing can show anything.
 */
using System.Collections;
using System.Text;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// A speech bubble that types a localised line one character at a time, grows with its text up to its limits
/// and reports when the line has been read. A new print stops the one still running, so two lines never
/// interleave and the first line's end callback never hides the second.
/// </summary>
public class SpeechBubbleCtrl : Behaviour
{
    public string printTextStr = "";
    private BubbleTextCtrl? _bubbleText;
    public float _maxImageWidth = 900f;
    public float _maxImageHeight = 400f;
    public float _printSpeed = 0.1f;
    private bool _isSayToClear;
    private LayoutElement? _layoutElement;
    private ContentSizeFitter? _contentSizeFitter;
    /// <summary>
    /// Holds the text across prints: when _isSayToClear is false, Type appends the new line to what
    /// is already here.
    /// </summary>
    private readonly StringBuilder _builder = new();
    private bool _isTextPrinting;
    public float speed;
    private Coroutine? printing;

    public float maxImageWidth { get => _maxImageWidth; set => _maxImageWidth = value; }
    public float maxImageHeight { get => _maxImageHeight; set => _maxImageHeight = value; }
    public float printSpeed { get => _printSpeed; set => _printSpeed = value; }
    public bool isSayToClear { get => _isSayToClear; set => _isSayToClear = value; }
    public LayoutElement? layoutElement => _layoutElement;
    public ContentSizeFitter? contentSizeFitter => _contentSizeFitter;
    public bool isTextPrinting { get => _isTextPrinting; set => _isTextPrinting = value; }

    /// <summary>The text shown now.</summary>
    public string ShownText => _bubbleText?.text?.text ?? "";

    protected override void Awake()
    {
        _isTextPrinting = false;
        _layoutElement = GetComponent<LayoutElement>();
        _contentSizeFitter = GetComponent<ContentSizeFitter>();
        _bubbleText = GetComponentInChildren<BubbleTextCtrl>(true);
        // Comes last because typing needs the label and layout looked up above.
        if (printTextStr != "") StartCoroutine(SetText(printTextStr, 0.12f, () => { }, 1f, true));
    }

    public IEnumerator SetText(string text, float delay, Action? endCallback, float endDelay, bool isSayToClear)
    {
        // Set before Run because Type reads the flag when it starts. As this is an iterator,
        // nothing happens until a coroutine runs it.
        _isSayToClear = isSayToClear;
        yield return Run(PrintText(LangResolver.GetLangStr(text), delay, endCallback, endDelay));
    }

    public IEnumerator SetText(int id, float delay, Action? endCallback, float endDelay, bool isSayToClear)
    {
        _isSayToClear = isSayToClear;
        yield return Run(PrintText(LangResolver.GetLangStr(id), delay, endCallback, endDelay));
    }

    /// <summary>
    /// Here the delay is the typing time for the whole line, not the wait per character.
    /// </summary>
    public IEnumerator SetTextLength(string text, float delay, Action? endCallback, float endDelay, bool isSayToClear)
    {
        _isSayToClear = isSayToClear;
        yield return Run(PrintTextLength(LangResolver.GetLangStr(text), endCallback, delay, endDelay));
    }

    /// <summary>Runs a print on the bubble, stopping the one before it.</summary>
    private Coroutine? Run(IEnumerator print)
    {
        // On an inactive or disabled bubble nothing is started, the previous print is left alone
        // and the new end callback is not invoked.
        if (!isActiveAndEnabled) return null;
        if (printing != null) StopCoroutine(printing);
        return printing = StartCoroutine(print);
    }

    public IEnumerator PrintText(string text, float delay, Action? endCallback, float endDelay)
    {
        var chars = text.Replace("<br>", "\n");
        // A delay of 0 falls back to _printSpeed, and English then halves the result: 0.12 becomes
        // 0.06, and 0 becomes 0.1, then 0.05.
        float wait = delay == 0f ? _printSpeed : delay;
        if (LangResolver.Language == SystemLanguage.English) wait *= 0.5f;
        return Type(chars, wait, endCallback, endDelay);
    }

    public IEnumerator PrintTextLength(string text, Action? endCallback, float speechLength, float endDelay)
    {
        _isSayToClear = true;
        var chars = text.Replace("<br>", "\n");
        // Counted after the tag replacement, so a line break is one character: 20 characters in 4
        // seconds wait 0.2 each. An empty line gets 0 instead of a division by zero.
        speed = chars.Length > 0 ? speechLength / chars.Length : 0f;
        return Type(chars, speed, endCallback, endDelay);
    }

    /// <summary>Types the line a character per wait, then reports after the end delay.</summary>
    private IEnumerator Type(string chars, float wait, Action? endCallback, float endDelay)
    {
        Jukebox.PlayOneShot("textspeech");
        if (_isSayToClear) _builder.Clear();
        foreach (char c in chars)
        {
            _builder.Append(c);
            ShowAndSize();
            yield return new WaitForSeconds(wait);
        }
        // Follows the wait after the last character, so two characters at 0.1 with an end delay of
        // 1 report after about 1.2 seconds.
        yield return new WaitForSeconds(endDelay);
        endCallback?.Invoke();
    }

    private void ShowAndSize()
    {
        var label = _bubbleText?.text;
        if (label == null) return;
        label.text = _builder.ToString();
        if (_layoutElement == null) return;
        float w = label.preferredWidth, h = label.preferredHeight;
        // Adds 100 of padding, and a size that would reach the limit is not applied, so the last
        // one stays: with a limit of 900, a text width of 799 gives 899, while 800 changes
        // nothing.
        if (_maxImageWidth > w + 100f) _layoutElement.preferredWidth = w + 100f;
        if (_maxImageHeight > h + 100f) _layoutElement.preferredHeight = h + 100f;
        var rt = GetComponent<RectTransform>();
        if (rt != null) rt.sizeDelta = new System.Numerics.Vector2(_layoutElement.preferredWidth, _layoutElement.preferredHeight);
    }

    public void CleanBubbleText()
    {
        // Empties only the label; the builder is cleared when a print starts with _isSayToClear
        // set.
        var label = _bubbleText?.text;
        if (label != null) label.text = "";
    }
}
