namespace Vantrelle.Orvane;

public static class Mathp
{
    /// <summary>The multiple of <paramref name="interval"/> next to <paramref name="a"/> toward zero (truncates).</summary>
    public static float Round2Nearest(float a, float interval) => a - a % interval;

    /// <summary>The element closest to <paramref name="compareTo"/>; on equal distance the later one wins; -40 when empty.</summary>
    public static float GetClosestInList(List<float> list, float compareTo) => GetClosestInList(list, compareTo, out _);

    /// <summary>As above, also giving the winner's index (-1 when empty).</summary>
    public static float GetClosestInList(IReadOnlyList<float> list, float compareTo, out int index)
    {
        index = -1;
        if (list.Count == 0) return -40f;
        index = 0;
        float best = list[0];
        for (int i = 1; i < list.Count; i++)
        {
            float x = list[i];
            if (MathF.Abs(best - compareTo) < MathF.Abs(x - compareTo)) continue;
            best = x;
            index = i;
        }
        return best;
    }

    /// <summary>(val - min) / (max - min), not clamped; equal bounds divide by zero.</summary>
    public static float Normalize(float val, float min, float max) => (val - min) / (max - min);

    public static float DeNormalize(float val, float min, float max) => (max - min) * val + min;

    public static float Difference(float a, float b) => a > b ? a - b : b - a;

    public static float GetDecimalFromFloat(float n) => n % 1f;

    public static bool IsWithin(float val, float min, float max) => val >= min && val <= max;

    public static bool IsBetween<T>(T item, T start, T end) where T : IComparable<T> =>
        Comparer<T>.Default.Compare(item, start) >= 0 && Comparer<T>.Default.Compare(item, end) <= 0;
}
