namespace Vantrelle;

/// <summary>
/// An ordered list of listeners. A raise calls the listeners present when it starts, in the order they were
/// added; a listener that changes the list affects only later raises.
/// </summary>
public sealed class ListenerList<T> where T : Delegate
{
    private readonly List<T> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(T listener) => listeners.Add(listener);

    public void RemoveListener(T listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>The listeners as they stand now; raise by walking this copy.</summary>
    public T[] Snapshot() => listeners.Count == 0 ? Array.Empty<T>() : listeners.ToArray();
}
