/*
 * Checks the fast Fourier transform against a direct transform summed in doubles, which is slow
 * but simple enough to act as the reference. Seeded random input goes to both. The complex
 * transform is compared in both parts of each bin, the real one by magnitude, and a size that is
 * not a power of two has to throw.
 */
using Vantrelle.Engine.Audio;

namespace Vantrelle.Engine.Tests.Audio;

public class FftTests
{
    static (double re, double im)[] Dft(float[] re, float[] im)
    {
        int n = re.Length;
        var x = new (double, double)[n];
        for (int k = 0; k < n; k++)
        {
            double sr = 0, si = 0;
            for (int t = 0; t < n; t++)
            {
                double a = -2 * Math.PI * k * t / n;
                sr += re[t] * Math.Cos(a) - im[t] * Math.Sin(a);
                si += re[t] * Math.Sin(a) + im[t] * Math.Cos(a);
            }
            x[k] = (sr, si);
        }
        return x;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    [InlineData(64)]
    [InlineData(1024)]
    public void ComplexTransformMatchesDirectDft(int n)
    {
        var rng = new System.Random(n);
        var re = new float[n];
        var im = new float[n];
        for (int i = 0; i < n; i++) { re[i] = (float)(rng.NextDouble() * 2 - 1); im[i] = (float)(rng.NextDouble() * 2 - 1); }
        // The reference is computed first because Forward overwrites re and im with its result.
        var expected = Dft(re, im);
        new Fft(n).Forward(re, im);
        // The allowed error grows with the size, since more terms are summed: about 0.1 at 1024
        // points.
        double tol = 1e-4 * n;
        for (int k = 0; k < n; k++)
        {
            Assert.True(Math.Abs(re[k] - expected[k].re) < tol, $"re[{k}]");
            Assert.True(Math.Abs(im[k] - expected[k].im) < tol, $"im[{k}]");
        }
    }

    [Theory]
    [InlineData(16)]
    [InlineData(2048)]
    public void RealMagnitudesMatchDirectDft(int n)
    {
        var rng = new System.Random(n + 1);
        var x = new float[n];
        for (int i = 0; i < n; i++) x[i] = (float)(rng.NextDouble() * 2 - 1);
        var expected = Dft(x, new float[n]);
        var mags = new float[n / 2];
        // A transform of n/2 points handles n real samples, so 2048 samples need an Fft of 1024
        // and give bins 0 to 1023.
        new Fft(n / 2).RealMagnitudes(x, mags);
        for (int k = 0; k < n / 2; k++)
        {
            double m = Math.Sqrt(expected[k].re * expected[k].re + expected[k].im * expected[k].im);
            Assert.True(Math.Abs(mags[k] - m) < 1e-4 * n, $"bin {k}: {mags[k]} vs {m}");
        }
    }

    [Fact]
    public void SizeMustBeAPowerOfTwo()
    {
        Assert.Throws<ArgumentException>(() => new Fft(1000));
    }
}
