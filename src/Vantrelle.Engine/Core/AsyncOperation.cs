namespace Vantrelle.Engine.Core;

/// <summary>The progress of a scene load; yield it from a routine to wait for it.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    private Action<AsyncOperation>? _completed;

    public bool isDone { get; private set; }
    public float progress { get; private set; }
    /// <summary>While false the load waits at progress 0.9; it goes ahead at the first load phase after it turns true.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }
    public override bool keepWaiting => !isDone;

    /// <summary>Raised when the load is done; a handler added afterwards runs at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone)
            {
                try { value(this); }
                catch (Exception e) { Debug.LogException(e); }
            }
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete()
    {
        if (isDone) return;
        isDone = true;
        progress = 1f;
        var handlers = _completed;
        _completed = null;
        if (handlers == null) return;
        foreach (Action<AsyncOperation> h in handlers.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal void SetProgress(float value) => progress = value;
}
