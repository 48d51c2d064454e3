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
