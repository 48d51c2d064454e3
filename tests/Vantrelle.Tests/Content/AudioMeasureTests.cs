/*
 * Tests the song generator's audio side on signals built in memory, where the right answer is
 * known beforehand: loudness, mastering, onset matching, beat positions and the Ogg round trip.
 * Random noise uses fixed seeds, so each run measures the same samples.
 */
using Vantrelle.Tools.SongGen;

namespace Vantrelle.Tests.Content;

public class AudioMeasureTests
{
    [Fact]
    public void LoudnessOfTheReferenceToneIsItsLevel()
    {
        // a 1 kHz sine at -23 dBFS in both channels measures -23 LUFS
        int n = 44100 * 20;
        var l = new float[n];
        // About 0.0708, the peak of the sine. Its RMS lies 3 dB lower, and summing two equal
        // channels adds those 3 dB again.
        double amp = Math.Pow(10, -23 / 20.0);
        for (int i = 0; i < n; i++) l[i] = (float)(amp * Math.Sin(2 * Math.PI * 1000 * i / 44100.0));
        Assert.InRange(Mastering.Lufs(l, (float[])l.Clone()), -23.15, -22.85);
    }

    [Fact]
    public void MasteringReachesTheTargetUnderTheCeiling()
    {
        int n = 44100 * 12;
        var m = new Stereo(n);
        var rng = new Random(5);
        for (int i = 0; i < n; i++)
        {
            double t = i / 44100.0;
            // A 55 Hz burst every half second that peaks near 2.6, well over full scale, above
            // very quiet noise. Loudness and ceiling therefore pull against each other.
            double kick = t % 0.5 < 0.1 ? Math.Sin(2 * Math.PI * 55 * t) * Math.Exp(-(t % 0.5) * 30) * 3 : 0;
            m.L[i] = (float)(kick + 0.05 * (rng.NextDouble() - 0.5));
            m.R[i] = m.L[i];
        }
        double lufs = Mastering.Master(m);
        Assert.InRange(lufs, -14.5, -13.5);
        Assert.True(Mastering.Peak(m.L, m.R) <= Mastering.Ceiling + 1e-6f);
    }

    [Fact]
    public void SyncShareCountsNotesNearTheAnalysisOnsets()
    {
        int n = 44100 * 10;
        var l = new float[n];
        var rng = new Random(3);
        for (int i = 0; i < n; i++) l[i] = (float)(0.01 * (rng.NextDouble() - 0.5));
        var times = new List<double>();
        // Gives 23 clicks, from 0.5 s to 9.3 s. Shifting the notes by 0.1 s puts them clear of the
        // clicks, which are 0.4 s apart, so the share must fall from 1 to 0.
        for (double t = 0.5; t < 9.5; t += 0.4)
        {
            times.Add(t);
            int s = (int)(t * 44100);
            for (int k = 0; k < 2000; k++) l[s + k] += (float)(Math.Sin(k * 0.3) * Math.Exp(-k / 300.0) * 0.8);
        }
        var inter = new float[n * 2];
        for (int i = 0; i < n; i++) inter[2 * i] = inter[2 * i + 1] = l[i];
        var onsets = Vantrelle.Engine.Audio.MusicAnalysis.Analyze(inter, 2, 44100).onsetTimes[Vantrelle.Engine.Audio.MusicAnalysis.BandAll].ToList();
        Assert.Equal(1.0, Analysis.Share(times, onsets));
        Assert.Equal(0.0, Analysis.Share(times.Select(t => t + 0.1).ToList(), onsets));
        Assert.InRange(onsets.Count, times.Count, times.Count + 2);
    }

    /// <summary>
    /// Beat 180 at 92 BPM is 117.39 s. A real frame lasts 1470 / 44100 = 0.033333 s, longer than
    /// 0.03333 by a factor of 1.0001, which puts the sample about 11.7 ms late; beat 330 at 176 BPM
    /// gives about 11.3 ms.
    /// </summary>
    [Theory]
    [InlineData(92, 180)]
    [InlineData(176, 330)]
    public void BeatsAreLaidOutOnTheGamesSongClock(int bpm, double beat)
    {
        // the game reads 1470-sample frames as 0.03333 s; a beat's sample must read back as that beat's time
        double sample = Synth.SampleOfBeat(beat, bpm);
        Assert.Equal(beat * 60.0 / bpm, sample / 1470.0 * 0.03333, 6);
        // against real time that is about 15 ms later after two minutes
        Assert.InRange(sample / 44100.0 - beat * 60.0 / bpm, 0.010, 0.020);
    }

    [Fact]
    public void EncodedSongStartsOnTimeAndKeepsItsLength()
    {
        int n = 44100 * 6 + 256 * 3;
        var l = new float[n];
        var r = new float[n];
        var rng = new Random(9);
        for (int i = 0; i < n; i++) l[i] = r[i] = (float)(0.01 * (rng.NextDouble() - 0.5));
        // Marks near the start, in the middle and near the end tell a constant encoder delay from
        // a drift. Each is far louder than the noise, so the first sample above 0.5 has to be the
        // mark's own.
        int[] marks = { 300, n / 2, n - 5000 };
        foreach (int m in marks) for (int k = 0; k < 24; k++) l[m + k] = r[m + k] = 0.9f;
        string path = Path.Combine(Path.GetTempPath(), "vantrelle-ogg-" + Guid.NewGuid().ToString("N") + ".ogg");
        try
        {
            OggOut.Write(path, l, r);
            var (dl, _, _, rate) = OggOut.Read(path);
            Assert.Equal(44100, rate);
            Assert.Equal(n, dl.Length);
            foreach (int m in marks)
                Assert.Equal(m, Array.FindIndex(dl, Math.Max(0, m - 2000), v => v > 0.5f));
        }
        finally { File.Delete(path); }
    }
}
