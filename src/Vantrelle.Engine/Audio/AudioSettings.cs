namespace Vantrelle.Engine.Audio;

/// <summary>The audio clock and output format.</summary>
public static class AudioSettings
{
    /// <summary>Seconds of audio the mixer has rendered (frames / rate): never drifts, never goes back.</summary>
    public static double dspTime => AudioSystem.Current?.mixer.DspTime ?? 0;

    public static int outputSampleRate => SoftwareMixer.OutputRate;
}
