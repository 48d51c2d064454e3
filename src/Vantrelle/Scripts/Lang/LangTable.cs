namespace Vantrelle;

/// <summary>
/// The language tables' line format: "key=text", one per line feed. The text runs to the second "=" (the rest
/// of the line is dropped) and a later line with the same key wins. Empty lines are skipped, a line without
/// "=" is skipped with a warning naming the table and line, and one trailing carriage return is stripped so
/// tables saved with Windows line ends read the same.
/// </summary>
public static class LangTable
{
    public const char Separator = '=';

    public static void Parse(string text, string tableName, IDictionary<string, string> into, Action<string>? warn = null)
    {
        int lineNumber = 0;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            lineNumber++;
            var line = text.AsSpan(start, end - start);
            if (line.Length > 0 && line[^1] == '\r') line = line[..^1];
            if (line.Length > 0)
            {
                int first = line.IndexOf(Separator);
                if (first < 0)
                {
                    warn?.Invoke($"Language table {tableName}, line {lineNumber}: no \"{Separator}\" in the line; skipped.");
                }
                else
                {
                    var rest = line[(first + 1)..];
                    int second = rest.IndexOf(Separator);
                    if (second >= 0) rest = rest[..second];
                    into[line[..first].ToString()] = rest.ToString();
                }
            }
            if (end == text.Length) break;
            start = end + 1;
        }
    }
}
