using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Audio;

/// <summary>
/// The spectrum of the whole output, shared by everything that reacts to the music: 1024 magnitudes of channel 0
/// over the last 2048 samples (4-term Blackman-Harris window, bin k at k × 44100 / 2048 Hz, a full-scale sine
/// reading about 1), computed at the first read in a frame (a frame nobody reads costs no transform); and the
/// shared threshold the readers scale it by.
/// </summary>
public static class AudioSpectrum
{
    public const int Bins = SpectrumAnalyzer.Bins;
    static readonly float[] values = new float[Bins];
    public static float threshold = 3.0f;

    /// <summary>This frame's magnitudes (the array is reused: read it, don't keep it).</summary>
    public static float[] spectrum
    {
        get
        {
            AudioSystem.Current?.RefreshSpectrum(values);
            return values;
        }
    }

    /// <summary>The frequency at the centre of bin <paramref name="k"/>.</summary>
    public static float BinFrequency(int k) => k * (float)SoftwareMixer.OutputRate / SpectrumAnalyzer.WindowSize;

    [ResetOnHostStart]
    static void Reset()
    {
        Array.Clear(values);
        threshold = 3.0f;
    }
}
