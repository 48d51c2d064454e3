/*
 * Checks coroutines and timed Invoke calls against exact frame counts at 60 frames a second.
 * StartCoroutine runs a routine at once up to its first yield, and each later part runs inside a
 * frame stepped by _host, so expected counts often include one run made before any frame. The
 * tests share _host and _runner within one test only, as xUnit makes a new instance for each.
 * FramesUntilResumed measures a single wait, while the other tests count calls or log frame
 * numbers.
 */
using System.Collections;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Tests.Core;

/// <summary>
/// Ping and Tick are private and are reached only by name, through Invoke and InvokeRepeating.
/// </summary>
public sealed class Runner : Behaviour
{
    public int calls;
    public int ticks;
    private void Ping() => calls++;
    private void Tick() => ticks++;
}

public class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 1);
    /// <summary>
    /// Must stay below _host: field initializers run in textual order, and the object needs a
    /// running host.
    /// </summary>
    private readonly Runner _runner = new GameObject("runner").AddComponent<Runner>();

    public void Dispose() => _host.Dispose();

    /// <summary>Frames until a routine that yields <paramref name="wait"/> resumes, at 60 frames a second.</summary>
    private int FramesUntilResumed(object wait, float timeScale, int maxFrames = 400)
    {
        Time.timeScale = timeScale;
        int startFrame = Time.frameCount;
        // -1 means not resumed yet. It ends the stepping loop once replaced, and is also the
        // result when maxFrames pass without a resume.
        int resumedFrame = -1;
        IEnumerator Routine()
        {
            yield return wait;
            resumedFrame = Time.frameCount;
        }
        _runner.StartCoroutine(Routine());
        for (int i = 0; i < maxFrames && resumedFrame < 0; i++) _host.Step();
        return resumedFrame < 0 ? -1 : resumedFrame - startFrame;
    }

    /// <summary>
    /// One scaled second is 60 frames at scale 1 and 60 / 3 = 20 at scale 3. At scale 0 scaled time
    /// stands still, so the wait never ends and the helper gives -1.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(3f, 20)]
    [InlineData(0f, -1)]
    public void ScaledSecondsFollowTimeScale(float scale, int frames) =>
        Assert.Equal(frames, FramesUntilResumed(new WaitForSeconds(1f), scale));

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(0f)]
    public void RealtimeSecondsIgnoreTimeScale(float scale) =>
        Assert.Equal(60, FramesUntilResumed(new WaitForSecondsRealtime(1f), scale));

    [Fact]
    public void NullWaitsOneFrameAndWaitUntilChecksEachFrame()
    {
        Assert.Equal(1, FramesUntilResumed(null!, 1f));
        int counter = 0;
        _runner.InvokeRepeating("Tick", 0f, 1f / 60f);
        // The predicate runs once a frame, so the counter goes 1, 2, 3, 4, 5 and the fifth frame
        // resumes. WaitWhile then counts down 4, 3, 2 and resumes on the third, when the value is
        // no longer above 2.
        Assert.Equal(5, FramesUntilResumed(new WaitUntil(() => ++counter >= 5), 1f));
        Assert.Equal(3, FramesUntilResumed(new WaitWhile(() => --counter > 2), 1f));
    }

    [Fact]
    public void NestedRoutinesAndEndOfFrameRunInOrder()
    {
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add($"inner {Time.frameCount}");
            yield return null;
            log.Add($"inner done {Time.frameCount}");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add($"after nested {Time.frameCount}");
            yield return _runner.StartCoroutine(Inner());
            log.Add($"after started {Time.frameCount}");
            yield return new WaitForEndOfFrame();
            log.Add($"end of frame {Time.frameCount}");
        }
        _runner.StartCoroutine(Outer());
        _host.RunFrames(4);
        // Finishing an inner routine costs no extra frame: in frame 1 the first Inner ends, Outer
        // goes on and the second Inner begins. "inner 0" is logged by StartCoroutine itself,
        // before any frame, and the end-of-frame wait resumes within frame 2.
        Assert.Equal(new[] { "inner 0", "inner done 1", "after nested 1", "inner 1", "inner done 2", "after started 2", "end of frame 2" }, log);
    }

    [Fact]
    public void RoutinesStopWhenStoppedDeactivatedOrDestroyed()
    {
        int a = 0, b = 0, c = 0;
        IEnumerator Count(Action step)
        {
            while (true) { step(); yield return null; }
        }
        // Each counter reaches 1 here, on starting, and 2 in the first Step.
        var ra = _runner.StartCoroutine(Count(() => a++));
        var other = new GameObject("other").AddComponent<Runner>();
        other.StartCoroutine(Count(() => b++));
        var third = new GameObject("third").AddComponent<Runner>();
        third.StartCoroutine(Count(() => c++));
        _host.Step();
        _runner.StopCoroutine(ra);
        other.gameObject.SetActive(false);
        EngineObject.Destroy(third.gameObject);
        _host.RunFrames(3);
        // The destroyed owner's routine still runs in the frame of the Destroy call: destruction is at its end.
        Assert.Equal((2, 2, 3), (a, b, c));
        // Deactivation ended the routine for good; activating the object again does not resume it,
        // so the count stays at 2.
        other.gameObject.SetActive(true);
        _host.Step();
        Assert.Equal(2, b);
    }

    [Fact]
    public void DisablingTheBehaviourKeepsItsRoutinesRunning()
    {
        int n = 0;
        IEnumerator Count()
        {
            while (true) { n++; yield return null; }
        }
        _runner.StartCoroutine(Count());
        // Unlike deactivating the object, this leaves routines alone: one run at the start and two
        // frames give 3.
        _runner.enabled = false;
        _host.RunFrames(2);
        Assert.Equal(3, n);
    }

    [Fact]
    public void WaitForTaskResumesWhenTheTaskCompletes()
    {
        var tcs = new TaskCompletionSource();
        bool resumed = false;
        IEnumerator Routine()
        {
            yield return new WaitForTask(tcs.Task);
            resumed = true;
        }
        _runner.StartCoroutine(Routine());
        _host.RunFrames(3);
        Assert.False(resumed);
        // Completed between frames, so the routine resumes only in the Step that follows.
        tcs.SetResult();
        _host.Step();
        Assert.True(resumed);
    }

    [Fact]
    public void InvokeCallsOnceAfterDelayAndCanBeCancelled()
    {
        _runner.Invoke("Ping", 0.5f);
        Assert.True(_runner.IsInvoking("Ping"));
        // 0.5 s is 30 frames, so 29 must not be enough and the next one must make the call.
        _host.RunFrames(29);
        Assert.Equal(0, _runner.calls);
        _host.Step();
        Assert.Equal(1, _runner.calls);
        Assert.False(_runner.IsInvoking("Ping"));

        _runner.Invoke("Ping", 0.5f);
        _runner.CancelInvoke("Ping");
        _host.RunSeconds(1f);
        Assert.Equal(1, _runner.calls);
    }

    [Fact]
    public void InvokeRepeatingKeepsItsPeriodUntilCancelledOrDestroyed()
    {
        _runner.InvokeRepeating("Tick", 0f, 0.25f);
        _host.RunSeconds(1f);
        Assert.Equal(5, _runner.ticks); // at 0, 0.25, 0.5, 0.75 and 1.0 s
        // With no name given, every pending call of this behaviour is cancelled.
        _runner.CancelInvoke();
        _host.RunSeconds(1f);
        Assert.Equal(5, _runner.ticks);

        _runner.InvokeRepeating("Tick", 0f, 0.25f);
        // The zero-delay call still happens, taking ticks from 5 to 6, because destruction waits
        // for the end of the frame. The call due at 0.25 s never comes.
        EngineObject.Destroy(_runner.gameObject);
        _host.RunSeconds(1f);
        Assert.Equal(6, _runner.ticks);
    }

    [Fact]
    [ExpectsError("Nope")]
    public void InvokeOfMissingMethodLogsAnError()
    {
        // The missing method is reported by Invoke itself; no frame is run before the check.
        _runner.Invoke("Nope", 0f);
        Assert.Contains(_host.Logs, l => l.level == LogLevel.Error && l.message.Contains("Nope"));
    }

    [Fact]
    public void SteadyStateFramesDoNotAllocate()
    {
        // The whole frame, every system included.
        IEnumerator Loop()
        {
            while (true) yield return null;
        }
        for (int i = 0; i < 100; i++)
        {
            var r = new GameObject("b" + i).AddComponent<Ticker>();
            r.StartCoroutine(Loop());
        }
        // Warm-up frames let first-time allocations, such as growing lists, happen before
        // measuring starts.
        _host.RunFrames(10);
        // Counts this thread only, which is the one running the frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFrames(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The limit allows about 10 bytes a frame, so even one small object allocated in each
        // frame would fail.
        Assert.True(allocated < 1024, $"{allocated} bytes allocated in 100 frames");
    }

    private sealed class Ticker : Behaviour
    {
        public int n;
        protected override void Update() => n++;
    }
}
