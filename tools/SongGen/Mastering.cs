namespace Vantrelle.Tools.SongGen;

/// <summary>Loudness (ITU-R BS.1770 integrated, K-weighted, gated) and a look-ahead peak limiter.</summary>
public static class Mastering
{
    public const double TargetLufs = -14.0;
    public const float Ceiling = 0.8f; // about -2 dBFS: room for the encoder's overshoot

    struct Biquad
    {
        double b0, b1, b2, a1, a2, z1, z2;
        public Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
        {
            this.b0 = b0 / a0; this.b1 = b1 / a0; this.b2 = b2 / a0; this.a1 = a1 / a0; this.a2 = a2 / a0; z1 = z2 = 0;
        }
        public double Run(double x)
        {
            double y = b0 * x + z1;
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            return y;
        }
    }

    static Biquad Shelf(int rate)
    {
        double g = 4.0, fc = 1500, q = 1 / Math.Sqrt(2);
        double A = Math.Pow(10, g / 40), w0 = 2 * Math.PI * fc / rate, c = Math.Cos(w0), al = Math.Sin(w0) / (2 * q), sa = 2 * Math.Sqrt(A) * al;
        return new Biquad(A * ((A + 1) + (A - 1) * c + sa), -2 * A * ((A - 1) + (A + 1) * c), A * ((A + 1) + (A - 1) * c - sa),
            (A + 1) - (A - 1) * c + sa, 2 * ((A - 1) - (A + 1) * c), (A + 1) - (A - 1) * c - sa);
    }

    static Biquad HighPass(int rate)
    {
        double fc = 38, q = 0.5, w0 = 2 * Math.PI * fc / rate, c = Math.Cos(w0), al = Math.Sin(w0) / (2 * q);
        return new Biquad((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + al, -2 * c, 1 - al);
    }

    /// <summary>Integrated loudness in LUFS of a stereo signal.</summary>
    public static double Lufs(float[] l, float[] r, int rate = Synth.Rate)
    {
        int n = l.Length;
        int step = rate / 10, block = step * 4;
        int steps = n / step;
        if (steps < 4) return -70;
        var energy = new double[steps];
        foreach (var ch in new[] { l, r })
        {
            var s1 = Shelf(rate);
            var s2 = HighPass(rate);
            for (int k = 0; k < steps; k++)
            {
                double acc = 0;
                int end = (k + 1) * step;
                for (int i = k * step; i < end; i++)
                {
                    double y = s2.Run(s1.Run(ch[i]));
                    acc += y * y;
                }
                energy[k] += acc;
            }
        }
        var blocks = new List<double>();
        for (int k = 0; k + 4 <= steps; k++)
            blocks.Add((energy[k] + energy[k + 1] + energy[k + 2] + energy[k + 3]) / block);
        static double L(double z) => -0.691 + 10 * Math.Log10(Math.Max(z, 1e-12));
        var abs = blocks.Where(z => L(z) > -70).ToList();
        if (abs.Count == 0) return -70;
        double rel = L(abs.Average()) - 10;
        var gated = abs.Where(z => L(z) > rel).ToList();
        return L(gated.Average());
    }

    public static float Peak(float[] l, float[] r)
    {
        float p = 0;
        for (int i = 0; i < l.Length; i++) p = Math.Max(p, Math.Max(Math.Abs(l[i]), Math.Abs(r[i])));
        return p;
    }

    public static void Gain(float[] x, double g)
    {
        float gf = (float)g;
        for (int i = 0; i < x.Length; i++) x[i] *= gf;
    }

    /// <summary>Look-ahead limiter: the gain reaches what a peak needs before the peak and recovers over 80 ms.</summary>
    public static void Limit(float[] l, float[] r, float ceiling, int rate = Synth.Rate)
    {
        int n = l.Length, look = rate / 200; // 5 ms
        var need = new float[n];
        for (int i = 0; i < n; i++)
        {
            float p = Math.Max(Math.Abs(l[i]), Math.Abs(r[i]));
            need[i] = p > ceiling ? ceiling / p : 1f;
        }
        // minimum over the look-ahead window [i, i + look]
        var win = new float[n];
        var dq = new int[n];
        int head = 0, tail = 0;
        for (int i = n - 1; i >= 0; i--)
        {
            while (tail > head && need[dq[tail - 1]] >= need[i]) tail--;
            dq[tail++] = i;
            while (dq[head] > i + look) head++;
            win[i] = need[dq[head]];
        }
        float rel = (float)(1 - Math.Exp(-1.0 / (0.08 * rate)));
        float g = 1;
        for (int i = 0; i < n; i++)
        {
            g += (1 - g) * rel;
            if (win[i] < g) g = win[i];
            win[i] = g;
        }
        // smooth the steps with a moving average over the look-ahead: at a peak every gain averaged lies at or
        // below what that peak needs, because each one's window reached the peak
        double sum = 0;
        var gains = (float[])win.Clone();
        for (int i = 0; i < n; i++)
        {
            sum += gains[i];
            if (i > look) sum -= gains[i - look - 1];
            float gg = (float)(sum / Math.Min(i + 1, look + 1));
            l[i] *= gg;
            r[i] *= gg;
        }
        // a last guard for anything the smoothing let through
        for (int i = 0; i < n; i++)
        {
            l[i] = Math.Clamp(l[i], -ceiling, ceiling);
            r[i] = Math.Clamp(r[i], -ceiling, ceiling);
        }
    }

    /// <summary>Brings a mix to the target loudness under the ceiling; returns the loudness reached.</summary>
    public static double Master(Stereo m, double target = TargetLufs)
    {
        for (int pass = 0; pass < 8; pass++)
        {
            double lufs = Lufs(m.L, m.R);
            // after the first pass the limiter takes back part of every raise: ask for a little more
            double g = Math.Pow(10, (target - lufs) * (pass == 0 ? 1.0 : 1.5) / 20);
            if (pass > 0 && Math.Abs(target - lufs) < 0.1) break;
            Gain(m.L, g);
            Gain(m.R, g);
            Limit(m.L, m.R, Ceiling);
        }
        return Lufs(m.L, m.R);
    }
}
