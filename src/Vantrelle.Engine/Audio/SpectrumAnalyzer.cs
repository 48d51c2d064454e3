namespace Vantrelle.Engine.Audio;

/// <summary>
/// Magnitude spectrum of the last 2048 output samples: 4-term Blackman-Harris window, bins 0..1023 of
/// rate/2048 Hz each, scaled by 2/Σw so a full-scale sine on a bin reads about 1.
/// </summary>
public sealed class SpectrumAnalyzer
{
    public const int WindowSize = 2048;
    public const int Bins = WindowSize / 2;
    readonly Fft fft = new(Bins);
    readonly float[] window = BlackmanHarris(WindowSize);
    readonly float[] windowed = new float[WindowSize];
    readonly float scale;

    public SpectrumAnalyzer()
    {
        double sum = 0;
        foreach (float w in window) sum += w;
        scale = (float)(2.0 / sum);
    }

    /// <summary>The 4-term Blackman-Harris window (periodic form).</summary>
    public static float[] BlackmanHarris(int n)
    {
        var w = new float[n];
        for (int i = 0; i < n; i++)
        {
            double x = 2 * Math.PI * i / n;
            w[i] = (float)(0.35875 - 0.48829 * Math.Cos(x) + 0.14128 * Math.Cos(2 * x) - 0.01168 * Math.Cos(3 * x));
        }
        return w;
    }

    /// <summary>
    /// <paramref name="ring"/> holds the last samples with the oldest at <paramref name="oldest"/>; writes
    /// <see cref="Bins"/> magnitudes.
    /// </summary>
    public void Compute(ReadOnlySpan<float> ring, int oldest, Span<float> magnitudes)
    {
        if (ring.Length != WindowSize) throw new ArgumentException("the ring holds 2048 samples", nameof(ring));
        for (int i = 0; i < WindowSize; i++)
            windowed[i] = ring[(oldest + i) & (WindowSize - 1)] * window[i];
        fft.RealMagnitudes(windowed, magnitudes);
        for (int k = 0; k < Bins; k++) magnitudes[k] *= scale;
    }
}
