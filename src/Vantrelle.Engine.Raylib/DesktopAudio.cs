using Vantrelle.Engine.Audio;

namespace Vantrelle.Engine.Raylib;

/// <summary>
/// Picks the window's audio output: the PulseAudio stream when a server answers (its latency reports hold the
/// clock to what is heard), else raylib's stream, else none (the host then plays on the real-time null output).
/// </summary>
public static class DesktopAudio
{
    public delegate IAudioOutput? Opener(out string reason);

    /// <summary>The first output that opens, with why the ones before it did not (empty when the first did).</summary>
    public static IAudioOutput? Open(out string problem) => Choose(out problem, PulseAudioOutput.TryOpen, RaylibAudioOutput.TryOpen);

    /// <summary>
    /// The same choice, with the sound server asked on a worker meanwhile (connecting can take a while): start it,
    /// do other work, then call the returned finish on this thread. raylib's device, the fallback, opens in the
    /// finish, so raylib is only ever called from this thread.
    /// </summary>
    public static Func<(IAudioOutput? output, string problem)> OpenMeanwhile() =>
        OpenMeanwhile(PulseAudioOutput.TryOpen, RaylibAudioOutput.TryOpen);

    /// <summary>The choice between a server output asked on a worker and a fallback opened in the finish.</summary>
    public static Func<(IAudioOutput? output, string problem)> OpenMeanwhile(Opener serverOutput, Opener fallback)
    {
        var server = Task.Run(() =>
        {
            var output = serverOutput(out string reason);
            return (output, reason);
        });
        return () =>
        {
            var output = Choose(out string problem, (out string reason) =>
            {
                // the worker's own failure (a missing library, say) is rethrown as it was, for Choose to report
                var (answered, why) = server.GetAwaiter().GetResult();
                reason = why;
                return answered;
            }, fallback);
            return (output, problem);
        };
    }

    /// <summary>Tries each opener in turn; one that throws counts as one that failed.</summary>
    public static IAudioOutput? Choose(out string problem, params Opener[] openers)
    {
        var reasons = new List<string>();
        foreach (var open in openers)
        {
            IAudioOutput? output;
            string reason;
            try
            {
                output = open(out reason);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException or BadImageFormatException)
            {
                output = null;
                reason = e.Message;
            }
            if (output != null)
            {
                problem = string.Join("; ", reasons);
                return output;
            }
            reasons.Add(string.IsNullOrWhiteSpace(reason) ? "an output could not be opened" : reason);
        }
        problem = string.Join("; ", reasons);
        return null;
    }
}
