/*
 * Measures the cost of advancing a fixed load of tweens, which setup creates once and which loop
 * forever, so repeated steps never run out of work.
 */
using BenchmarkDotNet.Attributes;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;

namespace Vantrelle.Bench;

/// <summary>One tween step with 10,000 running tweens: 9,000 float tweens and 1,000 three-item sequences, all looping.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    HeadlessHost host = null!;
    readonly float[] values = new float[10_000];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 1);
        Debug.consoleOutput = false;
        for (int i = 0; i < 9_000; i++)
        {
            // A copy per pass: the lambdas would otherwise share the loop variable and all see its
            // final value.
            int k = i;
            // Durations run from 1 to 7 seconds (i = 9 gives 3), so the tweens don't all turn
            // round together.
            DOTween.To(() => values[k], v => values[k] = v, 1f, 1f + i % 7).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutExpo);
        }
        for (int i = 0; i < 1_000; i++)
        {
            // Slots 9,000 to 9,999, clear of those the float tweens write.
            int k = 9_000 + i;
            DOTween.Sequence()
                .Append(DOTween.To(() => values[k], v => values[k] = v, 1f, 0.5f))
                .AppendInterval(0.25f)
                .AppendCallback(() => values[k] = 0)
                .SetLoops(-1);
        }
        host.RunFrames(5);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// Calls the tween update directly, leaving the host's other systems out of the measurement.
    /// </summary>
    [Benchmark]
    public void Step() => DOTween.Update(1 / 60f, 1 / 60f);
}
