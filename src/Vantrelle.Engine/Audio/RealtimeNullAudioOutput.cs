using System.Diagnostics;

namespace Vantrelle.Engine.Audio;

/// <summary>
/// The output when no sound device can be opened: a thread renders 10 ms periods paced by a monotonic stopwatch,
/// so the audio clock runs in real time and the game plays in time, silently.
/// </summary>
public sealed class RealtimeNullAudioOutput : IAudioOutput
{
    public const int PeriodFrames = SoftwareMixer.OutputRate / 100;
    Thread? thread;
    volatile bool running;

    public string Name => "real-time null";
    public bool IsRealtime => true;
    /// <summary>Periods are rendered when they fall due and then dropped, so nothing waits ahead of a listener.</summary>
    public int QueuedFrames => 0;

    public void Start(SoftwareMixer mixer)
    {
        if (thread != null) return;
        running = true;
        thread = new Thread(() => Run(mixer)) { IsBackground = true, Name = "Vantrelle null audio", Priority = ThreadPriority.AboveNormal };
        thread.Start();
    }

    void Run(SoftwareMixer mixer)
    {
        var buffer = new float[PeriodFrames * SoftwareMixer.OutputChannels];
        var clock = Stopwatch.StartNew();
        long rendered = 0;
        while (running)
        {
            long due = (long)(clock.Elapsed.TotalSeconds * SoftwareMixer.OutputRate);
            // Never fall more than a second behind (a suspended process): skip ahead instead of racing.
            if (due - rendered > SoftwareMixer.OutputRate) rendered = due - PeriodFrames;
            while (running && rendered + PeriodFrames <= due)
            {
                mixer.Render(buffer, PeriodFrames);
                rendered += PeriodFrames;
            }
            long next = rendered + PeriodFrames;
            double waitMs = (next - clock.Elapsed.TotalSeconds * SoftwareMixer.OutputRate) * 1000.0 / SoftwareMixer.OutputRate;
            if (waitMs > 1.5) Thread.Sleep((int)(waitMs - 1));
            else Thread.SpinWait(200);
        }
    }

    public void Advance(double unscaledDelta) { }

    public void Dispose()
    {
        running = false;
        thread?.Join(500);
        thread = null;
    }
}
