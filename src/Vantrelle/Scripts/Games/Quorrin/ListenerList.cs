namespace Vantrelle;

/// <summary>
/// An ordered list of listeners. A raise calls the listeners present when it starts, in the order they were
/// added; a listener that changes the list affects only later raises.
/// </summary>
/// <remarks>
/// Notes raise their events every frame and are wired again each time one is reused, so the list makes no
/// garbage once warm: a raise walks the live array, and a change while a raise walks it moves the list to a
/// second array (the spare), keeping the walked one intact until its walk ends; it then becomes the spare.
/// </remarks>
public sealed class ListenerList<T> where T : Delegate
{
    private T?[] items = Array.Empty<T>();
    private int count;
    // Walks running over `items`.
    private int walking;
    // An array left while walked, and how many walks still run over it.
    private T?[]? detached;
    private int detachedWalking;
    private T?[]? spare;

    public int Count => count;

    public void AddListener(T listener)
    {
        Writable(count + 1, keep: true);
        items[count++] = listener;
    }

    public void RemoveListener(T listener)
    {
        int i = Array.IndexOf(items, listener, 0, count);
        if (i < 0) return;
        Writable(count, keep: true);
        Array.Copy(items, i + 1, items, i, count - i - 1);
        items[--count] = null;
    }

    public void RemoveAllListeners()
    {
        if (count == 0) return;
        if (walking > 0) Writable(0, keep: false);
        else Array.Clear(items, 0, count);
        count = 0;
    }

    /// <summary>The listeners as they stand now; raise with <c>foreach</c> over this (the walk sees no later change).</summary>
    public Walk Snapshot()
    {
        walking++;
        return new Walk(this, items, count);
    }

    /// <summary>Makes `items` safe to write and at least <paramref name="capacity"/> long.</summary>
    private void Writable(int capacity, bool keep)
    {
        if (walking == 0)
        {
            if (items.Length < capacity) Array.Resize(ref items, Math.Max(4, items.Length * 2));
            return;
        }
        // A walk older than the one already detached keeps its array to itself (the garbage collector takes it).
        detached = items;
        detachedWalking = walking;
        var next = spare != null && spare.Length >= capacity ? spare : new T?[Math.Max(4, Math.Max(capacity, items.Length))];
        spare = null;
        if (keep) Array.Copy(items, next, count);
        items = next;
        walking = 0;
    }

    private void EndWalk(T?[] walked)
    {
        if (ReferenceEquals(walked, items))
        {
            if (walking > 0) walking--;
            return;
        }
        if (!ReferenceEquals(walked, detached) || --detachedWalking > 0) return;
        Array.Clear(walked);
        if (spare == null || spare.Length < walked.Length) spare = walked;
        detached = null;
    }

    /// <summary>One raise's view of the listeners; ends when the <c>foreach</c> over it ends.</summary>
    public struct Walk : IDisposable
    {
        private readonly ListenerList<T> owner;
        private readonly T?[] array;
        private readonly int length;
        private int index;
        private bool ended;

        internal Walk(ListenerList<T> owner, T?[] array, int length)
        {
            this.owner = owner;
            this.array = array;
            this.length = length;
            index = -1;
            ended = false;
        }

        public readonly Walk GetEnumerator() => this;

        public readonly T Current => array[index]!;

        public bool MoveNext() => ++index < length;

        public void Dispose()
        {
            if (ended) return;
            ended = true;
            owner.EndWalk(array);
        }
    }
}
