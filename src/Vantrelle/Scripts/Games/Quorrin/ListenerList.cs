namespace Vantrelle;

/// <summary>
/// An ordered list of listeners. A raise calls the listeners present when it starts, in the order they were
/// added; a listener that changes the list affects only later raises.
/// </summary>
public sealed class ListenerList<T> where T : Delegate
{
    private readonly List<T> listeners = new();

    public int Count => listeners.Count;

    // The copy handed out, kept until the listeners change: notes raise their events every frame.
    private T[]? snapshot;

    public void AddListener(T listener)
    {
        listeners.Add(listener);
        snapshot = null;
    }

    public void RemoveListener(T listener)
    {
        if (listeners.Remove(listener)) snapshot = null;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshot = null;
    }

    /// <summary>The listeners as they stand now; raise by walking this copy (never written to).</summary>
    public T[] Snapshot() => snapshot ??= listeners.Count == 0 ? Array.Empty<T>() : listeners.ToArray();
}
