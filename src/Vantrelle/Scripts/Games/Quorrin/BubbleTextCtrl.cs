/*
 * Resizes the text each frame to its parent's size less the margins, so it follows a bubble that
 * grows or shrinks; without a parent rectangle it keeps its own size.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>The bubble's text: kept inside its bubble with a margin on each axis.</summary>
public class BubbleTextCtrl : Behaviour
{
    public float _widthMargin = 80f;
    public float _heightMargin = 60f;
    private RectTransform? _mine;
    private RectTransform? _parent;
    private Text? _text;

    /// <summary>
    /// Fetched on first use, so a caller can reach the label before Awake has run.
    /// </summary>
    public Text? text => _text ??= GetComponent<Text>();

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        _mine = GetComponent<RectTransform>();
        _parent = transform.parent?.GetComponent<RectTransform>();
    }

    protected override void Update()
    {
        if (_mine == null || _parent == null) return;
        var size = _parent.sizeDelta;
        // With the default margins, a 300 by 200 bubble leaves 220 by 140 for the text.
        _mine.sizeDelta = new System.Numerics.Vector2(size.X - _widthMargin, size.Y - _heightMargin);
    }
}
