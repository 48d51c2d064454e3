using Stopwatch = System.Diagnostics.Stopwatch;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;

namespace Vantrelle.Bench;

/// <summary>
/// Clock smoothness on the real-time null output: a song plays on the music-analysis player while a host steps at
/// 60 frames a second of real time for <see cref="Seconds"/> s; every frame the player's position (in samples) is
/// compared with the sample counter. The counter is read from the mixer's render log (every render's frame count
/// and stopwatch tick, polled from a side thread) and made continuous by interpolating between renders; the error
/// is the player's reading minus that at the same instant. Reports the 99th percentile and largest error, backward
/// steps, and the drift (the last error minus the first). Figures go to the console and to
/// BenchmarkDotNet.Artifacts/audio-clock.txt. Targets: p99 under 1 ms, no backward step, zero drift.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class AudioClockBenchmark
{
    /// <summary>60 s, or VANTRELLE_CLOCK_SECONDS.</summary>
    public static readonly double Seconds =
        double.TryParse(Environment.GetEnvironmentVariable("VANTRELLE_CLOCK_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out double s) && s > 1 ? s : 60;

    [Benchmark]
    public string RealtimeNullClock() => Measure("real-time null output", new RealtimeNullAudioOutput());

    /// <summary>Raylib's stream (a PulseAudio null sink on a machine without a sound card).</summary>
    [Benchmark]
    public string RaylibStreamClock()
    {
        var output = Vantrelle.Engine.Raylib.RaylibAudioOutput.TryOpen(out string reason);
        if (output == null)
        {
            Console.WriteLine($"raylib stream: {reason}");
            return reason;
        }
        try { return Measure("raylib stream", output); }
        finally { Vantrelle.Engine.Raylib.RaylibAudioOutput.CloseDevice(); }
    }

    static string Measure(string outputName, IAudioOutput output)
    {
        Debug.consoleOutput = false;
        using var host = new HeadlessHost(seed: 1, audioOutput: output);
        var system = host.Audio;
        // A device may take a while to pull its first frames: wait for it.
        var firstPull = Stopwatch.StartNew();
        while (system.mixer.FramesRendered == 0 && firstPull.Elapsed.TotalSeconds < 10) Thread.Sleep(5);
        var player = new GameObject("music").AddComponent<MusicAnalysisPlayer>();
        var song = AudioClip.Create("song", (int)(SoftwareMixer.OutputRate * (Seconds + 5)), 2, SoftwareMixer.OutputRate);
        player.audioSource.clip = song; // no analysis needed for the clock
        long start;
        lock (system.mixer.Gate) // the song's first sample is the next frame the mixer renders
        {
            start = system.mixer.FramesRendered;
            player.audioSource.Play();
        }

        // Render log from a side thread: (frames rendered, tick of that render).
        var renders = new List<(long frames, long ticks)>();
        bool stop = false;
        var poller = new Thread(() =>
        {
            long seen = -1;
            while (!Volatile.Read(ref stop))
            {
                var r = system.mixer.LastRender();
                if (r.frames != seen) { seen = r.frames; lock (renders) renders.Add(r); }
                Thread.SpinWait(50);
            }
        }) { IsBackground = true, Priority = ThreadPriority.Highest };
        poller.Start();

        var samples = new List<(long ticks, double position)>();
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        for (int frame = 0; clock.Elapsed.TotalSeconds < Seconds; frame++)
        {
            double due = (frame + 1) / 60.0;
            while (clock.Elapsed.TotalSeconds < due)
            {
                double wait = due - clock.Elapsed.TotalSeconds;
                if (wait > 0.002) Thread.Sleep(1); else Thread.SpinWait(100);
            }
            double now = clock.Elapsed.TotalSeconds;
            host.Step((float)(now - last));
            last = now;
            long t = Stopwatch.GetTimestamp();
            double pos = player.framePosition * MusicAnalysisPlayer.FrameSamples;
            samples.Add((t, pos));
        }
        Volatile.Write(ref stop, true);
        poller.Join();

        var log = renders.ToArray();
        // The device's own clock: the straight line from the first render to the last (frames against ticks).
        var (fFirst, tFirst) = log[0];
        var (fLast, tLast) = log[^1];
        double slope = (fLast - fFirst) / (double)(tLast - tFirst);
        var lineErrors = new List<double>();
        var errors = new List<double>();
        int backward = 0;
        double previous = double.NegativeInfinity;
        int k = 0;
        foreach (var (ticks, position) in samples)
        {
            if (position < previous) backward++;
            previous = position;
            while (k + 1 < log.Length && log[k + 1].ticks <= ticks) k++;
            if (k + 1 >= log.Length || log[k].ticks > ticks) continue;
            var (f0, t0) = log[k];
            var (f1, t1) = log[k + 1];
            double counter = f0 + (f1 - f0) * (ticks - t0) / (double)(t1 - t0);
            errors.Add((position - (counter - start)) / SoftwareMixer.OutputRate * 1000.0);
            double line = fFirst + slope * (ticks - tFirst);
            lineErrors.Add((position - (line - start)) / SoftwareMixer.OutputRate * 1000.0);
        }
        var abs = errors.Select(Math.Abs).OrderBy(x => x).ToArray();
        double p99 = abs.Length > 0 ? abs[(int)Math.Min(abs.Length - 1, Math.Ceiling(abs.Length * 0.99) - 1)] : double.NaN;
        double max = abs.Length > 0 ? abs[^1] : double.NaN;
        double drift = errors.Count > 1 ? errors.TakeLast(60).Average() - errors.Take(60).Average() : double.NaN;
        double rendered = system.mixer.FramesRendered / (double)SoftwareMixer.OutputRate;
        var lineAbs = lineErrors.Select(e => Math.Abs(e - lineErrors.Average())).OrderBy(x => x).ToArray();
        double lineP99 = lineAbs.Length > 0 ? lineAbs[(int)Math.Min(lineAbs.Length - 1, Math.Ceiling(lineAbs.Length * 0.99) - 1)] : double.NaN;
        string report = $"{outputName}, {Seconds:F0} s, {errors.Count} frames, {log.Length} renders: " +
                        $"p99 error {p99:F3} ms, max {max:F3} ms, mean {errors.Average():F3} ms, backward steps {backward}, " +
                        $"drift {drift:F3} ms; against the renders' straight line (offset {lineErrors.Average():F3} ms removed): " +
                        $"p99 {lineP99:F3} ms, max {lineAbs[^1]:F3} ms; largest burst {system.mixer.LargestBurst} frames; audio clock {rendered:F3} s against stopwatch {clock.Elapsed.TotalSeconds:F3} s";
        Console.WriteLine(report);
        Directory.CreateDirectory("BenchmarkDotNet.Artifacts");
        File.AppendAllText(Path.Combine("BenchmarkDotNet.Artifacts", "audio-clock.txt"), report + Environment.NewLine);
        return report;
    }
}
