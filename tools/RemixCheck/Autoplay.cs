namespace Vantrelle.Tools.RemixCheck;

/// <summary>
/// The score autoplay reaches on a remix: the song clock advances frame by frame at 60 frames a second (the
/// music clock reads exact sample positions, so song time runs at real time), every note is aced in
/// the first frame whose beat is past its target once it has been eligible in an earlier frame, and each hit
/// earns its timing points plus ten times the combo, against the maximum of 1332 plus ten times the combo.
/// </summary>
public static class Autoplay
{
    public const double FrameRate = 60.0;
    /// <summary>Song seconds per real second: the game's clock reads exact sample positions.</summary>
    public const double ClockRate = 1.0;
    const float EarlyTime = -0.3f, EndTime = 0.1f;

    public readonly record struct Result(long Score, long Max, int Hits, int Misses)
    {
        public double Ratio => Max == 0 ? 1.0 : (double)Score / Max;
    }

    public static Result Run(Beatmap remix, double phaseFrames = 0)
    {
        var notes = remix.entities.Where(e => Vocabulary.IsNote(e.Action())).ToList();
        double beatsPerFrame = remix.bpm / 60.0 * ClockRate / FrameRate;
        long score = 0, max = 0;
        int combo = 0, hits = 0, misses = 0;
        int maxPoints = (int)((Math.Abs(EarlyTime) + EndTime) * 3.33f * 1000f);
        foreach (var n in notes)
        {
            float target = n.beat + n.length;
            // first frame at or after the note's own beat: the dispatcher fires it, the note checks from the next frame on
            long spawn = (long)Math.Ceiling(n.beat / beatsPerFrame - phaseFrames);
            bool eligibleBefore = false;
            bool judged = false;
            for (long k = spawn + 1; k < spawn + 100000; k++)
            {
                float beat = (float)((k + phaseFrames) * beatsPerFrame);
                float nb = beat - (target + 0.05f);
                if (nb > -0.05f && eligibleBefore)
                {
                    float o = Math.Abs((EarlyTime + EndTime) * 0.5f) + nb;
                    int p = (int)(((Math.Abs(EarlyTime) + EndTime) - Math.Abs(o)) * 3.33f * 1000f);
                    combo++;
                    hits++;
                    score += p + 10L * combo;
                    max += maxPoints + 10L * combo;
                    judged = true;
                    break;
                }
                if (EarlyTime < nb && nb < EndTime) eligibleBefore = true;
                else if (nb < EarlyTime || nb > EndTime) eligibleBefore = false;
                if (nb > EndTime) break;
            }
            if (!judged) { misses++; combo = 0; }
        }
        return new Result(score, max, hits, misses);
    }

    /// <summary>The mean ratio over eight phases of the frame grid against the song (play starts at any phase).</summary>
    public static double MeanRatio(Beatmap remix)
    {
        double sum = 0;
        for (int i = 0; i < 8; i++) sum += Run(remix, i / 8.0).Ratio;
        return sum / 8;
    }
}
