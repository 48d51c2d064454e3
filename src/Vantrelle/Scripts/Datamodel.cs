namespace Vantrelle;

/// <summary>An event's datamodel: "minigame/action", segments split on every "/", nothing trimmed.</summary>
public static class Datamodel
{
    /// <summary>Segment <paramref name="index"/> (from 0). Past the last segment is an error for the caller.</summary>
    public static string Split(string datamodel, int index)
    {
        ArgumentNullException.ThrowIfNull(datamodel);
        var parts = datamodel.Split('/');
        if (index < 0 || index >= parts.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"Datamodel \"{datamodel}\" has no segment {index}.");
        return parts[index];
    }

    /// <summary>Segment <paramref name="index"/>, or null when the datamodel is null or has no such segment.</summary>
    public static string? TrySplit(string? datamodel, int index)
    {
        if (datamodel is null || index < 0) return null;
        int start = 0;
        for (int i = 0; i < index; i++)
        {
            int slash = datamodel.IndexOf('/', start);
            if (slash < 0) return null;
            start = slash + 1;
        }
        int end = datamodel.IndexOf('/', start);
        return end < 0 ? datamodel[start..] : datamodel[start..end];
    }
}
