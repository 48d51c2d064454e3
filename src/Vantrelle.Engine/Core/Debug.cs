using System.Globalization;
using System.Text;

namespace Vantrelle.Engine.Core;

public enum LogLevel
{
    Info = 0,
    Information = Info,
    Warning = 1,
    Warn = Warning,
    Error = 2,
}

/// <summary>One line of the log as a host captured it.</summary>
public readonly record struct LogEntry(LogLevel level, string message)
{
    public override string ToString() => $"{Debug.LevelText(level)} {message}";
}

/// <summary>
/// The three-level log: each line goes to the console, to log.txt in the data folder as
/// <c>yyyy-MM-dd HH:mm:ss.fff LEVEL message</c>, and to the current host's capturing sink.
/// </summary>
public static class Debug
{
    private const long MaxLogFileBytes = 8 * 1024 * 1024;
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static string? _filePath;
    private static string? _fileFolder, _fileFolderPath;
    private static bool _fileFailed;

    /// <summary>When false, lines are not echoed to the console (the file and the host sink still get them).</summary>
    public static bool consoleOutput { get; set; } = true;

    public static void Log(object? message) => Write(LogLevel.Info, Text(message));
    public static void LogWarning(object? message) => Write(LogLevel.Warning, Text(message));
    public static void LogError(object? message) => Write(LogLevel.Error, Text(message));
    public static void LogException(Exception exception) => Write(LogLevel.Error, exception.ToString());

    public static void LogFormat(string format, params object?[] args) =>
        Write(LogLevel.Info, string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogWarningFormat(string format, params object?[] args) =>
        Write(LogLevel.Warning, string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogErrorFormat(string format, params object?[] args) =>
        Write(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, format, args));

    internal static string LevelText(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => "INFO",
    };

    private static string Text(object? message) => message switch
    {
        null => "Null",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? "Null",
    };

    // The line being written, built in place under the lock: the message is the only string a line costs.
    private static char[] _line = new char[256];

    private static void Write(LogLevel level, string message)
    {
        var now = DateTime.Now;
        var host = EngineHost.Current;
        host?.Capture(new LogEntry(level, message));
        LogWatch.Observe(level, message);
        lock (Gate)
        {
            var line = Line(now, level, message);
            if (consoleOutput)
            {
                try { Console.Out.WriteLine(line); } catch (IOException) { }
            }
            // The file belongs to the running host's data folder; without a host lines go to the console only.
            if (host != null) WriteFile(line);
        }
    }

    /// <summary><c>yyyy-MM-dd HH:mm:ss.fff LEVEL message</c>, in the shared buffer (call under the lock).</summary>
    private static ReadOnlySpan<char> Line(DateTime now, LogLevel level, string message)
    {
        Span<char> stamp = stackalloc char[64];
        if (!now.TryFormat(stamp, out int s, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
            return (now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + LevelText(level) + " " + message).AsSpan();
        string levelText = LevelText(level);
        int length = s + 1 + levelText.Length + 1 + message.Length;
        if (_line.Length < length) _line = new char[Math.Max(length, _line.Length * 2)];
        var span = _line.AsSpan();
        stamp[..s].CopyTo(span);
        int n = s;
        span[n++] = ' ';
        levelText.CopyTo(span[n..]);
        n += levelText.Length;
        span[n++] = ' ';
        message.CopyTo(span[n..]);
        n += message.Length;
        return span[..n];
    }

    private static void WriteFile(ReadOnlySpan<char> line)
    {
        string path;
        try
        {
            // The file's path is made once per data folder: every line asks for it.
            string folder = Application.persistentDataPath;
            if (_fileFolder != folder || _fileFolderPath == null)
            {
                _fileFolderPath = Path.Combine(folder, "log.txt");
                _fileFolder = folder;
            }
            path = _fileFolderPath;
        }
        catch (Exception) { return; }
        if (path != _filePath)
        {
            CloseFile();
            _filePath = path;
            _fileFailed = false;
        }
        if (_fileFailed) return;
        try
        {
            if (_file == null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var info = new FileInfo(path);
                if (info.Exists && info.Length > MaxLogFileBytes)
                    File.Move(path, Path.Combine(info.DirectoryName!, "log.old.txt"), true);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
            _file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileFailed = true;
            CloseFile();
            try { Console.Error.WriteLine($"Log file {path} can't be written: {e.Message}"); } catch (IOException) { }
        }
    }

    /// <summary>Closes the log file; the next line opens it again (used when a host changes the data folder).</summary>
    internal static void CloseFile()
    {
        lock (Gate)
        {
            try { _file?.Dispose(); } catch (IOException) { }
            _file = null;
        }
    }
}
