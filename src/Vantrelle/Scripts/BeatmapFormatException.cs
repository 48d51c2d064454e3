namespace Vantrelle;

/// <summary>Remix text that cannot be read; the message says where (line, column and member path).</summary>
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
}
