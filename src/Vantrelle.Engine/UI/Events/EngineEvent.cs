using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>
/// A list of listeners (a button's onClick, a slider's onValueChanged...). Invoke calls them in the order added; a
/// listener that throws is logged and the rest still run. Listeners added or removed during Invoke count from the next.
/// </summary>
public class EngineEvent
{
    readonly List<Action> listeners = new();

    public void AddListener(Action call) => listeners.Add(call);
    public void RemoveListener(Action call) => listeners.Remove(call);
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count;

    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>A listener list whose calls carry a value.</summary>
public class EngineEvent<T>
{
    readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> call) => listeners.Add(call);
    public void RemoveListener(Action<T> call) => listeners.Remove(call);
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
