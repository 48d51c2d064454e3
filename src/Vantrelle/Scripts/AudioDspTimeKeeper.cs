/*
 * Pairs real time with the audio clock on each frame while the song plays, fits a line through the
 * pairs and reads a smoothed audio time off it. Update runs the chain in order: sample, fit, drift
 * check, then song time, so the last step uses a start time that the drift check may just have
 * moved. Start must find the audio source first, because without one Update returns at once.
 */
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>
/// Optional audio-clock smoother beside a conductor: fits audio-clock time against real time by least squares
/// and resyncs when the song drifts more than 50 ms. Nothing reads what it computes.
/// </summary>
public class AudioDspTimeKeeper : Behaviour
{
    public List<double> xValuesL = new();
    public List<double> yValuesL = new();
    public double coeff1;
    public double coeff2;
    public double audioDspStartTime;
    public double currentSmoothedDSPTime;
    public double dspTime;
    public AudioSource? audioSource;
    public float audioTime;
    public double musicDrift;
    public Conductor? conductor;
    public float latencyAdjustment;

    protected override void Start()
    {
        conductor = GetComponent<Conductor>();
        audioSource = conductor?.musicSource;
    }

    public void Play()
    {
        audioSource?.PlayScheduled(audioDspStartTime);
        audioDspStartTime = AudioSettings.dspTime;
    }

    protected override void Update()
    {
        if (audioSource == null || !audioSource.isPlaying) return;
        if (xValuesL.Count > 3000)
        {
            // Drops the oldest 2000 pairs so the fit follows recent samples and its cost stays
            // bounded. Both lists must shrink alike, since LinearRegression throws on unequal
            // counts.
            xValuesL.RemoveRange(0, 2000);
            yValuesL.RemoveRange(0, 2000);
        }
        xValuesL.Add(Time.realtimeSinceStartup);
        yValuesL.Add(AudioSettings.dspTime);
        LinearRegression(xValuesL, yValuesL, out coeff1, out coeff2);
        CheckDrift();
        dspTime = TimeInSong();
        audioTime = audioSource.time;
    }

    /// <summary>Least-squares line y = coeff1 x + coeff2 over the pairs.</summary>
    public static void LinearRegression(List<double> x, List<double> y, out double coeff1, out double coeff2)
    {
        if (x.Count != y.Count) throw new ArgumentException("Input values should be with the same length.");
        double n = x.Count, sx = 0, sy = 0, sxx = 0, sxy = 0;
        for (int i = 0; i < x.Count; i++)
        {
            sx += x[i];
            sy += y[i];
            sxx += x[i] * x[i];
            sxy += x[i] * y[i];
        }
        double denominator = sxx - sx * sx / n;
        // A single pair gives a zero denominator, so the slope falls back to 1: x = 10, y = 12
        // gives coeff2 = 2.
        coeff1 = denominator != 0 ? (sxy - sx * sy / n) / denominator : 1.0;
        coeff2 = sy / n - coeff1 * sx / n;
    }

    public double SmoothedDSPTime()
    {
        double s = Time.unscaledTime * coeff1 + coeff2;
        // A refit can lower the line, so the maximum keeps the returned time from running
        // backwards.
        currentSmoothedDSPTime = Math.Max(currentSmoothedDSPTime, s);
        return currentSmoothedDSPTime;
    }

    private void CheckDrift()
    {
        if (audioSource?.clip == null) return;
        musicDrift = SmoothedDSPTime() - audioDspStartTime - audioSource.timeSamples / (double)audioSource.clip.frequency;
        if (Math.Abs(musicDrift) > 0.05)
        {
            Debug.LogWarning($"Music drift of {musicDrift} detected, resyncing!");
            // Smoothed 12.0, start 2.0 and position 9.9 give a drift of 0.1; start becomes 2.1 and
            // the song time matches 9.9 again.
            audioDspStartTime += musicDrift;
        }
    }

    public double TimeInSong() => SmoothedDSPTime() - audioDspStartTime - latencyAdjustment;
}
