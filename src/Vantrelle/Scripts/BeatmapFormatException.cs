namespace Vantrelle;

/// <summary>
/// Remix text that cannot be read, or read but not played; the message says where (line, column and member path
/// for the text, the member path for a remix that reads but cannot play: line and column are then 0).
/// </summary>
public sealed class BeatmapFormatException : FormatException
{
    public int Line { get; }
    public int Column { get; }
    public string Path { get; }

    public BeatmapFormatException(string problem, int line, int column, string path)
        : base($"Remix text unreadable at line {line}, column {column}{(path.Length > 0 ? $" ({path})" : "")}: {problem}")
    {
        Line = line;
        Column = column;
        Path = path;
    }

    private BeatmapFormatException(string message, string path) : base(message)
    {
        Path = path;
    }

    /// <summary>A remix that reads but cannot be played or whose events cannot end.</summary>
    public static BeatmapFormatException Unplayable(string problem, string path) =>
        new($"Remix cannot be played ({path}): {problem}", path);
}
