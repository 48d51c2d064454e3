using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;
using Vantrelle.Orvane;

namespace Vantrelle;

/// <summary>The floating judgement word: rises over the player's lane, falls below the rival's, and fades.</summary>
public class JudgTextDisplay : Behaviour
{
    public Text? Text;
    public RectTransform? rectTransformText;
    public Vector2 endPos;
    public Color color;

    public const string HitColor = "#ffdd00";
    public const string MissColor = "#ff4287";

    protected override void Start() => Fetch();

    private void Fetch()
    {
        Text ??= GetComponent<Text>();
        rectTransformText ??= GetComponent<RectTransform>();
    }

    public void Init(string text, bool isAlly, bool isMIss, Vector2 startPos, Action? callbackComplete)
    {
        Fetch();
        if (Text == null || rectTransformText == null) return;
        Text.text = text;
        color = Colors.Hex2RGB(isMIss ? MissColor : HitColor);
        endPos = new Vector2(startPos.X, startPos.Y + (isAlly ? 300f : -300f));
        rectTransformText.anchoredPosition = startPos;
        Text.color = color.WithAlpha(1f);
        Text.text = text;
        (fades ??= Fades(Text)).Play();
        (moves ??= Moves(rectTransformText)).Play().ChangeEndValue(endPos).OnComplete(callbackComplete);
    }

    private TweenRecycler<TweenerCore<float>> Fades(Text label) => new(() => label.DOFade(0f, 0.5f).OnComplete(RestoreAlpha));

    private static TweenRecycler<TweenerCore<Vector2>> Moves(RectTransform rt) => new(() => rt.DOAnchorPos(default, 0.5f));

    // The fade and the rise, made once: a word floats up on every judgement (and the next may come before it ends).
    [NonSerialized] private TweenRecycler<TweenerCore<float>>? fades;
    [NonSerialized] private TweenRecycler<TweenerCore<Vector2>>? moves;

    private void RestoreAlpha()
    {
        if (Text != null && Text.IsAlive) Text.color = Text.color.WithAlpha(1f);
    }
}
