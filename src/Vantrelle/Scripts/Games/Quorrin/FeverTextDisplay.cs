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
        Pulse? pulse = null;
        foreach (var p in pulses)
            if (p.grow.Replay()) { pulse = p; break; }
        if (pulse == null) pulses.Add(pulse = new Pulse(this, rt));
        pulse.count = count;
        pulse.done = callbackComplete;
        pulse.grow.ChangeEndValue(Scale(1.5f + 0.01f * count));
    }

    private static System.Numerics.Vector3 Scale(float s) => new(s, s, s);

    // The combo grows, then settles a little above its size; both steps are made once and played on every hit
    // (a pulse still running when the next hit comes goes on beside it).
    [NonSerialized] private readonly List<Pulse> pulses = new(2);
    [NonSerialized] private TweenRecycler<TweenerCore<System.Numerics.Vector3>>? settles;

    private void Settle(RectTransform rt, int count, Action? done) =>
        (settles ??= Settles(rt)).Play().ChangeEndValue(Scale(1f + 0.01f * count)).OnComplete(done);

    private static TweenRecycler<TweenerCore<System.Numerics.Vector3>> Settles(RectTransform rt) => new(() => rt.DOScale(1f, 0.04f));

    private sealed class Pulse
    {
        public readonly TweenerCore<System.Numerics.Vector3> grow;
        public int count;
        public Action? done;

        public Pulse(FeverTextDisplay owner, RectTransform rt) =>
            grow = rt.DOScale(1.5f, 0.08f).OnComplete(() => owner.Settle(rt, count, done));
    }

    public void Reset()
    {
        Fetch();
        if (Text != null) Text.text = "";
    }
}
