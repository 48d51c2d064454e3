using Vantrelle.Engine.Core;
using Random = Vantrelle.Engine.Core.Random;

namespace Vantrelle.Engine.Tests.Core;

public class MainLoopTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 1);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AwaitResumesOnTheLoopAndDelaysCountLoopTime()
    {
        int loopThread = Environment.CurrentManagedThreadId;
        var log = new List<string>();
        async Task Work()
        {
            await Task.Run(() => Thread.Sleep(1)).ConfigureAwait(true);
            log.Add($"after task on loop={Environment.CurrentManagedThreadId == loopThread} phase={_host.CurrentPhase}");
            int before = Time.frameCount;
            await EngineTask.Delay(0.5f);
            log.Add($"after delay frames={Time.frameCount - before}");
        }
        var task = Work();
        // The pool thread finishes at some point; only the loop runs the continuation.
        Assert.True(_host.RunUntil(() => log.Count == 1, 5f) || SpinUntil(() => log.Count == 1));
        Assert.Equal("after task on loop=True phase=Tweens", log[0]);
        Assert.True(_host.RunUntil(() => task.IsCompleted, 2f));
        Assert.Equal("after delay frames=30", log[1]);
    }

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
    public async Task AnAsyncTestAwaitingBetweenFramesGoesOn()
    {
        // The continuation is posted to the loop's context; with no frame to run it, it must not wait forever.
        _host.Step();
        await Task.Yield();
        _host.Step();
        Assert.Equal(2, Time.frameCount);
    }

    [Fact]
    public void ResetMethodsRunWhenAHostStarts()
    {
        StaticState.value = 42;
        using var next = new HeadlessHost();
        Assert.Equal(0, StaticState.value);
        Assert.Same(next, EngineHost.Current);
    }

    [Fact]
    public void SeededRandomRepeats()
    {
        Random.InitState(7);
        var first = Enumerable.Range(0, 5).Select(_ => Random.Range(0, 1000)).ToArray();
        Random.InitState(7);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => Random.Range(0, 1000)).ToArray());
        Assert.All(Enumerable.Range(0, 200), _ => Assert.InRange(Random.Range(2f, 3f), 2f, 3f));
    }

    private static class StaticState
    {
        public static int value;

        [ResetOnHostStart]
        private static void Reset() => value = 0;
    }
}

public class SystemTests
{
    private sealed class PhaseLog : IFrameSystem
    {
        public readonly List<FramePhase> phases = new();
        public void OnPhase(FramePhase phase) => phases.Add(phase);
    }

    private static readonly PhaseLog Shared = new();
    private static IFrameSystem? Factory(EngineHost host) => Shared;

    [Fact]
    public void SystemsGetEveryPhaseInOrderAndFactoriesRunOncePerHost()
    {
        EngineHost.SystemFactories.Add(Factory);
        EngineHost.SystemFactories.Add(Factory);
        try
        {
            Shared.phases.Clear();
            using var host = new HeadlessHost();
            Assert.Single(host.Systems, s => s == Shared);
            var added = new PhaseLog();
            host.AddSystem(added);
            host.Step();
            var all = Enum.GetValues<FramePhase>();
            Assert.Equal(all, Shared.phases);
            Assert.Equal(all, added.phases);
        }
        finally
        {
            EngineHost.SystemFactories.RemoveAll(f => f == (Func<EngineHost, IFrameSystem?>)Factory);
        }
    }
}
