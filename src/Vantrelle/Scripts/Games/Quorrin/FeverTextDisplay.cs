using System.Globalization;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>The combo text: pulses on every hit and grows a little with the combo.</summary>
public class FeverTextDisplay : Behaviour
{
    public Text? Text;
    public RectTransform? rectTransformText;

    protected override void Start() => Fetch();

    private void Fetch()
    {
        Text ??= GetComponent<Text>();
        rectTransformText ??= GetComponent<RectTransform>();
    }

    public void Init(string text, int count, Action? callbackComplete)
    {
        Fetch();
        if (Text == null || rectTransformText == null) return;
        // Formatted on the stack into the label's buffer: the combo changes on every hit.
        Span<char> buffer = stackalloc char[128];
        if (buffer.TryWrite(CultureInfo.InvariantCulture, $"<color=#feae3499>{text}{count}</color>", out int n)) Text.SetText(buffer[..n]);
        else Text.text = string.Format(CultureInfo.InvariantCulture, "<color=#feae3499>{0}{1}</color>", text, count);
        var rt = rectTransformText;
        rt.DOScale(1.5f + 0.01f * count, 0.08f).OnComplete(() =>
            rt.DOScale(1f + 0.01f * count, 0.04f).OnComplete(() => callbackComplete?.Invoke()));
    }

    public void Reset()
    {
        Fetch();
        if (Text != null) Text.text = "";
    }
}
