/*
 * AddTooltip hooks pointer enter and exit on another object to OnEnter and OnExit, which show and
 * hide this object's image and first child. The latest instance to awake is reachable through the
 * static property.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>The old tooltip: an image with a rich-text label in its first child, shown while the pointer is over.</summary>
public class OldTooltip : Behaviour
{
    public static OldTooltip? instance { get; private set; }

    [ResetOnHostStart]
    private static void ResetForHost() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A newer instance that has already taken over is left in place.
        if (instance == this) instance = null;
    }

    public void OnEnter(string tooltipText)
    {
        if (GetComponent<Image>() is { } image) image.enabled = true;
        if (transform.childCount == 0) return;
        var child = transform.GetChild(0).gameObject;
        if (child.GetComponent<Text>() is { } label) label.text = tooltipText;
        child.SetActive(true);
    }

    public void OnExit()
    {
        if (GetComponent<Image>() is { } image) image.enabled = false;
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(false);
    }

    public void AddTooltip(GameObject g, string tooltipText)
    {
        // An existing trigger is reused, so its other handlers stay.
        var trigger = g.GetComponent<EventTrigger>() ?? g.AddComponent<EventTrigger>();
        // The text is captured here, so later changes need a new handler.
        trigger.Add(EventTriggerType.PointerEnter, _ => OnEnter(tooltipText));
        trigger.Add(EventTriggerType.PointerExit, _ => OnExit());
    }
}
