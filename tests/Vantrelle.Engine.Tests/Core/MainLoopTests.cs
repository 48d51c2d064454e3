/*
 * Checks how HeadlessHost drives the frame loop: which thread and SynchronizationContext game code
 * sees, what becomes of posted work that has no frame to run it, how marked static state is reset
 * when a host starts, and the order of the systems in a frame. xUnit builds a new MainLoopTests
 * for each test, so _host starts at frame 0 and Dispose ends it afterwards. Time moves only when a
 * test steps the host, which makes exact frame counts possible. SystemTests makes its own hosts
 * and reads CurrentSystem from inside behaviour callbacks.
 */
using Vantrelle.Engine.Core;
using Random = Vantrelle.Engine.Core.Random;

namespace Vantrelle.Engine.Tests.Core;

public class MainLoopTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 1);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void GameCodeRunThroughTheHostAwaitsBackOntoTheLoopAndDelaysCountLoopTime()
    {
        int loopThread = Environment.CurrentManagedThreadId;
        var log = new List<string>();
        async Task Work()
        {
            // Task.Run finishes on a pool thread, so the log line below shows whether the await
            // came back through the loop's context.
            await Task.Run(() => Thread.Sleep(1));
            log.Add($"after task on loop={Environment.CurrentManagedThreadId == loopThread} step={_host.CurrentSystem}");
            int before = Time.frameCount;
            // The delay counts loop time, not wall time: at 60 frames a second, 0.5 s is exactly
            // 30 frames however fast the test steps them.
            await EngineTask.Delay(0.5f);
            log.Add($"after delay frames={Time.frameCount - before}");
        }
        var task = _host.Run(Work);
        // The pool thread finishes at some point; only a frame of the loop runs the continuation.
        Assert.True(SpinUntil(() => log.Count == 1));
        Assert.Equal("after task on loop=True step=continuations", log[0]);
        Assert.True(_host.RunUntil(task, 2f));
        Assert.Equal("after delay frames=30", log[1]);
    }

    /// <summary>
    /// Steps the host until the condition holds, sleeping 5 ms before each frame so that pool
    /// threads get real time to finish. It gives up after 1000 rounds, at least 5 seconds, and the
    /// last check counts a condition met by the final step.
    /// </summary>
    private bool SpinUntil(Func<bool> condition)
    {
        for (int i = 0; i < 1000 && !condition(); i++)
        {
            Thread.Sleep(5);
            _host.Step();
        }
        return condition();
    }

    [Fact]
    public void TheLoopContextIsInstalledOnlyWhileAFrameOrAHostCallRuns()
    {
        var outside = SynchronizationContext.Current;
        var seen = new List<SynchronizationContext?>();
        new GameObject("probe").AddComponent<ContextProbe>().seen = seen;
        _host.Step();
        // Assert.Single also proves that one Step gives exactly one Update.
        Assert.Same(_host.SyncContext, Assert.Single(seen));
        Assert.Same(outside, SynchronizationContext.Current);
        Assert.Same(_host.SyncContext, _host.Run(() => SynchronizationContext.Current));
        Assert.Same(outside, SynchronizationContext.Current);
    }

    private sealed class ContextProbe : Behaviour
    {
        public List<SynchronizationContext?> seen = null!;
        protected override void Update() => seen.Add(SynchronizationContext.Current);
    }

    [Fact]
    [ExpectsError("never ran")]
    [ExpectsError("posted after the host ended")]
    public void WorkPostedWithNoFrameToRunItIsLoggedWhenTheHostEndsAndNeverRunsElsewhere()
    {
        var host = new HeadlessHost();
        int ran = 0;
        // Posted while the host lives but with no frame after it, so Dispose reports it as the "1
        // piece(s)" asserted below. The post after Dispose gets an error of its own and is not in
        // that count.
        host.SyncContext.Post(_ => Interlocked.Increment(ref ran), null);
        host.Dispose();
        host.SyncContext.Post(_ => Interlocked.Increment(ref ran), null);
        // Leaves time for a stray pool thread to run the callbacks, which would raise the counter
        // above 0.
        Thread.Sleep(300);
        Assert.Equal(0, ran);
        Assert.Contains(host.Logs, l => l.level == LogLevel.Error && l.message.Contains("1 piece(s) of work posted to the loop never ran"));
    }

    [Fact]
    public void AFrameOffTheLoopThreadIsRefused()
    {
        Exception? error = null;
        var other = new Thread(() =>
        {
            // The exception is caught on the thread that raised it, because an unhandled one there
            // would end the test process. Join then makes the stored error readable here.
            try { _host.Step(); }
            catch (Exception e) { error = e; }
        });
        other.Start();
        other.Join();
        Assert.IsType<InvalidOperationException>(error);
        Assert.Contains("loop thread", error!.Message);
        // Still 0, so the refusal came before the frame advanced time.
        Assert.Equal(0, Time.frameCount);
    }

    [Fact]
    public void ResetMethodsRunWhenAHostStarts()
    {
        StaticState.value = 42;
        // Starts while _host is still alive; the newer host takes over as EngineHost.Current.
        using var next = new HeadlessHost();
        Assert.Equal(0, StaticState.value);
        Assert.Same(next, EngineHost.Current);
    }

    [Fact]
    public void ResetMethodsStillRunWhenTheHostStartsWhileTheScanAheadRuns()
    {
        StaticState.value = 42;
        // There is no wait after this call, so the constructor below may meet the scan still in
        // progress and must still reset the value.
        EngineHost.FindResetMethodsAhead();
        using var next = new HeadlessHost();
        Assert.Equal(0, StaticState.value);
        Assert.DoesNotContain(next.Logs, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void SeededRandomRepeats()
    {
        Random.InitState(7);
        var first = Enumerable.Range(0, 5).Select(_ => Random.Range(0, 1000)).ToArray();
        // The same seed must replay the same five numbers, so the state has to be fully replaced
        // and not mixed with what the first draw left.
        Random.InitState(7);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => Random.Range(0, 1000)).ToArray());
        Assert.All(Enumerable.Range(0, 200), _ => Assert.InRange(Random.Range(2f, 3f), 2f, 3f));
    }

    private static class StaticState
    {
        public static int value;

        /// <summary>
        /// The attribute alone gets this private method called when a host starts; no code here
        /// calls it.
        /// </summary>
        [ResetOnHostStart]
        private static void Reset() => value = 0;
    }
}

public class SystemTests
{
    [Fact]
    public void TheFrameRunsItsSystemsInOneWrittenOrder()
    {
        using var host = new HeadlessHost();
        // Pins both the names and the order. Behaviours rely on it: for example, "start" precedes
        // "update", and "destruction" comes last, so a destroyed object lives through the rest of
        // its frame.
        Assert.Equal(new[]
        {
            "time", "audio output", "window events", "input", "fixed-step physics", "pointer events", "scene loads",
            "start", "update", "routines", "animation", "tweens", "continuations", "late update", "layout",
            "render queue", "draw", "end of frame", "destruction",
        }, host.Systems.Select(s => s.name));
    }

    private sealed class StepLog : Behaviour
    {
        public readonly List<string> steps = new();
        protected override void Start() => steps.Add("start " + EngineHost.Current!.CurrentSystem);
        protected override void Update() => steps.Add("update " + EngineHost.Current!.CurrentSystem);
        protected override void LateUpdate() => steps.Add("late " + EngineHost.Current!.CurrentSystem);
    }

    [Fact]
    public void BehavioursRunInsideTheirSystems()
    {
        using var host = new HeadlessHost();
        var log = new GameObject("log").AddComponent<StepLog>();
        host.Step();
        // Each entry is the callback's own prefix plus the running system's name, so "late late
        // update" is "late " followed by "late update".
        Assert.Equal(new[] { "start start", "update update", "late late update" }, log.steps);
        Assert.Null(host.CurrentSystem);
    }
}
