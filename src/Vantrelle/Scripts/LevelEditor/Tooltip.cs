/*
 * Shows hover text in a single shared box. AddTooltip puts a TooltipTarget on an object, whose
 * pointer events call the static OnEnter and OnExit; these act on the instance set in Awake and do
 * nothing without one. Showing and hiding only change the group's alpha, so Update keeps placing
 * the box while it is hidden.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;
using EngineInput = Vantrelle.Engine.Input.Input;

namespace Vantrelle;

/// <summary>The editor's one hover tooltip: follows the pointer and stays inside the canvas.</summary>
public class Tooltip : Behaviour
{
    public static Tooltip? instance;

    public RectTransform? rectTransform;
    public RectTransform? canvasRect;
    public RectTransform? background;
    public Text? text;
    public CanvasGroup? group;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        instance = this;
        rectTransform = transform as RectTransform;
        if (group != null) group.alpha = 0f;
    }

    protected override void OnDestroy()
    {
        // A newer tooltip may have taken the slot already; its reference must survive this one's
        // destruction.
        if (instance == this) instance = null;
    }

    /// <summary>Shows <paramref name="text"/> while the pointer is over <paramref name="target"/>.</summary>
    public static void AddTooltip(GameObject target, string text)
    {
        if (target == null) return;
        // Reuses an existing handler, so a repeated call just replaces the text.
        var hover = target.GetComponent<TooltipTarget>() ?? target.AddComponent<TooltipTarget>();
        hover.text = text;
    }

    public static void OnEnter(string text)
    {
        if (instance == null) return;
        if (instance.group != null) instance.group.alpha = 1f;
        instance.SetText(text);
    }

    public static void OnExit()
    {
        if (instance?.group != null) instance.group.alpha = 0f;
    }

    public void SetText(string value)
    {
        if (text == null) return;
        text.text = value;
        if (background == null) return;
        // Measured after the new text is assigned, so the box fits it with 8 units to spare each
        // way.
        background.sizeDelta = new Vector2(text.preferredWidth + 8f, text.preferredHeight + 8f);
        text.rectTransform.sizeDelta = background.sizeDelta;
    }

    protected override void Update()
    {
        if (rectTransform == null || background == null || canvasRect == null) return;
        var canvas = canvasRect.GetComponent<Canvas>();
        float scale = canvas != null && canvas.scaleFactor > 0 ? canvas.scaleFactor : 1f;
        var pointer = EngineInput.mousePosition;
        // Screen pixels become canvas units: at scale 2, pointer x 1900 is 950; a box 100 wide on
        // a 960 canvas then moves back to 860.
        float x = pointer.X / scale, y = pointer.Y / scale;
        var size = canvasRect.rect;
        var box = background.rect;
        if (x + box.width > size.width) x = size.width - box.width;
        if (y + box.height > size.height) y = size.height - box.height;
        // A box larger than the canvas gives a negative position above, so zero wins.
        rectTransform.anchoredPosition = new Vector2(Math.Max(0f, x), Math.Max(0f, y));
    }
}
