using System.Diagnostics;

namespace Vantrelle.Engine.Audio;

/// <summary>
/// A smooth reading of the output clock between device callbacks. A device plays at a steady rate while its
/// callbacks come in bursts whose timing swings by several milliseconds either way (a PulseAudio null sink: 12 to
/// 26 ms apart around 18.7 ms). So each frame the last callback gives one reading of the clock's offset,
/// frames − rate × time, and the clock is the steady line through the median offset of the last two seconds (or the window given). The
/// reading is then held between the frames already rendered and one device buffer beyond them (the largest burst
/// or the longest wait between callbacks), and it never goes back.
/// </summary>
internal sealed class OutputClockSmoother
{
    readonly int window;
    readonly double[] offsets;
    readonly double[] sorted;
    int count, next;
    double estimate;
    long lastRenderTicks = long.MinValue;

    /// <param name="window">Readings kept (one a frame): 120 is two seconds at 60 frames a second.</param>
    public OutputClockSmoother(int window = 120)
    {
        this.window = Math.Max(1, window);
        offsets = new double[this.window];
        sorted = new double[this.window];
    }

    public double Estimate => estimate;

    public void Reset()
    {
        count = next = 0;
        estimate = 0;
        lastRenderTicks = long.MinValue;
    }

    /// <summary>
    /// Takes the latest reading (frames at a stopwatch tick) and returns the clock now. The reading also bounds the
    /// clock: never below its frames less <paramref name="floorSlack"/> (a reading that may itself run a little
    /// early), never above its frames plus <paramref name="buffer"/>.
    /// </summary>
    public double Update(long nowTicks, long renderedFrames, long renderTicks, int buffer, int floorSlack = 0)
    {
        double rate = SoftwareMixer.OutputRate;
        double perTick = rate / Stopwatch.Frequency;
        if (renderTicks != lastRenderTicks)
        {
            lastRenderTicks = renderTicks;
            offsets[next] = renderedFrames - renderTicks * perTick;
            next = (next + 1) % window;
            if (count < window) count++;
        }
        Array.Copy(offsets, sorted, count);
        Array.Sort(sorted, 0, count);
        double offset = count > 0 ? sorted[count / 2] : 0;
        double line = count > 0 ? offset + nowTicks * perTick : renderedFrames;
        double lower = renderedFrames - floorSlack, upper = renderedFrames + Math.Max(buffer, 64);
        estimate = Math.Max(estimate, Math.Clamp(line, lower, upper));
        return estimate;
    }
}
