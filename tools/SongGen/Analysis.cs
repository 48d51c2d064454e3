namespace Vantrelle.Tools.SongGen;

/// <summary>
/// Onset detection for the sync report: log-magnitude spectral flux over 1024-sample Hann frames every 256
/// samples, an adaptive threshold (local mean plus a margin) and local-maximum peak picking.
/// </summary>
public static class Analysis
{
    const int N = 1024, Hop = 256;

    public static List<double> Onsets(float[] l, float[] r, int rate = Synth.Rate)
    {
        int frames = (l.Length - N) / Hop;
        if (frames < 8) return new List<double>();
        var win = new double[N];
        for (int i = 0; i < N; i++) win[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / N);
        var re = new double[N];
        var im = new double[N];
        var prev = new double[N / 2];
        var flux = new double[frames];
        for (int f = 0; f < frames; f++)
        {
            int o = f * Hop;
            for (int i = 0; i < N; i++) { re[i] = (l[o + i] + r[o + i]) * 0.5 * win[i]; im[i] = 0; }
            Fft(re, im);
            double sum = 0;
            for (int k = 1; k < N / 2; k++)
            {
                double mag = Math.Log(1 + 100 * Math.Sqrt(re[k] * re[k] + im[k] * im[k]));
                double d = mag - prev[k];
                if (d > 0) sum += d;
                prev[k] = mag;
            }
            flux[f] = sum;
        }
        var onsets = new List<double>();
        const int W = 8;
        for (int f = 1; f < frames - 1; f++)
        {
            double mean = 0;
            int c = 0;
            for (int j = Math.Max(0, f - W); j <= Math.Min(frames - 1, f + W); j++) { mean += flux[j]; c++; }
            mean /= c;
            bool peak = true;
            for (int j = Math.Max(0, f - 3); j <= Math.Min(frames - 1, f + 3); j++)
                if (flux[j] > flux[f] || (flux[j] == flux[f] && j < f)) { peak = false; break; }
            if (peak && flux[f] > mean * 1.25 + 2.0)
                onsets.Add((f * Hop + N / 2.0) / rate);
        }
        return onsets;
    }

    /// <summary>Share of the given times (seconds) that lie within the tolerance of an onset.</summary>
    public static double Share(IReadOnlyList<double> times, List<double> onsets, double tolerance = 0.030)
    {
        if (times.Count == 0) return 1;
        int hit = 0;
        foreach (double t in times)
        {
            int i = onsets.BinarySearch(t);
            if (i < 0) i = ~i;
            bool near = (i < onsets.Count && Math.Abs(onsets[i] - t) <= tolerance) || (i > 0 && Math.Abs(onsets[i - 1] - t) <= tolerance);
            if (near) hit++;
        }
        return hit / (double)times.Count;
    }

    static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            double wr = Math.Cos(ang), wi = Math.Sin(ang);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = a + len / 2;
                    double xr = re[b] * cr - im[b] * ci, xi = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - xr; im[b] = im[a] - xi;
                    re[a] += xr; im[a] += xi;
                    double t = cr * wr - ci * wi; ci = cr * wi + ci * wr; cr = t;
                }
            }
        }
    }
}
