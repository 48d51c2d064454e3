/*
 * Tracks registered toggles and switches the others off when one reports itself on.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    [NonSerialized] readonly List<Toggle> toggles = new();

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        // Walks a copy, since setting isOn may run code that changes the list, and that would
        // break the enumeration.
        foreach (var t in toggles.ToArray())
            if (t != on && t.isOn) t.isOn = false;
    }

    /// <summary>
    /// Also true when t itself is off, provided no other registered toggle is on.
    /// </summary>
    internal bool IsOnlyOn(Toggle t) => toggles.All(o => o == t || !o.isOn);

    public bool AnyTogglesOn() => toggles.Any(t => t.isOn);
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn);
    public void SetAllTogglesOff()
    {
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var t in toggles.ToArray()) t.isOn = false;
        allowSwitchOff = old;
    }
}
