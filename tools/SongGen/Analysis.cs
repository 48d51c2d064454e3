namespace Vantrelle.Tools.SongGen;

/// <summary>The sync check: how many note times lie near an onset the engine's music analysis finds.</summary>
public static class Analysis
{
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
}
