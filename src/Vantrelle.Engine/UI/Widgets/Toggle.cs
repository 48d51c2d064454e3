/*
 * Holds a boolean, shows it through a graphic and keeps a ToggleGroup informed. Clicks and code
 * both end in Set, which may refuse a change, tells the group when the toggle turns on, redraws
 * and then raises onValueChanged.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>An on/off widget; its check graphic shows while on. In a group, turning one on turns the others off.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public Graphic? graphic;
    ToggleGroup? _group;
    bool _isOn;
    [NonSerialized] public readonly EngineEvent<bool> onValueChanged = new();

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            // Leaves the old group before joining the new one; a toggle that is already on then
            // announces itself there.
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowCheck(); return; }
        // Refuses to turn off the group's only lit toggle, but only for notifying changes;
        // SetIsOnWithoutNotify(false) still goes through.
        if (!value && _group != null && !_group.allowSwitchOff && _group.IsOnlyOn(this) && notify)
        {
            ShowCheck();
            return;
        }
        // Stored before the group and the listeners are called, so both read the new state.
        _isOn = value;
        if (value) _group?.NotifyOn(this);
        ShowCheck();
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowCheck()
    {
        if (graphic != null && graphic.IsAlive) graphic.enabled = _isOn;
    }

    protected override void Start() => ShowCheck();

    // A copied toggle keeps its group reference; the group learns of it here.
    protected override void OnEnable() => _group?.Register(this);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }

    protected override void OnDestroy() => _group?.Unregister(this);
}
