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

    /// <summary>One frame's song position (samples) with what the server had really played at the step's start and end.</summary>
    readonly record struct Sample(double seconds, double position, double truthBefore, double truthAfter);

    /// <summary>
    /// Runs frames for <paramref name="seconds"/> of real time: the mixer kept 10 to 20 ms ahead of what
    /// <paramref name="truth"/> (seconds since the start → frames really played) says, the server reporting that
    /// played frame with up to <paramref name="jitter"/> seconds of error either way.
    /// </summary>
    static List<Sample> Drive(HeadlessHost host, ServerOutput server, MusicAnalysisPlayer player, long start, double seconds,
        Func<double, double> truth, double jitter)
    {
        var rng = new System.Random(5);
        long t0 = Stopwatch.GetTimestamp();
        double At(long ticks) => truth((ticks - t0) / (double)Stopwatch.Frequency);
        var samples = new List<Sample>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            long now = Stopwatch.GetTimestamp();
            long rendered = host.Audio.mixer.FramesRendered - start;
            long want = (long)At(now) + 441 + rng.Next(441);
            if (want > rendered) rendered = server.Render((int)(want - rendered)) - start;
            server.Reading = new PlayedReading(start + At(now) + (rng.NextDouble() * 2 - 1) * jitter * Rate, start + rendered, now);
            long before = Stopwatch.GetTimestamp();
            host.Step();
            long after = Stopwatch.GetTimestamp();
            double position = player.framePosition * MusicAnalysisPlayer.FrameSamples;
            Assert.True(position <= rendered, $"ahead of what was rendered: {position} > {rendered}");
            samples.Add(new Sample(clock.Elapsed.TotalSeconds, position, At(before), At(after)));
            Thread.Sleep(4);
        }
        for (int i = 1; i < samples.Count; i++)
            Assert.True(samples[i].position >= samples[i - 1].position, $"went back at {samples[i].seconds:F3} s");
        return samples;
    }

    /// <summary>How far (ms) a position lies outside what the server played while the frame read it.</summary>
    static double Miss(Sample s) =>
        (s.position < s.truthBefore ? s.truthBefore - s.position : s.position > s.truthAfter ? s.position - s.truthAfter : 0) / Rate * 1000;

    // The server plays steadily; its reports come up to 1 ms early or late. The song position never goes back and
    // sits on the steady line within half a millisecond.
    [Fact]
    public void JitteryServerReadingsGiveASteadyClockThatNeverGoesBack()
    {
        var (host, server, player, start) = PlaySong();
        using var _ = host;
        var samples = Drive(host, server, player, start, 2.5, t => t * Rate, 0.001);
        var misses = samples.Where(s => s.seconds > 1).Select(Miss).OrderBy(m => m).ToArray();
        double p99 = misses[(int)(misses.Length * 0.99)];
        Assert.True(p99 < 0.5, $"p99 {p99:F2} ms off the steady line");
    }

    // The server runs dry for 30 ms (nothing plays, so what is heard falls 30 ms behind the old line): the song
    // position waits rather than run on or go back, and follows what is heard again at once, not a second later.
    [Fact]
    public void WhenTheServerRunsDryTheClockWaitsForTheSound()
    {
        var (host, server, player, start) = PlaySong();
        using var _ = host;
        const double stall = 1.5, gap = 0.030;
        double Truth(double t) => (t < stall ? t : t < stall + gap ? stall : t - gap) * Rate;
        var samples = Drive(host, server, player, start, 2.5, Truth, 0);
        var after = samples.Where(s => s.seconds > 1 && (s.seconds < stall || s.seconds > stall + gap + 0.01)).Select(Miss).ToArray();
        Assert.True(after.Max() < 1.5, $"{after.Max():F2} ms off what was heard");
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
