using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Audio;

/// <summary>
/// The spectrum of the whole output, shared by everything that reacts to the music: 1024 magnitudes of channel 0
/// over the last 2048 samples (4-term Blackman-Harris window, bin k at k × 44100 / 2048 Hz, a full-scale sine
/// reading about 1), refreshed at the start of every frame; and the shared threshold the readers scale it by.
/// </summary>
public static class AudioSpectrum
{
    public const int Bins = SpectrumAnalyzer.Bins;
    public static readonly float[] spectrum = new float[Bins];
    public static float threshold = 3.0f;

    /// <summary>The frequency at the centre of bin <paramref name="k"/>.</summary>
    public static float BinFrequency(int k) => k * (float)SoftwareMixer.OutputRate / SpectrumAnalyzer.WindowSize;

    [ResetOnHostStart]
    static void Reset()
    {
        Array.Clear(spectrum);
        threshold = 3.0f;
    }
}
