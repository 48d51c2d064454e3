namespace Vantrelle.Engine.Audio;

/// <summary>
/// What the music-analysis player finds in a song, per analysis frame of <see cref="FrameSamples"/> samples:
/// beats, onsets in four bands (low, middle, high, the whole spectrum), change values and a tempo estimate.
///
/// Method.
/// 1. Onset strength: the song is mixed to mono and cut into 1024-sample Hann windows every hop of about 10 ms
///    (rate / 100 samples). Each window's magnitude spectrum is log-compressed (log(1 + 100·|X|)) and compared with
///    the previous window's; the spectral flux of a band is the sum of the positive differences over its bins:
///    low 30-150 Hz (kick), middle 150-2500 Hz (snare, bass notes, chords), high 2500-16000 Hz (hats), and all of
///    30-16000 Hz.
/// 2. Onsets: in each band's flux (scaled to its maximum) a hop is an onset when it is the largest value within
///    ±30 ms, reaches a tenth of the band's maximum, exceeds the mean over ±100 ms by 0.05 and follows the previous onset by at least 50 ms. Its time is
///    corrected by the window's lead (<see cref="OnsetOffsetSeconds"/>, measured on clicks).
/// 3. Tempo: the autocorrelation r(L) of the mean-removed whole-band flux, smoothed over ±1.5 hops, is scored for every period T between
///    60/200 and 60/50 seconds, in steps of a fiftieth of a hop, as r(T) + r(2T)/2 + r(3T)/3 + r(4T)/4 (fractional
///    lags interpolated, so the estimate is not tied to whole hops), weighted by a broad preference for periods
///    near 120 beats per minute (a log-normal of one octave) so that a half or double tempo only wins when it is
///    clearly stronger; then, while the half period correlates at least 0.85 as well, the tempo doubles.
/// 4. Beats: one steady grid at that period; its phase is the one whose beats collect the most flux.
/// 5. Change values: the loudness (RMS in dB) of each analysis frame; the change at a frame is the difference of
///    the mean loudness over the next two seconds and the previous two seconds, kept at its local peaks of at least
///    3 dB (sections coming in or dropping out) and 0 elsewhere.
/// </summary>
public sealed class MusicAnalysis
{
    public const int FrameSamples = 1470;
    public const int BandLow = 0, BandMiddle = 1, BandHigh = 2, BandAll = 3;
    const int Window = 1024;
    const float MinBpm = 50, MaxBpm = 200;
    /// <summary>How far a click lies after the start of the hop whose flux peaks for it (measured on clicks).</summary>
    public const double OnsetOffsetSeconds = 0.0155;

    public int sampleRate { get; private set; }
    /// <summary>Number of whole analysis frames in the song.</summary>
    public int frameCount { get; private set; }
    /// <summary>Estimated tempo in beats per minute (0 for a silent or too short song).</summary>
    public float bpm { get; private set; }
    public bool[] beats { get; private set; } = Array.Empty<bool>();
    /// <summary>Onset flags per band (index <see cref="BandLow"/> .. <see cref="BandAll"/>) and frame.</summary>
    public bool[][] onsets { get; private set; } = Array.Empty<bool[]>();
    public float[] changes { get; private set; } = Array.Empty<float>();
    /// <summary>Beat times in seconds.</summary>
    public double[] beatTimes { get; private set; } = Array.Empty<double>();
    /// <summary>Onset times in seconds per band.</summary>
    public double[][] onsetTimes { get; private set; } = Array.Empty<double[]>();

    public bool IsBeat(int frame) => (uint)frame < (uint)beats.Length && beats[frame];
    public bool IsOnset(int band, int frame) => (uint)band < 4 && (uint)frame < (uint)onsets[band].Length && onsets[band][frame];
    public float GetChange(int frame) => (uint)frame < (uint)changes.Length ? changes[frame] : 0f;

    public static MusicAnalysis Analyze(AudioClip clip) => Analyze(clip.data, clip.channels, clip.frequency);

    public static MusicAnalysis Analyze(float[] interleaved, int channels, int rate)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        int n = interleaved.Length / channels;
        var mono = new float[n];
        float inv = 1f / channels;
        for (int i = 0; i < n; i++)
        {
            float s = 0;
            for (int c = 0; c < channels; c++) s += interleaved[i * channels + c];
            mono[i] = s * inv;
        }
        var a = new MusicAnalysis { sampleRate = rate, frameCount = n / FrameSamples };
        int hop = Math.Max(1, (int)Math.Round(rate / 100.0));
        double hopSeconds = hop / (double)rate;
        // Silence in front, so a sound at the very start peaks in the flux like any other.
        var padded = new float[mono.Length + Window];
        Array.Copy(mono, 0, padded, Window, mono.Length);
        double lead = Window / (double)rate;
        var flux = BandFlux(padded, rate, hop);
        int hops = flux[0].Length;

        a.onsets = new bool[4][];
        a.onsetTimes = new double[4][];
        for (int b = 0; b < 4; b++)
        {
            a.onsets[b] = new bool[a.frameCount];
            var times = new List<double>();
            foreach (int t in PickPeaks(flux[b], hopSeconds))
            {
                double time = Math.Max(0, t * hopSeconds - lead + OnsetOffsetSeconds);
                times.Add(time);
                int f = (int)(time * rate / FrameSamples);
                if (f < a.frameCount) a.onsets[b][f] = true;
            }
            a.onsetTimes[b] = times.ToArray();
        }

        double period = EstimatePeriod(flux[BandAll], hopSeconds);
        a.beats = new bool[a.frameCount];
        if (period > 0 && hops > 0)
        {
            a.bpm = (float)(60.0 / (period * hopSeconds));
            double phase = BestPhase(flux[BandAll], period);
            var times = new List<double>();
            for (double t = phase; t < hops; t += period)
            {
                double time = Math.Max(0, t * hopSeconds - lead + OnsetOffsetSeconds);
                times.Add(time);
                int f = (int)(time * rate / FrameSamples);
                if (f < a.frameCount) a.beats[f] = true;
            }
            a.beatTimes = times.ToArray();
        }
        a.changes = Changes(mono, a.frameCount, rate);
        return a;
    }

    /// <summary>Spectral flux per band and hop.</summary>
    static float[][] BandFlux(float[] mono, int rate, int hop)
    {
        int hops = mono.Length >= Window ? (mono.Length - Window) / hop + 1 : (mono.Length > 0 ? 1 : 0);
        var flux = new float[4][];
        for (int b = 0; b < 4; b++) flux[b] = new float[hops];
        if (hops == 0) return flux;
        var fft = new Fft(Window / 2);
        var hann = new float[Window];
        for (int i = 0; i < Window; i++) hann[i] = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Window));
        var frame = new float[Window];
        var mag = new float[Window / 2];
        var prev = new float[Window / 2];
        double binHz = rate / (double)Window;
        int Bin(double hz) => Math.Clamp((int)Math.Round(hz / binHz), 1, Window / 2 - 1);
        (int lo, int hi)[] bands = { (Bin(30), Bin(150)), (Bin(150) + 1, Bin(2500)), (Bin(2500) + 1, Bin(16000)), (Bin(30), Bin(16000)) };
        for (int t = 0; t < hops; t++)
        {
            int start = t * hop;
            for (int i = 0; i < Window; i++)
            {
                int k = start + i;
                frame[i] = k < mono.Length ? mono[k] * hann[i] : 0f;
            }
            fft.RealMagnitudes(frame, mag);
            for (int k = 0; k < mag.Length; k++) mag[k] = MathF.Log(1 + 100 * mag[k]);
            // The first window is compared with silence, so a sound at the very start is an onset too.
            {
                for (int b = 0; b < 4; b++)
                {
                    float sum = 0;
                    for (int k = bands[b].lo; k <= bands[b].hi; k++)
                    {
                        float d = mag[k] - prev[k];
                        if (d > 0) sum += d;
                    }
                    flux[b][t] = sum;
                }
            }
            (prev, mag) = (mag, prev);
        }
        return flux;
    }

    static List<int> PickPeaks(float[] flux, double hopSeconds)
    {
        var peaks = new List<int>();
        float max = 0;
        foreach (float v in flux) max = Math.Max(max, v);
        if (max <= 1e-6f) return peaks;
        int around = Math.Max(1, (int)Math.Round(0.03 / hopSeconds));
        int meanAround = Math.Max(1, (int)Math.Round(0.1 / hopSeconds));
        int gap = Math.Max(1, (int)Math.Round(0.05 / hopSeconds));
        // Prefix sums for the local means.
        var prefix = new double[flux.Length + 1];
        for (int i = 0; i < flux.Length; i++) prefix[i + 1] = prefix[i] + flux[i] / max;
        int last = -gap - 1;
        for (int t = 0; t < flux.Length; t++)
        {
            float v = flux[t] / max;
            if (v < 0.1f) continue;
            bool isMax = true;
            for (int k = Math.Max(0, t - around); k <= Math.Min(flux.Length - 1, t + around) && isMax; k++)
                if (flux[k] > flux[t] || (flux[k] == flux[t] && k < t)) isMax = false;
            if (!isMax) continue;
            int lo = Math.Max(0, t - meanAround), hi = Math.Min(flux.Length, t + meanAround + 1);
            double mean = (prefix[hi] - prefix[lo]) / (hi - lo);
            if (v < mean + 0.05) continue;
            if (t - last < gap) continue;
            peaks.Add(t);
            last = t;
        }
        return peaks;
    }

    /// <summary>The beat period in hops, or 0 when the song gives no periodicity.</summary>
    static double EstimatePeriod(float[] flux, double hopSeconds)
    {
        int n = flux.Length;
        double minLag = 60.0 / MaxBpm / hopSeconds, maxLag = 60.0 / MinBpm / hopSeconds;
        int maxR = (int)Math.Ceiling(4 * maxLag) + 2;
        if (n < 2 * maxLag) maxR = Math.Min(maxR, n - 1);
        if (maxR < minLag * 2) return 0;
        double mean = 0;
        foreach (float v in flux) mean += v;
        mean /= n;
        var x = new double[n];
        for (int i = 0; i < n; i++) x[i] = flux[i] - mean;
        var r = new double[maxR + 1];
        for (int lag = 0; lag <= maxR; lag++)
        {
            double s = 0;
            for (int i = lag; i < n; i++) s += x[i] * x[i - lag];
            r[lag] = s / (n - lag); // unbiased, so long lags are not penalised
        }
        if (r[0] <= 0) return 0;
        // Onsets land on whole hops, so a period that is not a whole number of hops splits its peak between two
        // lags; a small Gaussian (sigma 1.5 hops) joins them again.
        var smooth = new double[r.Length];
        for (int lag = 0; lag < r.Length; lag++)
        {
            double s = 0, w = 0;
            for (int k = -4; k <= 4; k++)
            {
                int j = lag + k;
                if (j < 0 || j >= r.Length) continue;
                double g = Math.Exp(-k * k / (2 * 1.5 * 1.5));
                s += r[j] * g;
                w += g;
            }
            smooth[lag] = s / w;
        }
        r = smooth;
        double R(double lag)
        {
            if (lag >= maxR) return 0;
            int i = (int)lag;
            double f = lag - i;
            return r[i] + (r[i + 1] - r[i]) * f;
        }
        double best = double.NegativeInfinity, bestT = 0;
        double preferred = 60.0 / 120 / hopSeconds;
        for (double t = minLag; t <= maxLag; t += 0.02)
        {
            double s = R(t) + R(2 * t) / 2 + R(3 * t) / 3 + R(4 * t) / 4;
            double octaves = Math.Log2(t / preferred);
            double w = Math.Exp(-0.5 * octaves * octaves);
            double score = s > 0 ? s * w : s / w;
            if (score > best) { best = score; bestT = t; }
        }
        if (!(best > 0)) return 0;
        // Octave check: when the half period correlates nearly as well, the beats are twice as fast (clicks at 174
        // beats per minute also repeat every two beats, and the preference for 120 would otherwise halve them).
        while (bestT / 2 >= minLag)
        {
            if (PeakNear(bestT / 2) <= 0.85 * PeakNear(bestT)) break;
            bestT = Refine(bestT / 2);
        }
        return bestT;

        double PeakNear(double around)
        {
            double peak = double.NegativeInfinity;
            for (double t = around * 0.97; t <= around * 1.03; t += 0.02) peak = Math.Max(peak, R(t));
            return peak;
        }

        double Refine(double around)
        {
            double bestScore = double.NegativeInfinity, at = around;
            for (double t = around * 0.97; t <= around * 1.03; t += 0.02)
            {
                double s = R(t) + R(2 * t) / 2 + R(3 * t) / 3 + R(4 * t) / 4;
                if (s > bestScore) { bestScore = s; at = t; }
            }
            return at;
        }
    }

    static double BestPhase(float[] flux, double period)
    {
        double best = -1, bestPhase = 0;
        for (double phase = 0; phase < period; phase += 0.25)
        {
            double s = 0;
            for (double t = phase; t < flux.Length - 1; t += period)
            {
                int i = (int)t;
                double f = t - i;
                s += flux[i] + (flux[i + 1] - flux[i]) * f;
            }
            if (s > best) { best = s; bestPhase = phase; }
        }
        return bestPhase;
    }

    static float[] Changes(float[] mono, int frames, int rate)
    {
        var changes = new float[frames];
        if (frames == 0) return changes;
        var db = new double[frames];
        for (int f = 0; f < frames; f++)
        {
            double s = 0;
            for (int i = f * FrameSamples; i < (f + 1) * FrameSamples; i++) s += mono[i] * mono[i];
            db[f] = 10 * Math.Log10(s / FrameSamples + 1e-10);
        }
        int span = Math.Max(1, (int)Math.Round(2.0 * rate / FrameSamples));
        var prefix = new double[frames + 1];
        for (int f = 0; f < frames; f++) prefix[f + 1] = prefix[f] + db[f];
        var delta = new double[frames];
        for (int f = 0; f < frames; f++)
        {
            int before = Math.Max(0, f - span), after = Math.Min(frames, f + span);
            if (f - before < span / 2 || after - f < span / 2) continue; // too near either end to compare
            double pre = (prefix[f] - prefix[before]) / (f - before);
            double post = (prefix[after] - prefix[f]) / (after - f);
            delta[f] = Math.Abs(post - pre);
        }
        for (int f = 0; f < frames; f++)
        {
            if (delta[f] < 3) continue;
            bool peak = true;
            for (int k = Math.Max(0, f - span); k < Math.Min(frames, f + span + 1) && peak; k++)
                if (delta[k] > delta[f] || (delta[k] == delta[f] && k < f)) peak = false;
            if (peak) changes[f] = (float)delta[f];
        }
        return changes;
    }
}
