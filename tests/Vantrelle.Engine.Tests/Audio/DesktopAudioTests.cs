using System.Diagnostics;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Raylib;

namespace Vantrelle.Engine.Tests.Audio;

public class DesktopAudioTests
{
    sealed class Fake(string name) : IAudioOutput
    {
        public string Name => name;
        public bool IsRealtime => true;
        public int QueuedFrames => 0;
        public void Start(SoftwareMixer mixer) { }
        public void Advance(double unscaledDelta) { }
        public void Dispose() { }
    }

    static DesktopAudio.Opener Fails(string why) => (out string reason) => { reason = why; return null; };
    static DesktopAudio.Opener Opens(string name) => (out string reason) => { reason = ""; return new Fake(name); };
    static DesktopAudio.Opener Throws() => (out string reason) => throw new DllNotFoundException("libgone.so is missing");

    public static TheoryData<string, string?, string> Orders => new()
    {
        // openers in order ("ok:" opens, "no:" fails with the reason, "throw" throws), the one chosen, the reasons
        { "ok:pulse ok:raylib", "pulse", "" },
        { "no:no server ok:raylib", "raylib", "no server" },
        { "throw ok:raylib", "raylib", "libgone.so is missing" },
        { "no:no server no:no device", null, "no server; no device" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void TheFirstOutputThatOpensIsChosen(string openers, string? chosen, string problem)
    {
        var output = DesktopAudio.Choose(out string why, Parse(openers));
        Assert.Equal(chosen, output?.Name);
        Assert.Equal(problem, why);
    }

    // The window opens while the sound server is asked: the server's output is asked on a worker, raylib's fallback
    // only in the finish, on the caller's thread (raylib is called from one thread only), and the choice and its
    // reasons are those of the same openers in turn.
    [Theory]
    [MemberData(nameof(Orders))]
    public void TheServerIsAskedOnAWorkerAndTheFallbackOnTheCallersThread(string openers, string? chosen, string problem)
    {
        var pair = Parse(openers);
        int caller = Environment.CurrentManagedThreadId, serverThread = 0, fallbackThread = 0;
        using var asked = new ManualResetEventSlim();
        DesktopAudio.Opener server = (out string reason) =>
        {
            serverThread = Environment.CurrentManagedThreadId;
            asked.Set();
            return pair[0](out reason);
        };
        DesktopAudio.Opener fallback = (out string reason) =>
        {
            fallbackThread = Environment.CurrentManagedThreadId;
            return pair[1](out reason);
        };
        var finish = DesktopAudio.OpenMeanwhile(server, fallback);
        Assert.True(asked.Wait(TimeSpan.FromSeconds(10)));   // the caller's own work (the window opening) runs meanwhile
        var (output, why) = finish();
        Assert.Equal(chosen, output?.Name);
        Assert.Equal(problem, why);
        Assert.NotEqual(caller, serverThread);
        Assert.Equal(chosen == "pulse" ? 0 : caller, fallbackThread);
    }

    /// <summary>"ok:NAME", "no:REASON" (which may hold spaces) and "throw", separated by spaces.</summary>
    static DesktopAudio.Opener[] Parse(string openers)
    {
        var result = new List<DesktopAudio.Opener>();
        foreach (var part in System.Text.RegularExpressions.Regex.Split(openers, @" (?=ok:|no:|throw)"))
            result.Add(part == "throw" ? Throws() : part.StartsWith("ok:", StringComparison.Ordinal) ? Opens(part[3..]) : Fails(part[3..]));
        return result.ToArray();
    }

    // No server answers at the address: the PulseAudio output says so at once (it never starts a server of its
    // own), and the selection falls through to the next output.
    [Fact]
    public void APulseAudioServerThatDoesNotAnswerFallsThrough()
    {
        string socket = Path.Combine(Path.GetTempPath(), "vantrelle-no-pulse-" + Guid.NewGuid().ToString("N")[..8], "native");
        var clock = Stopwatch.StartNew();
        var pulse = PulseAudioOutput.TryOpen("unix:" + socket, out string reason);
        Assert.Null(pulse);
        Assert.True(clock.Elapsed.TotalSeconds < 3, $"took {clock.Elapsed.TotalSeconds:F1} s");
        Assert.True(reason.Contains("no PulseAudio server answered") || reason.Contains("libpulse is not installed"), reason);

        var output = DesktopAudio.Choose(out string problem,
            (out string r) => PulseAudioOutput.TryOpen("unix:" + socket, out r), Opens("raylib"));
        Assert.Equal("raylib", output?.Name);
        Assert.Equal(reason, problem);
    }
}
