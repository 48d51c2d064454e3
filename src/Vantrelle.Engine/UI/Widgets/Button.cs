namespace Vantrelle.Engine.UI;

/// <summary>A clickable widget: a primary click while it is interactable runs <see cref="onClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : EngineEvent { }

    // Listeners belong to this object: a copy starts with none.
    [field: NonSerialized] public ButtonClickedEvent onClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}
