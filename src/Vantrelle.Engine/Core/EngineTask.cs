/*
 * Keeps pending delays in a locked list and completes their tasks from the frame loop. Delay adds
 * a timer with its due time on the scaled or unscaled clock, and the host's continuations step
 * calls Tick, which completes the due ones. The host pumps its synchronization context right after
 * Tick, so code awaiting on the loop resumes in that same step.
 */
using System.Collections.Concurrent;

namespace Vantrelle.Engine.Core;

/// <summary>Tasks counted on the frame loop (exact under the headless host's manual clock).</summary>
public static class EngineTask
{
    private sealed class Timer
    {
        public double due;
        public bool scaled;
        public TaskCompletionSource tcs = null!;
        public CancellationTokenRegistration registration;
    }

    private static readonly List<Timer> Timers = new();
    private static readonly List<Timer> DueScratch = new();

    /// <summary>Completes after the given seconds of unscaled loop time (scaled time when asked).</summary>
    public static Task Delay(float seconds, CancellationToken cancellationToken = default) =>
        Delay(seconds, false, cancellationToken);

    /// <summary>
    /// Negative seconds count as zero, so such a timer is due at the next Tick.
    /// </summary>
    public static Task Delay(float seconds, bool scaledTime, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested) return Task.FromCanceled(cancellationToken);
        var timer = new Timer
        {
            due = (scaledTime ? Time.timeAsDouble : Time.unscaledTimeAsDouble) + Math.Max(0f, seconds),
            scaled = scaledTime,
            tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously),
        };
        if (cancellationToken.CanBeCanceled)
        {
            timer.registration = cancellationToken.Register(() =>
            {
                lock (Timers) Timers.Remove(timer);
                timer.tcs.TrySetCanceled(cancellationToken);
            });
        }
        lock (Timers) Timers.Add(timer);
        return timer.tcs.Task;
    }

    /// <summary>Completes at the next frame's continuation phase.</summary>
    public static Task NextFrame() => Delay(0f);

    internal static void Tick()
    {
        lock (Timers)
        {
            if (Timers.Count == 0) return;
            // The small margin absorbs rounding: a timer due at 0.3 still completes when the
            // summed clock reads 0.2999999.
            double scaledNow = Time.timeAsDouble + 1e-6, unscaledNow = Time.unscaledTimeAsDouble + 1e-6;
            for (int i = Timers.Count - 1; i >= 0; i--)
            {
                var t = Timers[i];
                if (t.due <= (t.scaled ? scaledNow : unscaledNow))
                {
                    DueScratch.Add(t);
                    Timers.RemoveAt(i);
                }
            }
        }
        // Runs outside the lock because Dispose waits for a running cancel callback, which itself
        // takes the lock. Both loops go backwards, so timers A, B, C are collected as C, B, A and
        // completed as A, B, C.
        for (int i = DueScratch.Count - 1; i >= 0; i--)
        {
            DueScratch[i].registration.Dispose();
            DueScratch[i].tcs.TrySetResult();
        }
        DueScratch.Clear();
    }

    internal static void Reset()
    {
        // Dropped timers are not completed, so code awaiting one stays suspended unless its token
        // is cancelled.
        lock (Timers) Timers.Clear();
    }
}
