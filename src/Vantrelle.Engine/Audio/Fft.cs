namespace Vantrelle.Engine.Audio;

/// <summary>
/// In-place radix-2 FFT with precomputed twiddles and bit reversal, plus a real-input transform that packs N real
/// samples into an N/2-point complex transform. Chosen over library transforms by benchmark (see the bench
/// project): it is several times faster than FftSharp here and allocates nothing per call.
/// Not thread-safe: each thread uses its own instance (scratch buffers live in it).
/// </summary>
public sealed class Fft
{
    public int Size { get; }
    readonly int[] reversed;
    readonly float[] cos, sin;        // twiddles for the complex transform of Size points
    readonly float[] realCos, realSin; // twiddles for unpacking a real transform of 2*Size points
    readonly float[] scratchRe, scratchIm;

    /// <param name="size">Complex size, a power of two.</param>
    public Fft(int size)
    {
        if (size < 2 || (size & (size - 1)) != 0) throw new ArgumentException("size must be a power of two", nameof(size));
        Size = size;
        int bits = System.Numerics.BitOperations.Log2((uint)size);
        reversed = new int[size];
        for (int i = 0; i < size; i++)
        {
            int r = 0;
            for (int b = 0; b < bits; b++) r |= ((i >> b) & 1) << (bits - 1 - b);
            reversed[i] = r;
        }
        cos = new float[size / 2];
        sin = new float[size / 2];
        for (int i = 0; i < size / 2; i++)
        {
            double a = -2 * Math.PI * i / size;
            cos[i] = (float)Math.Cos(a);
            sin[i] = (float)Math.Sin(a);
        }
        realCos = new float[size];
        realSin = new float[size];
        for (int k = 0; k < size; k++)
        {
            double a = -Math.PI * k / size; // e^{-2πik/(2·size)}
            realCos[k] = (float)Math.Cos(a);
            realSin[k] = (float)Math.Sin(a);
        }
        scratchRe = new float[size];
        scratchIm = new float[size];
    }

    /// <summary>Forward transform (e^{-2πikn/N}, no scaling) of Size complex values, in place.</summary>
    public void Forward(Span<float> re, Span<float> im)
    {
        int n = Size;
        if (re.Length < n || im.Length < n) throw new ArgumentException("buffers shorter than the transform");
        for (int i = 0; i < n; i++)
        {
            int j = reversed[i];
            if (j > i)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            int half = len >> 1, stride = n / len;
            for (int start = 0; start < n; start += len)
            {
                for (int k = 0, t = 0; k < half; k++, t += stride)
                {
                    float wr = cos[t], wi = sin[t];
                    int a = start + k, b = a + half;
                    float xr = re[b] * wr - im[b] * wi;
                    float xi = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - xr;
                    im[b] = im[a] - xi;
                    re[a] += xr;
                    im[a] += xi;
                }
            }
        }
    }

    /// <summary>
    /// Magnitudes |X_k| for k = 0 .. 2·Size−1 / 2 of the real signal <paramref name="x"/> of 2·Size samples
    /// (so a real transform of 2048 points uses an instance of size 1024 and writes 1024 magnitudes).
    /// </summary>
    public void RealMagnitudes(ReadOnlySpan<float> x, Span<float> magnitudes)
    {
        int m = Size;
        if (x.Length < 2 * m || magnitudes.Length < m) throw new ArgumentException("buffers shorter than the transform");
        var zr = scratchRe.AsSpan();
        var zi = scratchIm.AsSpan();
        for (int i = 0; i < m; i++)
        {
            zr[i] = x[2 * i];
            zi[i] = x[2 * i + 1];
        }
        Forward(zr, zi);
        // X[k] = E[k] + W^k O[k], with E = (Z[k] + conj Z[m-k]) / 2 and O = (Z[k] - conj Z[m-k]) / 2i.
        magnitudes[0] = MathF.Abs(zr[0] + zi[0]);
        for (int k = 1; k < m; k++)
        {
            float ar = zr[k], ai = zi[k], br = zr[m - k], bi = -zi[m - k];
            float er = 0.5f * (ar + br), ei = 0.5f * (ai + bi);
            float dr = 0.5f * (ar - br), di = 0.5f * (ai - bi);
            float or = di, oi = -dr; // (d) / i
            float wr = realCos[k], wi = realSin[k];
            float xr = er + (or * wr - oi * wi);
            float xi = ei + (or * wi + oi * wr);
            magnitudes[k] = MathF.Sqrt(xr * xr + xi * xi);
        }
    }
}
