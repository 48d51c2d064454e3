using Vantrelle.Engine.Audio;

namespace Vantrelle.Bench;

/// <summary>Songs made for the audio benchmarks.</summary>
internal static class BenchSongs
{
    /// <summary>A 3-minute stereo 44.1 kHz synthetic mix: kick on the beat, a pad, and seeded hats off the beat.</summary>
    public static AudioClip ThreeMinuteMix()
    {
        int rate = 44100, frames = rate * 180;
        var d = new float[frames * 2];
        var rng = new System.Random(9);
        double beat = rate * 0.5;
        for (int i = 0; i < frames; i++)
        {
            double t = i / (double)rate;
            double inBeat = i % beat;
            double kick = Math.Sin(2 * Math.PI * 55 * inBeat / rate) * Math.Exp(-inBeat / 3000);
            double pad = 0.2 * Math.Sin(2 * Math.PI * 220 * t) + 0.1 * Math.Sin(2 * Math.PI * 331 * t + Math.Sin(t));
            double hat = (i / (int)(beat / 2)) % 2 == 1 ? (rng.NextDouble() - 0.5) * 0.2 * Math.Exp(-(i % (beat / 2)) / 400) : 0;
            d[2 * i] = (float)(0.5 * kick + pad + hat);
            d[2 * i + 1] = (float)(0.5 * kick + pad * 0.8 - hat);
        }
        return AudioClip.FromInterleaved("song", d, 2, rate);
    }
}
