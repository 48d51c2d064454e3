/*
 * Hands its text to the shared tooltip on pointer enter and hides it on exit.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>The hover handlers <see cref="Tooltip.AddTooltip"/> gives an interface object.</summary>
public class TooltipTarget : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public string text = "";

    public void OnPointerEnter(PointerEventData eventData) => Tooltip.OnEnter(text);

    public void OnPointerExit(PointerEventData eventData) => Tooltip.OnExit();

    /// <summary>
    /// Hides the text without relying on an exit event once disabled.
    /// </summary>
    protected override void OnDisable() => Tooltip.OnExit();
}
