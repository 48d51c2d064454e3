using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;
using Vantrelle.Orvane;

namespace Vantrelle;

/// <summary>The screen-edge flash of a hit, in the side's colour, at full strength for half a second.</summary>
public class JudgGradiant : Behaviour
{
    public Image? edgeGradiant;
    public string edgeColorStr = "";

    public const string PlayerColor = "#6CF7FFFF";
    public const string RivalColor = "#FBAEC5FF";

    public void Init(bool isAlly, Action? callbackComplete)
    {
        edgeGradiant ??= GetComponent<Image>();
        if (edgeGradiant == null) return;
        edgeColorStr = isAlly ? PlayerColor : RivalColor;
        flashColor = Colors.Hex2RGB(edgeColorStr);
        edgeGradiant.color = flashColor;
        (fades ??= Fades(edgeGradiant)).Play().OnComplete(callbackComplete);
    }

    private TweenRecycler<TweenerCore<float>> Fades(Image edge) => new(() => edge.DOFade(0f, 0.5f).OnUpdate(HoldColor));

    // The colour held while the flash lasts, and the flash's tween made once: every hit flashes.
    private Color flashColor;
    [NonSerialized] private TweenRecycler<TweenerCore<float>>? fades;

    private void HoldColor()
    {
        if (edgeGradiant != null && edgeGradiant.IsAlive) edgeGradiant.color = flashColor;
    }
}
