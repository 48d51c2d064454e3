using System.Collections.Concurrent;

namespace Vantrelle.Engine.Core;

/// <summary>
/// The frame loop's synchronization context: work posted from anywhere runs on the loop thread at the frame's
/// continuation step, so <c>await</c> in game code resumes on the loop. The host installs it only while a frame or
/// a host call runs. Posted work never runs on another thread: what is still waiting when the host ends (no frame
/// came to run it), and what is posted after, is logged as an error and dropped.
/// </summary>
public sealed class MainLoopSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback callback, object? state)> _queue = new();
    private readonly int _threadId;
    private volatile bool _closed;

    public MainLoopSynchronizationContext()
    {
        _threadId = Environment.CurrentManagedThreadId;
    }

    public bool IsLoopThread => Environment.CurrentManagedThreadId == _threadId;

    public int PendingCount => _queue.Count;

    /// <summary>True while a frame runs.</summary>
    public bool InFrame { get; private set; }

    public override void Post(SendOrPostCallback d, object? state)
    {
        if (_closed)
        {
            Debug.LogError("Main loop: work was posted after the host ended; it is dropped (nothing runs game code off the loop)");
            return;
        }
        _queue.Enqueue((d, state));
    }

    /// <summary>Runs at once on the loop thread; from another thread, waits until a frame has run it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsLoopThread)
        {
            d(state);
            return;
        }
        if (_closed)
        {
            Debug.LogError("Main loop: work was sent after the host ended; it is dropped");
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error != null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    internal void FrameStarted() => InFrame = true;

    internal void FrameEnded() => InFrame = false;

    /// <summary>Runs what was posted before this call; work posted while running waits for the next frame.</summary>
    internal void Pump()
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try { item.callback(item.state); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>The host is gone: work still waiting never runs, and the log says so.</summary>
    internal void Close()
    {
        if (_closed) return;
        _closed = true;
        int dropped = 0;
        while (_queue.TryDequeue(out _)) dropped++;
        if (dropped > 0)
            Debug.LogError($"Main loop: {dropped} piece(s) of work posted to the loop never ran: no frame came after them before the host ended");
    }
}
