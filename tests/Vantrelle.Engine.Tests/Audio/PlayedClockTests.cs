using System.Diagnostics;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Tests.Audio;

/// <summary>
/// An output whose sound server says which frame it played when (the PulseAudio stream's way): the song clock
/// follows those readings, smoothed, and never goes back; an output that fails hands over to the null output.
/// </summary>
public class PlayedClockTests
{
    const double Rate = SoftwareMixer.OutputRate;

    /// <summary>A server stand-in: the test renders frames into it and says what it played, on the real stopwatch.</summary>
    sealed class ServerOutput : IAudioOutput
    {
        SoftwareMixer? mixer;
        readonly float[] buffer = new float[8192];
        public PlayedReading? Reading;
        public string? Failed;
        public bool Disposed;
        public string Name => "server";
        public bool IsRealtime => true;
        public int QueuedFrames => 0;
        public string? Failure => Failed;
        public void Start(SoftwareMixer m) => mixer = m;
        public void Advance(double dt) { }
        public long Render(int frames)
        {
            mixer!.Render(buffer.AsSpan(0, frames * 2), frames);
            return mixer.FramesRendered;
        }
        public bool TryReadPlayed(out PlayedReading reading)
        {
            reading = Reading ?? default;
            return Reading != null;
        }
        public void Dispose() => Disposed = true;
    }

    static (HeadlessHost host, ServerOutput server, MusicAnalysisPlayer player, long start) PlaySong()
    {
        var host = new HeadlessHost(seed: 1);
        var server = new ServerOutput();
        host.Audio.SetOutput(server);
        var player = new GameObject("music").AddComponent<MusicAnalysisPlayer>();
        player.song = TestSignals.Constant(44100 * 30, 0.1f);
        player.audioSource.Play();
        return (host, server, player, host.Audio.mixer.FramesRendered);
    }

    // The server plays steadily from the moment the song starts; its readings come a few milliseconds late or
    // early (jitter up to ±2 ms), the mixer keeps 10 to 20 ms ahead. The song position stays between the last
    // reading and what was rendered, never goes back, and sits on the steady line within half a millisecond.
    [Fact]
    public void JitteryServerReadingsGiveASteadyClockThatNeverGoesBack()
    {
        var (host, server, player, start) = PlaySong();
        using var _ = host;
        var rng = new System.Random(5);
        long t0 = Stopwatch.GetTimestamp();
        double Truth(long ticks) => (ticks - t0) * Rate / Stopwatch.Frequency;
        double last = 0;
        var errors = new List<double>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 2.5)
        {
            long now = Stopwatch.GetTimestamp();
            long rendered = host.Audio.mixer.FramesRendered - start;
            long want = (long)Truth(now) + 441 + rng.Next(441);
            if (want > rendered) rendered = server.Render((int)(want - rendered)) - start;
            double jitter = (rng.NextDouble() * 2 - 1) * 0.002 * Rate;
            server.Reading = new PlayedReading(start + Truth(now) + jitter, start + rendered, now);
            long before = Stopwatch.GetTimestamp();
            host.Step();
            long after = Stopwatch.GetTimestamp();
            double samples = player.framePosition * MusicAnalysisPlayer.FrameSamples;
            Assert.True(samples >= last, $"went back: {samples} < {last}");
            Assert.True(samples <= rendered, $"ahead of what was rendered: {samples} > {rendered}");
            last = samples;
            if (clock.Elapsed.TotalSeconds > 1)
            {
                // Against the true line at the moment the frame read the clock (somewhere inside the step).
                double lo = Truth(before), hi = Truth(after);
                errors.Add(samples < lo ? lo - samples : samples > hi ? samples - hi : 0);
            }
            Thread.Sleep(4);
        }
        errors.Sort();
        double p99 = errors[(int)(errors.Count * 0.99)] / Rate * 1000;
        Assert.True(p99 < 0.5, $"p99 {p99:F2} ms off the steady line");
    }

    // The server goes away mid-song: the audio system moves to the real-time null output with one warning, and the
    // song goes on from where it was heard (forward only).
    [Fact]
    public void AFailedOutputEndsOnTheNullOutputWithOneWarning()
    {
        var (host, server, player, start) = PlaySong();
        using var _ = host;
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < 30; i++)
        {
            long now = Stopwatch.GetTimestamp();
            double played = (now - t0) * Rate / Stopwatch.Frequency;
            long rendered = server.Render(Math.Max(1, (int)(played + 441 - (host.Audio.mixer.FramesRendered - start))));
            server.Reading = new PlayedReading(start + played, rendered, now);
            host.Step();
            Thread.Sleep(3);
        }
        double before = player.framePosition;
        server.Failed = "the test's server went away";
        host.Step();
        Assert.True(server.Disposed);
        Assert.IsType<RealtimeNullAudioOutput>(host.Audio.output);
        var clock = Stopwatch.StartNew();
        double last = player.framePosition;
        Assert.True(last >= before, "went back at the switch");
        while (clock.Elapsed.TotalSeconds < 0.3)
        {
            Thread.Sleep(5);
            host.Step();
            Assert.True(player.framePosition >= last, "went back");
            last = player.framePosition;
        }
        Assert.True(last > before + 0.2 * Rate / MusicAnalysisPlayer.FrameSamples, $"the song stood still: {before} then {last}");
        var warnings = host.Messages(LogLevel.Warning).Where(m => m.Contains("Audio:")).ToList();
        Assert.Single(warnings);
        Assert.Contains("the test's server went away", warnings[0]);
    }
}
