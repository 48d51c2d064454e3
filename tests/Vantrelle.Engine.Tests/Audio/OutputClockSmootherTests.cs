using System.Diagnostics;
using Vantrelle.Engine.Audio;

namespace Vantrelle.Engine.Tests.Audio;

public class OutputClockSmootherTests
{
    // A device that takes 826 frames every 18.73 ms on average, each burst up to ±4 ms off its schedule, read by a
    // game at 60 frames a second: the reading stays inside its bounds, never goes back, and stays near the steady
    // line the device really plays on.
    [Fact]
    public void JitteryCallbacksGiveASteadyClock()
    {
        var smoother = new OutputClockSmoother();
        var rng = new System.Random(2);
        double tick = Stopwatch.Frequency;
        const int burst = 826;
        double period = burst / 44100.0;
        var bursts = new List<(double time, long frames)>();
        for (int k = 1; k < 700; k++) bursts.Add((k * period + (rng.NextDouble() * 2 - 1) * 0.004, (long)k * burst));
        bursts.Sort((a, b) => a.time.CompareTo(b.time));
        double last = 0;
        var errors = new List<double>();
        int b = 0;
        long frames = 0;
        double renderTime = 0;
        for (double now = 0.5; now < 12; now += 1 / 60.0)
        {
            while (b < bursts.Count && bursts[b].time <= now) { frames = Math.Max(frames, bursts[b].frames); renderTime = bursts[b].time; b++; }
            double est = smoother.Update((long)(now * tick), frames, (long)(renderTime * tick), burst + 200);
            Assert.True(est >= last, "went back");
            Assert.InRange(est, frames, frames + burst + 200);
            last = est;
            if (now > 3) errors.Add((est - now * 44100) / 44.1); // ms against the steady line
        }
        double mean = errors.Average();
        var spread = errors.Select(e => Math.Abs(e - mean)).OrderBy(e => e).ToArray();
        Assert.True(spread[(int)(spread.Length * 0.99)] < 3.0, $"p99 {spread[(int)(spread.Length * 0.99)]:F2} ms");
    }

    [Fact]
    public void ASteadyDeviceReadsTheLineExactly()
    {
        var smoother = new OutputClockSmoother();
        double tick = Stopwatch.Frequency;
        for (int f = 0; f < 600; f++)
        {
            double now = 0.1 + f / 60.0;
            long renders = (long)(now / 0.01);
            double est = smoother.Update((long)(now * tick), renders * 441, (long)(renders * 0.01 * tick), 441);
            Assert.Equal(now * 44100, est, 0.01 * 44100 / 1000); // within 0.01 ms
        }
    }
}
