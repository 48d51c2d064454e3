using System.Diagnostics;

namespace Vantrelle.Engine.Audio;

/// <summary>
/// A smooth reading of the output clock between device callbacks. The raw reading is the frames rendered at the
/// last callback plus the stopwatch time since it; the estimate advances with the stopwatch and is pulled a tenth
/// of the way toward the raw reading each frame (so the callbacks' timing jitter is averaged out), then held
/// between the frames already rendered and one burst of callbacks beyond them, and never goes back.
/// </summary>
internal sealed class OutputClockSmoother
{
    const double Pull = 0.1;
    double estimate;
    long lastTicks;
    bool started;

    public double Estimate => estimate;

    public void Reset() => started = false;

    public double Update(long nowTicks, long renderedFrames, long renderTicks, int burst)
    {
        double rate = SoftwareMixer.OutputRate;
        double sinceRender = Math.Max(0, (nowTicks - renderTicks) / (double)Stopwatch.Frequency);
        double raw = renderedFrames + sinceRender * rate;
        double lower = renderedFrames, upper = renderedFrames + Math.Max(burst, 64);
        double next;
        if (!started)
        {
            next = raw;
            started = true;
        }
        else
        {
            double predicted = estimate + Math.Max(0, (nowTicks - lastTicks) / (double)Stopwatch.Frequency) * rate;
            next = predicted + Pull * (raw - predicted);
        }
        next = Math.Clamp(next, lower, upper);
        estimate = Math.Max(next, estimate);
        lastTicks = nowTicks;
        return estimate;
    }
}
