using Vantrelle.Engine.Audio;

namespace Vantrelle.Engine.Tests.Audio;

/// <summary>Small generated signals for the audio tests.</summary>
internal static class TestSignals
{
    public static AudioClip Sine(double hz, double seconds, float amplitude = 1f, int rate = 44100, int channels = 1)
    {
        int n = (int)Math.Round(seconds * rate);
        var d = new float[n * channels];
        for (int i = 0; i < n; i++)
        {
            float v = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate));
            for (int c = 0; c < channels; c++) d[i * channels + c] = v;
        }
        return AudioClip.FromInterleaved("sine", d, channels, rate);
    }

    /// <summary>A constant level: every rendered sample shows exactly where the clip sounds.</summary>
    public static AudioClip Constant(int frames, float level = 1f, int rate = 44100, int channels = 1)
    {
        var d = new float[frames * channels];
        Array.Fill(d, level);
        return AudioClip.FromInterleaved("dc", d, channels, rate);
    }

    /// <summary>Sample i has the value (i + 1) / 65536: a ramp whose every value names its position.</summary>
    public static AudioClip Ramp(int frames, int rate = 44100)
    {
        var d = new float[frames];
        for (int i = 0; i < frames; i++) d[i] = (i + 1) / 65536f;
        return AudioClip.FromInterleaved("ramp", d, 1, rate);
    }

    /// <summary>Short decaying noise bursts at the given tempo (a click track), seeded.</summary>
    public static AudioClip ClickTrack(double bpm, double seconds, int rate = 44100, int seed = 7)
    {
        int n = (int)(seconds * rate);
        var d = new float[n];
        var rng = new System.Random(seed);
        double period = 60.0 / bpm * rate;
        for (double t = 0; t < n; t += period)
        {
            int s = (int)Math.Round(t);
            for (int i = 0; i < 1500 && s + i < n; i++)
                d[s + i] += (float)((rng.NextDouble() * 2 - 1) * Math.Exp(-i / 200.0) * 0.8);
        }
        return AudioClip.FromInterleaved("clicks", d, 1, rate);
    }

    /// <summary>A deterministic broadband signal (sweep with a tremolo) for codec checks.</summary>
    public static AudioClip Sweep(double seconds, int channels, int rate = 44100)
    {
        int n = (int)(seconds * rate);
        var d = new float[n * channels];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            float v = (float)(0.5 * Math.Sin(2 * Math.PI * (200 + 1500 * t) * t) * (0.6 + 0.4 * Math.Sin(2 * Math.PI * 3 * t)));
            for (int c = 0; c < channels; c++) d[i * channels + c] = c == 0 ? v : v * 0.5f;
        }
        return AudioClip.FromInterleaved("sweep", d, channels, rate);
    }

    /// <summary>The sweep with seeded noise on top: it compresses badly, so its Ogg stream has many pages.</summary>
    public static AudioClip NoisySweep(double seconds, int channels, int rate = 44100)
    {
        var clip = Sweep(seconds, channels, rate);
        var d = Samples(clip);
        var rng = new System.Random(11);
        for (int i = 0; i < d.Length; i++) d[i] += (float)((rng.NextDouble() * 2 - 1) * 0.1);
        clip.SetData(d, 0);
        return clip;
    }

    /// <summary>Signal-to-noise ratio in dB of <paramref name="actual"/> against <paramref name="reference"/>.</summary>
    public static double SnrDb(float[] reference, float[] actual)
    {
        double sig = 0, err = 0;
        for (int i = 0; i < reference.Length; i++)
        {
            sig += reference[i] * (double)reference[i];
            double e = reference[i] - actual[i];
            err += e * e;
        }
        return 10 * Math.Log10(sig / Math.Max(err, 1e-20));
    }

    public static float[] Samples(AudioClip clip)
    {
        var d = new float[clip.samples * clip.channels];
        clip.GetData(d, 0);
        return d;
    }
}
